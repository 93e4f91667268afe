using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// The rock and bomb hazards: the rolling boulder, falling stones and the rock ledge they break from (each
/// theme its own: grass and roots at dusk, snow and icicles at the temple), the bomb's shell (painted light so
/// its tint sets its colour and its red warning flash shows), the mortar that throws it, and the smoke, flash,
/// shock ring and rubble of the effects. 100 px a unit.
/// </summary>
public static class RockPainter
{
    private static readonly Color Body = NinjaPainter.Body;
    private static readonly Color Rim = Hex("#3a3040");
    private static readonly Color Facet = Hex("#1b1620");
    private static readonly Color Crack = Hex("#050306");
    private static readonly Color Snow = Hex("#dce8f6");
    private static readonly Color SnowShade = Hex("#8fb3dc");

    public const int BoulderSize = 160;

    public static void Define(List<SpriteDefinition> list)
    {
        foreach (var snow in new[] { false, true })
        {
            var suffix = snow ? "_snow" : "";
            Centre(list, "boulder_rough" + suffix, BoulderSize, BoulderSize, c => Boulder(c, snow));
            Top(list, "rock_ledge" + suffix, 340, 150, c => Ledge(c, snow));
            Bottom(list, "mortar" + suffix, 130, 96, c => Mortar(c, snow));
        }
        Centre(list, "stone_1", 56, 46, c => Stone(c, 56, 46, 11));
        Centre(list, "stone_2", 48, 40, c => Stone(c, 48, 40, 12));
        Centre(list, "stone_3", 64, 50, c => Stone(c, 64, 50, 13));
        Centre(list, "bomb_shell", 72, 84, BombShell);
        Centre(list, "fx_smoke_soft", 64, 64, SmokePuff);
        Centre(list, "fx_ring", 128, 128, Ring);
        Centre(list, "fx_flash", 128, 128, Flash);
        Centre(list, "fx_rubble", 20, 16, c => c.FillPolygon(Facet, new(2, 10), new(7, 2), new(16, 3), new(19, 11), new(11, 15)));
    }

