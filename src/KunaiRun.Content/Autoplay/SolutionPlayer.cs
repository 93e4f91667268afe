using System.Collections;
using System.Globalization;
using KunaiRun.Game;

namespace KunaiRun.Content.Autoplay;

/// <summary>
/// Plays a level's solution through the same on-screen buttons a player presses: it moves a scripted
/// pointer onto the button and presses it, or drags it for the dash. At the level's end (or its time
/// limit) it prints one RESULT line and asks the host to quit.
/// </summary>
public sealed class SolutionPlayer : Behaviour
{
    private const float DragPixels = 160f;

    /// <summary>Real seconds a lesson's panel is looked at before its close button is pressed.</summary>
    private const float ReadingTime = 1f;

    private Solution solution = new(300f, Array.Empty<SolutionAction>());
    private ScriptedInput input = new();
    private string levelId = "";
    private int next;
    private int deaths;
    private float hanging;
    private float startedAt;
    private Subscription<GamePlayManager, GamePlayManager.VoidEventHandler>? deathCount;

    // The press being played: which button, how far along, and when to let go.
    private SolutionAction? current;
    private int currentFrame;
    private float releaseAt;
    private Vector2 pressPoint;

    // Where each step fired (the ninja's x), so play can go on from a respawn point; and how far the
    // clock has run ahead of the solution's times through deaths.
    private float?[] firedAt = Array.Empty<float?>();
    private float clockShift;

    // A lesson's panel on the screen: since when, and whether its close button is being pressed.
    private float lessonSince = -1f;
    private bool closingLesson;

    /// <summary>Set once the run has ended: 0 when won, 1 when not within the time limit.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>The line printed at the end.</summary>
    public string? ResultLine { get; private set; }

    /// <summary>Printed lines go here; the console by default.</summary>
    public Action<string> Output { get; set; } = Console.Out.WriteLine;

    /// <summary>While set, no step is played and a press being played is let go (the ninja runs on by itself).</summary>
    public bool Holding { get; set; }

    /// <summary>Raised when a step presses its button, with where the ninja was.</summary>
    public event Action<SolutionAction, Vector2>? Pressed;

    /// <summary>Ends the run as lost at the ninja's first death (a player who is never quite exact plays no further).</summary>
    public bool LostAtFirstDeath { get; set; }

    /// <summary>The id the result line gives the level: its number, or the course's name.</summary>
    public string LevelId => levelId;

    /// <summary>The solution being played.</summary>
    public Solution Playing => solution;

    public void Configure(Solution playing, ScriptedInput scripted, string id)
    {
        solution = playing;
        input = scripted;
        levelId = id;
        next = 0;
        current = null;
        firedAt = new float?[playing.Actions.Count];
        clockShift = 0f;
    }

    /// <summary>Seconds the solution's clock runs behind the level's, through deaths it went on from.</summary>
    public float ClockShift => clockShift;

    /// <summary>
    /// After a respawn at <paramref name="respawnX"/>: goes on with the first step that fired past that point, and
    /// sets the solution's clock (the level's clock less the time lost) back to <paramref name="solutionClock"/>,
    /// what it read when the ninja was there before, so steps keyed on the clock come as late as the ninja does.
    /// </summary>
    public void ResumeFrom(float respawnX, float solutionClock)
    {
        for (var i = 0; i < next; i++)
        {
            if (firedAt[i] is { } x && x > respawnX)
            {
                next = i;
                break;
            }
        }
        if (GamePlayManager.instance is { } manager) clockShift = MathF.Max(clockShift, manager.TotalTime - solutionClock);
        hanging = 0f;
    }

    protected override void Start()
    {
        startedAt = Time.UnscaledElapsed;
        StartCoroutine(StopStepsWhenDue());
    }

