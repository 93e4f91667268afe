/*
 * Checks how the camera maps between window pixels, its normalised viewport and the world, how the
 * main camera is chosen and where the screen size comes from. The viewport tests set the headless
 * screen size, make a camera through the shared helper and give it a letterbox rectangle, from
 * which the pixel rectangle, aspect and world view follow. The harness is new for each test, so a
 * camera left by one cannot become the main camera of another.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHarness h = new();

    public void Dispose() => h.Dispose();

    private Camera MakeCamera(Vector3 position, float size = 5f)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>The letterbox the level camera applies: a screen narrower than 16:9 keeps 16:9 with equal bars above and below.</summary>
    private static Rect Letterbox(int width, int height)
    {
        // The window's aspect relative to 16:9. For 1024 x 768 it is 1.333 / 1.778 = 0.75, so the
        // viewport is 0.75 high and starts at 0.125, which is 96 of 768 pixels.
        var compare = width / (float)height / (16f / 9f);
        return compare < 1f ? new Rect(0f, (1f - compare) / 2f, 1f, compare) : new Rect(0f, 0f, 1f, 1f);
    }

    [Theory]
    [InlineData(1024, 768, 0f, 96f, 1024f, 576f)]    // 4:3: bars of 96 px above and below
    [InlineData(1280, 720, 0f, 0f, 1280f, 720f)]     // 16:9 fills the window
    [InlineData(2520, 1080, 0f, 0f, 2520f, 1080f)]   // 21:9 fills the window, wider view
    public void TheViewportFollowsTheNormalisedRectangleAndKeepsTheWorldInProportion(int w, int hgt, float x, float y, float pw, float ph)
    {
        h.Runtime.Rendering.HeadlessScreenSize = (w, hgt);
        var cam = MakeCamera(Vector3.Zero);
        cam.Rect = Letterbox(w, hgt);
        Assert.Equal(new Rect(x, y, pw, ph), cam.PixelRect);
        Assert.Equal(pw / ph, cam.Aspect, 4);
        // OrthographicSize is half the height of the view, so 5 shows 10 units whatever the
        // window; only the width follows the aspect.
        Assert.Equal(10f, cam.WorldView.Height, 4);
        Assert.Equal(10f * pw / ph, cam.WorldView.Width, 3);
        // Equal bars: what is left above the viewport equals what is below it.
        Assert.Equal(cam.PixelRect.Y, hgt - cam.PixelRect.YMax, 3);
    }

    [Fact]
    public void ScreenPointsMapToTheWorldThroughTheViewportAndBack()
    {
        h.Runtime.Rendering.HeadlessScreenSize = (1024, 768);
        var cam = MakeCamera(new Vector3(10f, 2f, -10f), size: 4f);
        cam.Rect = Letterbox(1024, 768);

        var centre = cam.ScreenToWorldPoint(new Vector3(512f, 384f, 10f));
        // With equal bars the window's centre is also the viewport's, so it maps to the camera's
        // own x and y. Depth 10 from a camera at z = -10 gives z = 0.
        Assert.Equal(new Vector3(10f, 2f, 0f), centre);
        var bottomLeft = cam.ScreenToWorldPoint(new Vector3(0f, 96f, 0f));
        // Pixel row 96 is the bottom of the viewport, not of the window. Half the view is 4 high
        // and 7.11 wide, so the corner is at x = 2.89, y = 2 - 4 = -2.
        Assert.Equal(10f - 4f * 16f / 9f, bottomLeft.X, 3);
        Assert.Equal(-2f, bottomLeft.Y, 4);

        var world = new Vector3(12.5f, 3.25f, 0f);
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
    }

    [Fact]
    public void MainIsTheCameraTaggedMainCameraElseTheFirstEnabledOne()
    {
        var first = new GameObject("other").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        var main = MakeCamera(Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(first, Camera.Main);
        // An enabled camera on an inactive object does not count either, and the tagged one is
        // still disabled, so none is left.
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void TheScreenReportsTheBackendsSizeOrTheHeadlessOne()
    {
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        // A backend's size takes over from the headless default as soon as it is set.
        h.Runtime.Rendering.Backend = new RecordingGraphics { ScreenWidth = 800, ScreenHeight = 600 };
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
    }
}
