/*
 * Draws a polyline by turning its stored points into one flat-coloured quad per segment, plus a
 * small fan of triangles at each joint that needs rounding. Bounds and Render both begin with
 * FillWorldPoints, which flattens the points to world x and y in the shared scratch buffer. Each
 * refills it, so neither depends on the other having run first, but its contents hold only until
 * the next fill.
 */
using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// A strip of line segments through a list of points, in world space or in the object's space,
/// with a width and a colour that run from the start to the end. Joints are rounded.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private const int JointSegments = 8;

    [SerializeField] private Vector3[] positions = Array.Empty<Vector3>();
    [SerializeField] private float startWidth = 0.1f;
    [SerializeField] private float endWidth = 0.1f;
    [SerializeField] private Color startColor = Color.White;
    [SerializeField] private Color endColor = Color.White;
    [SerializeField] private bool useWorldSpace = true;
    [SerializeField] private bool loop;

    /// <summary>
    /// Grows but never shrinks, so it may be longer than the line; only the first n entries, n
    /// being what FillWorldPoints returns, are current.
    /// </summary>
    private Vector2[] scratch = new Vector2[16];
    private readonly Vector2[] fan = new Vector2[JointSegments * 3];

    /// <summary>The number of points; growing keeps the old ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have a negative number of points.");
            if (value != positions.Length) Array.Resize(ref positions, value);
        }
    }

    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }

    /// <summary>Both widths at once; reads the start width.</summary>
    public float Width { get => startWidth; set => startWidth = endWidth = value; }

    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Both colours at once; reads the start colour.</summary>
    public Color Color { get => startColor; set => startColor = endColor = value; }

    /// <summary>Points are world positions; otherwise they are in the object's local space.</summary>
    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get => loop; set => loop = value; }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {PositionCount} points.");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {PositionCount} points.");
        return positions[index];
    }

    /// <summary>Replaces all points (the count becomes the array's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Resizing comes first because CopyTo throws when the destination is shorter than the
        // source.
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    public int GetPositions(Span<Vector3> destination)
    {
        // A short destination receives just the first points that fit, and the return value says
        // how many were written.
        var n = Math.Min(destination.Length, PositionCount);
        positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    private int FillWorldPoints()
    {
        var n = PositionCount;
        // At least doubles: 17 points grow 16 entries to 32, while 40 points go straight to 40.
        // Old contents need no copying, as every used entry is rewritten below.
        if (scratch.Length < n) scratch = new Vector2[Math.Max(n, scratch.Length * 2)];
        if (useWorldSpace)
        {
            for (var i = 0; i < n; i++) scratch[i] = new Vector2(positions[i].X, positions[i].Y);
        }
        else
        {
            // Includes the interpolated pose of a carrying body, so a local-space line moves with
            // its object as drawn.
            var m = RenderMatrix;
            for (var i = 0; i < n; i++) scratch[i] = Vector2.Transform(new Vector2(positions[i].X, positions[i].Y), m);
        }
        return n;
    }

    public override Rect Bounds
    {
        get
        {
            var n = FillWorldPoints();
            if (n == 0) return new Rect(Transform.Position.X, Transform.Position.Y, 0f, 0f);
            var min = scratch[0];
            var max = scratch[0];
            for (var i = 1; i < n; i++)
            {
                min = Vector2.Min(min, scratch[i]);
                max = Vector2.Max(max, scratch[i]);
            }
            // Quads and joints reach half a width from the points, so the wider end sets the
            // margin: widths 0.1 and 0.3 pad by 0.15.
            var pad = new Vector2(MathF.Max(startWidth, endWidth) / 2f);
            return Rect.FromMinMax(min - pad, max + pad);
        }
    }

    protected internal override void Render(IGraphicsBackend graphics)
    {
        var n = FillWorldPoints();
        if (n < 2) return;
        var segments = loop ? n : n - 1;
        for (var s = 0; s < segments; s++)
        {
            var a = scratch[s];
            var b = scratch[(s + 1) % n];
            // Progress counts segments, not distance. With four segments, the second runs from
            // 0.25 to 0.5 and takes the single colour at 0.375, however long it is.
            var t0 = (float)s / segments;
            var t1 = (float)(s + 1) / segments;
            var w0 = startWidth + (endWidth - startWidth) * t0;
            var w1 = startWidth + (endWidth - startWidth) * t1;
            var c = Color.Lerp(startColor, endColor, (t0 + t1) / 2f);
            if (c.A <= 0f) continue;
            var dir = b - a;
            var len = dir.Length();
            // Coinciding points have no direction, and dividing by their length would spoil the
            // normal; the segment's joint is skipped too.
            if (len <= 1e-6f) continue;
            var normal = new Vector2(-dir.Y, dir.X) / len;
            var quad = new Quad
            {
                P0 = a - normal * (w0 / 2f),
                P1 = b - normal * (w1 / 2f),
                P2 = b + normal * (w1 / 2f),
                P3 = a + normal * (w0 / 2f),
            };
            graphics.DrawQuad(null, quad, c);
            // An open line of four points gets joints after its first two segments and keeps a
            // flat end; a loop also rounds the point where it closes.
            var jointIsInside = s + 1 < n - 1 || loop;
            if (jointIsInside) DrawJoint(graphics, b, w1 / 2f, c);
        }
    }

    private void DrawJoint(IGraphicsBackend graphics, Vector2 centre, float radius, Color c)
    {
        var step = MathF.Tau / JointSegments;
        for (var i = 0; i < JointSegments; i++)
        {
            fan[i * 3] = centre;
            fan[i * 3 + 1] = centre + new Vector2(MathF.Cos(step * i), MathF.Sin(step * i)) * radius;
            fan[i * 3 + 2] = centre + new Vector2(MathF.Cos(step * (i + 1)), MathF.Sin(step * (i + 1))) * radius;
        }
        graphics.DrawTriangles(fan, c);
    }
}
