using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// The moving, turning and crumbling platforms and the hanging rope, in each theme's dress: lashed bamboo
/// rafts on wooden wheels at dusk, carved stone slabs on iron wheels under snow at the temple; the lift
/// column and its steps, the turning bar and its hub, the floor piece that flips about its axle, the brittle
/// ledge with the cracks that open before it falls, and the rope with its peg. 100 px a unit. Walked
/// surfaces are the pivot's row, so a piece placed at y walks at y.
/// </summary>
public static class PlatformPainter
{
    private static readonly Color Body = NinjaPainter.Body;
    private static readonly Color Crack = Hex("#050306");
    private static readonly Color Rope = Hex("#8a6238");
    private static readonly Color RopeDark = Hex("#4a321e");

    public const float Surface = 10; // pixels from the top of a deck to its walked surface

    public static void Define(List<SpriteDefinition> list)
    {
        foreach (var t in new[] { GroundPainter.Bamboo, GroundPainter.Temple })
        {
            var n = t.Name;
            Deck(list, $"shuttle_{n}", 256, 72, c => Shuttle(c, t));
            Centre(list, $"shuttle_wheel_{n}", 64, 64, c => Wheel(c, t));
            Deck(list, $"lift_step_{n}", 192, 56, c => LiftStep(c, t));
            Centre(list, $"lift_column_{n}", 96, 256, c => LiftColumn(c, t));
            Centre(list, $"turning_bar_{n}", 520, 56, c => TurningBar(c, t));
            Centre(list, $"turning_hub_{n}", 84, 84, c => Hub(c, t));
            Centre(list, $"flip_floor_{n}", 256, 64, c => FlipFloor(c, t));
            Deck(list, $"crumble_ledge_{n}", 224, 88, c => Ledge(c, t));
            Deck(list, $"crumble_cracks_{n}", 224, 88, c => LedgeCracks(c, t));
            list.Add(new SpriteDefinition($"rope_peg_{n}", 72, 56, new Vector2(36, 40), ArtLibrary.PixelsPerUnit, c => Peg(c, t), "prop"));
        }
        list.Add(new SpriteDefinition("rope_long", 28, 420, new Vector2(14, 0), ArtLibrary.PixelsPerUnit, LongRope, "prop"));
    }