    private static void Centre(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h / 2f), ArtLibrary.PixelsPerUnit, paint, "prop"));

    private static void Bottom(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h), ArtLibrary.PixelsPerUnit, paint, "prop"));

    private static void Top(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, 24), ArtLibrary.PixelsPerUnit, paint, "prop"));

    /// <summary>A closed outline round <paramref name="centre"/> whose radius wanders by noise: rocks, not circles.</summary>
    private static List<Vector2> Lumpy(Vector2 centre, float rx, float ry, float rough, uint seed, int points = 24)
    {
        var pts = new List<Vector2>(points);
        for (var i = 0; i < points; i++)
        {
            var a = i * MathF.Tau / points;
            var k = 1f - rough + rough * 2f * ValueNoise(i, 0, 3, seed, points / 3);
            pts.Add(centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry) * k);
        }
        return pts;
    }

    // ---------------------------------------------------------------- boulder and stones

    private static void Boulder(Canvas2D c, bool snow)
    {
        var centre = new Vector2(80, 80);
        var outline = Lumpy(centre, 75, 75, 0.05f, 501, 30);
        var shape = new PathBuilder().Polygon(outline);
        c.Fill(shape, Body);
        // facets: lighter planes split by cracks, so the roll shows
        var r = new ArtRandom(502);
        for (var k = 0; k < 5; k++)
        {
            var a = k * MathF.Tau / 5 + r.Range(-0.2f, 0.2f);
            var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r.Range(30, 44);
            c.Fill(new PathBuilder().Polygon(Lumpy(at, r.Range(18, 26), r.Range(12, 20), 0.25f, (uint)(510 + k), 10)), Facet);
        }
        c.Fill(new PathBuilder().Polygon(Lumpy(centre + new Vector2(-8, -10), 24, 18, 0.2f, 520, 10)), Hex("#151119"));
        c.InnerRim(Rim, 3, 0.9f);
        // a long crack across the face and two short ones
        c.Stroke([new(34, 52), new(58, 70), new(72, 66), new(98, 96), new(112, 128)], 2.2f, Crack);
        c.Stroke([new(72, 66), new(82, 40), new(80, 22)], 1.6f, Crack);
        c.Stroke([new(98, 96), new(128, 92)], 1.4f, Crack);
        c.Stroke([new(35, 53), new(58, 71), new(72, 67)], 0.8f, Hex("#3a304066"));
        if (!snow) return;
        // snow lying on one side, so a turning boulder shows it going round
        var cap = new PathBuilder().MoveTo(26, 44)
            .CubicTo(new Vector2(44, 14), new Vector2(96, 4), new Vector2(126, 30), 14)
            .CubicTo(new Vector2(110, 28), new Vector2(100, 36), new Vector2(86, 32), 8)
            .CubicTo(new Vector2(70, 30), new Vector2(58, 40), new Vector2(44, 42), 8)
            .CubicTo(new Vector2(36, 44), new Vector2(30, 48), new Vector2(26, 44), 4).Close();
        c.Fill(cap, Canvas2D.Vertical(6, 46, (0f, Snow), (1f, SnowShade)));
        c.FillEllipse(112, 118, 10, 4, Snow.WithAlpha(0.85f), 0.6f);
    }

    private static void Stone(Canvas2D c, int w, int h, uint seed)
    {
        var centre = new Vector2(w / 2f, h / 2f);
        c.Fill(new PathBuilder().Polygon(Lumpy(centre, w / 2f - 2, h / 2f - 2, 0.22f, seed, 9)), Body);
        c.Fill(new PathBuilder().Polygon(Lumpy(centre + new Vector2(-w * 0.12f, -h * 0.12f), w * 0.22f, h * 0.2f, 0.3f, seed + 7, 7)), Facet);
        c.InnerRim(Rim, 2, 0.9f);
        c.Stroke([new(w * 0.3f, h * 0.35f), new(w * 0.55f, h * 0.6f), new(w * 0.6f, h * 0.85f)], 1.2f, Crack);
    }

    // ---------------------------------------------------------------- the ledge the stones break from

    /// <summary>
    /// A slab of rock that juts out overhead: a flat top (walked surface at 24 px, the pivot), a jagged underside
    /// cracked where the stones will come away, roots hanging at dusk, snow and icicles at the temple.
    /// </summary>
    private static void Ledge(Canvas2D c, bool snow)
    {
        const float top = 24;
        var p = new PathBuilder();
        var under = new List<Vector2> { new(4, top + 4), new(2, top + 18) };
        var r = new ArtRandom(snow ? 611u : 601u);
        for (var x = 16f; x < 330; x += r.Range(16, 26))
        {
            var drop = 30 + 50 * MathF.Sin(MathF.PI * x / 340f) + r.Range(-12, 14);
            under.Add(new Vector2(x, top + drop));
        }
        under.Add(new Vector2(338, top + 16));
        under.Add(new Vector2(336, top + 4));
        var outline = new List<Vector2> { new(8, top - 6), new(332, top - 6) };
        outline.AddRange(Enumerable.Reverse(under));
        p.Polygon(outline);
        c.Fill(p, Body);
        // strata and the cracks where it will give
        for (var k = 0; k < 3; k++) c.Stroke([new(20 + k * 30, top + 12 + k * 10), new(320 - k * 30, top + 10 + k * 12)], 1.2f, Facet);
        c.InnerRim(Rim, 2, 0.85f);
        c.Stroke([new(140, top + 6), new(150, top + 40), new(142, top + 70), new(150, top + 96)], 1.8f, Crack);
        c.Stroke([new(200, top + 8), new(192, top + 44), new(204, top + 80)], 1.6f, Crack);
        c.Stroke([new(150, top + 40), new(192, top + 44)], 1.2f, Crack);
        if (!snow)
        {
            // grass along the top and roots trailing from the underside
            var grass = new PathBuilder();
            for (var x = 10f; x < 330; x += r.Range(4, 8))
                Shapes.Leaf(grass, new Vector2(x, top - 4), -MathF.PI / 2 + r.Range(-0.5f, 0.5f), r.Range(6, 13), r.Range(1.2f, 2f), 0.1f);
            c.Fill(grass, Body);
            foreach (var x in new[] { 60f, 118f, 236f, 290f })
            {
                var y0 = top + 30 + 40 * MathF.Sin(MathF.PI * x / 340f);
                c.Stroke([new(x, y0), new(x + r.Range(-6, 6), y0 + 14), new(x + r.Range(-10, 10), y0 + 28)], 1.6f, Body);
            }
            c.Stroke([new(10, top - 6), new(330, top - 6)], 1.4f, Hex("#c4553f66"));
            return;
        }
        var cap = new PathBuilder().MoveTo(4, top - 4);
        for (var x = 4f; x <= 336; x += 12) cap.LineTo(x, top - 12 - 3 * ValueNoise(x, 0, 20, 7, 17));
        cap.LineTo(336, top - 2);
        for (var x = 336f; x >= 4; x -= 12) cap.LineTo(x, top + 3 + 4 * ValueNoise(x, 3, 16, 9, 21));
        cap.Close();
        c.Fill(cap, Canvas2D.Vertical(top - 14, top + 7, (0f, Snow), (1f, SnowShade)));
        foreach (var x in new[] { 48f, 96f, 170f, 226f, 278f, 316f })
        {
            var y0 = top + 26 + 44 * MathF.Sin(MathF.PI * x / 340f) - 6;
            var length = r.Range(14, 28);
            c.FillPolygon(Hex("#c8dcf0cc"), new(x - 4, y0), new(x + 4, y0), new(x + 0.5f, y0 + length));
        }
    }

    // ---------------------------------------------------------------- bomb and mortar

    /// <summary>
    /// The bomb's shell, painted pale so that its tint sets the colour: tinted near-black it is a dark iron ball,
    /// and as the warning flash raises the tint's red it glows red. The fuse cord is part of it; the spark is not.
    /// </summary>
    private static void BombShell(Canvas2D c)
    {
        var centre = new Vector2(36, 50);
        c.FillCircle(36, 50, 30, Canvas2D.Radial(centre + new Vector2(-10, -10), 40, (0f, Hex("#ffffff")), (0.35f, Hex("#d8d8d8")), (1f, Hex("#7a7a7a"))));
        // the iron band and the cap the fuse comes out of
        c.Stroke([new(8, 46), new(22, 52), new(36, 54), new(50, 52), new(64, 46)], 2.5f, Hex("#9a9a9a"));
        c.FillRoundRect(26, 14, 20, 10, 3, Hex("#8c8c8c"));
        c.FillRoundRect(24, 12, 24, 5, 2, Hex("#b0b0b0"));
        c.Stroke([new(36, 12), new(38, 6), new(46, 3), new(54, 6)], 2.4f, Hex("#a89880"));
        c.FillEllipse(24, 36, 6, 9, Hex("#ffffffaa"), -0.5f);
    }

    /// <summary>A squat mortar on a wooden block, its iron barrel raised towards the right.</summary>
    private static void Mortar(Canvas2D c, bool snow)
    {
        var block = new PathBuilder().RoundRect(14, 64, 102, 30, 4).Rect(24, 90, 14, 6).Rect(92, 90, 14, 6);
        var barrel = new PathBuilder()
            .Capsule(new Vector2(52, 62), new Vector2(98, 38), 20, 16)
            .Transform(Matrix3x2.Identity);
        barrel.RoundRect(44, 52, 30, 22, 8);
        var muzzle = new PathBuilder().Ellipse(104, 34, 10, 19, -0.48f);
        c.Fill(block, Body);
        c.Fill(barrel, Body);
        c.Fill(muzzle, Body);
        c.InnerRim(Rim, 2, 0.85f);
        c.FillEllipse(106, 33, 5, 13, Crack, -0.48f);
        // planks, bands on the barrel and the trunnion pin
        c.Stroke([new(18, 78), new(112, 78)], 1.2f, Facet);
        c.Stroke([new(66, 30), new(78, 56)], 2.5f, Facet);
        c.Stroke([new(84, 24), new(94, 48)], 2.5f, Facet);
        c.FillCircle(58, 62, 6, Facet);
        c.FillCircle(58, 62, 2.5f, Rim);
        if (!snow) return;
        c.Fill(new PathBuilder().RoundRect(12, 60, 106, 7, 3.5f), Canvas2D.Vertical(60, 67, (0f, Snow), (1f, SnowShade)));
        c.Fill(new PathBuilder().Ellipse(70, 36, 16, 4, -0.48f), Snow.WithAlpha(0.9f));
    }

    // ---------------------------------------------------------------- effects

    /// <summary>A white billow with a broken edge; emitters tint it from fire to smoke.</summary>
    private static void SmokePuff(Canvas2D c)
    {
        var centre = new Vector2(32, 32);
        for (var k = 0; k < 5; k++)
        {
            var a = k * MathF.Tau / 5 + 0.4f;
            var at = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 10;
            c.Fill(new PathBuilder().Polygon(Lumpy(at, 17, 17, 0.18f, (uint)(700 + k), 16)),
                Canvas2D.Radial(at, 19, (0f, Color.White.WithAlpha(0.8f)), (0.6f, Color.White.WithAlpha(0.55f)), (1f, Color.White.WithAlpha(0f))));
        }
        c.FillCircle(32, 32, 16, Canvas2D.Radial(centre, 16, (0f, Color.White.WithAlpha(0.6f)), (1f, Color.White.WithAlpha(0f))));
    }

    /// <summary>The shock ring of a blast: a thin bright band, soft on both sides.</summary>
    private static void Ring(Canvas2D c)
    {
        var centre = new Vector2(64, 64);
        c.FillCircle(64, 64, 63, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), centre) / 63f;
            var band = MathF.Max(0f, 1f - MathF.Abs(d - 0.82f) / 0.16f);
            return Color.White.WithAlpha(Smooth(band));
        });
    }

    /// <summary>The flash at the heart of a blast: a white core with rays.</summary>
    private static void Flash(Canvas2D c)
    {
        var centre = new Vector2(64, 64);
        c.FillCircle(64, 64, 62, Canvas2D.Radial(centre, 62, (0f, Color.White), (0.3f, Color.White.WithAlpha(0.7f)), (1f, Color.White.WithAlpha(0f))));
        c.Fill(Shapes.Star(new PathBuilder(), centre, 8, 62, 14, 0.2f), Color.White.WithAlpha(0.55f));
        c.FillCircle(64, 64, 20, Color.White);
    }
}
