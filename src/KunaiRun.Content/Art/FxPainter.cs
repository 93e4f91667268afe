/*
 * Appends the effect sprites to a list, pairing each name and canvas size with the method or
 * lambda that paints it. Define paints nothing itself; pixels are drawn only when a definition's
 * paint callback is handed a canvas. The dust, puff, landing, smoke and explosion painters build
 * their clouds from SoftBlob, while the others draw plain shapes and gradients. Painters that
 * scatter shapes create their own ArtRandom from a constant seed, so none depends on another
 * having run first.
 */
using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// Effect sprites for particles and one-shot effects: light neutral dust and puffs (tinted by the emitter
/// to suit the ground), warm hit sparks, a slash, an explosion, a dash trail, snowflakes and leaves.
/// 100 px a unit, pivot at the centre.
/// </summary>
public static class FxPainter
{
    public static void Define(List<SpriteDefinition> list)
    {
        Add(list, "fx_dust", 48, 48, Dust);
        Add(list, "fx_puff", 96, 56, Puff);
        Add(list, "fx_land", 144, 48, Land);
        Add(list, "fx_spark", 64, 64, Spark);
        Add(list, "fx_hit", 112, 112, HitBurst);
        Add(list, "fx_slash", 128, 72, Slash);
        Add(list, "fx_explosion", 192, 192, Explosion);
        Add(list, "fx_smoke", 64, 64, Smoke);
        Add(list, "fx_dash_trail", 160, 28, DashTrail);
        // The rim colour is white at zero alpha, not another colour, so the flake fades without a
        // tinted edge.
        Add(list, "fx_snowflake", 10, 10, c => c.FillCircle(5, 5, 3.2f, Canvas2D.Radial(new Vector2(5, 5), 3.2f, (0f, Color.White), (1f, Hex("#ffffff00")))));
        Add(list, "fx_leaf", 24, 10, c => c.Fill(Shapes.Leaf(new PathBuilder(), new Vector2(2, 5), 0, 20, 3.5f, 0.05f), NinjaPainter.Body));
        Add(list, "fx_splinter", 24, 8, c => c.FillPolygon(NinjaPainter.Body, new(0, 3), new(24, 2), new(22, 6), new(2, 7)));
        Add(list, "fx_circle", 64, 64, c => c.FillCircle(32, 32, 30, Color.White));
        Add(list, "fx_glow", 64, 64, c => c.FillCircle(32, 32, 32, Canvas2D.Radial(new Vector2(32, 32), 32, (0f, Hex("#ffffffcc")), (1f, Hex("#ffffff00")))));
    }

