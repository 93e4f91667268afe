/*
 * Tests named input bindings, from their JSON text to the pointer events they cause on UI
 * elements. The first class parses a small set, hands it to the runtime and ties elements to
 * binding names with Bind. A scripted press or release takes effect at the next H.Step(), so the
 * tests step after each change before looking at the recorded events. The second class covers
 * parsing and loading: what a bad file reports, and what stays in force after a failed load.
 */
using System.Numerics;
using KunaiRun.Engine;
using KunaiRun.Engine.Tests.UI;
using static KunaiRun.Engine.Tests.UI.UiFixture;

namespace KunaiRun.Engine.Tests.Input;

public sealed class InputBindingTests : IDisposable
{
    /// <summary>
    /// The leading comment and the trailing comma are part of the test data: the parser has to
    /// accept both. Only Dash has drag settings, so it is the binding that can move a pointer.
    /// </summary>
    private const string Json = """
        // test bindings
        { "bindings": {
            "Jump": { "keys": ["Space"], "gamepad": ["South"] },
            "Dash": { "keys": ["D"], "drag": { "up": ["Up"], "right": ["Right"], "axisY": "LeftY", "speed": 600 } },
          } }
        """;

    private readonly UiFixture f = new();
    private readonly Canvas canvas;

    public InputBindingTests()
    {
        // Bindings belong to the runtime of this fixture, so each test starts with a freshly
        // parsed set.
        f.H.Runtime.Input.Bindings = InputBindings.Parse(Json, "test.json");
        canvas = f.Canvas();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The name is set after the component is attached, so it cannot be known while AddComponent
    /// runs. The element needs no Button: the Dash tests bind plain panels.
    /// </summary>
    private static InputBindingButton Bind(Component element, string binding)
    {
        var b = element.GameObject.AddComponent<InputBindingButton>();
        b.Binding = binding;
        return b;
    }

    [Fact]
    public void AKeyPressesTheNamedButtonThroughTheSameHandlersAsThePointer()
    {
        var (button, log) = CountingButton("jump", canvas, 500, -300);
        var rec = button.GameObject.AddComponent<PointerRecorder>();
        Bind(button, "Jump");
        f.H.Step();

        f.Input.Press(Key.Space);
        f.H.Step();
        Assert.Equal(new[] { "down" }, rec.Events);
        Assert.True(button.IsPressed);
        // No pointer was placed by the test, so the press has to supply a position itself: the
        // centre of the element.
        Assert.Equal(CenterOf(button), rec.Positions[0]);
        f.H.Step(3); // held: nothing more
        f.Input.Release(Key.Space);
        f.H.Step();
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
        Assert.Equal(new[] { "jump.click" }, log);

        f.Input.Press(GamepadButton.South);
        f.H.Step();
        f.Input.Release(GamepadButton.South);
        f.H.Step();
        // The log is not cleared, so 2 means one click from the key and one from the gamepad
        // button of the same binding.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void AHoldButtonGetsDownOnPressAndUpOnRelease()
    {
        var img = Panel("dash", canvas, 0, 0, 200, 200);
        var trigger = img.GameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.PointerDown.AddListener(() => log.Add("down"));
        trigger.PointerUp.AddListener(() => log.Add("up"));
        Bind(img, "Dash");
        f.H.Step();
        f.Input.Press(Key.D);
        f.H.Step(5);
        Assert.Equal(new[] { "down" }, log);
        f.Input.Release(Key.D);
        f.H.Step();
        Assert.Equal(new[] { "down", "up" }, log);
    }

    [Fact]
    public void APanelOverTheButtonBlocksItsKeyAsItBlocksTheFinger()
    {
        var (button, log) = CountingButton("throw", canvas, 0, 0);
        Bind(button, "Jump");
        // Created after the button, the panel lies over it. Zero alpha hides it from the eye but
        // not from the hit test, so the press lands on the panel.
        var invisible = Panel("invis", canvas, 0, 0, 220, 220, alpha: 0f);
        f.H.Step();
        f.Input.Press(Key.Space);
        f.H.Step();
        f.Input.Release(Key.Space);
        f.H.Step();
        Assert.Empty(log);

        invisible.GameObject.SetActive(false);
        f.Input.Press(Key.Space);
        f.H.Step();
        f.Input.Release(Key.Space);
        f.H.Step();
        Assert.Single(log);

        // a hidden button takes no key
        button.GameObject.SetActive(false);
        f.Input.Press(Key.Space);
        f.H.Step();
        // The key is still held when the button comes back. Its press began while the button was
        // hidden, so the release must not count as a click and the log keeps its single entry.
        button.GameObject.SetActive(true);
        f.Input.Release(Key.Space);
        f.H.Step();
        Assert.Single(log);
    }

    [Theory]
    [InlineData(0f, -870f)]   // slid down off the screen
    [InlineData(0f, 900f)]    // above it
    [InlineData(-1300f, 0f)]  // off to the left
    [InlineData(1300f, 0f)]   // off to the right
    public void AButtonThatHasSlidOffTheScreenTakesNoKey(float x, float y)
    {
        var (button, log) = CountingButton("play", canvas, x, y);
        Bind(button, "Jump");
        f.H.Step();
        f.Input.Press(Key.Space);
        f.H.Step();
        f.Input.Release(Key.Space);
        f.H.Step();
        Assert.Empty(log);
        Assert.False(button.IsPressed);

        // back on the screen it takes the key again
        button.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        f.Input.Press(Key.Space);
        f.H.Step();
        f.Input.Release(Key.Space);
        f.H.Step();
        Assert.Single(log);
    }

    [Fact]
    public void HeldDragKeysMoveTheBindingsPointerAndDragThePressedButton()
    {
        var img = Panel("dash", canvas, 0, 0, 200, 200);
        var rec = img.GameObject.AddComponent<PointerRecorder>();
        Bind(img, "Dash");
        var start = CenterOf(img);
        f.H.Step();
        f.Input.Press(Key.D);
        f.H.Step();
        // While the bound key is held, MousePosition reports the binding's pointer. The full name
        // is needed because plain Input means the test namespace here.
        Assert.Equal(start, new Vector2(KunaiRun.Engine.Input.MousePosition.X, KunaiRun.Engine.Input.MousePosition.Y));
        f.Input.Press(Key.Up);
        f.H.Step(30); // half a second at 600 reference units a second, 1080-high screen
        var p = KunaiRun.Engine.Input.MousePosition;
        // 30 steps at 600 units a second make 10 units a step and 300 at most. The lower bound of
        // 280 allows for two steps without movement.
        Assert.InRange(p.Y - start.Y, 280f, 300f);
        Assert.Equal(start.X, p.X, 3);
        Assert.Equal("down", rec.Events[0]);
        Assert.Equal("begin", rec.Events[1]);
        // After the first down and begin only drags may follow; another down would mean the held
        // key had been taken as a new press.
        Assert.All(rec.Events.Skip(2), e => Assert.Equal("drag", e));

        // the game can move it too (for aiming rules of its own)
        f.Input.Release(Key.Up);
        f.H.Step();
        // Counted after a step with Up released, so the one extra event below comes from
        // MoveVirtualPointer and not from the drag key.
        var before = rec.Events.Count;
        KunaiRun.Engine.Input.MoveVirtualPointer(new Vector2(-50, 0));
        f.H.Step();
        Assert.Equal(before + 1, rec.Events.Count);
        Assert.Equal(start.X - 50, KunaiRun.Engine.Input.MousePosition.X, 3);

        f.Input.Release(Key.D);
        f.H.Step();
        // Order matters to handlers: the release is delivered before the end of the drag.
        Assert.Equal(new[] { "up", "end" }, rec.Events.TakeLast(2));
        // with the key gone the pointer is the mouse again
        f.Input.MovePointer(new Vector2(7, 9));
        f.H.Step();
        Assert.Equal(new Vector3(7, 9, 0), KunaiRun.Engine.Input.MousePosition);
    }

    [Fact]
    public void NamedBindingsCanBeReadDirectly()
    {
        f.H.Step();
        f.Input.Press(GamepadButton.South);
        f.H.Step();
        Assert.True(KunaiRun.Engine.Input.GetBindingDown("Jump"));
        Assert.True(KunaiRun.Engine.Input.GetBinding("Jump"));
        f.H.Step();
        // Down lasts for one frame, while GetBinding stays true for as long as the button is held.
        Assert.False(KunaiRun.Engine.Input.GetBindingDown("Jump"));
        Assert.True(KunaiRun.Engine.Input.GetBinding("Jump"));
        f.Input.Release(GamepadButton.South);
        f.H.Step();
        Assert.True(KunaiRun.Engine.Input.GetBindingUp("Jump"));
        // An unknown name reads as not pressed and does not throw.
        Assert.False(KunaiRun.Engine.Input.GetBinding("Nope"));
    }

    [Fact]
    public void ABindingGivenNewPressesTakesThemAtOnceAndTheOldSetIsLeftAsItWas()
    {
        var (button, log) = CountingButton("jump", canvas, 500, -300);
        Bind(button, "Jump");
        f.H.Step();
        var old = f.H.Runtime.Input.Bindings;
        // WithPresses returns a new set. The button was bound before the swap and is not bound
        // again, so it has to find "Jump" by name in whichever set is current.
        f.H.Runtime.Input.Bindings = old.WithPresses("Jump", [Key.H], [GamepadButton.North]);
        var counts = new List<int>();
        foreach (var (press, release) in new (Action, Action)[]
                 {
                     (() => f.Input.Press(Key.Space), () => f.Input.Release(Key.Space)),
                     (() => f.Input.Press(GamepadButton.South), () => f.Input.Release(GamepadButton.South)),
                     (() => f.Input.Press(Key.H), () => f.Input.Release(Key.H)),
                     (() => f.Input.Press(GamepadButton.North), () => f.Input.Release(GamepadButton.North)),
                 })
        {
            press();
            f.H.Step();
            release();
            f.H.Step();
            // The log only grows, so each entry is a running total: Space and South add nothing, H
            // brings it to 1 and North to 2.
            counts.Add(log.Count);
        }
        Assert.Equal(new[] { 0, 0, 1, 2 }, counts); // the new key and the new button, not the old ones
        Assert.Equal(new[] { Key.Space }, old.Find("Jump")!.Keys);
        // Changing Jump must carry Dash over whole, with its drag keys, axis and speed, and keep
        // the order of the names.
        var dash = f.H.Runtime.Input.Bindings.Find("Dash")!;
        Assert.Equal(new[] { Key.D }, dash.Keys);
        Assert.Equal(new[] { Key.Up }, dash.DragUp);
        Assert.Equal((GamepadAxis?)GamepadAxis.LeftY, dash.DragAxisY);
        Assert.Equal(600f, dash.DragSpeed);
        Assert.Equal(new[] { "Jump", "Dash" }, f.H.Runtime.Input.Bindings.All.Select(b => b.Name));
    }

    [Fact]
    public void AButtonNamingAMissingBindingIsReportedOnce()
    {
        var (button, _) = CountingButton("b", canvas, 0, 0);
        Bind(button, "Jmup");
        Bind(Panel("c", canvas, 300, 0, 10, 10), "Jmup");
        f.H.Step(3);
        // Two buttons share the misspelt name and three frames pass, so one line shows that the
        // report is neither per button nor per frame.
        Assert.Single(f.H.Log.RecentLines, l => l.Contains("no input binding named 'Jmup'", StringComparison.Ordinal));
    }
}

/// <summary>
/// A rejected file surfaces as one SceneLoadException whose message starts from the file name, so
/// callers have a single type to catch.
/// </summary>
public sealed class InputBindingsFileTests
{
    [Fact]
    public void EveryProblemOfABadFileIsReportedAtOnce()
    {
        // Six faults are spread over three bindings. Finding all of them in one message proves
        // that parsing goes on after the first, even within one binding, as with the two under
        // Jump.
        const string bad = """
            { "bindings": {
                "Jump": { "keys": ["Spcae", "W"], "gamepad": ["A"] },
                "Dash": { "keys": [], "drag": { "speed": -1, "axisX": "Sideways" } },
                "Slide": { "keyz": ["S"] }
            } }
            """;
        var e = Assert.Throws<SceneLoadException>(() => InputBindings.Parse(bad, "bindings.json"));
        Assert.Contains("bindings.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("binding 'Jump', keys: unknown Key \"Spcae\"", e.Message, StringComparison.Ordinal);
        Assert.Contains("binding 'Jump', gamepad: unknown GamepadButton \"A\"", e.Message, StringComparison.Ordinal);
        Assert.Contains("binding 'Dash', drag, speed", e.Message, StringComparison.Ordinal);
        Assert.Contains("unknown GamepadAxis \"Sideways\"", e.Message, StringComparison.Ordinal);
        Assert.Contains("binding 'Dash': has no keys and no gamepad buttons", e.Message, StringComparison.Ordinal);
        Assert.Contains("binding 'Slide': unknown field \"keyz\"", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The three cases fail at different depths: text that is not JSON, a root that is not an
    /// object, and a "bindings" value that is not an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"bindings\": 3 }")]
    public void AFileOfTheWrongShapeIsRejectedWithItsName(string text)
    {
        var e = Assert.Throws<SceneLoadException>(() => InputBindings.Parse(text, "x.json"));
        Assert.StartsWith("x.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadFileLeavesTheOldBindingsInPlace()
    {
        using var h = new HeadlessHarness();
        var good = InputBindings.Parse("""{ "bindings": { "Jump": { "keys": ["Space"] } } }""");
        h.Runtime.Input.Bindings = good;
        // The random part of the name keeps test runs that share the temp folder from touching
        // each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"bindings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{ "bindings": { "Jump": { "keys": ["Nope"] } } }""");
        try
        {
            Assert.Throws<SceneLoadException>(() => h.Runtime.Input.LoadBindings(path));
            // Compared by reference: the file must be read and checked in full before the current
            // set is replaced.
            Assert.Same(good, h.Runtime.Input.Bindings);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void TheGamesBindingsFileLoadsAndNamesTheSkillButtons()
    {
        // Reads the game's real file, so renaming or removing one of the names below breaks this
        // test.
        var b = InputBindings.Load(InputBindings.DefaultPath);
        foreach (var name in new[] { "Jump", "Slide", "Throw", "StopRun", "Dash", "Pause", "Back", "Confirm" })
            Assert.NotNull(b.Find(name));
        Assert.True(b.Find("Dash")!.HasDrag);
        Assert.Contains(Key.Space, b.Find("Jump")!.Keys);
    }
}
