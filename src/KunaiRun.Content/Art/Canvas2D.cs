namespace KunaiRun.Content.Art;

/// <summary>A colour for every point of a shape: solid colours, gradients, textures.</summary>
public delegate Color Paint(float x, float y);

public enum BlendMode
{
    /// <summary>Paint over what is there.</summary>
    Over,

    /// <summary>Paint only where something is already (keeps the canvas's alpha), e.g. shading a silhouette.</summary>
    Atop,

    /// <summary>Cut the shape out of the canvas.</summary>
    Erase,
}

/// <summary>
/// A small rasteriser for the painters: anti-aliased filled paths (exact area coverage per pixel, the
/// signed-area accumulation method), gradients, and drawing one canvas into another turned and scaled.
/// Pixel coordinates with y down, as in textures. Colours are kept premultiplied in floats and turned
/// into straight 8-bit RGBA by <see cref="ToTexture"/>.
/// </summary>
public sealed class Canvas2D
{
    private readonly float[] px;

    public Canvas2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A canvas needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Shapes that cross the left or right edge come back in on the other side, so the picture tiles
    /// horizontally without a seam.
    /// </summary>
    public bool WrapX { get; set; }

    /// <summary>
    /// Design units to pixels: shapes and paints are given in design units and drawn this many times larger,
    /// so a painter can paint the same picture at another resolution.
    /// </summary>
    public float Scale { get; set; } = 1f;

    // ---------------------------------------------------------------- paints

    public static Paint Solid(Color c) => (_, _) => c;

    /// <summary>A gradient along the line from <paramref name="from"/> to <paramref name="to"/> through colour stops (position 0..1, colour).</summary>
    public static Paint Linear(Vector2 from, Vector2 to, params (float At, Color Color)[] stops)
    {
        var d = to - from;
        var len2 = MathF.Max(1e-6f, d.LengthSquared());
        return (x, y) => Stops(stops, Vector2.Dot(new Vector2(x, y) - from, d) / len2);
    }

    /// <summary>A vertical gradient from y0 to y1.</summary>
    public static Paint Vertical(float y0, float y1, params (float At, Color Color)[] stops)
    {
        // the rasteriser walks row by row, so the colour of the last row is kept
        var lastY = float.NaN;
        var last = Color.Clear;
        return (_, y) =>
        {
            if (y != lastY)
            {
                last = Stops(stops, (y - y0) / (y1 - y0));
                lastY = y;
            }
            return last;
        };
    }

    /// <summary>A round gradient: stop 0 at the centre, stop 1 at the radius.</summary>
    public static Paint Radial(Vector2 centre, float radius, params (float At, Color Color)[] stops) =>
        (x, y) => Stops(stops, Vector2.Distance(new Vector2(x, y), centre) / radius);

