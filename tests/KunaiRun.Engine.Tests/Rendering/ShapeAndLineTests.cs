/*
 * Checks the triangles and bounds that ShapeRenderer and LineRenderer report, the calls a drawn
 * line leaves in a recording backend, and the loading of sorting layer names. Filled shapes are
 * measured through Area, which adds up their triangles, while Inside probes one point that must
 * stay empty. Most tests read the components directly; the line drawing test alone needs a
 * backend, a camera and a step of the harness. xUnit makes a new instance for each test case, so
 * each gets its own harness and Dispose ends it.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Rendering;

public sealed class ShapeAndLineTests : IDisposable
{
    private readonly HeadlessHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Reads three vertices per triangle and adds half the absolute cross product of two edges, so
    /// winding does not matter and overlapping triangles count twice. For (0,0), (2,0), (2,1) the
    /// edges are (2,0) and (2,1), giving |2 * 1 - 0 * 2| / 2 = 1. A count that is not a multiple of
    /// three runs past the end.
    /// </summary>
    private static float Area(IReadOnlyList<Vector2> tris)
    {
        var a = 0f;
        for (var i = 0; i < tris.Count; i += 3)
        {
            var u = tris[i + 1] - tris[i];
            var v = tris[i + 2] - tris[i];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) / 2f;
        }
        return a;
    }

    [Theory]
    [InlineData(ShapeKind.Rectangle, 2f, 1f, 2f)]
    [InlineData(ShapeKind.Circle, 2f, 2f, MathF.PI)]
    [InlineData(ShapeKind.Capsule, 3f, 1f, 2f + MathF.PI / 4f)]
    [InlineData(ShapeKind.Capsule, 1f, 3f, 2f + MathF.PI / 4f)]
    public void ShapesCoverTheirArea(ShapeKind kind, float w, float hgt, float area)
    {
        var s = new GameObject("s").AddComponent<ShapeRenderer>();
        s.Shape = kind;
        s.Size = new Vector2(w, hgt);
        // One decimal place leaves room for curves made of flat triangles. A 3 by 1 capsule is a 2
        // by 1 middle plus two half circles of radius 0.5, so 2 + pi / 4.
        Assert.Equal(area, Area(s.LocalTriangles), 1);
        Assert.Equal(w, s.Bounds.Width, 2);
        Assert.Equal(hgt, s.Bounds.Height, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AConcavePolygonIsFilledExactlyWhateverItsWinding(bool clockwise)
    {
        // An L of three unit squares.
        var l = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        // The points as listed run counter-clockwise with Y up; reversing them gives the same
        // outline the other way round.
        if (clockwise) Array.Reverse(l);
        var s = new GameObject("s").AddComponent<ShapeRenderer>();
        s.Shape = ShapeKind.Polygon;
        s.Points = l;
        Assert.Equal(3f, Area(s.LocalTriangles), 4);
        // Six corners without holes split into 6 - 2 = 4 triangles, hence 12 vertices.
        Assert.Equal(12, s.LocalTriangles.Count);
        // No triangle covers the missing corner square.
        var missing = new Vector2(1.5f, 1.5f);
        for (var i = 0; i < 12; i += 3)
        {
            var t = s.LocalTriangles;
            Assert.False(Inside(missing, t[i], t[i + 1], t[i + 2]));
        }
    }

    /// <summary>
    /// The point is inside when it lies on the same side of all three edges, whichever way the
    /// triangle winds. The comparisons are strict, so a point exactly on an edge counts as outside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        return (d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0);
    }

    [Fact]
    public void ALineKeepsItsPointsAndBoundsInWorldOrLocalSpace()
    {
        var go = new GameObject("rope");
        // The offset of 10 makes the two spaces tell apart: world points ignore it, local points
        // are moved by it.
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(1, 2, 0));
        line.SetPosition(2, new Vector3(3, 1, 0));
        line.Width = 0.2f;
        Assert.Equal(new Vector3(1, 2, 0), line.GetPosition(1));
        // Half the width pads each side: X runs from 0 - 0.1 to 3 + 0.1, which is 3.2 wide. In
        // local space the same edge lands at 10 - 0.1 = 9.9.
        Assert.Equal(-0.1f, line.Bounds.X, 4);
        Assert.Equal(3.2f, line.Bounds.Width, 4);

        line.UseWorldSpace = false;
        Assert.Equal(9.9f, line.Bounds.X, 4);

        line.PositionCount = 2; // shrinking keeps the first points
        Assert.Equal(new Vector3(1, 2, 0), line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(2));
    }

    [Fact]
    public void ALineDrawsOneQuadASegmentWithWidthAndColourRunningToTheEnd()
    {
        var g = new RecordingGraphics();
        h.Runtime.Rendering.Backend = g;
        new GameObject("cam").AddComponent<Camera>();
        var line = new GameObject("l").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0) });
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        h.Step();
        var segs = g.Calls.Where(c => c.Kind == "quad").Skip(2).ToList(); // after the bars and the background
        Assert.Equal(2, segs.Count);
        // Corners 0 and 3 are a segment's start and corners 1 and 2 its end, so these two lines
        // read the width at the two tips of the whole line.
        Assert.Equal(0.2f, segs[0].Points[3].Y - segs[0].Points[0].Y, 4);
        Assert.Equal(0.6f, segs[1].Points[2].Y - segs[1].Points[1].Y, 4);
        Assert.True(segs[0].Color.R > segs[1].Color.R);
        Assert.Single(g.Calls, c => c.Kind == "triangles"); // one rounded joint
    }

    [Fact]
    public void TheProjectNamesItsSortingLayersInOrder()
    {
        var project = ProjectSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "project.json"));
        Assert.Equal(new[] { "Background", "Default", "Foreground", "Effects", "UI" }, project.SortingLayers);
        // The index is the place in the list counted from zero, and an unknown name gives -1
        // instead of throwing.
        Assert.Equal(2, project.SortingLayerIndex("Foreground"));
        Assert.Equal(-1, project.SortingLayerIndex("Nope"));

        var bad = Path.Combine(Path.GetTempPath(), $"project-{Guid.NewGuid():N}.json");
        // The list holds a number and lacks "Default". Both problems must arrive in the one
        // exception, so loading may not stop at the first.
        File.WriteAllText(bad, """{ "tags": [], "layers": {}, "sortingLayers": ["Background", 3] }""");
        try
        {
            var e = Assert.Throws<SceneLoadException>(() => ProjectSettings.Load(bad));
            Assert.Contains(e.Problems, p => p.Contains("sortingLayers", StringComparison.Ordinal) && p.Contains("Default", StringComparison.Ordinal));
            Assert.Contains(e.Problems, p => p.Contains("distinct non-empty names", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(bad);
        }
    }
}
