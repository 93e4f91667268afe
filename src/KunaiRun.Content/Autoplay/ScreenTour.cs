using System.Collections;
using System.Globalization;
using KunaiRun.Game;

namespace KunaiRun.Content.Autoplay;

/// <summary>
/// Walks every screen a player meets, as a player would (taps on the on-screen buttons, Escape to go
/// back): the main menu, both pages of the level selection with a level selected, the settings, the key settings
/// and the credits, then level 1 played by its solution with its screen, the pause panel and the win panel. At
/// each screen it asks for a screenshot and checks that every button shown lies whole inside the window
/// and that no two shown buttons overlap. At the end it prints one TOUR line and the problems, and asks
/// the host to quit with 0 (no problem) or 1.
/// </summary>
public sealed class ScreenTour : Behaviour
{
    public const float WaitLimit = 40f;

    private readonly List<string> problems = new();
    private readonly List<string> shots = new();
    private ScriptedInput input = new();
    private string prefix = "";
    private int buttonsChecked;
    private SolutionPlayer? solution;
    private Solution? levelSolution;

    /// <summary>The screenshot the host is to save at the end of this frame (a file name without folder), or null.</summary>
    public string? PendingShot { get; set; }

    /// <summary>Set once the tour has ended: 0 when every screen was fine.</summary>
    public int? ExitCode { get; private set; }

    public IReadOnlyList<string> Problems => problems;
    public IReadOnlyList<string> Shots => shots;

    /// <summary>Printed lines go here; the console by default.</summary>
    public Action<string> Output { get; set; } = Console.Out.WriteLine;

    public void Configure(ScriptedInput scripted, Solution? level1, string namePrefix)
    {
        input = scripted;
        levelSolution = level1;
        prefix = namePrefix;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        StartCoroutine(Walk());
    }