    /// <summary>
    /// A step keyed on the ninja's x is checked at every frame's end; a long frame (a loaded machine) runs
    /// many physics steps, and the ninja would be far past the place before the press went in. So after
    /// each physics step, once the place is reached, the frame's remaining steps wait for the next frame,
    /// whose poll carries the press: it lands at the step after the place as with short frames. While a press
    /// plays out (down, dragged, let go) each frame runs one step, so the next press is not held back either.
    /// </summary>
    private IEnumerator StopStepsWhenDue()
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            if (Holding || ExitCode is not null) continue;
            if (current is not null) { Runtime?.EndStepsAfterThisOne(); continue; } // a press plays out a frame per step
            if (next >= solution.Actions.Count || solution.Actions[next].X is not { } x || PlayerController.instance is not { } player) continue;
            if (GamePlayManager.instance is not { IsGameStarted: true }) continue;
            if (player.Transform.Position.X >= x) Runtime?.EndStepsAfterThisOne();
        }
    }

    protected override void Update()
    {
        if (ExitCode is not null) return;
        var manager = GamePlayManager.instance;
        var player = PlayerController.instance;
        if (manager is null || player is null) return;
        (deathCount ??= new(CountDeath, static m => ref m.PlayerDeathMessageToEnemies)).To(manager);

        if (manager.IsGameStarted && !manager.TimeOn) { Finish(manager, won: true); return; }
        if (LostAtFirstDeath && deaths > 0) { Finish(manager, won: false); return; }
        if (Time.UnscaledElapsed - startedAt - clockShift > solution.TimeLimit) { Finish(manager, won: false); return; }
        if (ReadLesson()) return;

        if (current is not null)
        {
            if (Holding) Release();
            else PlayCurrent();
            return;
        }
        if (Holding || next >= solution.Actions.Count || !manager.IsGameStarted) return;
        hanging = player.Swinging ? hanging + Time.DeltaTime : 0f;
        var action = solution.Actions[next];
        var due = action.X is { } x ? player.Transform.Position.X >= x
            : action.Rope is { } rope ? player.Swinging && hanging >= rope
            : manager.TotalTime - clockShift >= action.Time!.Value;
        if (!due) return;
        firedAt[next] = player.Transform.Position.X;
        next++;
        Begin(action, player.Transform.Position);
    }

    /// <summary>Counts a death and says in the log where it came, so a designer finds the press to move.</summary>
    private void CountDeath()
    {
        deaths++;
        if (PlayerController.instance is not { } player || GamePlayManager.instance is not { } manager) return;
        var at = player.Transform.Position;
        DevLog.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay: death {deaths} at x={at.X:0.0} y={at.Y:0.0}, {manager.TotalTime:0.0} s in"));
    }

    /// <summary>
    /// A lesson's panel stops the game: it is read for a moment and closed by its button, as a player does.
    /// The game's clock stands still meanwhile, so the run's time is the same as without the lesson.
    /// </summary>
    private bool ReadLesson()
    {
        var lesson = GamePlayUI.instance?.TutorialPanelShown;
        if (closingLesson)
        {
            // let go of the close button: the click lands at the next frame's poll
            input.ReleasePointer();
            closingLesson = false;
            lessonSince = Time.UnscaledElapsed;
            return lesson is not null;
        }
        if (lesson is null)
        {
            lessonSince = -1f;
            return false;
        }
        if (current is not null) Release();
        if (lessonSince < 0f) lessonSince = Time.UnscaledElapsed;
        else if (Time.UnscaledElapsed - lessonSince >= ReadingTime && lesson.GetComponentInChildren<Button>() is { } close)
        {
            input.PressPointer(UISystem.ScreenCenterOf(close.GameObject));
            closingLesson = true;
        }
        return true;
    }

    private void Begin(SolutionAction action, Vector3 at)
    {
        if (action.Button == "Wait") return;
        Pressed?.Invoke(action, new Vector2(at.X, at.Y));
        var button = EngineRuntime.Current.Find(ButtonObjectName(action.Button));
        var rect = button?.GetComponent<RectTransform>();
        if (rect is null)
        {
            DevLog.Warning($"Autoplay: no visible button '{action.Button}Button' for step {action.Line}; skipped.");
            return;
        }
        // The solution's dashes are drags: they aim whatever the player chose for their own play.
        if (action.Button == "Dash" && SkillsButtonManager.instance is { AimByKeys: true } skills) skills.AimByKeys = false;
        pressPoint = rect.GetScreenRect().Center;
        input.PressPointer(pressPoint);
        current = action;
        currentFrame = 0;
        releaseAt = Time.UnscaledElapsed + action.Hold;
    }

    private void PlayCurrent()
    {
        var action = current!;
        currentFrame++;
        if (action.Button != "Dash")
        {
            if (currentFrame >= 1 && Time.UnscaledElapsed >= releaseAt) Release();
            return;
        }
        // The arrow turns by half the drag's angle, so drag at twice the aim.
        var raw = Math.Clamp(action.Angle / 0.5f, -180f, 180f) * MathUtil.Deg2Rad;
        var wobble = currentFrame % 2 == 0 ? 0f : 1f; // keep moving so every frame is a drag
        var offset = new Vector2(MathF.Cos(raw), MathF.Sin(raw)) * (DragPixels + wobble);
        input.MovePointer(pressPoint + offset);
        if (currentFrame >= 3 && Time.UnscaledElapsed >= releaseAt) Release();
    }

    // The objects are named "<Button>Button"; the names are made once, not at every press.
    private static readonly Dictionary<string, string> ObjectNames = Solution.Buttons.ToDictionary(b => b, b => b + "Button");

    private static string ButtonObjectName(string button) => ObjectNames.TryGetValue(button, out var name) ? name : button + "Button";

    private void Release()
    {
        input.ReleasePointer();
        current = null;
    }

    private void Finish(GamePlayManager manager, bool won)
    {
        input.ReleaseAll();
        var missions = string.Concat(manager.LastResults.Select(r => r ? '1' : '0'));
        ResultLine = string.Create(CultureInfo.InvariantCulture,
            $"RESULT level={levelId} won={(won ? "true" : "false")} time={manager.TotalTime:0.00} diamonds={manager.CollectedDiamond} kills={manager.DiedEnemyCount} deaths={deaths} missions={missions}");
        Output(ResultLine);
        ExitCode = won ? 0 : 1;
        deathCount?.Cancel();
    }
}
