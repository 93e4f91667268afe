/*
 * Paints eight tiles, four layers for each of two themes, as silhouettes over a gradient sky.
 * Define only lists the definitions; a painter runs when ArtLibrary.MakeCanvas calls the delegate
 * built in Add, which first sets wrapping and scale on the canvas. The layer painters then work in
 * design pixels, W by H with y down, and paint back to front. They share the helpers at the end
 * for hills, snowy mountains, grass, pagoda and lanterns. Randomness comes from a fixed seed in
 * each painter, so adding, removing or reordering a draw changes the shapes that follow it.
 */
using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// The layered backdrops of the two themes. Each theme has a sky and three silhouette layers (far, mid,
/// near) that grow darker and more saturated toward the viewer. Every layer tiles horizontally: shapes
/// that cross an edge come back on the other side and ridges are sums of whole-cycle waves.
/// </summary>
public static class BackdropPainter
{
    /// <summary>Pixels of a tile; painted from a 1024 x 512 design at <see cref="DesignScale"/>.</summary>
    public const int TileWidth = 1536;
    /// <summary>
    /// Dividing by DesignScale must keep giving the design height the painters' fixed pixel sizes
    /// suit: 768 / 1.5 = 512.
    /// </summary>
    public const int TileHeight = 768;
    public const float DesignScale = 1.5f;

    /// <summary>
    /// Runs from back to front: users stack the layers by this order and build sprite names as
    /// bg_theme_layer, so each entry must match a name in Define.
    /// </summary>
    public static readonly string[] Layers = ["sky", "far", "mid", "near"];

    public static void Define(List<SpriteDefinition> list)
    {
        Add(list, "bg_bamboo_sky", BambooSky);
        Add(list, "bg_bamboo_far", BambooFar);
        Add(list, "bg_bamboo_mid", BambooMid);
        Add(list, "bg_bamboo_near", BambooNear);
        Add(list, "bg_temple_sky", TempleSky);
        Add(list, "bg_temple_far", TempleFar);
        Add(list, "bg_temple_mid", TempleMid);
        Add(list, "bg_temple_near", TempleNear);
    }

