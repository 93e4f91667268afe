using KunaiRun.Game;

namespace KunaiRun.Content.Autoplay;

/// <summary>
/// Says in the log which screen the player is on each time it changes ("Screen: main", "Screen: levels-1",
/// "Screen: paused" and so on), which button the keys' focus is on ("Focus: MenuCanvas/.../PlayButton") and
/// which button is held down ("Pressed: ...") and how many keys are held ("Keys held: 0" once all are let
/// go), so a script driving the real window with keys knows where it is. A screen is named once its buttons
/// have come to rest (a menu that is still sliding in would let a key's finger slip off its button). It says
/// when the ninja jumps, too ("Ninja: jumped"). Once a scene's first frame is drawn it says how long the way
/// there took and its longest frame ("Scene: level01 152 ms after menu, longest frame 41 ms"), the loading
/// screen counted as part of the way.
/// </summary>
public sealed class ScreenLog : Behaviour
{
    public const string Prefix = "Screen: ";
    public const string FocusPrefix = "Focus: ";
    public const string PressedPrefix = "Pressed: ";
    public const string KeysPrefix = "Keys held: ";
    public const string ScenePrefix = "Scene: ";

    /// <summary>Said each time the ninja leaves the ground on a jump of its own (not a fall).</summary>
    public const string JumpedMessage = "Ninja: jumped";

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private int keysHeld;

    private const int RestFrames = 6;

    private bool jumpReady = true;
    private string? shown;
    private Button? focus;
    private Button? held;
    private Button? heldNow;
    private double lastLayout = double.NaN;
    private int stillFrames;

    // the way from the last scene the player was on to the one now shown
    private string? sceneSeen;
    private bool sceneSeenIsLoading;
    private int framesInScene;
    private string wayFrom = "";
    private float wayStart;
    private float wayLongest;

    public string? Shown => shown;

    protected override void Start() => DontDestroyOnLoad(GameObject);

    protected override void LateUpdate()
    {
        NoteSceneArrival();
        // the first jump is used up at the moment of the jump, and given back on landing; said before the keys
        // held, so a jump on a key's press or release comes before the line that says the key is up
        var ninja = PlayerController.instance;
        var ready = ninja is null || ninja.FirstJumpAvailable;
        if (jumpReady && !ready) DevLog.Info(JumpedMessage);
        jumpReady = ready;
        var keys = 0;
        foreach (var key in Keys)
            if (key != Key.None && Input.GetKey(key)) keys++;
        if (keys != keysHeld)
        {
            keysHeld = keys;
            DevLog.Info(KeysPrefix + keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var navigation = Runtime!.UI.Navigation;
        var focused = navigation.IsShowing ? navigation.Focused : null;
        if (!ReferenceEquals(focused, focus))
        {
            focus = focused;
            if (focused is not null) DevLog.Info(FocusPrefix + ScreenTour.PathOf(focused.GameObject));
        }
        var layout = ButtonLayout();
        if (!ReferenceEquals(heldNow, held))
        {
            held = heldNow;
            if (held is not null) DevLog.Info(PressedPrefix + ScreenTour.PathOf(held.GameObject));
        }
        stillFrames = layout == lastLayout ? stillFrames + 1 : 0;
        lastLayout = layout;
        var now = Current();
        if (now == shown || stillFrames < RestFrames) return;
        shown = now;
        DevLog.Info(Prefix + now);
    }

    private void NoteSceneArrival()
    {
        var scene = SceneManager.GetActiveScene();
        if (scene.Name != sceneSeen)
        {
            // this is the new scene's first frame: the one before it, where the change was asked for, began
            // one frame's length ago; the loading screen is on the way, not a scene of its own
            if (!sceneSeenIsLoading)
            {
                wayFrom = sceneSeen ?? "";
                wayStart = Time.UnscaledElapsed - Time.UnscaledDeltaTime;
                wayLongest = 0f;
            }
            sceneSeen = scene.Name;
            sceneSeenIsLoading = LevelManager.instance is { } levels && scene.BuildIndex == levels.loadSceneIndex;
            framesInScene = 0;
        }
        wayLongest = Math.Max(wayLongest, Time.UnscaledDeltaTime);
        // at the start of the second frame the first one has been drawn and shown
        if (++framesInScene != 2 || wayFrom.Length == 0) return;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        DevLog.Info(string.Create(inv, $"{ScenePrefix}{sceneSeen} {(Time.UnscaledElapsed - wayStart) * 1000f:0} ms after {wayFrom}, longest frame {wayLongest * 1000f:0} ms"));
    }

    // Where every shown button is, summed into one number: it stays the same while nothing moves. On the
    // way it notes the button held down, if any.
    private double ButtonLayout()
    {
        var sum = 0.0;
        heldNow = null;
        foreach (var obj in Runtime!.AllObjects)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<Button>() is not { IsActiveAndEnabled: true } button || obj.GetComponent<RectTransform>() is not { } rt) continue;
            if (button.IsPressed) heldNow = button;
            var r = rt.GetScreenRect();
            sum += Math.Round(r.X) * 1.3 + Math.Round(r.Y) * 2.9 + Math.Round(r.Width) * 0.7 + Math.Round(r.Height);
        }
        return sum;
    }

    /// <summary>The screen now in front: the scene, then the panel that is open over it.</summary>
    public static string Current()
    {
        var scene = SceneManager.GetActiveScene().Name;
        if (scene == "menu")
        {
            if (ScreenTour.IsShown("SettingsCanvas/KeysPanel/Waiting")) return "keys-waiting";
            if (ScreenTour.IsShown("SettingsCanvas/KeysPanel")) return "keys";
            if (ScreenTour.IsShown("SettingsCanvas/CreditsPanel")) return "credits";
            if (ScreenTour.IsShown("SettingsCanvas/SettingsPanel")) return "settings";
            if (ScreenTour.IsShown("MenuCanvas/RateNotice")) return "rate-notice";
            if (ScreenTour.IsShown("MenuCanvas/LevelsPanel/BackButton"))
                return ScreenTour.IsShown("MenuCanvas/LevelsPanel/LevelsArea/SecondTheme") ? "levels-2" : "levels-1";
            return ScreenTour.IsShown("MenuCanvas/MainMenu/PlayButton") ? "main" : "menu";
        }
        if (GamePlayUI.instance is { } ui && GamePlayManager.instance is { } manager)
        {
            if (ui.winPanel is { ActiveInHierarchy: true } || ui.winPanel2 is { ActiveInHierarchy: true } || ui.missionsPanel is { ActiveInHierarchy: true }) return "won";
            if (ui.stopPanel is { ActiveInHierarchy: true }) return "paused";
            return manager.IsGameStarted && Time.TimeScale > 0f ? "playing" : "countdown";
        }
        return scene;
    }
}
