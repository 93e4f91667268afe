namespace KunaiRun.Content.Pieces;

/// <summary>
/// What a level piece draws, laid out once in the piece's own space (x right, y up, units): textured
/// quads cut from sprites (whole, cropped, or repeated along a row or over an area, with the last tile
/// cut short rather than stretched) and flat-coloured triangles, in drawing order.
/// </summary>
public sealed class PieceMesh
{
    /// <summary>One textured quad (or, with no texture, a flat one) with its box in the piece's space.</summary>
    public struct Item
    {
        public Texture2D? Texture;
        public Quad Quad;
        public Color Tint;
        public Vector2 Min, Max;
        /// <summary>For flat triangles: where they start in <see cref="Triangles"/> and how many points.</summary>
        public int TriangleStart, TriangleCount;
    }

    private readonly List<Item> items = new(64);
    private readonly List<Vector2> triangles = new();

    public IReadOnlyList<Item> Items => items;
    public IReadOnlyList<Vector2> Triangles => triangles;

    /// <summary>The box around everything drawn, in the piece's space.</summary>
    public Vector2 Min { get; private set; } = new(float.MaxValue);
    public Vector2 Max { get; private set; } = new(float.MinValue);

    public bool IsEmpty => items.Count == 0;

    /// <summary>
    /// A sprite, or the rows <paramref name="fromRow"/> to <paramref name="toRow"/> of it (pixels from its top) and
    /// its columns from <paramref name="fromColumn"/>, with the top-left of what is drawn at <paramref name="topLeft"/>.
    /// Mirrored, it is drawn with its right edge there instead, facing the other way.
    /// </summary>
    public void Sprite(Sprite sprite, Vector2 topLeft, bool mirror = false, float fromRow = 0, float toRow = float.NaN, float fromColumn = 0)
    {
        var r = sprite.Rect;
        var to = float.IsNaN(toRow) ? r.Height : Math.Clamp(toRow, fromRow, r.Height);
        var from = Math.Clamp(fromColumn, 0, r.Width);
        var ppu = sprite.PixelsPerUnit;
        var w = (r.Width - from) / ppu;
        var h = (to - fromRow) / ppu;
        var x0 = mirror ? topLeft.X - w : topLeft.X;
        Cut(sprite, new Vector2(x0, topLeft.Y - h), new Vector2(x0 + w, topLeft.Y), from, r.Width, fromRow, to, mirror);
    }

    /// <summary>A whole sprite stretched over a box (for soft gradients that have no detail to distort).</summary>
    public void Stretch(Sprite sprite, Vector2 min, Vector2 max) => Cut(sprite, min, max, 0, sprite.Rect.Width, 0, sprite.Rect.Height, false);

    /// <summary>
    /// The sprite repeated along a row from <paramref name="x0"/> to <paramref name="x1"/>, rows
    /// <paramref name="fromRow"/> to <paramref name="toRow"/> of it with their top at <paramref name="top"/>; the
    /// repeat starts <paramref name="phase"/> units into the sprite, so neighbouring runs can line up.
    /// </summary>
    public void Row(Sprite sprite, float x0, float x1, float top, float fromRow = 0, float toRow = float.NaN, float phase = 0)
    {
        var r = sprite.Rect;
        var to = float.IsNaN(toRow) ? r.Height : Math.Clamp(toRow, fromRow, r.Height);
        var ppu = sprite.PixelsPerUnit;
        var tileW = r.Width / ppu;
        var h = (to - fromRow) / ppu;
        var x = x0;
        var u = Wrap(phase, tileW) * ppu;
        while (x < x1 - 1e-4f)
        {
            var pxLeft = r.Width - u;
            var w = MathF.Min(pxLeft / ppu, x1 - x);
            Cut(sprite, new Vector2(x, top - h), new Vector2(x + w, top), u, u + w * ppu, fromRow, to, false);
            x += w;
            u = 0;
        }
    }

