/*
 * Checks what the render system draws in a frame, in which order, and when renderers hear that
 * they enter or leave the view. The constructor gives each test a fresh harness, a recording
 * backend and one orthographic camera; tests then place sprites, step frames and read the recorded
 * calls. Small helper behaviours log visibility messages, supply a drawn pose that differs from
 * the transform, or switch another object from inside a visibility message. Recorded calls pile up
 * over frames, so a test clears them before a step it wants to examine alone.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Rendering;

public sealed class VisibilityProbe : Behaviour
{
    /// <summary>
    /// Kept in order of arrival, so a repeated, missing or swapped message fails the comparison.
    /// </summary>
    public readonly List<string> Heard = new();
    protected override void OnBecameVisible() => Heard.Add("visible");
    protected override void OnBecameInvisible() => Heard.Add("invisible");
}

/// <summary>Stands in for a body: draws its object somewhere else than its transform says.</summary>
public sealed class FakePose : Behaviour, IRenderPose
{
    public Vector3 Drawn;
    /// <summary>
    /// Returning true makes the pose count every frame. Until a test sets Drawn, that pose is the
    /// origin, wherever the transform is.
    /// </summary>
    public bool TryGetRenderPose(out Vector3 position, out Quaternion rotation)
    {
        position = Drawn;
        rotation = Quaternion.Identity;
        return true;
    }
}

/// <summary>Switches other objects with its visibility, as level objects that wake when seen do.</summary>
public sealed class SwitchByVisibility : Behaviour
{
    /// <summary>
    /// When null, both messages do nothing.
    /// </summary>
    public GameObject? target;
    protected override void OnBecameVisible() => target?.SetActive(true);
    protected override void OnBecameInvisible() => target?.SetActive(false);
}

public sealed class RenderSystemTests : IDisposable
{
    private readonly HeadlessHarness h;
    private readonly RecordingGraphics g = new();

    public RenderSystemTests()
    {
        // The settings come from the content folder beside the test binaries, so these tests
        // depend on that file being there.
        var project = ProjectSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "project.json"));
        h = new HeadlessHarness(new EngineOptions { RethrowExceptions = true, LogToConsole = false, Project = project });
        h.Runtime.Rendering.Backend = g;
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        // Half a height of 5 at 1280 x 720 shows x from -8.89 to 8.89 and y from -5 to 5; the
        // positions used in the visibility tests depend on this.
        cam.AddComponent<Camera>().OrthographicSize = 5f;
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// At 100 pixels per unit the default sprite is 1 x 1 world units. The pivot is nullable
    /// because a default value must be a compile-time constant; null means the centre.
    /// </summary>
    private static Sprite MakeSprite(string name, int w = 100, int hgt = 100, Vector2? pivot = null) =>
        new(name, new Texture2D(name, w, hgt), new RectInt(0, 0, w, hgt), pivot ?? new Vector2(0.5f, 0.5f), 100f);

    /// <summary>
    /// The order of calls matters: renderers equal in layer and order are drawn as they were
    /// created.
    /// </summary>
    private SpriteRenderer Put(string name, string layer, int order, Vector3 at = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = MakeSprite(name);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void WorldRenderersDrawBySortingLayerThenOrderThenCreationAndTheUiComesLast()
    {
        // The layer is compared first, so -5 in Foreground still draws after 10 in Background.
        // Only creation order separates def-a from def-a2.
        Put("fg", "Foreground", -5);
        Put("def-b", "Default", 2);
        Put("bg", "Background", 10);
        Put("def-a", "Default", 1);
        Put("def-a2", "Default", 1);
        var overlayCalls = 0;
        h.Runtime.Rendering.ScreenOverlay = gfx => { overlayCalls++; gfx.DrawText("ui", Vector2.Zero, 10, Color.White); };
        h.Step();
        Assert.Equal(new[] { "bg", "def-a", "def-a2", "def-b", "fg" }, g.SpriteNames);
        Assert.Equal(1, overlayCalls);
        var kinds = g.Calls.Select(c => c.Kind).ToList();
        Assert.True(kinds.IndexOf("text") > kinds.LastIndexOf("sprite:fg"));
        // The screen pass has to begin directly before the overlay's text, or the text would be
        // placed in world coordinates.
        Assert.Equal("screen", kinds[kinds.IndexOf("text") - 1]);
    }

    [Fact]
    public void AnUnknownSortingLayerDrawsInDefaultAndIsLogged()
    {
        Put("bg", "Background", 0);
        Put("odd", "NoSuchLayer", 0);
        Put("fg", "Foreground", 0);
        h.Step();
        Assert.Equal(new[] { "bg", "odd", "fg" }, g.SpriteNames);
        Assert.True(h.Log.Contains("NoSuchLayer"));
    }

    [Fact]
    public void RenderersHearWhenTheyEnterAndLeaveTheCamerasView()
    {
        var r = Put("thing", "Default", 0, new Vector3(20f, 0f, 0f));
        var probe = r.GameObject.AddComponent<VisibilityProbe>();
        h.Step();
        // A renderer that starts out of view hears nothing; it gets an invisible message only
        // after having been visible.
        Assert.Empty(probe.Heard);
        Assert.DoesNotContain("thing", g.SpriteNames); // culled

        r.Transform.Position = new Vector3(9.3f, 0f, 0f); // the view reaches x = 8.89; the sprite's left edge is at 8.8
        h.Step(3);
        // Three frames in view give one message, as only a change is reported.
        Assert.Equal(new[] { "visible" }, probe.Heard);
        Assert.True(r.IsVisible);

        // The left edge is now at 9.0, just past the view's edge at 8.89.
        r.Transform.Position = new Vector3(9.5f, 0f, 0f);
        h.Step(2);
        Assert.Equal(new[] { "visible", "invisible" }, probe.Heard);

        r.Transform.Position = Vector3.Zero;
        h.Step();
        r.Enabled = false; // switching the renderer off takes it out of view
        h.Step();
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible" }, probe.Heard);
    }

    [Fact]
    public void RenderersSwitchedOnAndOffByVisibilityMessagesSettleWithinAFrame()
    {
        var watcher = Put("watcher", "Default", 0, new Vector3(30f, 0f, 0f));
        var device = Put("device", "Default", 0, new Vector3(0f, 1f, 0f));
        var deviceProbe = device.GameObject.AddComponent<VisibilityProbe>();
        // Switched off before the first step, so the probe hears nothing until the watcher wakes
        // the device.
        device.GameObject.SetActive(false);
        watcher.GameObject.AddComponent<SwitchByVisibility>().target = device.GameObject;
        h.Step(2);
        Assert.False(device.GameObject.ActiveSelf);

        watcher.Transform.Position = Vector3.Zero; // seen: it switches the device on during the pass
        h.Step(2);
        Assert.True(device.GameObject.ActiveSelf);
        // The device is switched on while visibility is being worked out, and still hears the
        // message exactly once over the two frames.
        Assert.Equal(new[] { "visible" }, deviceProbe.Heard);
        Assert.Contains("device", g.SpriteNames);

        watcher.Transform.Position = new Vector3(30f, 0f, 0f); // out of view: the device goes off again
        // Cleared before both steps, so the device may not be drawn even in the frame in which the
        // watcher leaves the view.
        g.Calls.Clear();
        h.Step(2);
        Assert.False(device.GameObject.ActiveSelf);
        Assert.DoesNotContain("device", g.SpriteNames);
        Assert.False(device.IsVisible);
    }

    [Fact]
    public void VisibilityWorksWithoutABackend()
    {
        // Visibility must not depend on drawing: with no backend the renderer still hears that it
        // is in view.
        h.Runtime.Rendering.Backend = null;
        var r = Put("thing", "Default", 0);
        var probe = r.GameObject.AddComponent<VisibilityProbe>();
        h.Step();
        Assert.Equal(new[] { "visible" }, probe.Heard);
    }

    [Fact]
    public void ASpriteIsDrawnAtItsPivotThroughTheWorldMatrixAndFlipsAboutIt()
    {
        var go = new GameObject("s");
        go.Transform.Position = new Vector3(1f, 2f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        // The sprite is the right half of the texture's first 50 rows. Its pivot is its
        // bottom-left corner, so that corner lands on the object's position.
        r.Sprite = new Sprite("s", new Texture2D("s", 200, 100), new RectInt(100, 0, 100, 50), new Vector2(0f, 0f), 100f);
        r.Color = new Color(1f, 0f, 0f, 0.5f);
        h.Step();
        var call = g.Calls.Single(c => c.Kind == "sprite:s");
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), call.Color);
        Assert.Equal(new Vector2(1f, 2f), call.Points[0]);
        // The 100 x 50 pixel rectangle is 1 x 0.5 units, and the scale doubles x: the opposite
        // corner is at (1 + 2, 2 + 0.5).
        Assert.Equal(new Vector2(3f, 2.5f), call.Points[2]);
        Assert.Equal(new Vector2(0.5f, 0.5f), call.Points[4]); // bottom-left uv: left edge of the rect, its bottom row
        // The v coordinate runs down from the texture's top, so the rectangle's top row is 0 and
        // its bottom row 50 / 100 = 0.5.
        Assert.Equal(new Vector2(1f, 0f), call.Points[6]);

        // Without clearing, the first frame's draw would still be listed and Single would throw.
        g.Calls.Clear();
        r.FlipX = true;
        h.Step();
        call = g.Calls.Single(c => c.Kind == "sprite:s");
        Assert.Equal(new Vector2(-1f, 2f), call.Points[0]); // mirrored to the left of the pivot
        Assert.Equal(new Vector2(1f, 0.5f), call.Points[4]); // and the picture mirrored too
    }

    [Fact]
    public void AnInterpolatedPoseMovesTheDrawingButNotTheTransform()
    {
        var body = new GameObject("body");
        var pose = body.AddComponent<FakePose>();
        pose.Drawn = new Vector3(1f, 0f, 0f);
        var child = new GameObject("part");
        child.Transform.SetParent(body.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var r = child.AddComponent<SpriteRenderer>();
        r.Sprite = MakeSprite("part");
        h.Step();
        var call = g.Calls.Single(c => c.Kind == "sprite:part");
        Assert.Equal(new Vector2(0.5f, 0.5f), call.Points[0]); // (1, 1) minus half the 1 x 1 sprite
        // The pose affects drawing only; game code reading the transform must still see the old
        // position.
        Assert.Equal(Vector3.Zero, body.Transform.Position);

        // Taken off the body, the part is drawn where its transform is from the next frame on.
        child.Transform.SetParent(null);
        g.Calls.Clear();
        h.Step();
        // The part keeps its world position (0, 1) when detached, so its corner is at (0 - 0.5, 1
        // - 0.5), with the pose's shift of 1 gone.
        Assert.Equal(new Vector2(-0.5f, 0.5f), g.Calls.Single(c => c.Kind == "sprite:part").Points[0]);
    }

    [Fact]
    public void TheCameraClearsItsViewportAndTheBarsAreBlack()
    {
        h.Step();
        // Single also requires that one camera makes just one world pass in a frame.
        Assert.Equal(new Rect(0, 0, 1280, 720), g.Worlds.Single().Viewport);
        var quads = g.Calls.Where(c => c.Kind == "quad").ToList();
        // The order matters: black is laid down first, then the camera's own colour.
        Assert.Equal(Color.Black, quads[0].Color);
        Assert.NotEqual(Color.Black, quads[1].Color);
    }
}