    /// <summary>
    /// Wrapping and scale are set inside the delegate because each call gets a new canvas.
    /// MakeCanvas turns wrapping off again once the painter returns. The pivot is the bottom centre
    /// in real pixels, not design pixels.
    /// </summary>
    private static void Add(List<SpriteDefinition> list, string name, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, TileWidth, TileHeight, new Vector2(TileWidth / 2f, TileHeight), ArtLibrary.BackdropPixelsPerUnit,
            c => { c.WrapX = true; c.Scale = DesignScale; paint(c); }, "backdrop"));

    /// <summary>
    /// The tile in design pixels, 1024 by 512. Step sizes of 4 and 8 divide this width evenly, so
    /// the integer loops below land exactly on the right edge.
    /// </summary>
    private const float W = TileWidth / DesignScale;
    private const float H = TileHeight / DesignScale;

    // ---------------------------------------------------------------- Bamboo Dusk

    private static void BambooSky(Canvas2D c)
    {
        c.FillAll(Canvas2D.Vertical(0, H,
            (0f, Hex("#1a0f2e")), (0.3f, Hex("#4a1d4a")), (0.55f, Hex("#9c3550")), (0.72f, Hex("#e0653e")),
            (0.86f, Hex("#f7a34c")), (1f, Hex("#ffd27e"))));
        // Centred across the tile, so the glow of radius 300 stays clear of both edges. The glow
        // is painted before the disc, which covers its middle.
        var sun = new Vector2(W / 2, H * 0.56f);
        c.FillCircle(sun.X, sun.Y, 300, Canvas2D.Radial(sun, 300, (0f, Hex("#ffd98a88")), (0.35f, Hex("#ffb45a40")), (1f, Hex("#ff8a3c00"))));
        c.FillCircle(sun.X, sun.Y, 66, Canvas2D.Radial(sun, 66, (0f, Hex("#fff6d8")), (0.85f, Hex("#ffe3a0")), (1f, Hex("#ffd68a"))));
        // long thin clouds in front of the sun
        var r = new ArtRandom(11);
        for (var i = 0; i < 9; i++)
        {
            var y = r.Range(H * 0.15f, H * 0.55f);
            var x = r.Range(0, W);
            var t = y / H;
            // Lower clouds take more of the red: y runs from 0.15 to 0.55 of the height, so the
            // mix runs from about 0.2 to 0.72.
            var col = Mix(Hex("#6a2450"), Hex("#c2485a"), t * 1.3f).WithAlpha(r.Range(0.35f, 0.6f));
            var p = new PathBuilder();
            for (var k = 0; k < 4; k++)
            {
                var len = r.Range(90, 220);
                var x0 = x + r.Range(-60, 60);
                // The first puff sits on y and later ones drift down, by 9 to 18 pixels for the
                // fourth. All four go into one path, since separate translucent fills would darken
                // where they overlap.
                var y0 = y + k * r.Range(3, 6);
                p.Ellipse(x0 + len / 2, y0, len / 2, r.Range(2, 5));
            }
            c.Fill(p, col);
        }
    }

    private static void BambooFar(Canvas2D c)
    {
        // two hazy ranges of hills
        Range(c, H * 0.62f, 55, 3, Hex("#a8445a"), 0.5f);
        Range(c, H * 0.72f, 40, 5, Hex("#7a2d4c"), 0.6f);
        // a thin, far bamboo line on the nearer hills
        var r = new ArtRandom(21);
        for (var i = 0; i < 40; i++)
        {
            var x = r.Range(0, W);
            // Follows the nearer range by using its seed and amplitude. Ridge's defaults here are
            // 5 waves at 0.55 rather than Range's 6 at 0.6, so the match is close, not exact. The
            // 30 pixels lower the stalks into the hill: a draw of 100 below leaves about 70
            // showing above the ridge.
            var baseY = H * 0.72f + 40 * Ridge(x, W, 5) + 30;
            Shapes.Bamboo(c, x, baseY + 40, baseY - r.Range(70, 150), r.Range(2.5f, 4f), r.Range(-0.08f, 0.08f), Hex("#6a2646"), r, 22, true, 0.9f);
        }
        // mist in the valleys
        c.FillRect(0, H * 0.7f, W, H * 0.3f, Canvas2D.Vertical(H * 0.7f, H, (0f, Hex("#e06a4e00")), (1f, Hex("#e87a5099"))));
    }

    private static void BambooMid(Canvas2D c)
    {
        var color = Hex("#43193a");
        var r = new ArtRandom(31);
        for (var i = 0; i < 20; i++)
        {
            // Even spacing of 51.2 pixels with up to 14 of jitter keeps neighbouring stalks at
            // least 23 apart, so they never bunch up as wholly random positions could.
            var x = i * W / 20 + r.Range(-14, 14);
            Shapes.Bamboo(c, x, H + 10, r.Range(-20, H * 0.25f), r.Range(6, 10), r.Range(-0.06f, 0.06f), color, r, r.Range(40, 60));
        }
        // leafy canopy across the top
        var canopy = new PathBuilder();
        for (var i = 0; i < 110; i++)
        {
            var x = r.Range(0, W);
            var y = r.Range(-10, H * 0.16f);
            Shapes.Leaf(canopy, new Vector2(x, y), r.Range(0.6f, 2.5f), r.Range(22, 40), r.Range(4, 7), r.Range(-0.2f, 0.2f));
        }
        c.Fill(canopy, color);
        // a bank of ground and undergrowth
        BankAndGrass(c, H * 0.88f, 14, color, r);
        c.FillRect(0, H * 0.55f, W, H * 0.45f, Canvas2D.Vertical(H * 0.55f, H, (0f, Hex("#c9505000")), (1f, Hex("#c9505066"))));
    }

    private static void BambooNear(Canvas2D c)
    {
        var color = Hex("#25101f");
        var r = new ArtRandom(41);
        float[] xs = [60, 250, 300, 560, 720, 790, 960];
        foreach (var x0 in xs)
        {
            var x = x0 + r.Range(-10, 10);
            // The ends lie at 522 and -30, outside the 512 pixel tile, so neither the foot nor the
            // tip shows.
            Shapes.Bamboo(c, x, H + 10, -30, r.Range(14, 22), r.Range(-0.05f, 0.05f), color, r, r.Range(70, 95), true, 1.2f);
        }
        // heavy leaves hanging from the top edge
        var leaves = new PathBuilder();
        for (var i = 0; i < 90; i++)
        {
            var x = r.Range(0, W);
            var y = r.Range(-20, 40);
            Shapes.Leaf(leaves, new Vector2(x, y), r.Range(1.1f, 2.1f), r.Range(40, 70), r.Range(7, 11), r.Range(-0.25f, 0.25f));
        }
        c.Fill(leaves, color);
        BankAndGrass(c, H * 0.95f, 10, color, r, tall: true);
    }

    // ---------------------------------------------------------------- Frozen Temple

    private static void TempleSky(Canvas2D c)
    {
        c.FillAll(Canvas2D.Vertical(0, H,
            (0f, Hex("#050818")), (0.35f, Hex("#0f1c42")), (0.7f, Hex("#23416e")), (0.9f, Hex("#4d7398")), (1f, Hex("#7ea2bf"))));
        var r = new ArtRandom(51);
        for (var i = 0; i < 170; i++)
        {
            var x = r.Range(0, W);
            // The second factor pulls stars upward, thinning them toward the horizon; none lies
            // below 0.7 of the height.
            var y = r.Range(0, H * 0.7f) * r.Range(0.5f, 1f);
            // Nine in ten are small. Both branches take one draw, so the choice does not shift the
            // draws that follow.
            var size = r.Next() < 0.9f ? r.Range(0.5f, 1.1f) : r.Range(1.3f, 2f);
            // Fades with depth: full strength at the top, and 1 - 0.7 / 0.8 = 0.125 of it at the
            // lowest possible star.
            var a = r.Range(0.35f, 1f) * (1 - y / (H * 0.8f));
            c.FillCircle(x, y, size, Hex("#e8efff").WithAlpha(a));
            // Small stars stop at 1.1, so only those from the larger branch can pass this test.
            if (size > 1.5f)
            {
                // a faint cross on the brightest stars
                c.Fill(new PathBuilder().Capsule(new(x - size * 3, y), new(x + size * 3, y), 0.4f, 0.4f).Capsule(new(x, y - size * 3), new(x, y + size * 3), 0.4f, 0.4f), Hex("#e8efff").WithAlpha(a * 0.6f));
            }
        }
        var moon = new Vector2(W * 0.5f, H * 0.3f);
        c.FillCircle(moon.X, moon.Y, 240, Canvas2D.Radial(moon, 240, (0f, Hex("#bcd4ff66")), (0.3f, Hex("#8fb0e833")), (1f, Hex("#6a8cc800"))));
        c.FillCircle(moon.X, moon.Y, 44, Canvas2D.Radial(moon, 44, (0f, Hex("#fbfcff")), (0.8f, Hex("#eef2fb")), (1f, Hex("#dfe7f6"))));
        // soft grey seas on the moon
        foreach (var (dx, dy, rr) in new[] { (-12f, -8f, 11f), (10f, 6f, 8f), (-4f, 14f, 6f), (15f, -14f, 5f) })
            c.FillCircle(moon.X + dx, moon.Y + dy, rr, Hex("#c9d3e866"));
        // a thin cloud across
        for (var i = 0; i < 6; i++)
        {
            var y = r.Range(H * 0.2f, H * 0.5f);
            // A cloud may start near the right edge and run up to 300 pixels past it; the canvas
            // wrapping brings the rest back on the left.
            var x = r.Range(0, W);
            var len = r.Range(160, 300);
            c.Fill(new PathBuilder().Capsule(new(x, y), new(x + len, y + r.Range(-2, 2)), r.Range(3, 6), 2), Hex("#3c5a8a").WithAlpha(0.55f));
        }
    }

    private static void TempleFar(Canvas2D c)
    {
        Mountains(c, H * 0.5f, 95, 7, Hex("#3b5680"), Hex("#b8cce4"), 0.65f);
        Mountains(c, H * 0.66f, 70, 8, Hex("#273c62"), Hex("#91a9c9"), 0.55f);
        c.FillRect(0, H * 0.68f, W, H * 0.32f, Canvas2D.Vertical(H * 0.68f, H, (0f, Hex("#7ea2bf00")), (1f, Hex("#7ea2bf88"))));
    }

    private static void TempleMid(Canvas2D c)
    {
        var color = Hex("#202e55");
        var snow = Hex("#9fb4d1");
        var r = new ArtRandom(61);
        // a hill with the temple on it
        var hill = new PathBuilder().MoveTo(0, H);
        // The cosine raises one hump of 45 pixels in the middle and is cut to zero beyond a
        // quarter tile from it. Both ends are left with just the periodic ridge, so they meet at
        // the seam.
        for (var x = 0; x <= W; x += 8) hill.LineTo(x, H * 0.8f - 45 * MathF.Max(0, MathF.Cos((x - W * 0.5f) / W * MathF.Tau)) + 8 * Ridge(x, W, 62));
        hill.LineTo(W, H).Close();
        c.Fill(hill, color);
        var hillSnow = new PathBuilder().MoveTo(0, H * 0.8f);
        var top = new List<Vector2>();
        // Must stay the same formula as the hill outline above, or the snow line leaves the hill's
        // edge.
        for (var x = 0; x <= W; x += 8) top.Add(new Vector2(x, H * 0.8f - 45 * MathF.Max(0, MathF.Cos((x - W * 0.5f) / W * MathF.Tau)) + 8 * Ridge(x, W, 62)));
        c.Fill(new PathBuilder().Stroke(top, 4), snow);

        // The hill's crest is at about H * 0.8 - 45, give or take the 8 pixel ridge, so the base
        // rests on it. The lanterns stand lower because the cosine has dropped to about 33 pixels
        // there.
        Pagoda(c, W * 0.5f, H * 0.8f - 44, color, snow);
        // stone lanterns either side
        foreach (var lx in new[] { W * 0.38f, W * 0.62f })
            StoneLantern(c, lx, H * 0.8f - 30, color, snow);
        // pines around
        for (var i = 0; i < 16; i++)
        {
            var x = r.Range(0, W);
            // Keeps trunks at least 150 pixels from the pagoda's centre by shifting them outward:
            // 500 becomes 350, and 520 becomes 670.
            if (MathF.Abs(x - W * 0.5f) < 150) x += x < W * 0.5f ? -150 : 150;
            var h = r.Range(90, 170);
            Shapes.Pine(c, x, H * 0.84f, h, h * 0.5f, color, snow, r);
        }
        c.FillRect(0, H * 0.78f, W, H * 0.22f, Canvas2D.Vertical(H * 0.78f, H, (0f, Hex("#4d739800")), (1f, Hex("#4d739855"))));
    }

    private static void TempleNear(Canvas2D c)
    {
        var color = Hex("#162039");
        var snow = Hex("#c3d3e8");
        var r = new ArtRandom(71);
        foreach (var x in new[] { 70f, 330f, 610f, 900f })
        {
            var h = r.Range(260, 360);
            Shapes.Pine(c, x + r.Range(-20, 20), H + 10, h, h * 0.45f, color, snow, r);
        }
        // snow drifts and rocks along the bottom
        var bank = new PathBuilder().MoveTo(0, H);
        var line = new List<Vector2>();
        foreach (var x in Xs(6))
        {
            // The boulders below repeat this formula to find the drift line, so change both
            // together.
            var y = H * 0.9f + 14 * Ridge(x, W, 72, 6);
            bank.LineTo(x, y);
            line.Add(new Vector2(x, y));
        }
        bank.LineTo(W, H).Close();
        c.Fill(bank, color);
        c.Fill(new PathBuilder().Stroke(line, 5), snow);
        // snow-capped boulders between the pines
        foreach (var x in new[] { 200f, 470f, 760f, 1000f })
        {
            var rx = r.Range(30, 55);
            var ry = rx * r.Range(0.5f, 0.7f);
            var cy = H * 0.9f + 14 * Ridge(x, W, 72, 6);
            // The rock gets its own canvas because Atop paints where something is already painted;
            // on the shared canvas the cap would also land on the bank and pines. Wrapping matters
            // here too: the boulder at 1000 can reach 1055, past the edge at 1024.
            var rock = new Canvas2D(c.Width, c.Height) { WrapX = true, Scale = c.Scale };
            rock.Fill(new PathBuilder().Ellipse(x, cy, rx, ry), color);
            // the snow cap follows the rock's top: painted only where the rock is
            rock.Fill(new PathBuilder().Ellipse(x - rx * 0.05f, cy - ry * 1.12f, rx * 1.1f, ry * 0.5f), snow, BlendMode.Atop);
            c.Blit(rock, 0, 0);
        }
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>Sample positions across the tile that always end exactly on its right edge.</summary>
    private static IEnumerable<float> Xs(float step)
    {
        // Stops short of W and then yields it once, whatever the step: a step of 3 ends with 1023,
        // 1024, and a step of 6 with 1020, 1024.
        for (var x = 0f; x < W; x += step) yield return x;
        yield return W;
    }

    /// <summary>
    /// Ridge is divided by its total amplitude, so the outline stays within amplitude of baseY. The
    /// path closes 2 pixels below the tile, which keeps its bottom edge out of sight.
    /// </summary>
    private static void Range(Canvas2D c, float baseY, float amplitude, uint seed, Color color, float roughness)
    {
        var p = new PathBuilder().MoveTo(0, H + 2);
        for (var x = 0; x <= W; x += 4) p.LineTo(x, baseY + amplitude * Ridge(x, W, seed, 6, roughness));
        p.LineTo(W, H + 2).Close();
        c.Fill(p, color);
    }

    private static void Mountains(Canvas2D c, float baseY, float amplitude, uint seed, Color rock, Color snow, float roughness)
    {
        float Height(float x)
        {
            // folded waves make sharp peaks
            var v = Ridge(x, W, seed, 4, roughness);
            // Where the wave crosses zero the absolute value folds it into a point, the peak, at
            // baseY - amplitude; at either extreme it gives a valley at baseY + amplitude. The
            // second ridge then shifts this by up to 0.3 of the amplitude so the peaks differ in
            // height.
            return baseY - amplitude * (1 - 2 * MathF.Abs(v)) - amplitude * 0.3f * Ridge(x, W, seed + 9, 3);
        }
        var p = new PathBuilder().MoveTo(0, H + 2);
        foreach (var x in Xs(3)) p.LineTo(x, Height(x));
        p.LineTo(W, H + 2).Close();
        c.Fill(p, rock);
        // snow: a band under the ridge, deepest at the peaks, ragged at its lower edge
        var top = baseY - amplitude;
        var s = new PathBuilder();
        var upper = new List<Vector2>();
        var lower = new List<Vector2>();
        foreach (var x in Xs(3))
        {
            var y = Height(x);
            // 1 at the nominal peak height and 0 once 1.4 amplitudes below it. The clamp is needed
            // because the second ridge can lift a peak above top.
            var peakness = Math.Clamp(1 - (y - top) / (amplitude * 1.4f), 0, 1);
            // Cubing gathers the snow at the peaks: a peakness of 0.5 keeps an eighth of the
            // depth, and 2 pixels remain everywhere. The noise repeats after 1024 / 8 = 128 cells,
            // so the ragged edge also meets at the seam.
            var depth = 2 + amplitude * 0.35f * peakness * peakness * peakness * (0.6f + 0.4f * ValueNoise(x, 0, 8, seed, (int)(W / 8)));
            upper.Add(new Vector2(x, y - 0.5f));
            lower.Add(new Vector2(x, y + depth));
        }
        // The polygon runs rightward along the ridge and must come back leftward along the
        // underside; unreversed, the outline would cross itself.
        lower.Reverse();
        s.Polygon(upper.Concat(lower));
        c.Fill(s, Canvas2D.Vertical(top, baseY + amplitude, (0f, snow), (1f, Mix(snow, rock, 0.6f))));
    }

    private static void BankAndGrass(Canvas2D c, float y0, float amplitude, Color color, ArtRandom r, bool tall = false)
    {
        var p = new PathBuilder().MoveTo(0, H + 2);
        // The seed comes from the bank's height, so banks at different heights get different
        // outlines. The grass loop repeats the expression to find this same line.
        for (var x = 0; x <= W; x += 4) p.LineTo(x, y0 + amplitude * Ridge(x, W, (uint)(y0 * 7), 5));
        p.LineTo(W, H + 2).Close();
        for (var i = 0; i < (tall ? 140 : 110); i++)
        {
            var x = r.Range(0, W);
            // Roots each blade 4 pixels under the bank's line, so no gap shows at its foot.
            var y = y0 + amplitude * Ridge(x, W, (uint)(y0 * 7), 5) + 4;
            var h = r.Range(10, tall ? 42 : 26);
            var lean = r.Range(-0.5f, 0.5f);
            // With y down, an angle of minus a quarter turn points up. The bend takes the sign of
            // the lean, and the blades join the bank's path so that one fill covers both.
            Shapes.Leaf(p, new Vector2(x, y), -MathF.PI / 2 + lean, h, r.Range(1.5f, 3f), lean * 0.3f);
        }
        c.Fill(p, color);
    }

    private static void Pagoda(Canvas2D c, float cx, float groundY, Color color, Color snow)
    {
        var p = new PathBuilder();
        var s = new PathBuilder();
        // stone base
        p.Rect(cx - 70, groundY - 14, 140, 16);
        // y is the floor of the current storey and climbs as the tower is built. Each tier takes
        // its storey height plus 20 for the roof (54, 51, 48), so the spire starts 153 above the
        // base.
        var y = groundY - 14;
        float[] widths = [92, 76, 60];
        for (var t = 0; t < widths.Length; t++)
        {
            var body = widths[t] * 0.55f;
            var storey = 34 - t * 3;
            // One pixel taller than the storey, so it overlaps what is below and leaves no seam.
            p.Rect(cx - body, y - storey, body * 2, storey + 1);
            y -= storey;
            Shapes.Roof(p, cx, y + 4, widths[t], 24, 12);
            // snow along the roof's top
            s.Stroke([new(cx - widths[t] * 0.92f, y + 4 - 13), new(cx - widths[t] * 0.35f, y + 4 - 23), new(cx + widths[t] * 0.35f, y + 4 - 23), new(cx + widths[t] * 0.92f, y + 4 - 13)], 4);
            y -= 20;
        }
        // the spire with its rings
        p.Rect(cx - 2.5f, y - 44, 5, 46);
        for (var k = 0; k < 5; k++) p.Ellipse(cx, y - 8 - k * 7, 6 - k * 0.6f, 1.6f);
        c.Fill(p, color);
        c.Fill(s, snow);
        // warm light in the windows: the one place colour marks life up here
        var glow = Hex("#ffb45c");
        // Walks up the tower a second time, after the silhouette is filled, so the light lies over
        // it. The storey heights, the step of 20 and the count of three must match the building
        // loop, or the windows drift off their storeys.
        y = groundY - 14;
        for (var t = 0; t < 3; t++)
        {
            var storey = 34 - t * 3;
            // Leaves 9 pixels above the window and 5 below it, so the heights are 20, 17 and 14
            // from the bottom up.
            c.FillRect(cx - 7, y - storey + 9, 14, storey - 14, glow.WithAlpha(0.85f));
            c.FillCircle(cx, y - storey / 2f, 30, Canvas2D.Radial(new Vector2(cx, y - storey / 2f), 30, (0f, Hex("#ffb45c40")), (1f, Hex("#ffb45c00"))));
            y -= storey + 20;
        }
    }

    /// <summary>
    /// Stacks foot, post, lamp box, roof and knob upward from groundY, each of the first three
    /// overlapping the next by a pixel. The flame is filled after the silhouette, inside the box,
    /// or the dark fill would hide it.
    /// </summary>
    private static void StoneLantern(Canvas2D c, float x, float groundY, Color color, Color snow)
    {
        var p = new PathBuilder();
        p.Rect(x - 9, groundY - 4, 18, 5);
        p.Rect(x - 3, groundY - 24, 6, 21);
        p.Rect(x - 8, groundY - 34, 16, 11);
        Shapes.Roof(p, x, groundY - 34, 15, 10, 4);
        p.Ellipse(x, groundY - 46, 3, 3);
        c.Fill(p, color);
        c.FillRect(x - 4, groundY - 31, 8, 6, Hex("#ffc06a"));
        c.FillCircle(x, groundY - 28, 16, Canvas2D.Radial(new Vector2(x, groundY - 28), 16, (0f, Hex("#ffb45c55")), (1f, Hex("#ffb45c00"))));
        c.Fill(new PathBuilder().Stroke([new(x - 13, groundY - 36), new(x, groundY - 43), new(x + 13, groundY - 36)], 3), snow);
    }
}
