using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Rendering;

/// <summary>
/// A renderer keeps its world box while nothing it is drawn from changes; every change that moves or reshapes
/// what it draws gives it a fresh box in the same frame, so the camera sees (or stops seeing) it at once.
/// </summary>
public sealed class KeptBoundsTests : IDisposable
{
    private const float Tolerance = 1e-4f;

    private readonly HeadlessHarness h;
    private readonly RecordingGraphics g = new();
    private readonly Camera camera;

    public KeptBoundsTests()
    {
        var project = ProjectSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "project.json"));
        h = new HeadlessHarness(new EngineOptions { RethrowExceptions = true, LogToConsole = false, Project = project });
        h.Runtime.Rendering.Backend = g;
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5f; // the view reaches x = +-8.89, y = +-5
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// A 1 x 1 sprite with its pivot a quarter in from the left and the bottom, on "thing" at (9.5, 0) under "holder"
    /// at the origin: its box runs from x 9.25 to 10.25, just right of the view, and from y -0.25 to 0.75.
    /// </summary>
    private sealed class Rig
    {
        public required HeadlessHarness H;
        public required GameObject Holder;
        public required GameObject Thing;
        public required SpriteRenderer Renderer;
    }

    private static Sprite MakeSprite(string name, int w, int hgt, Vector2 pivot) =>
        new(name, new Texture2D(name, w, hgt), new RectInt(0, 0, w, hgt), pivot, 100f);

    private static readonly Vector2 QuarterPivot = new(0.25f, 0.25f);

    private static Rect Box(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    private static AnimatorController Slide(float at, float toX)
    {
        var clip = new AnimationClip("slide") { Length = 2f }
            .AddCurve("", "position.x", new Keyframe(0f, 0f, KeyInterpolation.Step), new Keyframe(at, toX, KeyInterpolation.Step));
        var c = new AnimatorController("slide");
        c.AddState("Slide", clip);
        return c;
    }

    /// <summary>Each change: what is set up before the box is kept, the change itself, the box after it, and whether it is then seen.</summary>
    private static readonly Dictionary<string, (Action<Rig>? Before, Action<Rig> Change, Rect After, bool Seen)> Changes = new()
    {
        ["moved into view"] = (null, r => r.Thing.Transform.Position = new Vector3(9f, 0f, 0f), Box(8.75f, -0.25f, 9.75f, 0.75f), true),
        ["its parent moved"] = (null, r => r.Holder.Transform.Position = new Vector3(-0.5f, 0f, 0f), Box(8.75f, -0.25f, 9.75f, 0.75f), true),
        ["turned half round"] = (null, r => r.Thing.Transform.RotateZ(180f), Box(8.75f, -0.75f, 9.75f, 0.25f), true),
        ["its parent turned a quarter"] = (null, r => r.Holder.Transform.RotateZ(90f), Box(-0.75f, 9.25f, 0.25f, 10.25f), false),
        ["stretched"] = (null, r => r.Thing.Transform.LocalScale = new Vector3(3f, 1f, 1f), Box(8.75f, -0.25f, 11.75f, 0.75f), true),
        ["its parent scaled"] = (null, r => r.Holder.Transform.LocalScale = new Vector3(0.5f, 2f, 1f), Box(4.625f, -0.5f, 5.125f, 1.5f), true),
        ["put under another parent"] = (null, r =>
        {
            var other = new GameObject("other");
            other.Transform.Position = new Vector3(-1f, 3f, 0f);
            r.Thing.Transform.SetParent(other.Transform, worldPositionStays: false);
        }, Box(8.25f, 2.75f, 9.25f, 3.75f), true),
        ["given a wider sprite"] = (null, r => r.Renderer.Sprite = MakeSprite("wide", 300, 100, QuarterPivot), Box(8.75f, -0.25f, 11.75f, 0.75f), true),
        ["given a sprite pivoted on its right"] = (null, r => r.Renderer.Sprite = MakeSprite("right", 100, 100, new Vector2(1f, 0.25f)), Box(8.5f, -0.25f, 9.5f, 0.75f), true),
        ["drawn at another size"] = (null, r => r.Renderer.Size = new Vector2(3f, 2f), Box(8.75f, -0.5f, 11.75f, 1.5f), true),
        ["flipped in x"] = (null, r => r.Renderer.FlipX = true, Box(8.75f, -0.25f, 9.75f, 0.75f), true),
        ["flipped in y"] = (null, r => r.Renderer.FlipY = true, Box(9.25f, -0.75f, 10.25f, 0.25f), false),
        ["carried by a pose that came later"] = (null, r => r.Holder.AddComponent<FakePose>().Drawn = new Vector3(-0.5f, 0f, 0f),
            Box(8.75f, -0.25f, 9.75f, 0.75f), true),
        ["carried by a pose that moved"] = (r => r.Holder.AddComponent<FakePose>(),
            r => r.Holder.GetComponent<FakePose>()!.Drawn = new Vector3(-0.5f, 0f, 0f), Box(8.75f, -0.25f, 9.75f, 0.75f), true),
        ["its parent animated"] = (r => r.Holder.AddComponent<Animator>().Controller = Slide(0.5f, -0.5f),
            r => Assert.True(r.H.StepUntil(() => r.Holder.Transform.LocalPosition.X != 0f, 2f)), Box(8.75f, -0.25f, 9.75f, 0.75f), true),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void AChangeGivesFreshBoundsTheSameFrameAndTheyAreKeptAfter(string change)
    {
        var (before, act, after, seen) = Changes[change];
        var holder = new GameObject("holder");
        var thing = new GameObject("thing");
        thing.Transform.SetParent(holder.Transform);
        thing.Transform.LocalPosition = new Vector3(9.5f, 0f, 0f);
        var renderer = thing.AddComponent<SpriteRenderer>();
        renderer.Sprite = MakeSprite("thing", 100, 100, QuarterPivot);
        var rig = new Rig { H = h, Holder = holder, Thing = thing, Renderer = renderer };
        before?.Invoke(rig);
        h.Step(3); // long enough for the box to be kept
        AssertBox(Box(9.25f, -0.25f, 10.25f, 0.75f), renderer.Bounds);
        Assert.False(renderer.IsVisible);

        g.Calls.Clear();
        act(rig);
        if (change != "its parent animated") h.Step(); // the animation's change happens inside a frame
        AssertBox(after, renderer.Bounds);
        Assert.Equal(seen, renderer.IsVisible);
        Assert.Equal(seen, g.SpriteNames.Contains(renderer.Sprite!.Name));

        // Nothing changes after: the same box, still seen or not.
        h.Step(2);
        AssertBox(after, renderer.Bounds);
        Assert.Equal(seen, renderer.IsVisible);
    }

    [Fact]
    public void ARendererOnAMovingBodyFollowsItsDrawnPoseEveryFrameAndIsSeenTheFrameItReachesTheView()
    {
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(11f, 0f, 0f);
        var body = holder.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var thing = new GameObject("thing");
        thing.Transform.SetParent(holder.Transform);
        thing.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var renderer = thing.AddComponent<SpriteRenderer>();
        renderer.Sprite = MakeSprite("thing", 100, 100, QuarterPivot);
        h.Step(3);
        Assert.False(renderer.IsVisible);
        body.Velocity = new Vector2(-3f, 0f);
        h.Step(3); // under way

        // Frames fall between physics steps too: the box moves with the drawn pose, not with the transform.
        var lastX = renderer.Bounds.X;
        var framesSeen = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            h.Step();
            var drawnAt = body.InterpolatedPosition;
            var box = renderer.Bounds;
            AssertBox(Box(drawnAt.X - 0.25f, 0.75f, drawnAt.X + 0.75f, 1.75f), box);
            Assert.True(box.X < lastX, $"frame {frame}: the box stayed at x {box.X}");
            lastX = box.X;
            Assert.Equal(camera.WorldView.Overlaps(box), renderer.IsVisible);
            if (renderer.IsVisible) framesSeen++;
        }
        Assert.InRange(framesSeen, 1, 59); // it came into view on the way
    }

    private static void AssertBox(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance
            && MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance,
            $"expected {expected}, got {actual}");
    }
}
