/*
 * Builds a filled shape as a flat list of local-space triangles, three points each, and draws it
 * in one colour. Bounds, Render and LocalTriangles go through EnsureBuilt, which rebuilds the list
 * and its extents only when the shape's settings differ from those of the last build. Render then
 * transforms the cached points by the object's matrix into a reused buffer and hands them to the
 * backend, so moving the object or changing its colour rebuilds nothing. Polygon outlines are cut
 * up by Geometry.Triangulate, which keeps no state and appends to the caller's list.
 */
using System.Numerics;

namespace KunaiRun.Engine;

public enum ShapeKind { Rectangle, Circle, Capsule, Polygon }

/// <summary>
/// A filled vector shape in one colour, centred on the object (offset by <see cref="Offset"/>): a rectangle, a circle
/// (an ellipse when the size is not square), a capsule along its longer side, or a polygon of local points.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    /// <summary>
    /// Segments in a full circle, 9 degrees each; a capsule end uses half of them, so its curve is
    /// equally fine.
    /// </summary>
    private const int CircleSegments = 40;

    [SerializeField] private ShapeKind shape = ShapeKind.Rectangle;
    [SerializeField] private Vector2 size = Vector2.One;
    [SerializeField] private Vector2 offset;
    [SerializeField] private Color color = Color.White;
    /// <summary>Polygon corners in local units, in order (either winding); concave outlines are fine.</summary>
    [SerializeField] private Vector2[] points = Array.Empty<Vector2>();

    /// <summary>
    /// Cached result of the last build, in local units with the offset already added; its count is
    /// a multiple of three.
    /// </summary>
    private readonly List<Vector2> localTriangles = new(64);
    /// <summary>
    /// Scratch buffer for Render. It only grows, so entries past the current point count may be
    /// left over from a larger shape.
    /// </summary>
    private Vector2[] worldTriangles = new Vector2[64];
    /// <summary>
    /// The settings the cache was built from. The array in it is compared by reference, so edits to
    /// its entries show up only through pointsVersion.
    /// </summary>
    private (ShapeKind, Vector2, Vector2, Vector2[], int) builtFor;
    private int pointsVersion;
    /// <summary>
    /// Extents of localTriangles, meaningful only while that list is not empty.
    /// </summary>
    private Vector2 localMin, localMax;

    public ShapeKind Shape { get => shape; set => shape = value; }
    public Vector2 Size { get => size; set => size = value; }
    public Vector2 Offset { get => offset; set => offset = value; }
    public Color Color { get => color; set => color = value; }

    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value ?? Array.Empty<Vector2>();
            pointsVersion++;
        }
    }

    /// <summary>Call after changing the entries of <see cref="Points"/> in place.</summary>
    public void PointsChanged() => pointsVersion++;

    public override Rect Bounds
    {
        get
        {
            EnsureBuilt();
            // Without triangles the extents still hold their float.MaxValue and float.MinValue
            // seeds, so an empty rectangle at the object's position is returned instead.
            if (localTriangles.Count == 0) return new Rect(Transform.Position.X, Transform.Position.Y, 0f, 0f);
            return TransformedBounds(localMin, localMax);
        }
    }

    protected internal override void Render(IGraphicsBackend graphics)
    {
        if (color.A <= 0f) return;
        EnsureBuilt();
        var n = localTriangles.Count;
        if (n == 0) return;
        // At least doubles, so a slowly growing polygon does not reallocate each time: a circle
        // has 40 * 3 = 120 points, which takes the buffer from 64 to 128.
        if (worldTriangles.Length < n) worldTriangles = new Vector2[Math.Max(n, worldTriangles.Length * 2)];
        var m = RenderMatrix;
        for (var i = 0; i < n; i++) worldTriangles[i] = Vector2.Transform(localTriangles[i], m);
        graphics.DrawTriangles(worldTriangles.AsSpan(0, n), color);
    }

    /// <summary>The shape's triangles in local units (three points each).</summary>
    public IReadOnlyList<Vector2> LocalTriangles
    {
        get
        {
            EnsureBuilt();
            return localTriangles;
        }
    }

    private void EnsureBuilt()
    {
        var key = (shape, size, offset, points, pointsVersion);
        // A rectangle, circle or capsule build adds points, so an empty list there means nothing
        // has been built yet. A polygon may rightly give none, for example with two corners, and
        // is not rebuilt for that.
        if (key == builtFor && (localTriangles.Count > 0 || shape == ShapeKind.Polygon)) return;
        builtFor = key;
        localTriangles.Clear();
        switch (shape)
        {
            case ShapeKind.Rectangle:
                {
                    var h = size / 2f;
                    AddQuad(offset + new Vector2(-h.X, -h.Y), offset + new Vector2(h.X, -h.Y), offset + new Vector2(h.X, h.Y), offset + new Vector2(-h.X, h.Y));
                    break;
                }
            case ShapeKind.Circle:
                AddArcFan(offset, size / 2f, 0f, MathF.Tau, CircleSegments);
                break;
            case ShapeKind.Capsule:
                BuildCapsule();
                break;
            case ShapeKind.Polygon:
                Geometry.Triangulate(points, offset, localTriangles);
                break;
        }
        // Seeded inside out so that the first point replaces both extents.
        localMin = new Vector2(float.MaxValue);
        localMax = new Vector2(float.MinValue);
        foreach (var p in localTriangles)
        {
            localMin = Vector2.Min(localMin, p);
            localMax = Vector2.Max(localMax, p);
        }
    }

    private void BuildCapsule()
    {
        var w = MathF.Abs(size.X);
        var h = MathF.Abs(size.Y);
        // The longer side decides the axis. With size (4, 2), r is 1 and half is 1: the quad spans
        // x from -1 to 1 and the round ends reach -2 and 2. Equal sides give half = 0, which
        // leaves two half discs forming a circle.
        if (w >= h)
        {
            var r = h / 2f;
            var half = w / 2f - r;
            AddQuad(offset + new Vector2(-half, -r), offset + new Vector2(half, -r), offset + new Vector2(half, r), offset + new Vector2(-half, r));
            AddArcFan(offset + new Vector2(half, 0), new Vector2(r), -MathF.PI / 2, MathF.PI / 2, CircleSegments / 2);
            AddArcFan(offset + new Vector2(-half, 0), new Vector2(r), MathF.PI / 2, MathF.PI * 1.5f, CircleSegments / 2);
        }
        else
        {
            var r = w / 2f;
            var half = h / 2f - r;
            AddQuad(offset + new Vector2(-r, -half), offset + new Vector2(r, -half), offset + new Vector2(r, half), offset + new Vector2(-r, half));
            // The upright case turns the arcs by a quarter: 0 to pi bulges towards +Y, pi to tau
            // towards -Y.
            AddArcFan(offset + new Vector2(0, half), new Vector2(r), 0f, MathF.PI, CircleSegments / 2);
            AddArcFan(offset + new Vector2(0, -half), new Vector2(r), MathF.PI, MathF.Tau, CircleSegments / 2);
        }
    }

    private void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        localTriangles.Add(a); localTriangles.Add(b); localTriangles.Add(c);
        localTriangles.Add(a); localTriangles.Add(c); localTriangles.Add(d);
    }

    /// <summary>
    /// Adds one triangle from the centre per segment. Separate X and Y radii turn the same loop
    /// into an ellipse.
    /// </summary>
    private void AddArcFan(Vector2 centre, Vector2 radius, float from, float to, int segments)
    {
        var step = (to - from) / segments;
        for (var i = 0; i < segments; i++)
        {
            var a0 = from + step * i;
            var a1 = a0 + step;
            localTriangles.Add(centre);
            localTriangles.Add(centre + new Vector2(MathF.Cos(a0) * radius.X, MathF.Sin(a0) * radius.Y));
            localTriangles.Add(centre + new Vector2(MathF.Cos(a1) * radius.X, MathF.Sin(a1) * radius.Y));
        }
    }
}

