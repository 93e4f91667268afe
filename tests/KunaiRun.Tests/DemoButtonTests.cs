/*
 * Taps the demo scene's button with a scripted pointer and reads the result from the Status text.
 * The constructor installs the input, then registers and loads the scene and runs one frame. xUnit
 * builds a new instance for each test, so the count of clicks starts afresh.
 */
using System.Numerics;
using KunaiRun.Content.Demo;
using KunaiRun.Engine;

namespace KunaiRun.Tests;

/// <summary>The demo's button pressed through the pointer path of the input backend, headless.</summary>
public sealed class DemoButtonTests : IDisposable
{
    private readonly HeadlessHarness h = new();
    private readonly ScriptedInput input = new();

    public DemoButtonTests()
    {
        h.Runtime.Input.Backend = input;
        DemoScene.Register(h.CodeScenes);
        Assert.True(h.Runtime.Scenes.LoadImmediately(DemoScene.Name));
        h.Step();
    }

    public void Dispose() => h.Dispose();

    private Text Status => h.Runtime.Find("Status")!.GetComponent<Text>()!;

    /// <summary>
    /// Press and release get a frame each, so the engine sees the pointer down in one frame and up
    /// in the next.
    /// </summary>
    private void Tap(Vector2 at)
    {
        input.PressPointer(at);
        h.Step();
        input.ReleasePointer();
        h.Step();
    }

    /// <summary>
    /// Read from the current layout at each use, so the taps follow the button if the scene moves
    /// it.
    /// </summary>
    private Vector2 ButtonCentre => h.Runtime.Find("Button")!.GetComponent<RectTransform>()!.GetScreenRect().Center;

    [Fact]
    public void ClickingTheButtonChangesTheText()
    {
        Assert.Equal(DemoScene.StatusBefore, Status.Value);
        Tap(ButtonCentre);
        Assert.Equal(DemoScene.StatusAfter(1), Status.Value);
        Tap(ButtonCentre);
        Assert.Equal(DemoScene.StatusAfter(2), Status.Value);
        Tap(new Vector2(20f, 20f)); // beside the button
        Assert.Equal(DemoScene.StatusAfter(2), Status.Value);
    }

    [Fact]
    public void AnInvisiblePanelOverTheButtonTakesTheClick()
    {
        // The search includes inactive objects so that the panel is found even while hidden;
        // Single throws if there is none or more than one.
        var panel = h.Runtime.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Canvas")
            .GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.GameObject.Name == "Invisible panel").GameObject;
        panel.SetActive(true);
        h.Step();
        Tap(ButtonCentre);
        Assert.Equal(DemoScene.StatusBefore, Status.Value);

        // With the panel gone the next tap gives count 1, not 2, so the blocked tap was not kept
        // for later.
        panel.SetActive(false);
        h.Step();
        Tap(ButtonCentre);
        Assert.Equal(DemoScene.StatusAfter(1), Status.Value);
    }
}