    private IEnumerator Walk()
    {
        // the main menu, once it has faded in and risen
        yield return Until("the menu", () => SceneManager.GetActiveScene().Name == "menu" && MenuManager.instance is { Fading: false });
        yield return Seconds(1.2f);
        yield return Shot("menu-main");

        yield return Tap("MenuCanvas/MainMenu/PlayButton");
        yield return Until("the level selection", () => Shown("MenuCanvas/LevelsPanel/BackButton"));
        yield return Seconds(0.6f);
        yield return Shot("menu-levels-1");
        yield return Tap(LevelButton(1));
        yield return Seconds(0.4f);
        yield return Shot("menu-levels-selected");
        yield return Tap("MenuCanvas/LevelsPanel/LevelsArea/RightArrow");
        yield return Seconds(0.8f);
        yield return Shot("menu-levels-2");
        yield return Key(Engine.Key.Escape);
        yield return Until("the main menu back", () => Shown("MenuCanvas/MainMenu/PlayButton") && !Shown("MenuCanvas/LevelsPanel/BackButton"));
        yield return Seconds(1.0f);

        yield return Tap("MenuCanvas/MainMenu/SettingsButton");
        yield return Until("the settings", () => Shown("SettingsCanvas/SettingsPanel"));
        yield return Seconds(0.6f);
        yield return Shot("menu-settings");
        yield return Tap("SettingsCanvas/SettingsPanel/KeysButton");
        yield return Until("the key settings", () => Shown("SettingsCanvas/KeysPanel"));
        yield return Seconds(0.3f);
        yield return Shot("menu-keys");
        // a row waiting for its key, after a key another action has was refused
        yield return Tap("SettingsCanvas/KeysPanel/SlideRow");
        yield return Until("the key settings waiting", () => Shown("SettingsCanvas/KeysPanel/Waiting"));
        yield return Key(Engine.Key.W);
        yield return Seconds(0.2f);
        yield return Shot("menu-keys-waiting");
        yield return Key(Engine.Key.Escape);
        yield return Until("the key settings no longer waiting", () => !Shown("SettingsCanvas/KeysPanel/Waiting"));
        yield return Key(Engine.Key.Escape);
        yield return Until("the settings from the keys", () => Shown("SettingsCanvas/SettingsPanel"));
        yield return Tap("SettingsCanvas/SettingsPanel/CreditsButton");
        yield return Until("the credits", () => Shown("SettingsCanvas/CreditsPanel"));
        yield return Seconds(0.3f);
        yield return Shot("menu-credits");
        yield return Key(Engine.Key.Escape);
        yield return Until("the settings again", () => Shown("SettingsCanvas/SettingsPanel"));
        yield return Key(Engine.Key.Escape);
        yield return Until("the main menu again", () => !Shown("SettingsCanvas/SettingsPanel"));
        yield return Seconds(1.0f);

        // level 1, chosen on the level selection
        yield return Tap("MenuCanvas/MainMenu/PlayButton");
        yield return Until("the level selection", () => Shown("MenuCanvas/LevelsPanel/BackButton"));
        yield return Seconds(0.6f);
        yield return Tap(LevelButton(1));
        yield return Tap("MenuCanvas/LevelsPanel/MissionsInfo/Info/PlayButton");
        yield return Until("level 1", () => GamePlayManager.instance is not null && SceneManager.GetActiveScene().Name != "loading");
        if (levelSolution is not null) solution = GameContent.StartAutoplay(EngineRuntime.Current, levelSolution, input, replaceInput: false);
        yield return Until("the end of the countdown", () => GamePlayManager.instance is { IsGameStarted: true });
        yield return Until("five seconds of play", () => GamePlayManager.instance is { TotalTime: >= 5f });
        yield return Shot("level-hud");
        yield return Key(Engine.Key.Escape);
        yield return Seconds(0.5f);
        yield return Shot("level-pause");
        yield return Key(Engine.Key.Enter);
        yield return Until("play again after the pause", () => Time.TimeScale > 0f);
        yield return Until("the win panel", () => GamePlayUI.instance is { } ui && (ui.winPanel is { ActiveInHierarchy: true } || ui.winPanel2 is { ActiveInHierarchy: true }), limit: 120f);
        yield return Seconds(2.5f);
        yield return Shot("level-win");
        Finish();
    }

    private static string LevelButton(int level) =>
        $"MenuCanvas/LevelsPanel/LevelsArea/{(level <= 14 ? "FirstTheme" : "SecondTheme")}/Level{level:00}/Button";

