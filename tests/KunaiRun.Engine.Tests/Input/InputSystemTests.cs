/*
 * Tests how raw device state becomes the per-frame answers of the static input class, aliased as
 * In because plain Input would mean this namespace. A scripted backend is plugged into the harness
 * runtime, and changes made to it show up after the next h.Step(). The second class carries a
 * pointer position on through the main camera into world space.
 */
using System.Numerics;
using KunaiRun.Engine;
using In = KunaiRun.Engine.Input;

namespace KunaiRun.Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    private readonly HeadlessHarness h = new();
    private readonly ScriptedInput input = new();

    public InputSystemTests() => h.Runtime.Input.Backend = input;

    public void Dispose() => h.Dispose();

    [Fact]
    public void KeysReportDownOnTheFirstFrameHeldAfterAndUpOnRelease()
    {
        input.Press(Key.F11);
        h.Step();
        Assert.True(In.GetKeyDown(Key.F11));
        Assert.True(In.GetKey(Key.F11));
        Assert.True(In.AnyKeyDown);
        h.Step();
        // Down is true for a single frame although the key is still held; Up, further on, is just
        // as short.
        Assert.False(In.GetKeyDown(Key.F11));
        Assert.True(In.GetKey(Key.F11));
        Assert.False(In.AnyKeyDown);
        input.Release(Key.F11);
        h.Step();
        Assert.True(In.GetKeyUp(Key.F11));
        Assert.False(In.GetKey(Key.F11));
        h.Step();
        Assert.False(In.GetKeyUp(Key.F11));
    }

    [Fact]
    public void TheMouseActsAsATouchInScreenPixels()
    {
        input.PressPointer(new Vector2(100, 50));
        h.Step();
        Assert.True(In.GetMouseButtonDown(0));
        Assert.Equal(1, In.TouchCount);
        Assert.Equal(new Vector3(100, 50, 0), In.MousePosition);
        input.MovePointer(new Vector2(130, 70));
        h.Step();
        Assert.True(In.GetMouseButton(0));
        Assert.False(In.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(130, 70, 0), In.MousePosition);
        input.ReleasePointer();
        h.Step();
        Assert.True(In.GetMouseButtonUp(0));
        // The touch is already gone in the frame that reports the button going up.
        Assert.Equal(0, In.TouchCount);
        Assert.False(In.GetMouseButton(1));
    }

    [Fact]
    public void GamepadButtonsAndAxesAreRead()
    {
        input.Press(GamepadButton.Start);
        input.SetAxis(GamepadAxis.LeftY, 2f);
        h.Step();
        Assert.True(In.GetGamepadButtonDown(GamepadButton.Start));
        // The axis was set to 2 and reads as 1, so values beyond the range are clamped.
        Assert.Equal(1f, In.GetAxis(GamepadAxis.LeftY));
    }

    [Fact]
    public void WithoutABackendNothingIsPressed()
    {
        input.Press(Key.Space);
        input.PressPointer(new Vector2(5, 5));
        h.Step();
        // The backend is taken away while the key is held. The next step must still report the key
        // as released, or game code waiting for the release would hang on to it.
        h.Runtime.Input.Backend = null;
        h.Step();
        Assert.False(In.GetKey(Key.Space));
        Assert.True(In.GetKeyUp(Key.Space));
        Assert.False(In.GetMouseButton(0));
        Assert.Equal(0, In.TouchCount);
    }
}

public sealed class PointerToWorldTests
{
    /// <summary>
    /// The camera sits at (10, 2) and shows 5 units up and down, so 5 * 16 / 9, about 8.89, to each
    /// side. Screen (0, 0) is the bottom left corner, which gives (1.11, -3).
    /// </summary>
    [Theory]
    [InlineData(960f, 540f, 10f, 2f)]
    [InlineData(1920f, 1080f, 10f + 5f * 16f / 9f, 7f)]
    [InlineData(0f, 0f, 10f - 5f * 16f / 9f, -3f)]
    public void ThePointerTurnsIntoAWorldPointThroughTheMainCamera(float sx, float sy, float wx, float wy)
    {
        using var h = new HeadlessHarness();
        // The size fixes the 16:9 shape from which the camera's width follows.
        h.Runtime.Rendering.HeadlessScreenSize = (1920, 1080);
        var input = new ScriptedInput();
        h.Runtime.Input.Backend = input;
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = new Vector3(10, 2, -10);
        camObject.AddComponent<Camera>().OrthographicSize = 5f;
        input.PressPointer(new Vector2(sx, sy));
        h.Step();
        var world = Camera.Main!.ScreenToWorldPoint(In.MousePosition);
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
    }
}