    /// <summary>The sprite repeated both ways over a box, from its top-left corner (or a phase into the pattern).</summary>
    public void Area(Sprite sprite, Vector2 min, Vector2 max, Vector2 phase = default)
    {
        var r = sprite.Rect;
        var ppu = sprite.PixelsPerUnit;
        var tileH = r.Height / ppu;
        var y = max.Y;
        var v = Wrap(phase.Y, tileH) * ppu;
        while (y > min.Y + 1e-4f)
        {
            var h = MathF.Min((r.Height - v) / ppu, y - min.Y);
            Row(sprite, min.X, max.X, y, v, v + h * ppu, phase.X);
            y -= h;
            v = 0;
        }
    }

    /// <summary>
    /// The sprite repeated along a sloping line from <paramref name="from"/> to <paramref name="to"/>, its row
    /// <paramref name="lineRow"/> on the line and the rows above and below it tilted with it (a ground strip down a bank).
    /// </summary>
    public void Along(Sprite sprite, Vector2 from, Vector2 to, float lineRow, float fromRow = 0, float toRow = float.NaN)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-4f) return;
        var start = items.Count;
        var ppu = sprite.PixelsPerUnit;
        Row(sprite, 0, length, (lineRow - fromRow) / ppu, fromRow, toRow);
        var turn = Matrix3x2.CreateRotation(MathF.Atan2(d.Y, d.X)) * Matrix3x2.CreateTranslation(from);
        for (var i = start; i < items.Count; i++)
        {
            var item = items[i];
            item.Quad.P0 = Vector2.Transform(item.Quad.P0, turn);
            item.Quad.P1 = Vector2.Transform(item.Quad.P1, turn);
            item.Quad.P2 = Vector2.Transform(item.Quad.P2, turn);
            item.Quad.P3 = Vector2.Transform(item.Quad.P3, turn);
            Box(ref item);
            items[i] = item;
        }
        Refit();
    }

    /// <summary>A flat-coloured polygon (convex or not, either winding).</summary>
    public void Polygon(Color color, params Vector2[] outline)
    {
        var start = triangles.Count;
        Geometry.Triangulate(outline, Vector2.Zero, triangles);
        var item = new Item { Tint = color, TriangleStart = start, TriangleCount = triangles.Count - start };
        item.Min = new Vector2(float.MaxValue);
        item.Max = new Vector2(float.MinValue);
        for (var i = start; i < triangles.Count; i++)
        {
            item.Min = Vector2.Min(item.Min, triangles[i]);
            item.Max = Vector2.Max(item.Max, triangles[i]);
        }
        Add(item);
    }

    /// <summary>Pixels [u0, u1] x [v0, v1] of the sprite (from its top-left) drawn over the box [min, max].</summary>
    private void Cut(Sprite sprite, Vector2 min, Vector2 max, float u0, float u1, float v0, float v1, bool mirror)
    {
        if (max.X - min.X < 1e-5f || max.Y - min.Y < 1e-5f) return;
        var r = sprite.Rect;
        var tex = sprite.Texture;
        var left = (r.X + u0) / tex.Width;
        var right = (r.X + u1) / tex.Width;
        if (mirror) (left, right) = (right, left);
        var top = (r.Y + v0) / tex.Height;
        var bottom = (r.Y + v1) / tex.Height;
        var item = new Item
        {
            Texture = tex,
            Tint = Color.White,
            Quad = new Quad
            {
                P0 = min,
                P1 = new Vector2(max.X, min.Y),
                P2 = max,
                P3 = new Vector2(min.X, max.Y),
                Uv0 = new Vector2(left, bottom),
                Uv1 = new Vector2(right, bottom),
                Uv2 = new Vector2(right, top),
                Uv3 = new Vector2(left, top),
            },
        };
        Box(ref item);
        Add(item);
    }

    private static void Box(ref Item item)
    {
        var q = item.Quad;
        item.Min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
        item.Max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
    }

    private void Add(Item item)
    {
        items.Add(item);
        Min = Vector2.Min(Min, item.Min);
        Max = Vector2.Max(Max, item.Max);
    }

    private void Refit()
    {
        Min = new Vector2(float.MaxValue);
        Max = new Vector2(float.MinValue);
        foreach (var i in items)
        {
            Min = Vector2.Min(Min, i.Min);
            Max = Vector2.Max(Max, i.Max);
        }
    }

    private static float Wrap(float value, float period)
    {
        var m = value % period;
        return m < 0 ? m + period : m;
    }
}
