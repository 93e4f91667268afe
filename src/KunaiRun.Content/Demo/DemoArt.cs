/*
 * Computes pictures pixel by pixel, so the demo's sprites need no image files. Both painters fill
 * a new texture, call MarkChanged after the last pixel and wrap the texture in a sprite. Nothing
 * is cached or shared, so each call paints again. The star's painter asks Inside, for many points
 * per pixel, whether they lie within its outline.
 */
namespace KunaiRun.Content.Demo;

/// <summary>Small painters for the demo: a sunset gradient and a four-pointed throwing star.</summary>
internal static class DemoArt
{
    public static Sprite SkyGradient()
    {
        var tex = new Texture2D("demo-sky", 4, 128);
        var top = new Color(0.16f, 0.09f, 0.25f);
        var middle = new Color(0.78f, 0.33f, 0.32f);
        var low = new Color(1f, 0.72f, 0.42f);
        for (var y = 0; y < tex.Height; y++)
        {
            // Dividing by Height - 1 makes the last row reach exactly 1. The middle colour sits at
            // 0.6, where both blends meet: t = 0.8 is halfway from middle to low.
            var t = y / (tex.Height - 1f); // 0 at the top
            var c = t < 0.6f ? Color.Lerp(top, middle, t / 0.6f) : Color.Lerp(middle, low, (t - 0.6f) / 0.4f);
            for (var x = 0; x < tex.Width; x++) tex.SetPixel(x, y, c);
        }
        tex.MarkChanged();
        return new Sprite("demo-sky", tex, 12.8f);
    }

    public static Sprite Shuriken()
    {
        const int size = 128;
        var tex = new Texture2D("demo-shuriken", size, size);
        var steel = new Color(0.75f, 0.80f, 0.86f);
        var dark = new Color(0.20f, 0.22f, 0.26f);
        Span<Vector2> star = stackalloc Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            // Corners come every 45 degrees, starting at 45. Even ones reach out 0.48 and odd ones
            // only 0.14, which puts the four points on the diagonals.
            var a = i * MathF.PI / 4f + MathF.PI / 4f;
            var r = i % 2 == 0 ? 0.48f : 0.14f;
            star[i] = new Vector2(0.5f + MathF.Cos(a) * r, 0.5f + MathF.Sin(a) * r);
        }
        const int samples = 4;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var covered = 0;
                var shade = 0f;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / samples) / size, (y + (sy + 0.5f) / samples) / size);
                        var hole = Vector2.Distance(p, new Vector2(0.5f)) < 0.055f;
                        if (hole || !Inside(star, p)) continue;
                        covered++;
                        // Light from the top-left: blades facing it shine.
                        var d = p - new Vector2(0.5f);
                        shade += Math.Clamp(0.55f + (d.Y - d.X) * 1.4f, 0f, 1f);
                    }
                }
                // Skipping empty pixels also keeps the average below from dividing by zero. Alpha
                // is the covered share of 16 samples, so 8 hits give 0.5 and a smooth edge.
                if (covered == 0) continue;
                var c = Color.Lerp(dark, steel, shade / covered);
                tex.SetPixel(x, y, c with { A = covered / (float)(samples * samples) });
            }
        }
        tex.MarkChanged();
        return new Sprite("demo-shuriken", tex, 128f);
    }

    private static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Even-odd rule: each edge crossed to the right of p flips the answer. The first test
            // fails for level edges, so the division never meets a zero height.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
