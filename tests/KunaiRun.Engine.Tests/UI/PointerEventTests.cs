/*
 * Sends scripted presses, moves and releases through the UI and checks which element receives
 * which event, and in what order. The constructor gives each test a new fixture and canvas;
 * CountingButton shows clicks, while PointerRecorder shows the raw event sequence with positions.
 * Pointer changes are handled when a frame is stepped, so press, move and release need a step
 * between them to be seen as separate events. Elements made later under the same parent lie on
 * top, which several tests use to cover a button.
 */
using System.Numerics;
using KunaiRun.Engine;
using static KunaiRun.Engine.Tests.UI.UiFixture;

namespace KunaiRun.Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly UiFixture f = new();
    private readonly Canvas canvas;

    public PointerEventTests() => canvas = f.Canvas();

    public void Dispose() => f.Dispose();

    [Fact]
    public void ClickingAButtonThroughThePointerRunsItsHandlerOnRelease()
    {
        var (button, log) = CountingButton("jump", canvas, 300, -200);
        f.H.Step();
        f.Input.PressOn(button.GameObject);
        f.H.Step();
        // The press alone must not run the handler, because the pointer could still leave the
        // button and cancel the click.
        Assert.Empty(log); // pressed, not yet released
        Assert.True(button.IsPressed);
        f.Input.ReleasePointer();
        f.H.Step();
        Assert.Equal(new[] { "jump.click" }, log);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void AnInvisiblePanelOverTheButtonTakesThePress()
    {
        var (button, log) = CountingButton("throw", canvas, 0, 0);
        var invisible = Panel("invis", canvas, 0, 0, 240, 240, alpha: 0f); // a later sibling: on top
        f.H.Step();

        f.Tap(CenterOf(button));
        Assert.Empty(log);
        // The raycast names the element that took the press, which proves the button was blocked
        // rather than merely missed.
        Assert.Same(invisible.GameObject, f.H.Runtime.UI.Raycast(CenterOf(button)));

        invisible.GameObject.SetActive(false); // the cooldown ends
        f.Tap(CenterOf(button));
        Assert.Equal(new[] { "throw.click" }, log);

        invisible.GameObject.SetActive(true);
        // Two ways to let touches through are tested: a deactivated object above, and here an
        // active one whose graphic opts out of raycasts. The count of 2 includes the click from
        // the earlier case.
        invisible.RaycastTarget = false; // a picture that lets touches through
        f.Tap(CenterOf(button));
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void ReleasingAwayFromTheButtonOrOverAnotherDoesNotClick()
    {
        var (a, logA) = CountingButton("a", canvas, -400, 0);
        var (b, logB) = CountingButton("b", canvas, 400, 0);
        f.H.Step();
        f.Input.PressPointer(CenterOf(a));
        f.H.Step();
        // A click needs press and release on the same button. Here a gets only the press and b
        // only the release, so neither fires, and a must still drop its pressed state.
        f.Input.MovePointer(CenterOf(b));
        f.H.Step();
        f.Input.ReleasePointer();
        f.H.Step();
        Assert.Empty(logA);
        Assert.Empty(logB);
        Assert.False(a.IsPressed);
    }

    [Fact]
    public void ANonInteractableButtonDoesNotClickButStillTakesThePointer()
    {
        var (back, backLog) = CountingButton("back", canvas, 0, 0, 400, 400);
        // Front is the later sibling and lies within back's 400 x 400 area. If a disabled button
        // let the pointer fall through, back would log a click.
        var (front, frontLog) = CountingButton("front", canvas, 0, 0);
        front.Interactable = false;
        f.H.Step();
        f.Tap(CenterOf(front));
        Assert.Empty(frontLog);
        Assert.Empty(backLog);
    }

    [Fact]
    public void DragEventsGoToThePressedElementInOrderEvenWhenThePointerLeavesIt()
    {
        var dash = Panel("dash", canvas, 600, -300, 200, 200);
        var rec = dash.GameObject.AddComponent<PointerRecorder>();
        var other = Panel("other", canvas, 0, 0, 400, 400).GameObject.AddComponent<PointerRecorder>();
        f.H.Step();
        var start = CenterOf(dash);
        f.Input.PressPointer(start);
        f.H.Step();
        // Two pixels are not enough to start a drag, so the event list must still hold only the
        // press.
        f.Input.MovePointer(start + new Vector2(2, 0)); // under the drag threshold
        f.H.Step();
        Assert.Equal(new[] { "down" }, rec.Events);
        // Passing the threshold yields two events in one frame, "begin" and then "drag", both
        // caused by this single move.
        f.Input.MovePointer(start + new Vector2(60, 40));
        f.H.Step();
        f.H.Step(); // no movement: no drag event
        // The press ties the drag to the dash element. Although the pointer now lies over the
        // other panel, the drag, up and end events still go to dash and the other recorder stays
        // empty.
        f.Input.MovePointer(CenterOf(other)); // far outside the dash button
        f.H.Step();
        f.Input.ReleasePointer();
        f.H.Step();

        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, rec.Events);
        // Positions run parallel to Events, so index 2 is the first "drag" and index 3 the second.
        // They hold the pointer's position, not the distance moved.
        Assert.Equal(start + new Vector2(60, 40), rec.Positions[2]);
        Assert.Equal(CenterOf(other), rec.Positions[3]);
        Assert.Empty(other.Events);
    }

    [Fact]
    public void APressGoesToTheNearestHandlerAboveTheTopmostGraphic()
    {
        var button = Panel("button", canvas, 0, 0, 300, 300);
        var rec = button.GameObject.AddComponent<PointerRecorder>();
        // an icon inside the button: drawn on top, no handler of its own
        Panel("icon", button, 0, 0, 100, 100);
        f.H.Step();
        // The centre is covered by the icon, which has no handler, so the event climbs to its
        // parent. The click needs the same climb on release to end at the same object.
        f.Tap(CenterOf(button));
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
    }

    [Fact]
    public void HigherSortingOrderCanvasIsOnTopAndDisabledOrHiddenElementsTakeNothing()
    {
        var (button, log) = CountingButton("button", canvas, 0, 0);
        var overlay = f.Canvas("overlay", sortingOrder: 5);
        var cover = Panel("cover", overlay, 0, 0, 500, 500, alpha: 0f);
        // created before, but lower order: must stay under
        f.H.Step();
        f.Tap(CenterOf(button));
        Assert.Empty(log);

        // Changes to order, enabled state or activity are made between taps without an extra step;
        // the next tap must already respect them. The cover blocks only the first tap, so the
        // count rises by one at each later tap.
        overlay.SortingOrder = -1;
        f.Tap(CenterOf(button));
        Assert.Single(log);

        overlay.SortingOrder = 5;
        cover.Enabled = false;
        f.Tap(CenterOf(button));
        Assert.Equal(2, log.Count);

        cover.Enabled = true;
        overlay.GameObject.SetActive(false);
        f.Tap(CenterOf(button));
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void EventTriggerMapsPointerEventsToWiredEvents()
    {
        var img = Panel("dash", canvas, 0, 0, 200, 200);
        var trigger = img.GameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.PointerDown.AddListener(() => log.Add("DashButton"));
        trigger.Drag.AddListener(() => log.Add("DashOnActive"));
        trigger.PointerUp.AddListener(() => log.Add("ReleaseDashButton"));
        f.H.Step();
        var c = CenterOf(img);
        f.Input.PressPointer(c);
        f.H.Step();
        // A move of 50 passes the drag threshold but stays inside the 200 x 200 image. The start
        // of the drag has no listener wired here, so it leaves no entry in the log.
        f.Input.MovePointer(c + new Vector2(0, 50));
        f.H.Step();
        f.Input.ReleasePointer();
        f.H.Step();
        Assert.Equal(new[] { "DashButton", "DashOnActive", "ReleaseDashButton" }, log);
    }

    [Fact]
    public void ACopiedTemplateKeepsItsLayoutAndTakesThePointerUnderItsNewParent()
    {
        var template = GameObject.CreateTemplate("row");
        var rt = template.AddComponent<RectTransform>();
        // Anchor and pivot are both the parent's top-left corner, so (40, -40) means 40 in and 40
        // down. The lower edge is then 1080 - 40 - 100 = 940.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(40, -40);
        rt.SizeDelta = new Vector2(300, 100);
        template.AddComponent<Image>();
        template.AddComponent<PointerRecorder>();

        var copy = EngineObject.Instantiate(template, canvas.Transform);
        f.H.Step();
        Assert.Equal(new Rect(40, 940, 300, 100), copy.GetComponent<RectTransform>()!.GetScreenRect());
        f.Input.PressOn(copy);
        f.H.Step();
        f.Input.ReleasePointer();
        f.H.Step();
        Assert.Equal(new[] { "down", "up", "click" }, copy.GetComponent<PointerRecorder>()!.Events);
        // The copy must have a recorder of its own; a shared one would show the copy's events on
        // the template too.
        Assert.Empty(template.GetComponent<PointerRecorder>()!.Events);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheNextEventsStillArrive()
    {
        // The fixture builds its harness without options, so this test makes its own with
        // rethrowing turned off. Otherwise the exception could leave Step and end the test before
        // the log is checked.
        using var h = new HeadlessHarness(new EngineOptions { RethrowExceptions = false, LogToConsole = false });
        var input = new ScriptedInput();
        h.Runtime.Input.Backend = input;
        var c = new GameObject("c").AddComponent<Canvas>();
        var img = Panel("b", c, 0, 0, 200, 200);
        var rec = img.GameObject.AddComponent<PointerRecorder>();
        img.GameObject.AddComponent<Button>().OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        h.Step();
        // The second round shows that the exception leaves no half-finished press behind: the full
        // sequence has to arrive again, with one logged line per round.
        for (var i = 0; i < 2; i++)
        {
            input.PressPointer(CenterOf(img));
            h.Step();
            input.ReleasePointer();
            h.Step();
        }
        Assert.Equal(2, h.Log.RecentLines.Count(l => l.Contains("boom", StringComparison.Ordinal)));
        Assert.Equal(new[] { "down", "up", "click", "down", "up", "click" }, rec.Events);
    }
}
