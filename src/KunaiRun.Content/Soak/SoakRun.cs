using System.Globalization;

namespace KunaiRun.Content.Soak;

/// <summary>
/// Random play as a tool: for the given minutes of game time it plays the game with seeded random input
/// (<see cref="RandomPlay"/>) wherever the play leads (levels, their panels, the menus), changes the
/// screen's size now and then, and checks every frame with <see cref="SoakWatch"/>. At the end it prints
/// <c>SOAK scene=&lt;id&gt; minutes=M seed=S deaths=&lt;n&gt; ends=&lt;n&gt; problems=&lt;n&gt;</c> and the first problems with
/// their frames, and asks the host to quit with 1 on any problem, else 0. In a window the host also
/// takes its frame lengths and window sizes from here.
/// </summary>
public sealed class SoakRun : Behaviour
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const int MaxWidth = 3840;
    public const int MaxHeight = 2160;

    private Random random = new(1);
    private RandomPlay? play;
    private SoakWatch? watch;
    private string sceneId = "";
    private float minutes;
    private int seed;
    private bool headless = true;
    private float nextResize;

    /// <summary>Set once the soak has ended: 0 when no problem was seen, else 1.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The SOAK line, once printed.</summary>
    public string? ResultLine { get; private set; }

    /// <summary>A window size for the host to apply (then clear); set only when run in a window.</summary>
    public (int Width, int Height)? PendingWindowSize { get; set; }

    public SoakWatch? Watch => watch;

    /// <summary>Printed lines go here; the console by default.</summary>
    public Action<string> Output { get; set; } = Console.Out.WriteLine;

    public void Configure(float soakMinutes, int soakSeed, ScriptedInput input, string contentRoot, bool inWindow)
    {
        minutes = soakMinutes;
        seed = soakSeed;
        headless = !inWindow;
        // a stream of its own for the screen, the same in every process (HashCode is not)
        random = new Random(unchecked(soakSeed * 7919 + 104729));
        play = new RandomPlay(soakSeed, input, contentRoot);
        watch = new SoakWatch(EngineRuntime.Current);
        sceneId = SceneManager.GetActiveScene().Name;
    }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start() => nextResize = Time.UnscaledElapsed + Range(1f, 6f);

    protected override void Update()
    {
        if (ExitCode is not null || play is null) return;
        var now = Time.UnscaledElapsed;
        if (now >= minutes * 60f) { Finish(); return; }
        play.Step(now);
        if (now >= nextResize) Resize(now);
    }

    // the frame's state once its updates have run
    protected override void LateUpdate()
    {
        if (ExitCode is not null || watch is null) return;
        watch.Check();
        // random play never presses a button that quits: the game quitting on its own is a fault
        if (EngineRuntime.Current.IsQuitRequested)
        {
            watch.Problem("the game quit in the middle of play");
            Finish();
        }
    }

    /// <summary>The next frame's length in a window: mostly a display's frame, sometimes a short one or a stall.</summary>
    public float NextFrameLength()
    {
        var roll = random.Next(100);
        return roll switch
        {
            < 60 => 1f / 60f,
            < 70 => 1f / 144f,
            < 80 => 1f / 30f,
            < 95 => Range(0.001f, 0.1f),
            _ => Range(0.2f, 1.5f), // a stall: the engine clamps the frame to a third of a second
        };
    }

    private void Resize(float now)
    {
        nextResize = now + Range(3f, 30f);
        // sometimes the common shapes, else any size in the range
        var size = random.Next(4) switch
        {
            0 => (1280, 720),
            1 => (1920, 1080),
            _ => (random.Next(MinWidth, MaxWidth + 1), random.Next(MinHeight, MaxHeight + 1)),
        };
        if (headless) EngineRuntime.Current.Rendering.HeadlessScreenSize = size;
        else PendingWindowSize = size;
    }

    private void Finish()
    {
        if (watch is null) return;
        watch.Stop();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"SOAK scene={sceneId} minutes={minutes:0.##} seed={seed} deaths={watch.Deaths} ends={watch.Ends} problems={watch.Problems}");
        ResultLine = line;
        Output(line);
        foreach (var (frame, text) in watch.Listed) Output(string.Create(CultureInfo.InvariantCulture, $"  frame {frame}: {text}"));
        if (watch.Problems > watch.Listed.Count) Output($"  ... and {watch.Problems - watch.Listed.Count} more");
        ExitCode = watch.Problems == 0 ? 0 : 1;
    }

    protected override void OnDestroy() => watch?.Stop();

    private float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
