/*
 * Collects shapes as rings of points, cutting curves into straight segments as they are added. Pen
 * calls grow one open outline point by point, while shape calls compute a whole ring at once; both
 * end in Add, which fixes the winding and stores the ring. Starting another outline, adding a
 * shape, or reading or transforming the result first closes the pen's outline as a solid, so a
 * pen-drawn hole must be ended with Close(true) before any of these. Calls change this builder and
 * return it for chaining, except Transformed, which returns a new one.
 */
namespace KunaiRun.Content.Art;

/// <summary>
/// Closed outlines, flattened into polygons, for <see cref="Canvas2D.Fill(PathBuilder, Paint, BlendMode)"/>.
/// Shapes added here all wind the same way, so overlapping shapes join into one silhouette;
/// a contour added as a hole winds the other way and cuts out.
/// </summary>
public sealed class PathBuilder
{
    private readonly List<List<Vector2>> contours = [];
    private List<Vector2>? open;

    /// <summary>
    /// Hands out the live lists, not copies, so edits by a caller change the builder and bypass the
    /// winding rule kept by Add.
    /// </summary>
    public IReadOnlyList<List<Vector2>> Contours
    {
        get
        {
            Close();
            return contours;
        }
    }

    // ---------------------------------------------------------------- free outlines

    public PathBuilder MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public PathBuilder MoveTo(Vector2 p)
    {
        Close();
        open = [p];
        return this;
    }

    public PathBuilder LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public PathBuilder LineTo(Vector2 p)
    {
        (open ??= []).Add(p);
        return this;
    }