    private static void Deck(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, Surface), ArtLibrary.PixelsPerUnit, paint, "platform"));

    private static void Centre(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h / 2f), ArtLibrary.PixelsPerUnit, paint, "platform"));

    // ---------------------------------------------------------------- shuttles

    /// <summary>Bamboo poles lashed side by side on two cross beams, or a carved stone slab with iron brackets and snow.</summary>
    private static void Shuttle(Canvas2D c, GroundPainter.Theme t)
    {
        const float top = Surface;
        var w = c.Width;
        var p = new PathBuilder();
        if (t.Snow)
        {
            p.RoundRect(4, top, w - 8, 30, 5);
            p.Polygon([new(18, top + 30), new(w - 18, top + 30), new(w - 32, top + 42), new(32, top + 42)]);
        }
        else
        {
            for (var k = 0; k < 2; k++) p.Capsule(new Vector2(8, top + 9 + k * 15), new Vector2(w - 8, top + 9 + k * 15), 8, 8);
            // the cross beams the wheels hang from
            p.RoundRect(40, top + 28, 28, 18, 4);
            p.RoundRect(w - 68, top + 28, 28, 18, 4);
        }
        // the wheels' brackets
        p.Polygon([new(46, top + 30), new(62, top + 30), new(58, top + 50), new(50, top + 50)]);
        p.Polygon([new(w - 62, top + 30), new(w - 46, top + 30), new(w - 50, top + 50), new(w - 58, top + 50)]);
        c.Fill(p, Body);
        c.InnerRim(t.Detail, 2);
        if (t.Snow)
        {
            // carved border and iron bands
            c.Stroke([new(14, top + 8), new(w - 14, top + 8), new(w - 14, top + 24), new(14, top + 24), new(14, top + 8)], 1.4f, t.Detail);
            for (var x = 64f; x < w - 40; x += 64) c.FillRect(x - 3, top + 2, 6, 28, Hex("#25304a"));
            c.Fill(new PathBuilder().RoundRect(2, top - 7, w - 4, 10, 5), Canvas2D.Vertical(top - 7, top + 3, (0f, t.Cover), (1f, Mix(t.Cover, t.Rim, 0.5f))));
            var r = new ArtRandom(1711);
            for (var k = 0; k < 5; k++) c.FillPolygon(Hex("#c8dcf0cc"), new(40 + k * 44 + r.Range(-6, 6), top + 30), new(48 + k * 44, top + 30), new(44 + k * 44, top + 36 + r.Range(4, 10)));
        }
        else
        {
            // rope lashings and the pole ends' nodes
            foreach (var x in new[] { 24f, 128f, w - 24f })
            {
                c.Stroke([new(x - 5, top - 1), new(x + 5, top + 32)], 3, Rope.WithAlpha(0.8f));
                c.Stroke([new(x + 5, top - 1), new(x - 5, top + 32)], 3, RopeDark);
            }
            for (var x = 64f; x < w - 20; x += 72) for (var k = 0; k < 2; k++) c.FillEllipse(x, top + 9 + k * 15, 1.6f, 7, t.Detail);
            c.Stroke([new(6, top + 0.5f), new(w - 6, top + 0.5f)], 2, t.Rim.WithAlpha(0.75f));
        }
    }

    /// <summary>A spoked wheel: wood with six spokes at dusk, iron with a toothed rim at the temple. The spokes show it turn.</summary>
    private static void Wheel(Canvas2D c, GroundPainter.Theme t)
    {
        var centre = new Vector2(32, 32);
        var rim = new PathBuilder().Circle(centre, 29).Circle(centre, 21, hole: true);
        if (t.Snow) rim = Shapes.Star(new PathBuilder(), centre, 16, 31, 27).Circle(centre, 21, hole: true);
        c.Fill(rim, Body);
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6 + 0.2f;
            c.Fill(new PathBuilder().Capsule(centre, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 23, 3.5f, 2.5f), Body);
        }
        c.FillCircle(32, 32, 8, Body);
        c.InnerRim(t.Detail, 2);
        // one lit spoke and the hub's pin, so the turn reads from afar
        var lit = new Vector2(MathF.Cos(0.2f), MathF.Sin(0.2f));
        c.Stroke([centre + lit * 9, centre + lit * 21], 1.6f, t.Rim.WithAlpha(0.7f));
        c.Stroke([new(8, 22), new(14, 12), new(24, 6)], 1.6f, t.Rim.WithAlpha(0.6f));
        c.FillCircle(32, 32, 3, t.Snow ? Hex("#8fb3dc") : Hex("#c4553f"));
    }

    // ---------------------------------------------------------------- the lift

    /// <summary>A short step of the endless lift, with the collar that rides the column.</summary>
    private static void LiftStep(Canvas2D c, GroundPainter.Theme t)
    {
        const float top = Surface;
        var w = c.Width;
        var p = new PathBuilder().RoundRect(4, top, w - 8, 22, 5);
        p.Polygon([new(w / 2f - 26, top + 22), new(w / 2f + 26, top + 22), new(w / 2f + 14, top + 42), new(w / 2f - 14, top + 42)]);
        c.Fill(p, Body);
        c.InnerRim(t.Detail, 2);
        c.FillRect(w / 2f - 4, top + 24, 8, 14, t.Detail);
        if (t.Snow)
            c.Fill(new PathBuilder().RoundRect(2, top - 6, w - 4, 9, 4.5f), Canvas2D.Vertical(top - 6, top + 3, (0f, t.Cover), (1f, Mix(t.Cover, t.Rim, 0.5f))));
        else
        {
            for (var x = 30f; x < w - 10; x += 44) c.Stroke([new(x, top + 2), new(x + 3, top + 20)], 2, t.Detail);
            c.Stroke([new(6, top + 0.5f), new(w - 6, top + 0.5f)], 2, t.Rim.WithAlpha(0.75f));
        }
    }

    /// <summary>A tile of the column the steps ride: twin bamboo poles with a rope between, or a grooved stone pillar with a chain. Tiles upward.</summary>
    private static void LiftColumn(Canvas2D c, GroundPainter.Theme t)
    {
        var h = c.Height;
        var dim = Mix(t.Body, t.Detail, 0.6f);
        if (t.Snow)
        {
            c.FillRect(22, 0, 52, h, dim);
            c.FillRect(30, 0, 4, h, t.Body);
            c.FillRect(62, 0, 4, h, t.Body);
            // chain links down the middle
            for (var y = 0f; y < h; y += 32)
            {
                c.Fill(new PathBuilder().RoundRect(42, y + 2, 12, 20, 6).RoundRect(45, y + 6, 6, 12, 3, hole: true), Hex("#25304a"));
                c.FillRect(46.5f, y + 20, 3, 14, Hex("#25304a"));
            }
            c.FillRect(22, 0, 2, h, t.Rim.WithAlpha(0.35f));
        }
        else
        {
            foreach (var x in new[] { 26f, 70f })
            {
                c.FillRect(x - 8, 0, 16, h, dim);
                for (var y = 24f; y < h; y += 64) c.FillRect(x - 9, y, 18, 4, t.Body);
                c.FillRect(x - 8, 0, 2, h, t.Rim.WithAlpha(0.3f));
            }
            // a rope zigzags between the poles
            for (var y = 0f; y < h; y += 64)
            {
                c.Stroke([new(28, y), new(68, y + 32)], 2.4f, RopeDark);
                c.Stroke([new(68, y + 32), new(28, y + 64)], 2.4f, RopeDark);
            }
        }
    }

    // ---------------------------------------------------------------- turning bar and flipping floor

    /// <summary>A long beam walked on both faces, turning about its middle: a thick bamboo pole bound at intervals, or an iron-bound stone beam.</summary>
    private static void TurningBar(Canvas2D c, GroundPainter.Theme t)
    {
        var w = c.Width;
        var p = new PathBuilder();
        if (t.Snow) p.RoundRect(4, 12, w - 8, 32, 6);
        else p.Capsule(new Vector2(14, 28), new Vector2(w - 14, 28), 15, 15);
        c.Fill(p, Body);
        c.InnerRim(t.Detail, 2);
        for (var x = 48f; x < w - 30; x += 72)
        {
            if (t.Snow) c.FillRect(x - 4, 12, 8, 32, Hex("#25304a"));
            else
            {
                c.Stroke([new(x - 4, 12), new(x + 4, 44)], 3, Rope.WithAlpha(0.75f));
                c.FillEllipse(x + 30, 28, 1.8f, 12, t.Detail);
            }
        }
        c.Stroke([new(16, 13.5f), new(w - 16, 13.5f)], 2, t.Rim.WithAlpha(0.7f));
        c.Stroke([new(16, 42.5f), new(w - 16, 42.5f)], 1.4f, t.Rim.WithAlpha(0.35f));
        if (t.Snow)
        {
            c.Fill(new PathBuilder().RoundRect(40, 7, w / 2f - 80, 8, 4), t.Cover.WithAlpha(0.9f));
            c.Fill(new PathBuilder().RoundRect(w / 2f + 40, 7, w / 2f - 80, 8, 4), t.Cover.WithAlpha(0.9f));
        }
    }

    /// <summary>The boss the bar turns on: a round plate with bolts, drawn over the bar and turning with it.</summary>
    private static void Hub(Canvas2D c, GroundPainter.Theme t)
    {
        var centre = new Vector2(42, 42);
        c.Fill(new PathBuilder().Circle(centre, 38), Body);
        c.Fill(new PathBuilder().Circle(centre, 26).Circle(centre, 22, hole: true), t.Detail);
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6;
            c.FillCircle(42 + MathF.Cos(a) * 31, 42 + MathF.Sin(a) * 31, 3, t.Detail);
        }
        c.FillCircle(42, 42, 9, t.Snow ? Hex("#25304a") : Hex("#2a1d16"));
        c.InnerRim(t.Rim.WithAlpha(0.6f), 2, 0.8f);
        c.Stroke([new(42, 14), new(42, 30)], 2, t.Rim.WithAlpha(0.7f));
    }

    /// <summary>
    /// A floor piece on an axle through its middle: planks framed in bamboo, or a stone tile; its top face has
    /// grass or snow and its underside roots or icicles, so a flipped piece is seen to be upside down.
    /// </summary>
    private static void FlipFloor(Canvas2D c, GroundPainter.Theme t)
    {
        var w = c.Width;
        var p = new PathBuilder().RoundRect(4, 14, w - 8, 36, 5);
        c.Fill(p, Body);
        c.InnerRim(t.Detail, 2);
        if (t.Snow)
        {
            for (var x = 64f; x < w - 20; x += 64) c.Stroke([new(x, 18), new(x, 46)], 1.4f, t.Detail);
            c.Fill(new PathBuilder().RoundRect(2, 8, w - 4, 10, 5), Canvas2D.Vertical(8, 18, (0f, t.Cover), (1f, Mix(t.Cover, t.Rim, 0.5f))));
            var r = new ArtRandom(1731);
            for (var k = 0; k < 7; k++)
            {
                var x = 24 + k * 34 + r.Range(-5, 5);
                c.FillPolygon(Hex("#c8dcf0cc"), new(x - 4, 49), new(x + 4, 49), new(x, 49 + r.Range(6, 13)));
            }
        }
        else
        {
            for (var x = 36f; x < w - 20; x += 36) c.Stroke([new(x, 18), new(x, 46)], 1.6f, t.Detail);
            c.Fill(new PathBuilder().Capsule(new Vector2(8, 16), new Vector2(w - 8, 16), 5, 5), Body);
            c.Fill(new PathBuilder().Capsule(new Vector2(8, 48), new Vector2(w - 8, 48), 5, 5), Body);
            c.Stroke([new(8, 12.5f), new(w - 8, 12.5f)], 2, t.Rim.WithAlpha(0.75f));
            var r = new ArtRandom(1741);
            var grass = new PathBuilder();
            for (var x = 10f; x < w - 10; x += r.Range(6, 12))
                Shapes.Leaf(grass, new Vector2(x, 12), -MathF.PI / 2 + r.Range(-0.5f, 0.5f), r.Range(5, 9), r.Range(1.2f, 1.8f), 0.1f);
            c.Fill(grass, Body);
            foreach (var x in new[] { 40f, 100f, 170f, 220f })
                c.Stroke([new(x, 52), new(x + r.Range(-4, 4), 58), new(x + r.Range(-6, 6), 63)], 1.4f, Body);
        }
        // the axle the piece turns on, at the pivot
        c.FillCircle(w / 2f, 32, 9, t.Snow ? Hex("#25304a") : Hex("#2a1d16"));
        c.FillCircle(w / 2f, 32, 3.5f, t.Rim.WithAlpha(0.8f));
    }

    // ---------------------------------------------------------------- the crumbling ledge

    /// <summary>A ledge of packed earth with hanging roots, or of brittle frozen stone with icicles.</summary>
    private static void Ledge(Canvas2D c, GroundPainter.Theme t)
    {
        const float top = Surface;
        var w = c.Width;
        var r = new ArtRandom(t.Snow ? 1811u : 1801u);
        var outline = new List<Vector2> { new(6, top - 2), new(w - 6, top - 2), new(w - 2, top + 14) };
        for (var x = w - 14f; x > 12; x -= r.Range(14, 22))
            outline.Add(new Vector2(x, top + 26 + 30 * MathF.Sin(MathF.PI * x / w) + r.Range(-8, 8)));
        outline.Add(new Vector2(2, top + 14));
        c.Fill(new PathBuilder().Polygon(outline), Body);
        for (var k = 0; k < 3; k++) c.Stroke([new(16 + k * 20, top + 10 + k * 8), new(w - 16 - k * 20, top + 8 + k * 9)], 1.1f, t.Detail);
        c.InnerRim(t.Detail, 2, 0.9f);
        if (t.Snow)
        {
            c.Fill(new PathBuilder().RoundRect(2, top - 8, w - 4, 11, 5), Canvas2D.Vertical(top - 8, top + 3, (0f, t.Cover), (1f, Mix(t.Cover, t.Rim, 0.5f))));
            foreach (var x in new[] { 34f, 80f, 132f, 178f })
            {
                var y0 = top + 22 + 28 * MathF.Sin(MathF.PI * x / w);
                c.FillPolygon(Hex("#c8dcf0cc"), new(x - 4, y0), new(x + 4, y0), new(x, y0 + r.Range(12, 22)));
            }
        }
        else
        {
            var grass = new PathBuilder();
            for (var x = 8f; x < w - 8; x += r.Range(4, 8))
                Shapes.Leaf(grass, new Vector2(x, top - 1), -MathF.PI / 2 + r.Range(-0.5f, 0.5f), r.Range(5, 11), r.Range(1.2f, 1.9f), 0.1f);
            c.Fill(grass, Body);
            foreach (var x in new[] { 44f, 96f, 150f, 196f })
            {
                var y0 = top + 20 + 28 * MathF.Sin(MathF.PI * x / w);
                c.Stroke([new(x, y0), new(x + r.Range(-5, 5), y0 + 12), new(x + r.Range(-8, 8), y0 + 24)], 1.5f, Body);
            }
            c.Stroke([new(8, top - 1.5f), new(w - 8, top - 1.5f)], 1.4f, t.Rim.WithAlpha(0.45f));
        }
    }

    /// <summary>The cracks that open across the ledge once it has been stepped on: dark splits lit along one lip.</summary>
    private static void LedgeCracks(Canvas2D c, GroundPainter.Theme t)
    {
        const float top = Surface;
        var r = new ArtRandom(t.Snow ? 1821u : 1831u);
        foreach (var x0 in new[] { 52f, 118f, 176f })
        {
            var pts = new List<Vector2> { new(x0, top - 2) };
            var y = top - 2;
            var x = x0;
            while (y < top + 50)
            {
                y += r.Range(8, 14);
                x += r.Range(-9, 9);
                pts.Add(new Vector2(x, y));
            }
            c.Stroke(pts, 3.2f, Crack);
            c.Stroke(pts.Select(p => p + new Vector2(1.6f, 0)).ToList(), 1f, t.Rim.WithAlpha(0.55f));
            var branch = pts[pts.Count / 2];
            c.Stroke([branch, branch + new Vector2(r.Range(10, 18), r.Range(6, 12))], 2f, Crack);
        }
        // chips already coming away at the lip
        for (var k = 0; k < 6; k++) c.FillEllipse(r.Range(20, c.Width - 20), top + r.Range(0, 4), r.Range(2, 4), r.Range(1.5f, 3), Crack);
    }

    // ---------------------------------------------------------------- the rope

    /// <summary>A braided rope 4.2 units long, hung from its top centre, with a knot near its end.</summary>
    private static void LongRope(Canvas2D c)
    {
        var h = c.Height;
        c.FillRoundRect(9, 0, 10, h - 24, 4, RopeDark);
        for (var y = -6f; y < h - 28; y += 8) c.Stroke([new(9.5f, y), new(18.5f, y + 7)], 2.2f, Rope);
        c.FillEllipse(14, h - 22, 8, 7, RopeDark);
        c.Stroke([new(9, h - 24), new(19, h - 19)], 1.6f, Rope);
        c.Stroke([new(11, h - 16), new(10, h - 4)], 2.4f, RopeDark);
        c.Stroke([new(17, h - 16), new(18, h - 6)], 2.4f, RopeDark);
    }

    /// <summary>What the rope hangs from: a lopped bamboo branch, or an iron ring on a stone bracket.</summary>
    private static void Peg(Canvas2D c, GroundPainter.Theme t)
    {
        if (t.Snow)
        {
            c.Fill(new PathBuilder().RoundRect(6, 4, 60, 24, 4).Polygon([new(20, 28), new(52, 28), new(42, 36), new(30, 36)]), Body);
            c.InnerRim(t.Detail, 2);
            c.Fill(new PathBuilder().Circle(new Vector2(36, 42), 9).Circle(new Vector2(36, 42), 5, hole: true), Hex("#25304a"));
            c.Fill(new PathBuilder().RoundRect(4, 0, 64, 7, 3.5f), t.Cover);
            return;
        }
        c.Fill(new PathBuilder().Capsule(new Vector2(0, 18), new Vector2(66, 30), 8, 6), Body);
        c.Fill(new PathBuilder().Capsule(new Vector2(30, 26), new Vector2(36, 44), 5, 5), Body);
        c.InnerRim(t.Detail, 2);
        c.Stroke([new(28, 34), new(44, 38)], 3, Rope);
        c.Stroke([new(28, 40), new(44, 44)], 3, RopeDark);
        c.Stroke([new(2, 12), new(64, 24)], 1.6f, t.Rim.WithAlpha(0.6f));
        c.Fill(Shapes.Leaf(new PathBuilder(), new Vector2(62, 26), -0.6f, 16, 3.4f), Body);
    }
}
