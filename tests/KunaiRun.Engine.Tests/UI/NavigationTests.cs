/*
 * Drives the runtime's focus navigation with scripted keys, gamepad buttons and stick values, then
 * checks which button holds the focus and which ones were clicked. The constructor installs its
 * own bindings and a canvas; Make adds buttons that write their names to one shared log, so the
 * order of clicks across buttons can be compared. Input changes take effect only when the harness
 * steps a frame, so a test sets input, steps, then asserts. xUnit creates a new instance for each
 * test, which gives it a fresh runtime, log and focus.
 */
using System.Numerics;
using KunaiRun.Engine;
using static KunaiRun.Engine.Tests.UI.UiFixture;

namespace KunaiRun.Engine.Tests.UI;

/// <summary>Walking buttons with the arrow keys, the d-pad and the stick, and pressing the focused one.</summary>
public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// The tests press raw keys and pad buttons, and these action names are what connects them to
    /// navigation. The last entry ends in a comma, so the parser has to accept trailing commas.
    /// </summary>
    private const string Json = """
        { "bindings": {
            "Confirm": { "keys": ["Enter"], "gamepad": ["South"] },
            "NavigateUp": { "keys": ["Up"], "gamepad": ["DPadUp"] },
            "NavigateDown": { "keys": ["Down"], "gamepad": ["DPadDown"] },
            "NavigateLeft": { "keys": ["Left"], "gamepad": ["DPadLeft"] },
            "NavigateRight": { "keys": ["Right"], "gamepad": ["DPadRight"] },
          } }
        """;

    private readonly UiFixture f = new();
    private readonly Canvas canvas;
    private readonly List<string> log = new();

    public NavigationTests()
    {
        // Replaces the runtime's bindings before any button exists, so the tests depend on this
        // table and not on bindings kept elsewhere.
        f.H.Runtime.Input.Bindings = InputBindings.Parse(Json, "test.json");
        canvas = f.Canvas();
    }

    public void Dispose() => f.Dispose();

    private UINavigation Nav => f.H.Runtime.UI.Navigation;

    private Button Make(string name, float x, float y, float size = 160)
    {
        var (button, clicks) = CountingButton(name, canvas, x, y, size, size);
        // CountingButton already logs clicks to a list of its own, which is dropped here. This
        // second listener adds the bare name to the shared log, so an expected entry is "a" and
        // not "a.click".
        button.OnClick.AddListener(() => log.Add(name));
        return button;
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up. Without the second frame a repeated Tap
    /// of the same key would look like one long hold rather than a new push.
    /// </summary>
    private void Tap(Key key)
    {
        f.Input.Press(key);
        f.H.Step();
        f.Input.Release(key);
        f.H.Step();
    }

    [Fact]
    public void ArrowsMoveTheFocusToTheNearestButtonThatWayAndEnterPressesIt()
    {
        // a grid: a b c on top, d e below; Play is bound to the confirm key
        var a = Make("a", -400, 200);
        var b = Make("b", 0, 200);
        var c = Make("c", 400, 200);
        var d = Make("d", -400, -150);
        var e = Make("e", 0, -150);
        f.H.Step();
        Assert.False(Nav.IsShowing);

        // The first arrow only brings the focus up; its direction is not used. Were it a real move
        // to the right, the focus would not land on the leftmost button.
        Tap(Key.Right);
        Assert.True(Nav.IsShowing);
        Assert.Same(a, Nav.Focused); // nothing focused yet: the top-left button first
        Assert.True(a.IsFocused);
        Tap(Key.Right);
        // Both b and c lie to the right of a, at 400 and 800 units, and the nearer one wins.
        Assert.Same(b, Nav.Focused);
        Assert.False(a.IsFocused);
        Tap(Key.Down);
        // From b, e is straight below while d is below and 400 units to the side.
        Assert.Same(e, Nav.Focused);
        Tap(Key.Left);
        Assert.Same(d, Nav.Focused);
        Tap(Key.Left); // nothing further left: the focus stays
        Assert.Same(d, Nav.Focused);
        Tap(Key.Up);
        Assert.Same(a, Nav.Focused);

        Tap(Key.Enter);
        Assert.Equal(new[] { "a" }, log);
        _ = c;
    }

    [Fact]
    public void WithTheFocusShownEnterPressesTheFocusedButtonNotTheOneBoundToIt()
    {
        var play = Make("play", 0, 0);
        play.GameObject.AddComponent<InputBindingButton>().Binding = "Confirm";
        // This button sits further left than play, so a plain top-left starting rule would choose
        // it. The first arrow below must land on play instead, which shows that the button bound
        // to Confirm is preferred as the starting point.
        var settings = Make("settings", -400, 0);
        f.H.Step();

        Tap(Key.Enter); // no focus shown: the bound button takes it as before
        Assert.Equal(new[] { "play" }, log);

        Tap(Key.Left); // the focus starts on the bound button, then moves left
        Assert.Same(play, Nav.Focused);
        Tap(Key.Left);
        Assert.Same(settings, Nav.Focused);
        Tap(Key.Enter);
        Assert.Equal(new[] { "play", "settings" }, log);
    }

    [Fact]
    public void TheFocusSkipsButtonsOffTheScreenCoveredHiddenOrNotNavigable()
    {
        var start = Make("start", -600, 0);
        var off = Make("off", 0, -900);        // slid off the screen
        var covered = Make("covered", -300, 0);
        // Being a later sibling, the 200 x 200 panel lies over the whole 160 x 160 button. Its
        // alpha of 0 makes no difference: the button still counts as covered.
        Panel("cover", canvas, -300, 0, 200, 200, alpha: 0f);
        var hidden = Make("hidden", -100, 0);
        hidden.GameObject.SetActive(false);
        var skill = Make("skill", 100, 0);
        skill.Navigable = false;
        var target = Make("target", 500, 0);
        f.H.Step();
        Nav.Focus(start);
        Tap(Key.Right);
        Assert.Same(target, Nav.Focused);
        // Only the off-screen button lies lower than the target. Its centre is at 540 - 900 = -360
        // pixels, so there is nowhere to go and the focus stays.
        Tap(Key.Down);
        Assert.Same(target, Nav.Focused);
        _ = (off, covered);
    }

    [Fact]
    public void TheMouseHidesTheFocusAndAPanelOpeningTakesItToItsOwnButtons()
    {
        var menu = Make("menu", -300, 0);
        f.H.Step();
        Tap(Key.Down);
        Assert.Same(menu, Nav.Focused);

        // a panel comes up in front of the menu: the focus goes to the panel's button
        var panel = Panel("panel", f.Canvas("front", sortingOrder: 5), 0, 0, 1200, 600);
        var (ok, _) = CountingButton("ok", panel, 0, 0, 200, 120);
        // No key is pressed here. The front panel spans 360..1560 pixels across and covers the
        // menu button centred at 660, so a single frame is enough for the focus to leave it.
        f.H.Step();
        Assert.Same(ok, Nav.Focused);
        Assert.False(menu.IsFocused);

        f.Input.MovePointer(new Vector2(30, 30));
        f.H.Step();
        Assert.False(Nav.IsShowing);
        Assert.Null(Nav.Focused);
        Assert.False(ok.IsFocused);
    }

    [Fact]
    public void TheDPadAndTheStickMoveTheFocusOneStepAPush()
    {
        var a = Make("a", -400, 0);
        var b = Make("b", 0, 0);
        var c = Make("c", 400, 0);
        f.H.Step();
        Nav.Focus(a);
        f.Input.Press(GamepadButton.DPadRight);
        // Holding the button for three frames must count as one push; a step per frame would carry
        // the focus past b to c.
        f.H.Step(3);
        f.Input.Release(GamepadButton.DPadRight);
        f.H.Step();
        Assert.Same(b, Nav.Focused);
        f.Input.SetAxis(GamepadAxis.LeftX, 0.9f);
        f.H.Step(5); // held: one step only
        Assert.Same(c, Nav.Focused);
        // The stick has to return to the centre for a frame before it can give another step.
        f.Input.SetAxis(GamepadAxis.LeftX, 0f);
        f.H.Step();
        f.Input.SetAxis(GamepadAxis.LeftX, -0.9f);
        f.H.Step();
        Assert.Same(b, Nav.Focused);
        f.Input.Press(GamepadButton.South);
        f.H.Step();
        f.Input.Release(GamepadButton.South);
        f.H.Step();
        Assert.Equal(new[] { "b" }, log);
    }

    [Fact]
    public void TheFocusedButtonIsDrawnLargerAndTheFocusRingIsDrawnAroundIt()
    {
        var a = Make("a", 0, 0);
        var g = new LineCounter();
        f.H.Runtime.Rendering.Backend = g;
        f.H.Step();
        // An unfocused button draws no lines, so lines counted later can be put down to the focus
        // ring.
        Assert.Equal(0, g.Lines);
        Nav.Focus(a);
        // The check waits 20 frames, so the growth may be gradual and need not be complete in the
        // first frame.
        f.H.Step(20);
        Assert.True(a.VisualScale > 1.03f, $"scale {a.VisualScale}");
        Assert.True(g.Lines > 0);
        var r = a.GetComponent<RectTransform>()!.GetScreenRect();
        // The canvas scale is 1 at 1920 x 1080, so an unfocused button is exactly 160 wide; a
        // larger rect means the growth reaches the layout.
        Assert.True(r.Width > 160f * (1080f / 1080f), $"width {r.Width}");
    }

    private sealed class LineCounter : IGraphicsBackend
    {
        /// <summary>
        /// A running total over frames that is not reset.
        /// </summary>
        public int Lines;
        public int ScreenWidth => 1920;
        public int ScreenHeight => 1080;
        public void BeginWorld(Vector2 center, float orthographicSize, Rect viewportPixels) { }
        public void BeginScreen() { }
        public void End() { }
        public void DrawQuad(Texture2D? texture, in Quad quad, Color tint) { }
        public void DrawTriangles(ReadOnlySpan<Vector2> points, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float width, Color color) => Lines++;
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color) { }
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size / 2f, size);
    }
}
