using System.Numerics;

namespace KunaiRun.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Only part drawn, by <see cref="Image.FillAmount"/>: a bar or a ring that runs out.</summary>
    Filled,
    /// <summary>Nine parts: the corners keep their size (<see cref="Image.SliceBorder"/>), edges and centre stretch.</summary>
    Sliced,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for a horizontal fill Left or Right, vertical Bottom or Top, radial the edge the sweep starts from.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }

/// <summary>
/// A sprite drawn on the element's rectangle, tinted by its colour; without a sprite a flat rectangle of
/// the colour. A filled image draws only <see cref="FillAmount"/> of itself (the cooldown rings are radial fills).
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private bool preserveAspect;
    // Named imageType in data: "type" names the component itself there.
    [SerializeField] private ImageType imageType;
    [SerializeField] private FillMethod fillMethod = FillMethod.Radial360;
    [SerializeField] private FillOrigin fillOrigin = FillOrigin.Top;
    [SerializeField] private bool fillClockwise = true;
    [SerializeField] private float fillAmount = 1f;
    [SerializeField] private Vector4 sliceBorder;
    [SerializeField] private bool fillCenter = true;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }
    public ImageType Type { get => imageType; set => imageType = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    public FillOrigin FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>0 (nothing) to 1 (all); values outside are clamped.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>For sliced images: the borders in sprite pixels, as left (X), bottom (Y), right (Z), top (W).</summary>
    public Vector4 SliceBorder { get => sliceBorder; set => sliceBorder = Vector4.Max(value, Vector4.Zero); }

    /// <summary>For sliced images: draw the middle part (off for frames).</summary>
    public bool FillCenter { get => fillCenter; set => fillCenter = value; }

    /// <summary>The sprite's own size in reference units: its pixel size at 100 pixels a unit.</summary>
    public Vector2 NativeSize => sprite is null ? Vector2.Zero
        : new Vector2(sprite.Rect.Width, sprite.Rect.Height) * (100f / sprite.PixelsPerUnit);

    /// <summary>Sizes the element to its sprite's natural size (the anchors close on their lower-left point).</summary>
    public void SetNativeSize()
    {
        if (sprite is null || RectTransform is not { } rt) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = NativeSize;
    }

    protected internal override void Draw(IGraphicsBackend g)
    {
        var c = DrawColor;
        if (c.A <= 0f) return;
        var r = LocalRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        if (preserveAspect && sprite is { Rect.Width: > 0, Rect.Height: > 0 })
        {
            var aspect = (float)sprite.Rect.Width / sprite.Rect.Height;
            var w = r.Width;
            var h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            // keep the pivot where it is: (0, 0) in local units
            r = new Rect(r.X + (r.Width - w) * (-r.X / r.Width), r.Y + (r.Height - h) * (-r.Y / r.Height), w, h);
        }
        if (imageType == ImageType.Sliced && sprite is not null) { DrawSliced(g, r, c); return; }
        if (imageType != ImageType.Filled || fillAmount >= 1f) { DrawPart(g, r, r, c); return; }
        if (fillAmount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = r.Width * fillAmount;
                var part = fillOrigin == FillOrigin.Right ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                DrawPart(g, part, r, c);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * fillAmount;
                var part = fillOrigin == FillOrigin.Top ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                DrawPart(g, part, r, c);
                break;
            }
            default:
                DrawRadial(g, r, c);
                break;
        }
    }

    private void DrawPart(IGraphicsBackend g, Rect part, Rect whole, Color c)
    {
        var quad = new Quad
        {
            P0 = ToScreen(new Vector2(part.X, part.Y)),
            P1 = ToScreen(new Vector2(part.XMax, part.Y)),
            P2 = ToScreen(new Vector2(part.XMax, part.YMax)),
            P3 = ToScreen(new Vector2(part.X, part.YMax)),
            Uv0 = Uv(new Vector2(part.X, part.Y), whole),
            Uv1 = Uv(new Vector2(part.XMax, part.Y), whole),
            Uv2 = Uv(new Vector2(part.XMax, part.YMax), whole),
            Uv3 = Uv(new Vector2(part.X, part.YMax), whole),
        };
        g.DrawQuad(sprite?.Texture, quad, c);
    }

    private void DrawSliced(IGraphicsBackend g, Rect r, Color c)
    {
        var sp = sprite!;
        var unit = 100f / sp.PixelsPerUnit; // reference units a sprite pixel
        var b = Vector4.Max(sliceBorder, Vector4.Zero);
        b = Vector4.Min(b, new Vector4(sp.Rect.Width, sp.Rect.Height, sp.Rect.Width, sp.Rect.Height));
        var left = b.X * unit;
        var bottom = b.Y * unit;
        var right = b.Z * unit;
        var top = b.W * unit;
        // a rectangle smaller than its borders shrinks them in proportion
        if (left + right > r.Width && left + right > 0f) { var k = r.Width / (left + right); left *= k; right *= k; }
        if (bottom + top > r.Height && bottom + top > 0f) { var k = r.Height / (bottom + top); bottom *= k; top *= k; }

        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        var tex = sp.Texture;
        var sr = sp.Rect;
        Span<float> us = [sr.X, sr.X + b.X, sr.X + sr.Width - b.Z, sr.X + sr.Width];
        Span<float> vs = [sr.Y + sr.Height, sr.Y + sr.Height - b.Y, sr.Y + b.W, sr.Y];
        for (var i = 0; i < 4; i++) { us[i] /= tex.Width; vs[i] /= tex.Height; }
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                var x0 = xs[col];
                var x1 = xs[col + 1];
                var y0 = ys[row];
                var y1 = ys[row + 1];
                if (x1 - x0 <= 0f || y1 - y0 <= 0f) continue;
                var quad = new Quad
                {
                    P0 = ToScreen(new Vector2(x0, y0)), P1 = ToScreen(new Vector2(x1, y0)),
                    P2 = ToScreen(new Vector2(x1, y1)), P3 = ToScreen(new Vector2(x0, y1)),
                    Uv0 = new Vector2(us[col], vs[row]), Uv1 = new Vector2(us[col + 1], vs[row]),
                    Uv2 = new Vector2(us[col + 1], vs[row + 1]), Uv3 = new Vector2(us[col], vs[row + 1]),
                };
                g.DrawQuad(tex, quad, c);
            }
        }
    }

    /// <summary>Texture coordinates of a local point: the sprite's pixel rectangle spread over the whole rectangle, v down.</summary>
    private Vector2 Uv(Vector2 local, Rect whole)
    {
        var fx = (local.X - whole.X) / whole.Width;
        var fy = (local.Y - whole.Y) / whole.Height;
        if (sprite is null) return new Vector2(fx, 1f - fy);
        var tex = sprite.Texture;
        var sr = sprite.Rect;
        var u0 = (float)sr.X / tex.Width;
        var u1 = (float)(sr.X + sr.Width) / tex.Width;
        var vTop = (float)sr.Y / tex.Height;
        var vBottom = (float)(sr.Y + sr.Height) / tex.Height;
        return new Vector2(u0 + (u1 - u0) * fx, vBottom + (vTop - vBottom) * fy);
    }

    /// <summary>A pie of the rectangle: from the origin edge's middle, sweeping fillAmount × 360 degrees.</summary>
    private void DrawRadial(IGraphicsBackend g, Rect r, Color c)
    {
        var center = r.Center;
        var half = new Vector2(r.Width / 2f, r.Height / 2f);
        var start = fillOrigin switch { FillOrigin.Right => 0f, FillOrigin.Top => 90f, FillOrigin.Left => 180f, _ => 270f };
        var sweep = 360f * fillAmount;
        var sign = fillClockwise ? -1f : 1f;

        Span<Vector2> points = stackalloc Vector2[6];
        Span<float> along = stackalloc float[4];
        var count = 0;
        points[count++] = EdgePoint(center, half, start);
        // corners inside the sweep, in sweep order
        Span<Vector2> corners = stackalloc Vector2[4];
        var cornerCount = 0;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector2(i is 0 or 3 ? half.X : -half.X, i < 2 ? half.Y : -half.Y);
            var angle = MathF.Atan2(corner.Y, corner.X) * MathUtil.Rad2Deg;
            var d = ((angle - start) * sign % 360f + 360f) % 360f;
            if (d <= 0f || d >= sweep) continue;
            var k = cornerCount++;
            while (k > 0 && along[k - 1] > d) { along[k] = along[k - 1]; corners[k] = corners[k - 1]; k--; }
            along[k] = d;
            corners[k] = center + corner;
        }
        for (var i = 0; i < cornerCount; i++) points[count++] = corners[i];
        points[count++] = EdgePoint(center, half, start + sign * sweep);

        for (var i = 0; i + 1 < count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var quad = new Quad
            {
                P0 = ToScreen(center), P1 = ToScreen(fillClockwise ? b : a), P2 = ToScreen(fillClockwise ? a : b), P3 = ToScreen(fillClockwise ? a : b),
                Uv0 = Uv(center, r), Uv1 = Uv(fillClockwise ? b : a, r), Uv2 = Uv(fillClockwise ? a : b, r), Uv3 = Uv(fillClockwise ? a : b, r),
            };
            g.DrawQuad(sprite?.Texture, quad, c);
        }
    }

    private static Vector2 EdgePoint(Vector2 center, Vector2 half, float degrees)
    {
        var rad = degrees * MathUtil.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return center + dir * MathF.Min(tx, ty);
    }
}