/// <summary>Small geometry helpers for drawing.</summary>
public static class Geometry
{
    /// <summary>Ear-clips a simple polygon (either winding) into triangles, appended to <paramref name="triangles"/>.</summary>
    public static void Triangulate(ReadOnlySpan<Vector2> polygon, Vector2 offset, List<Vector2> triangles)
    {
        var n = polygon.Length;
        if (n < 3) return;
        var index = new List<int>(n);
        for (var i = 0; i < n; i++) index.Add(i);
        // Shoelace sum, twice the signed area: the unit square (0,0), (1,0), (1,1), (0,1) gives 2,
        // and the reverse order gives -2. Only the sign is used, to tell which turn direction is
        // convex.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        var ccw = area > 0f;
        // Each pass clips one corner or leaves the loop, so this is only an upper bound on the
        // passes.
        var guard = n * n;
        while (index.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < index.Count; i++)
            {
                var ia = index[(i + index.Count - 1) % index.Count];
                var ib = index[i];
                var ic = index[(i + 1) % index.Count];
                Vector2 a = polygon[ia], b = polygon[ib], c = polygon[ic];
                var cross = Cross(b - a, c - b);
                if (ccw ? cross <= 0f : cross >= 0f) continue; // reflex corner
                var inside = false;
                for (var j = 0; j < index.Count && !inside; j++)
                {
                    var ij = index[j];
                    // The ear's own corners lie on its border, which PointInTriangle counts as
                    // inside, so testing them would reject every ear.
                    if (ij == ia || ij == ib || ij == ic) continue;
                    inside = PointInTriangle(polygon[ij], a, b, c);
                }
                if (inside) continue;
                triangles.Add(a + offset); triangles.Add(b + offset); triangles.Add(c + offset);
                // Dropping the ear's tip makes its neighbours adjacent, which can turn them into
                // ears, so the scan restarts from the first remaining corner.
                index.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not a simple polygon: draw what could be clipped
        }
        // The last three corners form the final triangle; a three-corner polygon comes straight
        // here.
        if (index.Count == 3)
        {
            triangles.Add(polygon[index[0]] + offset); triangles.Add(polygon[index[1]] + offset); triangles.Add(polygon[index[2]] + offset);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        // The point is outside only when it lies left of one edge and right of another. This works
        // for either winding, and a zero, on an edge line, counts for neither side.
        return !(neg && pos);
    }
}
