/*
 * Registers the sprites that levels are built from and paints them out of vector shapes. Define
 * adds one SpriteDefinition per piece, holding a delegate that paints it; Seamless and Part supply
 * the settings shared by repeating tiles and by one-sided pieces. A paint method lays the body
 * down first and then works towards the front: details, shading, rim light, then snow or grass.
 * That order matters, because the shading tints what is already painted and would dull a highlight
 * drawn before it. No state is kept between paints: a method that needs random numbers makes its
 * own generator from a fixed seed.
 */
using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// The parts level pieces are drawn from, for each theme and ground kind (earth, stone, planks): the ends
/// of a run of ground (a cliff edge and an overhanging lip), the ends of a floating ledge, the underside
/// trim of ledges and low ceilings, the bodies under stone and planks, a palisade wall and its top, a
/// hanging beam and what it hangs from, the shade at the bottom of a pit and the bough a rope hangs from.
/// Painted at 100 px a unit. End pieces are 64 px wide with the walking surface 24 px from their top and
/// their face 8 px inside their outer side at the bottom, so a piece ends exactly where its collider does.
/// </summary>
public static class PiecePainter
{
    public const int EndWidth = 64;
    /// <summary>
    /// Taken from the ground tiles instead of being a number of its own, so the top of an end piece
    /// stays level with the ground it joins.
    /// </summary>
    public const float Surface = GroundPainter.Surface;
    /// <summary>
    /// Room for the deepest solid shape of a ledge end: the stone bracket reaches Surface + 50 + 30
    /// = 104. A deeper bracket needs a taller canvas.
    /// </summary>
    public const int LedgeEndHeight = 104;
    /// <summary>
    /// Room for what Trim hangs: root tips reach 44 px at most, and icicles 13 + 22 = 35 px.
    /// </summary>
    public const int TrimHeight = 48;

    /// <summary>
    /// The names become part of the sprite names, and the position in the array goes into Seed, so
    /// reordering the kinds changes the random details of the pieces. The paint methods test for
    /// earth and stone and treat anything else as planks.
    /// </summary>
    public static readonly string[] Kinds = ["earth", "stone", "planks"];

    /// <summary>
    /// Adds 20 sprites per theme, 40 in all: five tiles, four pieces for each of the three kinds,
    /// and three single ones. Stone and planks get a fill tile here, earth does not.
    /// </summary>
    public static void Define(List<SpriteDefinition> list)
    {
        // Each pass of the loop has its own t, and the inner loop its own kind, so a delegate that
        // runs later still paints the theme and kind it was registered with.
        foreach (var t in new[] { GroundPainter.Bamboo, GroundPainter.Temple })
        {
            Seamless(list, $"fill_{t.Name}_stone", 256, 256, c => StoneFill(c, t));
            Seamless(list, $"fill_{t.Name}_planks", 256, 256, c => Stilts(c, t));
            Seamless(list, $"palisade_{t.Name}", 256, 256, c => Palisade(c, t));
            Seamless(list, $"palisade_{t.Name}_cap", 256, 48, c => PalisadeCap(c, t));
            Seamless(list, $"beam_{t.Name}", 256, 48, c => Beam(c, t));
            foreach (var kind in Kinds)
            {
                Part(list, $"edge_{t.Name}_{kind}", EndWidth, 256, c => Edge(c, t, kind));
                Part(list, $"lip_{t.Name}_{kind}", EndWidth, 256, c => Lip(c, t, kind));
                Part(list, $"ledge_{t.Name}_{kind}", EndWidth, LedgeEndHeight, c => LedgeEnd(c, t, kind));
                Seamless(list, $"trim_{t.Name}_{kind}", 256, TrimHeight, c => Trim(c, t, kind));
            }
            // The hanger and the pit shade go through Part as well, so their origin too lies
            // Surface px below their top edge.
            Part(list, $"hanger_{t.Name}", 24, 128, c => Hanger(c, t));
            Part(list, $"pit_shade_{t.Name}", 8, 128, c => PitShade(c, t));
            // The origin (40, 340) is the knot in Bough, so the sprite is placed by the point the
            // rope hangs from. Move the two together.
            list.Add(new SpriteDefinition($"rope_bough_{t.Name}", 240, 360, new Vector2(40, 340), ArtLibrary.PixelsPerUnit, c => Bough(c, t), "prop"));
        }
    }

