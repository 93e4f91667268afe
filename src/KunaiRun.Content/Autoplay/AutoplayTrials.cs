using System.Globalization;

namespace KunaiRun.Content.Autoplay;

/// <summary>How a level's solution is played: as written, or by a player who is never quite exact, or who dies once after every checkpoint.</summary>
public sealed record TrialOptions
{
    /// <summary>Each press is moved at random by up to this many units of x (0: as written).</summary>
    public float Jitter { get; init; }

    /// <summary>How many times the level is played.</summary>
    public int Runs { get; init; } = 1;

    /// <summary>Seed of the presses' moves: the same seed moves them alike.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Die on purpose a few units past each checkpoint and go on from the respawn point.</summary>
    public bool DieOnce { get; init; }

    /// <summary>Whether the summary line is printed: when the presses are moved or the level is played more than once.</summary>
    public bool IsTrial => Jitter > 0f || Runs > 1;

    /// <summary>The share of runs that must be won for a level to count as fair (18 of 20).</summary>
    public const float FairShare = 0.9f;
}

/// <summary>
/// Plays a scene's solution the given number of times in one game, loading the scene afresh for each run; each
/// run prints its RESULT line, and a trial ends with <c>FAIRNESS level=&lt;id&gt; runs=N won=K</c>. The host
/// calls <see cref="AfterFrame"/> between frames and stops when <see cref="ExitCode"/> is set.
/// </summary>
public sealed class AutoplayTrials
{
    private readonly EngineRuntime runtime;
    private readonly string scene;
    private readonly Solution solution;
    private readonly TrialOptions options;
    private readonly Action<string> output;
    private readonly Random seeds;

    public AutoplayTrials(EngineRuntime runtime, string scene, Solution solution, TrialOptions options, Action<string> output)
    {
        this.runtime = runtime;
        this.scene = scene;
        this.solution = solution;
        this.options = options;
        this.output = output;
        seeds = new Random(options.Seed);
    }

    /// <summary>The longest frame a solution is played in: the headless run's.</summary>
    public const float LongestFrame = 1f / 60f;

    /// <summary>
    /// Into how many equal frames a window's frame of <paramref name="delta"/> seconds is cut, so that a solution
    /// plays on a loaded machine as it does headless: the game's pieces that move once a frame (the throw's
    /// release, a gate's opening) stay in step with the physics, as they do at 1/60 s.
    /// </summary>
    public static int FramesIn(float delta) =>
        float.IsFinite(delta) && delta > LongestFrame ? (int)MathF.Ceiling(Math.Min(delta, EngineTime.MaxFrameDelta) / LongestFrame - 1e-3f) : 1;

    /// <summary>The run being played.</summary>
    public SolutionPlayer? Current { get; private set; }

    /// <summary>Runs won so far.</summary>
    public int Won { get; private set; }

    /// <summary>Runs played to their end so far.</summary>
    public int Played { get; private set; }

    /// <summary>Set once every run is over: a single run's own code; for a trial 0 when fair, else 1.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The id the result lines give the level (its number, or the course's name).</summary>
    public string LevelId => Current?.LevelId ?? scene;

    /// <summary>Starts the first run on the scene that is loaded.</summary>
    public void Begin() => StartRun();

    /// <summary>Between frames: when a run is over, counts it and loads the scene again for the next, or ends the trial.</summary>
    public void AfterFrame()
    {
        if (ExitCode is not null || Current?.ExitCode is not { } code) return;
        Played++;
        if (code == 0) Won++;
        if (Played < options.Runs)
        {
            if (!runtime.Scenes.LoadImmediately(scene))
            {
                output($"error: the scene '{scene}' could not be loaded again for run {Played + 1}.");
                ExitCode = 1;
                return;
            }
            StartRun();
            return;
        }
        if (!options.IsTrial)
        {
            ExitCode = code;
            return;
        }
        output(string.Create(CultureInfo.InvariantCulture, $"FAIRNESS level={LevelId} runs={Played} won={Won}"));
        ExitCode = Won >= MathF.Ceiling(options.Runs * TrialOptions.FairShare) ? 0 : 1;
    }

    private void StartRun()
    {
        var played = options.Jitter > 0f ? solution.Jittered(options.Jitter, seeds.Next()) : solution;
        var input = new ScriptedInput();
        Current = GameContent.StartAutoplay(runtime, played, input);
        Current.Output = output;
        // A run with moved presses is lost at its first death (dying once on purpose is the other check's work).
        Current.LostAtFirstDeath = options.IsTrial && !options.DieOnce;
        if (options.DieOnce) Current.GameObject.AddComponent<DieOnce>().Configure(Current);
    }
}