    private static GameObject? At(string path)
    {
        var parts = path.Split('/');
        foreach (var root in EngineRuntime.Current.AllObjects)
        {
            if (root.Name != parts[0] || root.Transform.Parent is not null || root.IsDestroying) continue;
            var t = root.Transform;
            for (var i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    private static bool Shown(string path) => IsShown(path);

    /// <summary>The object at that path of names (from a root) is shown.</summary>
    public static bool IsShown(string path) => At(path) is { ActiveInHierarchy: true };

    // The limit is on the wall clock: a headless run's frames go faster than real time, a loading scene's reading does not.
    private IEnumerator Until(string what, Func<bool> done, float limit = WaitLimit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var start = Time.UnscaledElapsed;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > limit && Time.UnscaledElapsed - start > limit) { Stuck(string.Create(CultureInfo.InvariantCulture, $"waited {limit:0} s for {what} (in the scene '{SceneManager.GetActiveScene().Name}')")); break; }
            yield return null;
        }
        while (stuck is not null) yield return null;
    }

    private static IEnumerator Seconds(float seconds)
    {
        var end = Time.UnscaledElapsed + seconds;
        while (Time.UnscaledElapsed < end) yield return null;
    }

    private IEnumerator Tap(string path)
    {
        var target = At(path);
        if (target is not { ActiveInHierarchy: true })
        {
            Stuck($"no button {path} on the screen");
            while (true) yield return null;
        }
        input.PressOn(target);
        yield return null;
        input.ReleasePointer();
        yield return null;
    }

    private IEnumerator Key(Engine.Key key)
    {
        input.Press(key);
        yield return null;
        input.Release(key);
        yield return null;
    }

    private IEnumerator Shot(string name)
    {
        Check(name);
        var file = prefix + name + ".png";
        shots.Add(file);
        // The host draws and saves the next frame, then clears this.
        PendingShot = file;
        while (PendingShot is not null) yield return null;
    }

    /// <summary>Every shown button whole inside the window, and no two of them overlapping.</summary>
    private void Check(string screen)
    {
        var w = Screen.Width;
        var h = Screen.Height;
        var shown = new List<(GameObject Obj, Rect Rect)>();
        foreach (var obj in EngineRuntime.Current.AllObjects)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroying) continue;
            var pressable = obj.GetComponent<Button>() is { IsActiveAndEnabled: true } || obj.GetComponent<EventTrigger>() is { IsActiveAndEnabled: true };
            if (!pressable || obj.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.GetScreenRect();
            if (r.Width <= 0f || r.Height <= 0f) continue;
            // a panel that has slid away lies wholly outside: not shown
            if (r.XMax <= 0f || r.YMax <= 0f || r.X >= w || r.Y >= h) continue;
            if (Covered(obj)) continue;
            buttonsChecked++;
            const float slack = 1f;
            if (r.X < -slack || r.Y < -slack || r.XMax > w + slack || r.YMax > h + slack)
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{screen}: button {PathOf(obj)} at ({r.X:0}, {r.Y:0}, {r.Width:0} x {r.Height:0}) is not whole inside the {w} x {h} window"));
            shown.Add((obj, r));
        }
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
            {
                var (a, ra) = shown[i];
                var (b, rb) = shown[j];
                if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform)) continue;
                const float inset = 2f;
                var overlap = MathF.Min(ra.XMax, rb.XMax) - MathF.Max(ra.X, rb.X) > inset && MathF.Min(ra.YMax, rb.YMax) - MathF.Max(ra.Y, rb.Y) > inset;
                if (overlap && !SameSpot(ra, rb)) problems.Add($"{screen}: buttons {PathOf(a)} and {PathOf(b)} overlap");
            }
    }

    // a button under a panel's dimming cover cannot be pressed and is not seen as one
    private static bool Covered(GameObject button)
    {
        var top = EngineRuntime.Current.UI.Raycast(UISystem.ScreenCenterOf(button));
        if (top is null || top == button || top.Transform.IsChildOf(button.Transform) || button.Transform.IsChildOf(top.Transform)) return false;
        return top.GetComponent<Button>() is null && top.GetComponent<EventTrigger>() is null;
    }

    // a cover laid exactly over its button (a lock, a cooldown's invisible panel) is one button to the player
    private static bool SameSpot(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 2f && MathF.Abs(a.Y - b.Y) < 2f && MathF.Abs(a.Width - b.Width) < 2f && MathF.Abs(a.Height - b.Height) < 2f;

    public static string PathOf(GameObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private void Finish()
    {
        if (ExitCode is not null) return;
        input.ReleaseAll();
        Output(string.Create(CultureInfo.InvariantCulture, $"TOUR screens={shots.Count} buttons={buttonsChecked} problems={problems.Count}"));
        foreach (var p in problems) Output("  " + p);
        ExitCode = problems.Count == 0 ? 0 : 1;
    }

    protected override void Update()
    {
        // A step that cannot go on ends the tour with the reason as its problem.
        if (stuck is { } reason && ExitCode is null)
        {
            problems.Add(reason);
            Finish();
        }
    }

    private string? stuck;

    /// <summary>A step that cannot go on: the tour ends with the reason as a problem, and the walk waits there.</summary>
    private void Stuck(string reason) => stuck ??= reason;
}