    /// <summary>
    /// Switches on WrapX before painting, because the painters draw past the side edges and count
    /// on the overhang coming in at the other side. Nothing wraps vertically: a tile that also
    /// repeats downwards has to match its own top and bottom edges.
    /// </summary>
    private static void Seamless(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(0, 0), ArtLibrary.PixelsPerUnit, c => { c.WrapX = true; paint(c); }, "ground"));

    /// <summary>
    /// The origin is the left end of the walking line, so a piece is placed by the point where it
    /// meets the run of ground. WrapX is left alone, and what is drawn past an edge is lost.
    /// </summary>
    private static void Part(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(0, Surface), ArtLibrary.PixelsPerUnit, paint, "piece"));

    /// <summary>
    /// The body colour mixed towards black, used as the backing that shows between blocks, poles
    /// and boards.
    /// </summary>
    private static Color Dark(GroundPainter.Theme t, float amount) => Mix(t.Body, Hex("#000000"), amount);

    // ---------------------------------------------------------------- bodies

    private static void StoneFill(Canvas2D c, GroundPainter.Theme t)
    {
        // cut blocks in courses of 64 px, so the pattern repeats down the tile as well as across it
        c.FillRect(0, 0, 256, 256, Dark(t, 0.3f));
        var joints = new PathBuilder();
        // The tile's edges cut a course in half: row 3 starts at y = 224 and runs off the bottom,
        // and row -1 starts at y = -32 to supply the other half at the top. Both rows are odd and
        // get the offset 32, so their upright joints meet when tiles are stacked.
        for (var row = -1; row < 4; row++)
        {
            var y = 32 + row * 64f;
            // Row -1 would have its level joint at y = -32, outside the tile, so it adds upright
            // joints only.
            if (row >= 0) joints.Rect(0, y - 1.2f, 256, 2.4f);
            var offset = (row + 2) % 2 == 0 ? 0 : 32;
            // Stops short of 256, since a joint there would be the one at x = 0 again. That joint
            // straddles the side seam, and wrapping brings its left half in at the right edge.
            for (var x = offset; x < 256; x += 64) joints.Rect(x - 1.2f, y + 1, 2.4f, 62);
        }
        c.Fill(joints, t.Detail);
        var r = new ArtRandom(t.Snow ? 611u : 601u);
        // Cracks may cross the side edges, which wrap, but start between y = 40 and 216 and run
        // down 20 px at most. They end by 236 and are never cut by the top or bottom edge.
        for (var i = 0; i < 12; i++)
        {
            var x = r.Range(0, 256);
            var y = r.Range(40, 216);
            c.Stroke([new(x, y), new(x + r.Range(-8, 8), y + r.Range(5, 10)), new(x + r.Range(-10, 10), y + r.Range(12, 20))], 1.3f, t.Detail);
        }
    }

    /// <summary>
    /// No backing is filled, so the gaps between posts and braces stay open.
    /// </summary>
    private static void Stilts(Canvas2D c, GroundPainter.Theme t)
    {
        // posts under a walkway, braced crosswise; the zig-zag of the braces meets itself at the top and bottom
        var p = new PathBuilder();
        // The posts stand 128 px apart, half a tile, so the spacing carries on evenly across the
        // side seam.
        foreach (var x in new[] { 40f, 168f })
        {
            p.Rect(x - 8, 0, 16, 256);
        }
        // Braces run from post face to post face: the posts cover 32 to 48 and 160 to 176, so one
        // pair spans 48 to 160. The other pair spans 176 to 288, which wraps to 32. Both pairs use
        // the same x values at the top and the bottom, so stacked tiles continue the zig-zag.
        p.Stroke([new(48, 0), new(160, 256)], 7);
        p.Stroke([new(160, 0), new(48, 256)], 7);
        p.Stroke([new(176, 0), new(288, 256)], 7);
        p.Stroke([new(288, 0), new(176, 256)], 7);
        p.Rect(0, 124, 256, 10);
        c.Fill(p, t.Body);
        for (var y = 12f; y < 256; y += 48) { c.FillCircle(40, y, 1.6f, t.Detail); c.FillCircle(168, y + 24, 1.6f, t.Detail); }
        c.FillRect(0, 128, 256, 1.5f, t.Detail);
    }

    private static void Palisade(Canvas2D c, GroundPainter.Theme t)
    {
        c.FillRect(0, 0, 256, 256, Dark(t, 0.35f));
        var r = new ArtRandom(t.Snow ? 631u : 621u);
        if (!t.Snow)
        {
            // bamboo poles side by side, their nodes at staggered heights, lashed by two ropes
            for (var i = 0; i < 8; i++)
            {
                // Poles are 28 px wide at a pitch of 32, which leaves 4 px of the dark backing
                // between them. PalisadeCap uses the same centres, so its points stand on these
                // poles; change both together.
                var x = 16 + i * 32f;
                c.FillRect(x - 14, 0, 28, 256, t.Body);
                c.FillRect(x + 9, 0, 2, 256, t.Detail);
                var phase = r.Range(0, 80);
                // A node is 15 px to either side of the centre, 1 px more than the pole, so it
                // also shows as a slight bulge in the outline.
                for (var y = phase; y < 256; y += 80) c.Fill(new PathBuilder().Ellipse(x, y, 15, 2.2f), t.Detail);
            }
            // The ropes lie 128 px apart, half the tile's height, so they stay evenly spaced when
            // the wall is stacked. The straps of the boarded wall, at 64 and 192, follow the same
            // rule.
            foreach (var y in new[] { 60f, 188f })
            {
                c.FillRect(0, y - 5, 256, 10, t.Body);
                for (var x = 0f; x < 256; x += 8) c.Stroke([new(x, y - 5), new(x + 6, y + 5)], 1.4f, t.Detail);
            }
        }
        else
        {
            // boards with iron straps
            for (var i = 0; i < 8; i++)
            {
                var x = i * 32f;
                c.FillRect(x + 1, 0, 30, 256, t.Body);
                for (var k = 0; k < 3; k++)
                {
                    var gx = x + r.Range(6, 26);
                    // Grain starts at 220 at the latest and is at most 34 px long, so it ends by
                    // about 254, short of the bottom edge.
                    var gy = r.Range(0, 220);
                    c.Fill(new PathBuilder().Capsule(new(gx, gy), new(gx, gy + r.Range(16, 34)), 0.7f, 0.5f), t.Detail);
                }
            }
            foreach (var y in new[] { 64f, 192f })
            {
                c.FillRect(0, y - 6, 256, 12, Mix(t.Body, t.Detail, 0.6f));
                // Starts at 16 and steps by 32, which puts one rivet in the middle of each board.
                for (var x = 16f; x < 256; x += 32) c.FillCircle(x, y, 1.8f, t.Rim.WithAlpha(0.5f));
            }
        }
    }

    private static void PalisadeCap(Canvas2D c, GroundPainter.Theme t)
    {
        var p = new PathBuilder();
        // Both designs are solid down to y = 48, the bottom of the tile, so the cap sits on the
        // wall without a gap.
        if (!t.Snow)
        {
            // bamboo cut on the slant: each pole ends in a point
            for (var i = 0; i < 8; i++)
            {
                var x = 16 + i * 32f;
                // Tips alternate between y = 0 and y = 6. With eight poles to the tile, the last
                // is a low one and the next tile begins with a high one, so the alternation holds
                // across the seam.
                var high = i % 2 == 0 ? 0f : 6f;
                p.Polygon([new(x - 14, 48), new(x - 14, high + 14), new(x + 14, high), new(x + 14, 48)]);
            }
            c.Fill(p, t.Body);
            // A second pass, because the poles are filled together as one path and the light along
            // their cuts has to lie on top of that fill.
            for (var i = 0; i < 8; i++)
            {
                var x = 16 + i * 32f;
                var high = i % 2 == 0 ? 0f : 6f;
                c.Stroke([new(x - 13, high + 14), new(x + 13, high + 1)], 1.6f, t.Rim.WithAlpha(0.7f));
            }
        }
        else
        {
            // board tops under a coping board heaped with snow
            p.Rect(0, 12, 256, 36);
            c.Fill(p, t.Body);
            c.FillRect(0, 10, 256, 8, Mix(t.Body, t.Detail, 0.7f));
            c.Stroke([new(0, 10.5f), new(256, 10.5f)], 1.6f, t.Rim.WithAlpha(0.7f));
            var snow = new PathBuilder().MoveTo(0, 12);
            // The step of 8 divides 256 exactly, so the last point falls on the right edge and the
            // snow spans the whole tile.
            for (var x = 0f; x <= 256; x += 8) snow.LineTo(x, 3 + 2.5f * Ridge(x, 256, 17, 3));
            // The snow closes at y = 14, 4 px below the top of the coping board at y = 10, so no
            // gap can open between them.
            snow.LineTo(256, 14).LineTo(0, 14).Close();
            c.Fill(snow, Canvas2D.Vertical(0, 14, (0f, t.Cover), (1f, Mix(t.Cover, t.Rim, 0.5f))));
        }
    }

    private static void Beam(Canvas2D c, GroundPainter.Theme t)
    {
        if (!t.Snow)
        {
            // two thick bamboo poles lashed together
            c.Fill(new PathBuilder().Rect(0, 6, 256, 20).Rect(0, 26, 256, 20), t.Body);
            c.FillRect(0, 25, 256, 1.6f, t.Detail);
            foreach (var x in new[] { 40f, 168f })
            {
                c.Fill(new PathBuilder().Ellipse(x, 16, 2.5f, 10).Ellipse(x + 30, 36, 2.5f, 10), t.Detail);
                // Four turns of lashing, each reaching 1 px past the poles above and below. The
                // last one ends at 168 + 76 + 15 = 259 and so depends on the tile wrapping.
                for (var k = 0; k < 4; k++) c.Stroke([new(x + 70 + k * 5, 5), new(x + 76 + k * 5, 47)], 1.6f, t.Detail);
            }
            c.Stroke([new(0, 6.5f), new(256, 6.5f)], 1.8f, t.Rim.WithAlpha(0.7f));
        }
        else
        {
            // a square timber with iron bands, snow along its top
            c.FillRect(0, 10, 256, 38, t.Body);
            var r = new ArtRandom(641);
            for (var i = 0; i < 10; i++)
            {
                // Grain can start anywhere across the tile and run up to 30 px over its right
                // edge, where it wraps. Its height stays between 16 and 42, inside the timber.
                var x = r.Range(0, 256);
                var y = r.Range(16, 42);
                c.Fill(new PathBuilder().Capsule(new(x, y), new(x + r.Range(14, 30), y), 0.7f, 0.5f), t.Detail);
            }
            foreach (var x in new[] { 64f, 192f })
            {
                c.FillRect(x - 5, 10, 10, 38, Mix(t.Body, t.Detail, 0.7f));
                c.FillCircle(x, 18, 1.6f, t.Rim.WithAlpha(0.5f));
                c.FillCircle(x, 40, 1.6f, t.Rim.WithAlpha(0.5f));
            }
            var snow = new PathBuilder().MoveTo(0, 12);
            for (var x = 0f; x <= 256; x += 8) snow.LineTo(x, 4 + 3 * Ridge(x, 256, 19, 3));
            snow.LineTo(256, 14).LineTo(0, 14).Close();
            c.Fill(snow, Canvas2D.Vertical(0, 14, (0f, t.Cover), (1f, Mix(t.Cover, t.Rim, 0.5f))));
        }
    }

    private static void Hanger(Canvas2D c, GroundPainter.Theme t)
    {
        if (!t.Snow)
        {
            // a twisted rope: the strands lean one way and meet again every 16 px
            c.FillRect(8, 0, 8, 128, Hex("#3a2a20"));
            // Strands start above the tile and end below it. The one at y = -8 is the one at y =
            // 120 moved up by the height of 128, so a strand cut by the bottom edge goes on at the
            // top of the next length.
            for (var y = -8f; y < 136; y += 16) c.Stroke([new(8, y + 12), new(16, y)], 2.2f, Hex("#6b4c33"));
        }
        else
        {
            // an iron chain: links face on and edge on by turns
            for (var k = 0; k < 4; k++)
            {
                // Four links of 32 px fill the 128 px. A ring covers y - 3 to y + 19 and the bar
                // below it y + 17 to y + 31, so each bar overlaps the rings above and below by 2
                // px and the chain holds together.
                var y = k * 32f;
                c.Fill(new PathBuilder().Ellipse(12, y + 8, 6, 11).Ellipse(12, y + 8, 3, 7.5f, hole: true), Hex("#2b3140"));
                c.FillRect(10.5f, y + 17, 3, 14, Hex("#3a4256"));
            }
            c.FillRect(11, 0, 1, 128, Hex("#5b6680").WithAlpha(0.5f));
        }
    }

    private static void PitShade(Canvas2D c, GroundPainter.Theme t) =>
        c.FillAll(Canvas2D.Vertical(0, 128, (0f, t.Body.WithAlpha(0)), (0.55f, t.Body.WithAlpha(0.55f)), (1f, t.Body.WithAlpha(0.95f))));

    // ---------------------------------------------------------------- ends

    private static void Edge(Canvas2D c, GroundPainter.Theme t, string kind)
    {
        // Seed adds 5000, or 7000 with snow, 100 per position in Kinds and the part number: stone
        // without snow gives 5000 + 100 + 1 = 5101. Edge, Lip, LedgeEnd and Trim use different
        // part numbers, so their details differ. Numbers are drawn in sequence, so a draw added
        // early changes everything after it.
        var r = new ArtRandom(Seed(t, kind, 1));
        switch (kind)
        {
            case "earth":
                {
                    // the grass runs to the brink, rounds over it and the bank falls away in rocky steps
                    var body = new PathBuilder().MoveTo(0, Surface + 1).LineTo(46, Surface + 1.5f)
                        .QuadTo(new Vector2(60, Surface + 2), new Vector2(61, Surface + 16), 8)
                        .LineTo(62, 70).QuadTo(new Vector2(55, 96), new Vector2(59, 130), 8)
                        .QuadTo(new Vector2(62, 170), new Vector2(55, 200), 8).LineTo(57, 230).LineTo(56, 256).LineTo(0, 256).Close();
                    c.Fill(body, t.Body);
                    // The limit of 54 keeps the spots close to the face of the bank. EarthDetail
                    // also darkens the piece, so it has to come after the body and before the rim
                    // light.
                    EarthDetail(c, t, r, 54);
                    // Rocks in the body colour, centred between x = 56 and 62, so they roughen the
                    // outline of the face without showing as marks on it.
                    for (var i = 0; i < 3; i++)
                    {
                        var y = r.Range(Surface + 24, 80);
                        c.Fill(new PathBuilder().TaperedStroke([new(58, y), new(60 + r.Range(-1, 2), y + 12), new(58 + r.Range(-2, 2), y + r.Range(22, 34))], 2.2f, 0.6f), t.Body);
                    }
                    c.Stroke([new(0, Surface + 1), new(46, Surface + 1.5f), new(57, Surface + 5), new(61, Surface + 16)], 2.2f, t.Rim.WithAlpha(0.75f));
                    TopCover(c, t, r, 58, true);
                    break;
                }
            case "stone":
                {
                    // cut blocks, the top corner chamfered, each course's face a little uneven
                    var body = new PathBuilder().MoveTo(0, Surface).LineTo(58, Surface).LineTo(63, Surface + 5);
                    // Each course steps back 1.2 px and loses up to 2 px more at random. Course 5
                    // gets a face between 55 and 57, close to the 56 that the outline must end on
                    // at the bottom.
                    for (var course = 0; course < 6; course++)
                    {
                        var y0 = Surface + course * 44;
                        var face = 63 - course * 1.2f - r.Range(0, 2);
                        body.LineTo(face, y0 + 6).LineTo(face, y0 + 42);
                    }
                    body.LineTo(56, 256).LineTo(0, 256).Close();
                    c.Fill(body, t.Body);
                    var joints = new PathBuilder();
                    for (var course = 1; course < 6; course++) joints.Rect(0, Surface + course * 44 - 1.2f, 64, 2.4f);
                    for (var course = 0; course < 6; course++) joints.Rect(course % 2 == 0 ? 24 : 44, Surface + course * 44 + 1, 2.4f, 42);
                    c.Fill(joints, t.Detail);
                    c.Fill(new PathBuilder().Polygon([new(58, Surface), new(63, Surface + 5), new(63, Surface + 10), new(57, Surface + 4)]), t.Detail);
                    Darken(c, 0.35f);
                    c.Stroke([new(0, Surface), new(58, Surface), new(63, Surface + 5)], 2.4f, t.Rim.WithAlpha(0.8f));
                    if (t.Snow)
                    {
                        TopCover(c, t, r, 60, false);
                        // Hung at Surface + 44, the joint below the top course.
                        Icicles(c, t, r, 46, 62, Surface + 44, 3);
                    }
                    break;
                }
            default:
                {
                    // the deck ends over a corner post braced back under the walkway
                    var p = new PathBuilder();
                    p.Rect(0, Surface, 62, 16);
                    p.Rect(0, Surface + 20, 58, 8);
                    // Starts at 40 and is 256 px long, more than the canvas holds, so the post is
                    // sure to reach the bottom edge. Its outer side is at 42 + 14 = 56, which
                    // keeps the face 8 px inside.
                    p.Rect(42, Surface + 16, 14, 256);
                    p.Stroke([new(44, Surface + 70), new(6, Surface + 24)], 7);
                    c.Fill(p, t.Body);
                    // At x = 0 half of the joint is on the canvas, since end pieces do not wrap.
                    for (var x = 0; x < 62; x += 32) c.FillRect(x - 1, Surface + 2, 2, 13, t.Detail);
                    c.FillRect(60, Surface + 1, 1.6f, 14, t.Detail);
                    c.FillCircle(49, Surface + 24, 1.6f, t.Detail);
                    c.FillCircle(49, Surface + 60, 1.6f, t.Detail);
                    c.Stroke([new(0, Surface + 0.5f), new(62, Surface + 0.5f)], 2f, t.Rim.WithAlpha(0.75f));
                    if (t.Snow) TopCover(c, t, r, 62, false);
                    break;
                }
        }
    }

    private static void Lip(Canvas2D c, GroundPainter.Theme t, string kind)
    {
        var r = new ArtRandom(Seed(t, kind, 2));
        switch (kind)
        {
            case "earth":
                {
                    // a turf lip juts over an undercut bank; roots hang from under it
                    var body = new PathBuilder().MoveTo(0, Surface + 1).LineTo(54, Surface + 1.5f)
                        .QuadTo(new Vector2(64, Surface + 3), new Vector2(62, Surface + 14), 8)
                        .QuadTo(new Vector2(50, Surface + 26), new Vector2(30, Surface + 32), 8)
                        .QuadTo(new Vector2(22, 110), new Vector2(34, 170), 10)
                        .QuadTo(new Vector2(44, 220), new Vector2(56, 256), 8).LineTo(0, 256).Close();
                    c.Fill(body, t.Body);
                    // A smaller limit than in Edge, because the undercut bank is only about 30 px
                    // wide below the turf.
                    EarthDetail(c, t, r, 30);
                    var roots = new PathBuilder();
                    for (var i = 0; i < 6; i++)
                    {
                        var x = r.Range(30, 60);
                        // Follows the slope of the lip's underside: a root at x = 60 starts at y =
                        // 46, one at x = 30 at y = 53.5.
                        var y = Surface + 22 + (60 - x) * 0.25f;
                        roots.TaperedStroke([new(x, y), new(x + r.Range(-3, 3), y + r.Range(10, 18)), new(x + r.Range(-5, 5), y + r.Range(22, 46))], 2f, 0.5f);
                    }
                    c.Fill(roots, t.Body);
                    c.Stroke([new(0, Surface + 1), new(54, Surface + 1.5f), new(62, Surface + 8)], 2.2f, t.Rim.WithAlpha(0.75f));
                    TopCover(c, t, r, 62, true);
                    break;
                }
            case "stone":
                {
                    // a cornice slab on a corbel over a recessed face, standing on a plinth
                    var p = new PathBuilder();
                    p.Rect(0, Surface, 64, 24);
                    p.MoveTo(24, Surface + 24).LineTo(48, Surface + 24).QuadTo(new Vector2(48, Surface + 52), new Vector2(24, Surface + 58), 8).Close();
                    p.Rect(0, Surface + 24, 28, 256);
                    p.Rect(0, 206, 56, 50);
                    c.Fill(p, t.Body);
                    var joints = new PathBuilder().Rect(0, Surface + 24 - 1, 64, 2).Rect(0, 206, 56, 2);
                    // Starts one course of 44 px below the slab, at y = 92, and goes on at 136 and
                    // 180, stopping before the plinth at 206. The joints are 28 px wide, like the
                    // recessed face.
                    for (var y = Surface + 68f; y < 206; y += 44) joints.Rect(0, y - 1, 28, 2);
                    c.Fill(joints, t.Detail);
                    Darken(c, 0.35f);
                    c.Stroke([new(0, Surface), new(64, Surface)], 2.4f, t.Rim.WithAlpha(0.8f));
                    c.Stroke([new(30, 207), new(56, 207)], 1.6f, t.Rim.WithAlpha(0.35f));
                    if (t.Snow)
                    {
                        TopCover(c, t, r, 64, false);
                        // The range starts at x = 30, just outside the recessed face, so the
                        // icicles hang free from the slab's underside.
                        Icicles(c, t, r, 30, 62, Surface + 24, 4);
                    }
                    break;
                }
            default:
                {
                    // the boards run on past a post set back under the walkway, held by a strut
                    var p = new PathBuilder();
                    p.Rect(0, Surface, 64, 16);
                    p.Rect(0, Surface + 20, 52, 8);
                    p.Rect(14, Surface + 16, 14, 256);
                    p.Stroke([new(26, Surface + 100), new(50, Surface + 26)], 6);
                    c.Fill(p, t.Body);
                    for (var x = 0; x < 64; x += 32) c.FillRect(x - 1, Surface + 2, 2, 13, t.Detail);
                    c.FillRect(62, Surface + 1, 1.6f, 14, t.Detail);
                    c.FillCircle(21, Surface + 24, 1.6f, t.Detail);
                    c.Stroke([new(0, Surface + 0.5f), new(64, Surface + 0.5f)], 2f, t.Rim.WithAlpha(0.75f));
                    if (t.Snow) TopCover(c, t, r, 64, false);
                    break;
                }
        }
    }

    private static void LedgeEnd(Canvas2D c, GroundPainter.Theme t, string kind)
    {
        var r = new ArtRandom(Seed(t, kind, 3));
        // The underside of a ledge 50 px thick; brackets, roots and icicles are measured from it.
        const float bottom = Surface + 50;
        switch (kind)
        {
            case "earth":
                {
                    // a clod of earth: the brink rounds over and the underside tapers back under the ledge
                    var body = new PathBuilder().MoveTo(0, Surface + 1).LineTo(46, Surface + 1.5f)
                        .QuadTo(new Vector2(62, Surface + 3), new Vector2(60, Surface + 22), 8)
                        .QuadTo(new Vector2(52, bottom + 16), new Vector2(20, bottom + 22), 8)
                        .QuadTo(new Vector2(8, bottom + 24), new Vector2(0, bottom + 26), 6).Close();
                    c.Fill(body, t.Body);
                    var roots = new PathBuilder();
                    for (var i = 0; i < 4; i++)
                    {
                        var x = r.Range(6, 40);
                        // The underside rises towards the brink, so roots start higher the further
                        // out they are: y = 91.4 at x = 6, but 88 at x = 40.
                        var y = bottom + 18 - x * 0.1f;
                        roots.TaperedStroke([new(x, y), new(x + r.Range(-3, 3), y + r.Range(6, 10)), new(x + r.Range(-4, 4), y + r.Range(12, 18))], 1.8f, 0.5f);
                    }
                    c.Fill(roots, t.Body);
                    c.Stroke([new(0, Surface + 1), new(46, Surface + 1.5f), new(58, Surface + 8)], 2.2f, t.Rim.WithAlpha(0.75f));
                    TopCover(c, t, r, 56, true);
                    break;
                }
            // The slab's rectangle begins at x = -10, so its rounded left corners fall off the
            // canvas. That leaves a straight edge to join the ledge, and a nose that ends at x =
            // 62.
            case "stone":
                {
                    // a slab end with a rounded nose, on a bracket tucked underneath
                    c.Fill(new PathBuilder().RoundRect(-10, Surface, 72, 50, 6), t.Body);
                    c.Fill(new PathBuilder().MoveTo(0, bottom).LineTo(34, bottom).QuadTo(new Vector2(30, bottom + 24), new Vector2(0, bottom + 30), 8).Close(), t.Body);
                    c.FillRect(20, Surface + 2, 2.4f, 46, t.Detail);
                    c.Stroke([new(0, Surface), new(56, Surface)], 2.4f, t.Rim.WithAlpha(0.8f));
                    if (t.Snow)
                    {
                        TopCover(c, t, r, 60, false);
                        // Starts at x = 36, past the bracket, which ends at 34.
                        Icicles(c, t, r, 36, 58, bottom, 3);
                    }
                    break;
                }
            default:
                {
                    // the board ends over a bracket that angles back under the shelf
                    var p = new PathBuilder().Rect(0, Surface, 62, 16).Rect(0, Surface + 20, 56, 10);
                    p.MoveTo(30, Surface + 30).LineTo(44, Surface + 30).LineTo(8, bottom + 26).LineTo(0, bottom + 26).LineTo(0, bottom + 14).Close();
                    c.Fill(p, t.Body);
                    c.FillRect(60, Surface + 1, 1.6f, 14, t.Detail);
                    c.FillRect(30, Surface + 2, 2, 13, t.Detail);
                    c.FillCircle(38, Surface + 25, 1.6f, t.Detail);
                    c.Stroke([new(0, Surface + 0.5f), new(62, Surface + 0.5f)], 2f, t.Rim.WithAlpha(0.75f));
                    if (t.Snow) TopCover(c, t, r, 62, false);
                    break;
                }
        }
    }

    /// <summary>The underside of ledges and low ceilings: solid for its top 14 px, then what hangs from it.</summary>
    private static void Trim(Canvas2D c, GroundPainter.Theme t, string kind)
    {
        var r = new ArtRandom(Seed(t, kind, 4));
        var edge = new PathBuilder().MoveTo(0, 0);
        // The outline has a seed of its own, part 5, so changing how many numbers the roots or
        // icicles draw does not alter it. It runs to x = 256 inclusive to cover the full width.
        for (var x = 0f; x <= 256; x += 8) edge.LineTo(x, 14 + 2.5f * Ridge(x, 256, Seed(t, kind, 5), 4));
        edge.LineTo(256, 0).Close();
        c.Fill(edge, t.Body);
        switch (kind)
        {
            case "earth":
                {
                    var roots = new PathBuilder();
                    for (var i = 0; i < 14; i++)
                    {
                        var x = r.Range(0, 256);
                        // Roots start at y = 12, inside the solid band, so they grow out of it
                        // without a gap.
                        roots.TaperedStroke([new(x, 12), new(x + r.Range(-4, 4), r.Range(20, 26)), new(x + r.Range(-6, 6), r.Range(28, 44))], r.Range(1.6f, 2.6f), 0.5f);
                    }
                    // The angle is measured with y pointing down, so a quarter turn of plus pi / 2
                    // aims the leaves downwards; TopCover uses minus pi / 2 for grass that stands
                    // up.
                    for (var i = 0; i < 8; i++) Shapes.Leaf(roots, new Vector2(r.Range(0, 256), 12), MathF.PI / 2 + r.Range(-0.4f, 0.4f), r.Range(8, 16), 1.6f, 0.1f);
                    c.Fill(roots, t.Body);
                    if (t.Snow) Icicles(c, t, r, 0, 256, 13, 7);
                    break;
                }
            case "stone":
                {
                    c.FillRect(0, 6, 256, 1.6f, t.Detail);
                    if (t.Snow) Icicles(c, t, r, 0, 256, 13, 12);
                    else
                    {
                        var moss = new PathBuilder();
                        for (var i = 0; i < 10; i++)
                        {
                            var x = r.Range(0, 256);
                            moss.TaperedStroke([new(x, 12), new(x + r.Range(-2, 2), r.Range(22, 34))], r.Range(1.2f, 2f), 0.4f);
                        }
                        c.Fill(moss, t.Body);
                    }
                    break;
                }
            default:
                {
                    // a beam's lower edge with rope lashings hanging loose
                    c.FillRect(0, 8, 256, 1.4f, t.Detail);
                    // Lashings at 32, 96, 160 and 224 keep their distance of 64 px across the
                    // seam.
                    for (var x = 32f; x < 256; x += 64)
                    {
                        c.Stroke([new(x, 12), new(x + 1, 22), new(x - 1, 30)], 1.6f, Hex("#3a2a20"));
                        c.Stroke([new(x + 5, 12), new(x + 7, 26)], 1.4f, Hex("#3a2a20"));
                    }
                    if (t.Snow) Icicles(c, t, r, 0, 256, 13, 5);
                    break;
                }
        }
    }

    // ---------------------------------------------------------------- the rope's bough

    private static void Bough(Canvas2D c, GroundPainter.Theme t)
    {
        var r = new ArtRandom(t.Snow ? 671u : 661u);
        var knot = new Vector2(40, 340);
        if (!t.Snow)
        {
            // a bamboo stem bending down from above, the rope knotted round it near its tip
            var stem = new List<Vector2>();
            // The first point, at k = 0, is (236, -4), just above the canvas, so the stem is cut
            // by the top edge and seems to come from further up.
            for (var i = 0; i <= 12; i++)
            {
                var k = i / 12f;
                stem.Add(new Vector2(236 - 200 * k - 30 * k * k, -4 + 350 * k - 40 * k * k * k));
            }
            c.Fill(new PathBuilder().TaperedStroke(stem, 18, 9), t.Body);
            var leaves = new PathBuilder();
            // Skips both ends of the stem. Nodes are painted at once, while the leaves are
            // collected and filled after the loop, so they lie over the nodes.
            for (var i = 2; i < 12; i += 2)
            {
                var at = stem[i];
                c.Fill(new PathBuilder().Ellipse(at.X, at.Y, 11, 2.4f, -0.9f), t.Detail);
                for (var k = 0; k < 3; k++) Shapes.Leaf(leaves, at, r.Range(-0.2f, 1.2f), r.Range(26, 44), 4, 0.12f);
            }
            c.Fill(leaves, t.Body);
        }
        else
        {
            // a pine bough reaching down from above, snow along its top
            var limb = new List<Vector2>();
            for (var i = 0; i <= 10; i++)
            {
                var k = i / 10f;
                // At k = 1 this gives (40, 340), the knot. The factor 1.2 - 0.2k bends the limb:
                // halfway, y is 185 where a straight line would give 168.
                limb.Add(new Vector2(236 - 196 * k, -4 + 344 * k * (1.2f - 0.2f * k)));
            }
            c.Fill(new PathBuilder().TaperedStroke(limb, 20, 10), t.Body);
            for (var i = 1; i < 10; i++)
            {
                var at = limb[i];
                var needles = new PathBuilder();
                for (var k = 0; k < 5; k++) Shapes.Leaf(needles, at, MathF.PI * 0.5f + r.Range(-1.3f, 1.3f), r.Range(18, 30), 2.2f, 0);
                c.Fill(needles, t.Body);
                // Snow is painted point by point along with the needles, so the needles of the
                // next point can overlap it and the clumps look layered.
                c.FillEllipse(at.X + 4, at.Y - 6, 14, 4, t.Cover, -0.6f);
            }
        }
        // the knot and the loop of rope round the stem
        c.FillEllipse(knot.X, knot.Y - 6, 9, 7, Hex("#6b4c33"));
        c.Stroke([knot + new Vector2(-8, -12), knot + new Vector2(8, -2)], 2.2f, Hex("#3a2a20"));
    }

    // ---------------------------------------------------------------- shared touches

    private static uint Seed(GroundPainter.Theme t, string kind, int part) => (uint)((t.Snow ? 7000 : 5000) + Array.IndexOf(Kinds, kind) * 100 + part);

    private static void EarthDetail(Canvas2D c, GroundPainter.Theme t, ArtRandom r, float maxX)
    {
        var detail = new PathBuilder();
        // Centres stay 8 px short of maxX, which therefore has to be above 14 for the range to
        // hold anything. They start 30 px below the walking line, clear of the grass.
        for (var i = 0; i < 6; i++) detail.Ellipse(r.Range(6, maxX - 8), r.Range(Surface + 30, 240), r.Range(5, 10), r.Range(3, 7), r.Range(-0.4f, 0.4f));
        c.Fill(detail, t.Detail);
        // Shades with BlendMode.Atop, which colours only what is already painted. The open space
        // beside the piece stays clear even though the shading rectangle spans the whole width.
        Darken(c, 0.4f);
    }

    // The deeper body darkens, as on the ground tiles it joins.
    private static void Darken(Canvas2D c, float amount) =>
        c.Fill(new PathBuilder().Rect(0, Surface, c.Width, c.Height - Surface), Canvas2D.Vertical(Surface, c.Height, (0f, Hex("#00000000")), (1f, new Color(0, 0, 0, amount))), BlendMode.Atop);

    // Grass (or snow) along the top of an end piece, up to its brink.
    private static void TopCover(Canvas2D c, GroundPainter.Theme t, ArtRandom r, float brink, bool grass)
    {
        // Snow covers any kind of ground and ignores the grass flag. It draws no random numbers,
        // so icicles painted afterwards do not depend on it.
        if (t.Snow)
        {
            var snow = new PathBuilder().MoveTo(0, Surface - 5).LineTo(brink - 10, Surface - 4)
                .QuadTo(new Vector2(brink + 2, Surface - 2), new Vector2(brink, Surface + 6), 8)
                .QuadTo(new Vector2(brink - 14, Surface + 4), new Vector2(0, Surface + 4), 8).Close();
            c.Fill(snow, Canvas2D.Vertical(Surface - 6, Surface + 6, (0f, t.Cover), (1f, Mix(t.Cover, t.Rim, 0.5f))));
            return;
        }
        if (!grass) return;
        var p = new PathBuilder();
        for (var i = 0; i < 20; i++)
        {
            var x = r.Range(0, brink);
            // Blades in the last 10 px get 0.5 radians more lean, so they bend out over the brink:
            // the range there is 0 to 1.1 instead of -0.5 to 0.6.
            var lean = r.Range(-0.5f, 0.6f) + (x > brink - 10 ? 0.5f : 0);
            // Blades are rooted 3 px below the walking line, inside the body, so no gap shows
            // under them. At up to 18 px long they stay within the space above it.
            Shapes.Leaf(p, new Vector2(x, Surface + 3), -MathF.PI / 2 + lean, r.Range(6, 18), r.Range(1.2f, 2f), lean * 0.25f);
        }
        c.Fill(p, t.Body);
    }

    private static void Icicles(Canvas2D c, GroundPainter.Theme t, ArtRandom r, float x0, float x1, float y, int count)
    {
        var ice = new PathBuilder();
        for (var i = 0; i < count; i++)
        {
            // An icicle is 3 px wide to either side of its centre, so the range is narrowed by 3
            // at both ends: 46 to 62 gives centres from 49 to 59. The span x1 - x0 must be at
            // least 6.
            var x = r.Range(x0 + 3, x1 - 3);
            var len = r.Range(8, 22);
            ice.Polygon([new(x - 3, y), new(x + 3, y), new(x + 0.3f, y + len)]);
        }
        c.Fill(ice, t.Cover.WithAlpha(0.85f));
    }
}