    /// <summary>
    /// Samples the quadratic Bézier from the pen's last point, which is read before the loop
    /// because each LineTo moves it. From (0,0) with c (1,2), p (2,0) and two steps, t = 0.5 gives
    /// (1,1). With no open outline the curve is computed from the origin, but the origin itself is
    /// not added.
    /// </summary>
    public PathBuilder QuadTo(Vector2 c, Vector2 p, int steps = 12)
    {
        var s = Last();
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            LineTo(u * u * s + 2 * u * t * c + t * t * p);
        }
        return this;
    }

    public PathBuilder CubicTo(Vector2 c1, Vector2 c2, Vector2 p, int steps = 16)
    {
        var s = Last();
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            LineTo(u * u * u * s + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p);
        }
        return this;
    }

    /// <summary>Ends the outline being drawn (as a solid, or as a hole).</summary>
    public PathBuilder Close(bool hole = false)
    {
        if (open is { Count: >= 3 }) Add(open, hole);
        // Add keeps the list it is given, so the pen must let go of it here or later points would
        // land in a stored contour. Outlines of one or two points are dropped.
        open = null;
        return this;
    }

    private Vector2 Last() => open is { Count: > 0 } ? open[^1] : Vector2.Zero;

    // ---------------------------------------------------------------- shapes

    public PathBuilder Polygon(IEnumerable<Vector2> points, bool hole = false)
    {
        Close();
        Add([.. points], hole);
        return this;
    }

    public PathBuilder Rect(float x, float y, float w, float h, bool hole = false) =>
        Polygon([new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)], hole);

    public PathBuilder Ellipse(float cx, float cy, float rx, float ry, float angle = 0, bool hole = false)
    {
        // The larger radius sets the corner count, so a long thin ellipse stays smooth. With the
        // minimum of 16 corners, grow is about 1.013.
        var n = Segments(MathF.Max(rx, ry));
        var pts = new List<Vector2>(n);
        // The angle is in radians.
        var (s, c) = MathF.SinCos(angle);
        // a polygon of n corners slightly larger than the ellipse, so that it covers the ellipse's true area
        var grow = MathF.Sqrt(MathF.Tau / (n * MathF.Sin(MathF.Tau / n)));
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            var lx = MathF.Cos(a) * rx * grow;
            var ly = MathF.Sin(a) * ry * grow;
            pts.Add(new Vector2(cx + lx * c - ly * s, cy + lx * s + ly * c));
        }
        Close();
        Add(pts, hole);
        return this;
    }

    public PathBuilder Circle(Vector2 c, float r, bool hole = false) => Ellipse(c.X, c.Y, r, r, 0, hole);

    public PathBuilder RoundRect(float x, float y, float w, float h, float r, bool hole = false)
    {
        // Limits the radius to half the shorter side, so neighbouring corner arcs meet at most and
        // never cross: a 10 by 4 box asked for radius 5 gets 2.
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2));
        if (r <= 0.01f) return Rect(x, y, w, h, hole);
        var pts = new List<Vector2>();
        var n = Math.Max(3, Segments(r) / 4);
        void Corner(float cx, float cy, float start)
        {
            for (var i = 0; i <= n; i++)
            {
                var a = start + i * (MathF.PI / 2) / n;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        // The corners run in angular order, so the straight sides arise from joining the end of
        // one arc to the start of the next.
        Corner(x + w - r, y + h - r, 0);
        Corner(x + r, y + h - r, MathF.PI / 2);
        Corner(x + r, y + r, MathF.PI);
        Corner(x + w - r, y + r, 1.5f * MathF.PI);
        Close();
        Add(pts, hole);
        return this;
    }

    /// <summary>A thick segment with round ends of radius <paramref name="ra"/> at a and <paramref name="rb"/> at b.</summary>
    public PathBuilder Capsule(Vector2 a, Vector2 b, float ra, float rb, bool hole = false)
    {
        var d = b - a;
        var len = d.Length();
        // Here one end circle covers the other, so the larger alone is the shape: radii 5 and 1 at
        // distance 3 give just the circle of 5. Returning early also keeps the division by len and
        // the Asin argument below in range.
        if (len <= MathF.Abs(ra - rb) + 1e-3f)
            return ra >= rb ? Circle(a, ra, hole) : Circle(b, rb, hole);
        var u = d / len;
        var baseAngle = MathF.Atan2(u.Y, u.X);
        var phi = MathF.Asin((ra - rb) / len);
        var pts = new List<Vector2>();
        void Arc(Vector2 c, float r, float from, float to)
        {
            var n = Math.Max(4, (int)(Segments(r) * MathF.Abs(to - from) / MathF.Tau));
            for (var i = 0; i <= n; i++)
            {
                var a2 = baseAngle + from + (to - from) * i / n;
                pts.Add(c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r);
            }
        }
        Arc(a, ra, MathF.PI / 2 + phi, 1.5f * MathF.PI - phi);
        Arc(b, rb, -MathF.PI / 2 - phi, MathF.PI / 2 + phi);
        Close();
        Add(pts, hole);
        return this;
    }

    /// <summary>A polyline drawn with a round pen of the given width.</summary>
    public PathBuilder Stroke(IReadOnlyList<Vector2> points, float width)
    {
        ArgumentNullException.ThrowIfNull(points);
        var r = width / 2;
        if (points.Count == 1) return Circle(points[0], r);
        // Neighbouring capsules share a full round end at each joint, which fills the corner;
        // their equal winding merges the overlap.
        for (var i = 0; i + 1 < points.Count; i++) Capsule(points[i], points[i + 1], r, r);
        return this;
    }

    /// <summary>A stroke whose width runs from <paramref name="w0"/> at the first point to <paramref name="w1"/> at the last.</summary>
    public PathBuilder TaperedStroke(IReadOnlyList<Vector2> points, float w0, float w1)
    {
        ArgumentNullException.ThrowIfNull(points);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            // Width is spread by point index, not by distance: three points from width 8 to 4 give
            // 6 at the middle one wherever it lies. The loop needs two points, so Count - 1 is
            // never zero here.
            var t0 = i / (float)(points.Count - 1);
            var t1 = (i + 1) / (float)(points.Count - 1);
            Capsule(points[i], points[i + 1], (w0 + (w1 - w0) * t0) / 2, (w0 + (w1 - w0) * t1) / 2);
        }
        return this;
    }

    /// <summary>Moves, turns and scales everything added so far.</summary>
    public PathBuilder Transform(Matrix3x2 m)
    {
        Close();
        var flips = m.GetDeterminant() < 0;
        foreach (var c in contours)
        {
            for (var i = 0; i < c.Count; i++) c[i] = Vector2.Transform(c[i], m);
            // A mirroring matrix reverses the winding; turning the order back keeps solids
            // positive and holes negative.
            if (flips) c.Reverse();
        }
        return this;
    }

    /// <summary>A copy with everything moved, turned and scaled.</summary>
    public PathBuilder Transformed(Matrix3x2 m)
    {
        Close();
        var copy = new PathBuilder();
        // Copies the points too, since Transform overwrites them in place.
        foreach (var c in contours) copy.contours.Add([.. c]);
        return copy.Transform(m);
    }

    public (Vector2 Min, Vector2 Max) Bounds()
    {
        Close();
        // With no contours these extremes are returned as they are, so Min exceeds Max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in contours)
        foreach (var p in c)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private void Add(List<Vector2> pts, bool hole)
    {
        if (pts.Count < 3) return;
        var area = 0f;
        for (var i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        // The sum is twice the signed area. Solids are stored with a positive sum and holes with a
        // negative one, whatever order the caller used.
        if ((area < 0) != hole) pts.Reverse();
        contours.Add(pts);
    }

    /// <summary>
    /// Aims at segments of about 1.5 units: radius 10 gives 42. The count is fixed when a shape is
    /// added, so scaling it up later also lengthens its segments.
    /// </summary>
    private static int Segments(float r) => Math.Clamp((int)MathF.Ceiling(MathF.Tau * r / 1.5f), 16, 360);
}