    public static Color Stops((float At, Color Color)[] stops, float t)
    {
        if (t <= stops[0].At) return stops[0].Color;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                var (a, ca) = stops[i - 1];
                var (b, cb) = stops[i];
                return Color.Lerp(ca, cb, (t - a) / MathF.Max(1e-6f, b - a));
            }
        }
        return stops[^1].Color;
    }

    // ---------------------------------------------------------------- shapes

    public void Fill(PathBuilder path, Color color, BlendMode mode = BlendMode.Over) => Fill(path, Solid(color), mode);

    public void Fill(PathBuilder path, Paint paint, BlendMode mode = BlendMode.Over)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contours.Count == 0) return;
        if (Scale != 1f) path = path.Transformed(Matrix3x2.CreateScale(Scale));
        var (min, max) = path.Bounds();
        if (!WrapX)
        {
            Rasterise(path, 0, paint, mode);
            return;
        }
        for (var k = -1; k <= 1; k++)
        {
            var dx = k * Width;
            if (max.X + dx < 0 || min.X + dx > Width) continue;
            Rasterise(path, dx, paint, mode);
        }
    }

    public void FillCircle(float cx, float cy, float r, Color c, BlendMode mode = BlendMode.Over) =>
        Fill(new PathBuilder().Ellipse(cx, cy, r, r), c, mode);

    public void FillCircle(float cx, float cy, float r, Paint p, BlendMode mode = BlendMode.Over) =>
        Fill(new PathBuilder().Ellipse(cx, cy, r, r), p, mode);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c, float angle = 0) =>
        Fill(new PathBuilder().Ellipse(cx, cy, rx, ry, angle), c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint p, float angle = 0) =>
        Fill(new PathBuilder().Ellipse(cx, cy, rx, ry, angle), p);

    public void FillRect(float x, float y, float w, float h, Color c) => Fill(new PathBuilder().Rect(x, y, w, h), c);

    public void FillRect(float x, float y, float w, float h, Paint p) => Fill(new PathBuilder().Rect(x, y, w, h), p);

    public void FillRoundRect(float x, float y, float w, float h, float r, Color c) => Fill(new PathBuilder().RoundRect(x, y, w, h, r), c);

    public void FillRoundRect(float x, float y, float w, float h, float r, Paint p) => Fill(new PathBuilder().RoundRect(x, y, w, h, r), p);

    /// <summary>A thick line with round ends, possibly tapering from radius <paramref name="ra"/> to <paramref name="rb"/>.</summary>
    public void FillCapsule(Vector2 a, Vector2 b, float ra, float rb, Color c, BlendMode mode = BlendMode.Over) =>
        Fill(new PathBuilder().Capsule(a, b, ra, rb), c, mode);

    public void FillPolygon(Color c, params Vector2[] points) => Fill(new PathBuilder().Polygon(points), c);

    /// <summary>A polyline of round-jointed thick segments.</summary>
    public void Stroke(IReadOnlyList<Vector2> points, float width, Color c, BlendMode mode = BlendMode.Over) =>
        Fill(new PathBuilder().Stroke(points, width), c, mode);

    /// <summary>Fills the whole canvas with a paint (over what is there).</summary>
    public void FillAll(Paint p) => FillRect(0, 0, Width / Scale, Height / Scale, p);

    // ---------------------------------------------------------------- pixels

    /// <summary>Straight (not premultiplied) colour of a pixel.</summary>
    public Color Get(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var i = (y * Width + x) * 4;
        var a = px[i + 3];
        return a <= 1e-6f ? Color.Clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>Alpha of a pixel.</summary>
    public float AlphaAt(int x, int y) => (uint)x >= (uint)Width || (uint)y >= (uint)Height ? 0 : px[(y * Width + x) * 4 + 3];

    /// <summary>Blends a colour into one pixel with a coverage of 0..1.</summary>
    public void Blend(int x, int y, Color c, float coverage, BlendMode mode = BlendMode.Over)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0) return;
        var i = (y * Width + x) * 4;
        switch (mode)
        {
            case BlendMode.Erase:
                var keep = 1 - MathF.Min(1, coverage);
                px[i] *= keep; px[i + 1] *= keep; px[i + 2] *= keep; px[i + 3] *= keep;
                break;
            case BlendMode.Atop:
                var da = px[i + 3];
                var sa = c.A * MathF.Min(1, coverage);
                px[i] = c.R * sa * da + px[i] * (1 - sa);
                px[i + 1] = c.G * sa * da + px[i + 1] * (1 - sa);
                px[i + 2] = c.B * sa * da + px[i + 2] * (1 - sa);
                break;
            default:
                var s = c.A * MathF.Min(1, coverage);
                var inv = 1 - s;
                px[i] = c.R * s + px[i] * inv;
                px[i + 1] = c.G * s + px[i + 1] * inv;
                px[i + 2] = c.B * s + px[i + 2] * inv;
                px[i + 3] = s + px[i + 3] * inv;
                break;
        }
    }

    /// <summary>Applies a function to every pixel with alpha (straight colour in and out), e.g. grain or tint.</summary>
    public void Map(Func<int, int, Color, Color> f)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var i = (y * Width + x) * 4;
            var a = px[i + 3];
            if (a <= 1e-6f) continue;
            var c = f(x, y, new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a));
            var na = MathF.Max(0, MathF.Min(1, c.A));
            px[i] = c.R * na; px[i + 1] = c.G * na; px[i + 2] = c.B * na; px[i + 3] = na;
        }
    }

    /// <summary>Bilinear sample of premultiplied values at a point (pixel centres at +0.5).</summary>
    private void Sample(float x, float y, Span<float> rgba)
    {
        x -= 0.5f; y -= 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        rgba.Clear();
        for (var k = 0; k < 4; k++)
        {
            var sx = x0 + (k & 1);
            var sy = y0 + (k >> 1);
            if ((uint)sx >= (uint)Width || (uint)sy >= (uint)Height) continue;
            var w = ((k & 1) == 1 ? fx : 1 - fx) * ((k >> 1) == 1 ? fy : 1 - fy);
            var i = (sy * Width + sx) * 4;
            rgba[0] += px[i] * w; rgba[1] += px[i + 1] * w; rgba[2] += px[i + 2] * w; rgba[3] += px[i + 3] * w;
        }
    }

    /// <summary>
    /// Draws a part of another canvas so that its point <paramref name="pivot"/> lands on <paramref name="at"/>,
    /// turned by <paramref name="angle"/> radians (clockwise on screen, as y points down) and scaled.
    /// </summary>
    public void Draw(Canvas2D src, Vector2 pivot, Vector2 at, float angle = 0, float scale = 1, bool flipX = false, float opacity = 1, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(src);
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        // bounding box of the turned source
        Span<Vector2> corners = [new(0, 0), new(src.Width, 0), new(0, src.Height), new(src.Width, src.Height)];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var l = (c - pivot) * scale;
            if (flipX) l.X = -l.X;
            var p = at + new Vector2(l.X * cos - l.Y * sin, l.X * sin + l.Y * cos);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(minX) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY) + 1);
        Span<float> s = stackalloc float[4];
        var t = tint ?? Color.White;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var d = new Vector2(x + 0.5f, y + 0.5f) - at;
            var l = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos) / scale;
            if (flipX) l.X = -l.X;
            var sp = l + pivot;
            if (sp.X < -1 || sp.Y < -1 || sp.X > src.Width + 1 || sp.Y > src.Height + 1) continue;
            src.Sample(sp.X, sp.Y, s);
            var a = s[3] * opacity;
            if (a <= 1e-5f) continue;
            var i = (y * Width + x) * 4;
            var inv = 1 - a;
            px[i] = s[0] * opacity * t.R + px[i] * inv;
            px[i + 1] = s[1] * opacity * t.G + px[i + 1] * inv;
            px[i + 2] = s[2] * opacity * t.B + px[i + 2] * inv;
            px[i + 3] = a + px[i + 3] * inv;
        }
    }

    /// <summary>
    /// Lightens a thin band just inside the edges of what is painted (a rim), so that overlapping
    /// silhouette parts stay readable against each other.
    /// </summary>
    public void InnerRim(Color rim, int radius, float strength = 1f)
    {
        var alpha = new float[Width * Height];
        for (var i = 0; i < alpha.Length; i++) alpha[i] = px[i * 4 + 3];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var a = alpha[y * Width + x];
            if (a <= 1e-3f) continue;
            var m = a;
            for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
            {
                if (dx * dx + dy * dy > radius * radius) continue;
                var sx = x + dx;
                var sy = y + dy;
                var v = (uint)sx >= (uint)Width || (uint)sy >= (uint)Height ? 0 : alpha[sy * Width + sx];
                if (v < m) m = v;
            }
            var k = MathF.Min(1, (a - m) * 1.2f) * strength;
            if (k <= 0) continue;
            var i = (y * Width + x) * 4;
            for (var c = 0; c < 3; c++)
            {
                var straight = px[i + c] / a;
                var target = c == 0 ? rim.R : c == 1 ? rim.G : rim.B;
                px[i + c] = (straight + (target - straight) * k) * a;
            }
        }
    }

    /// <summary>Draws another canvas at a whole-pixel offset, unscaled (over what is there).</summary>
    public void Blit(Canvas2D src, int dx, int dy, float opacity = 1)
    {
        ArgumentNullException.ThrowIfNull(src);
        for (var y = Math.Max(0, dy); y < Math.Min(Height, dy + src.Height); y++)
        for (var x = Math.Max(0, dx); x < Math.Min(Width, dx + src.Width); x++)
        {
            var si = ((y - dy) * src.Width + (x - dx)) * 4;
            var a = src.px[si + 3] * opacity;
            if (a <= 1e-6f) continue;
            var i = (y * Width + x) * 4;
            var inv = 1 - a;
            for (var k = 0; k < 3; k++) px[i + k] = src.px[si + k] * opacity + px[i + k] * inv;
            px[i + 3] = a + px[i + 3] * inv;
        }
    }

    /// <summary>A canvas holding a copy of a texture's pixels.</summary>
    public static Canvas2D FromTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var c = new Canvas2D(texture.Width, texture.Height);
        var src = texture.Pixels;
        for (var i = 0; i < texture.Width * texture.Height; i++)
        {
            var a = src[i * 4 + 3] / 255f;
            for (var k = 0; k < 3; k++) c.px[i * 4 + k] = src[i * 4 + k] / 255f * a;
            c.px[i * 4 + 3] = a;
        }
        return c;
    }

    /// <summary>Copies the canvas into a new texture (straight alpha).</summary>
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(name, Width, Height);
        CopyTo(t.Pixels);
        t.MarkChanged();
        return t;
    }

    public void CopyTo(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        for (var i = 0; i < Width * Height; i++)
        {
            var a = px[i * 4 + 3];
            if (a <= 1e-6f)
            {
                rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = rgba[i * 4 + 3] = 0;
                continue;
            }
            for (var k = 0; k < 3; k++) rgba[i * 4 + k] = To8(px[i * 4 + k] / a);
            rgba[i * 4 + 3] = To8(a);
        }
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---------------------------------------------------------------- the rasteriser

    [ThreadStatic] private static float[]? scratch;

    private void Rasterise(PathBuilder path, float dx, Paint paint, BlendMode mode)
    {
        var (min, max) = path.Bounds();
        var bx0 = Math.Max(0, (int)MathF.Floor(min.X + dx));
        var bx1 = Math.Min(Width, (int)MathF.Ceiling(max.X + dx));
        var by0 = Math.Max(0, (int)MathF.Floor(min.Y));
        var by1 = Math.Min(Height, (int)MathF.Ceiling(max.Y));
        var bw = bx1 - bx0;
        var bh = by1 - by0;
        if (bw <= 0 || bh <= 0) return;
        var stride = bw + 2;
        var size = stride * bh;
        if (scratch is null || scratch.Length < size) scratch = new float[Math.Max(size, 1 << 16)];
        var acc = scratch;
        Array.Clear(acc, 0, size);

        foreach (var contour in path.Contours)
        {
            var n = contour.Count;
            for (var i = 0; i < n; i++)
            {
                var p0 = contour[i];
                var p1 = contour[(i + 1) % n];
                ClippedLine(acc, stride, bw, bh, p0.X + dx - bx0, p0.Y - by0, p1.X + dx - bx0, p1.Y - by0);
            }
        }

        // paints are given in design units (see Scale)
        var k = 1f / Scale;
        for (var y = 0; y < bh; y++)
        {
            var sum = 0f;
            var row = y * stride;
            var Y = by0 + y;
            var py = (Y + 0.5f) * k;
            var line = Y * Width * 4;
            for (var x = 0; x < bw; x++)
            {
                sum += acc[row + x];
                var cover = MathF.Min(1f, MathF.Abs(sum));
                if (cover < 1f / 512) continue;
                var X = bx0 + x;
                if (mode != BlendMode.Over)
                {
                    Blend(X, Y, mode == BlendMode.Erase ? Color.Clear : paint((X + 0.5f) * k, py), cover, mode);
                    continue;
                }
                var c = paint((X + 0.5f) * k, py);
                var a = c.A * cover;
                if (a <= 0) continue;
                var i = line + X * 4;
                var inv = 1 - a;
                px[i] = c.R * a + px[i] * inv;
                px[i + 1] = c.G * a + px[i + 1] * inv;
                px[i + 2] = c.B * a + px[i + 2] * inv;
                px[i + 3] = a + px[i + 3] * inv;
            }
        }
    }

    /// <summary>
    /// Adds an edge that may reach past the left or right side of the box: the part beyond a side is
    /// replaced by a vertical edge on that side over the same rows, which covers exactly the same pixels inside.
    /// </summary>
    private static void ClippedLine(float[] acc, int stride, int w, int h, float ax, float ay, float bx, float by)
    {
        foreach (var side in (ReadOnlySpan<float>)[0f, w])
        {
            if ((ax < side && bx > side) || (ax > side && bx < side))
            {
                var t = (side - ax) / (bx - ax);
                var my = ay + t * (by - ay);
                ClippedLine(acc, stride, w, h, ax, ay, side, my);
                ClippedLine(acc, stride, w, h, side, my, bx, by);
                return;
            }
        }
        Line(acc, stride, w, h, Math.Clamp(ax, 0, w), ay, Math.Clamp(bx, 0, w), by);
    }

    /// <summary>Adds one edge's signed area to the accumulation buffer (x already clamped into 0..w).</summary>
    private static void Line(float[] acc, int stride, int w, int h, float x0p, float y0p, float x1p, float y1p)
    {
        if (MathF.Abs(y0p - y1p) <= 1e-6f) return;
        float dir, ax, ay, bx, by;
        if (y0p < y1p) { dir = 1; ax = x0p; ay = y0p; bx = x1p; by = y1p; }
        else { dir = -1; ax = x1p; ay = y1p; bx = x0p; by = y0p; }
        var dxdy = (bx - ax) / (by - ay);
        var x = ax;
        if (ay < 0) x -= ay * dxdy;
        var yStart = Math.Max(0, (int)MathF.Floor(ay));
        var yEnd = Math.Min(h, (int)MathF.Ceiling(by));
        for (var y = yStart; y < yEnd; y++)
        {
            var line = y * stride;
            var dy = MathF.Min(y + 1, by) - MathF.Max(y, ay);
            // the running x may drift by a rounding error past the box's sides; keep it inside
            x = Math.Clamp(x, 0, w);
            var xnext = Math.Clamp(x + dxdy * dy, 0, w);
            var d = dy * dir;
            var (xa, xb) = x < xnext ? (x, xnext) : (xnext, x);
            var xaf = MathF.Floor(xa);
            var xai = (int)xaf;
            var xbc = MathF.Ceiling(xb);
            var xbi = (int)xbc;
            if (xbi <= xai + 1)
            {
                var xmf = 0.5f * (x + xnext) - xaf;
                acc[line + xai] += d - d * xmf;
                acc[line + xai + 1] += d * xmf;
            }
            else
            {
                var s = 1f / (xb - xa);
                var x0f = xa - xaf;
                var a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                var x1f = xb - xbc + 1;
                var am = 0.5f * s * x1f * x1f;
                acc[line + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    acc[line + xai + 1] += d * (1 - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - x0f);
                    acc[line + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++) acc[line + xi] += d * s;
                    var a2 = a1 + (xbi - xai - 3) * s;
                    acc[line + xbi - 1] += d * (1 - a2 - am);
                }
                acc[line + xbi] += d * am;
            }
            x = xnext;
        }
    }
}