    /// <summary>
    /// Dividing by 2f keeps the half pixel, so an odd size would still get an exact centre.
    /// </summary>
    private static void Add(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h / 2f), ArtLibrary.PixelsPerUnit, paint, "fx"));

    private static readonly Color DustColor = Hex("#e4dacd");

    /// <summary>
    /// Callers must leave room for more than r: with noise at 1 the outline reaches 1.1 r, so
    /// Dust's radius of 21 needs 23.1 of the 24 px around its centre.
    /// </summary>
    private static void SoftBlob(Canvas2D c, Vector2 centre, float r, Color color, uint seed)
    {
        // a soft puff whose edge is broken up by noise
        var pts = new List<Vector2>();
        // Keep this a multiple of 4: n / 4 below is an integer division, and 28 gives exactly 7
        // noise cells of 4 points.
        const int n = 28;
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            var rr = r * (0.8f + 0.3f * ValueNoise(i, 0, 4, seed, n / 4));
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr);
        }
        // The middle stop scales the colour's own alpha, so translucent blobs keep the same
        // falloff: 0.85 at the heart becomes about 0.64 at 0.6 of the gradient.
        c.Fill(new PathBuilder().Polygon(pts), Canvas2D.Radial(centre, r * 1.1f, (0f, color), (0.6f, color.WithAlpha(color.A * 0.75f)), (1f, color.WithAlpha(0))));
    }

    private static void Dust(Canvas2D c) => SoftBlob(c, new Vector2(24, 24), 21, DustColor.WithAlpha(0.85f), 1);

    private static void Puff(Canvas2D c)
    {
        var r = new ArtRandom(601);
        for (var k = 0; k < 6; k++)
        {
            var x = 16 + k * 13 + r.Range(-3, 3);
            // The sine lifts the middle of the row: the end blobs sit near y 34, the two middle
            // ones near 24.5, each shifted by up to 2 px.
            var y = 34 - 10 * MathF.Sin(k / 5f * MathF.PI) + r.Range(-2, 2);
            SoftBlob(c, new Vector2(x, y), r.Range(11, 16), Color.White.WithAlpha(0.8f), (uint)(10 + k));
        }
    }

    private static void Land(Canvas2D c)
    {
        var r = new ArtRandom(602);
        // Stepping by 2 visits just -1 and 1, mirroring the blobs about x 72. Outwards they rise,
        // shrink from 12 to 7.5 and fade.
        for (var side = -1; side <= 1; side += 2)
        {
            for (var k = 0; k < 4; k++)
            {
                var x = 72 + side * (14 + k * 14);
                var y = 36 - k * 3;
                // The side term gives the halves different outlines: seeds 15 to 18 on the left,
                // 25 to 28 on the right.
                SoftBlob(c, new Vector2(x, y), 12 - k * 1.5f, DustColor.WithAlpha(0.85f - k * 0.12f), (uint)(20 + k + side * 5));
            }
        }
        for (var i = 0; i < 6; i++) c.FillCircle(r.Range(16, 128), r.Range(8, 24), r.Range(1.5f, 2.5f), DustColor.WithAlpha(0.8f));
    }

    private static void Spark(Canvas2D c)
    {
        var centre = new Vector2(32, 32);
        c.FillCircle(32, 32, 30, Canvas2D.Radial(centre, 30, (0f, Hex("#fff0b0cc")), (0.4f, Hex("#ffb03a66")), (1f, Hex("#ff8a2e00"))));
        c.Fill(Shapes.Star(new PathBuilder(), centre, 4, 30, 4.5f), Hex("#ffe9a0"));
        // Turned by an eighth of a circle, the smaller star's points fall between those of the
        // large one.
        c.Fill(Shapes.Star(new PathBuilder(), centre, 4, 16, 3, MathF.PI / 4), Hex("#fff8e0"));
        c.FillCircle(32, 32, 5, Color.White);
    }

    private static void HitBurst(Canvas2D c)
    {
        var centre = new Vector2(56, 56);
        var r = new ArtRandom(603);
        c.FillCircle(56, 56, 30, Canvas2D.Radial(centre, 30, (0f, Hex("#ffffffcc")), (1f, Hex("#ffd06a00"))));
        for (var k = 0; k < 10; k++)
        {
            // Rays are about 0.63 rad apart and stray by at most 0.15, so neighbours keep their
            // order and never cross.
            var a = k * MathF.Tau / 10 + r.Range(-0.15f, 0.15f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var inner = r.Range(14, 22);
            var outer = r.Range(40, 54);
            c.Fill(new PathBuilder().Capsule(centre + d * inner, centre + d * outer, 3.5f, 0.8f), Hex("#ffe39a"));
        }
        c.FillCircle(56, 56, 9, Color.White);
    }

    private static void Slash(Canvas2D c)
    {
        // a crescent: the outer arc minus a smaller offset one
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (var i = 0; i <= 24; i++)
        {
            var t = i / 24f;
            var a = MathF.PI * (1.1f + 0.8f * t);
            outer.Add(new Vector2(64 + MathF.Cos(a) * 60, 70 + MathF.Sin(a) * 62));
            // Thickness follows this sine: zero at both tips, where the arcs meet, and 18 px at
            // the top, where outer y is 8 and inner y is 26.
            var w = MathF.Sin(t * MathF.PI);
            inner.Add(new Vector2(64 + MathF.Cos(a) * (60 - 14 * w), 70 + MathF.Sin(a) * (62 - 18 * w)));
        }
        // The outline runs out along one arc and back along the other; without the reversal the
        // polygon would cross itself.
        inner.Reverse();
        c.Fill(new PathBuilder().Polygon(outer.Concat(inner)), Canvas2D.Linear(new Vector2(4, 0), new Vector2(124, 0), (0f, Hex("#ffffff00")), (0.5f, Hex("#ffffffee")), (1f, Hex("#ffe0a0aa"))));
    }

    private static void Explosion(Canvas2D c)
    {
        var centre = new Vector2(96, 96);
        var r = new ArtRandom(604);
        c.FillCircle(96, 96, 94, Canvas2D.Radial(centre, 94, (0f, Hex("#ffb03a99")), (1f, Hex("#ff5a2000"))));
        for (var k = 0; k < 9; k++)
        {
            var a = k * MathF.Tau / 9 + r.Range(-0.2f, 0.2f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            SoftBlob(c, centre + d * r.Range(34, 50), r.Range(26, 36), Hex("#2a2028").WithAlpha(0.9f), (uint)(40 + k));
        }
        // The stars go over the smoke, which shows between their points. Their twists differ by
        // 0.3 rad, nearly half the 0.7 rad between points, so the inner star's points fall into
        // the outer one's gaps.
        c.Fill(Shapes.Star(new PathBuilder(), centre, 9, 78, 36, 0.2f), PropPainter.FireOuter);
        c.Fill(Shapes.Star(new PathBuilder(), centre, 9, 58, 28, 0.5f), PropPainter.Fire);
        c.FillCircle(96, 96, 28, Canvas2D.Radial(centre, 28, (0f, Color.White), (0.5f, PropPainter.FireCore), (1f, PropPainter.Fire)));
    }

    private static void Smoke(Canvas2D c) => SoftBlob(c, new Vector2(32, 32), 28, Hex("#3a3440cc"), 7);

    private static void DashTrail(Canvas2D c)
    {
        // The path starts and ends at the tail's single point (0, 14), where the gradient is also
        // transparent; the bright, blunt head is at the right.
        var p = new PathBuilder().MoveTo(0, 14).QuadTo(new Vector2(80, 2), new Vector2(156, 8), 10).QuadTo(new Vector2(160, 14), new Vector2(156, 20), 4).QuadTo(new Vector2(80, 26), new Vector2(0, 14), 10).Close();
        c.Fill(p, Canvas2D.Linear(new Vector2(0, 0), new Vector2(160, 0), (0f, Hex("#d62a2a00")), (0.6f, Hex("#d62a2a99")), (1f, Hex("#ffe0d0ee"))));
        c.Stroke([new(40, 14), new(154, 14)], 2, Hex("#ffffffaa"));
    }
}
