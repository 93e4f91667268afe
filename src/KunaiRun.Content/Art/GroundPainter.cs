/*
 * Paints the walkable pieces of a level in two themes and adds them to a list as sprites named
 * after the theme. Define paints nothing itself: it hands each sprite a callback, and those for
 * tiling pieces switch on horizontal wrapping before they draw. The surface painters work from
 * back to front: dark body, inner detail, rim light, then snow or, on earth, grass. Width and
 * Surface tie the drawn coordinates to the pivots. Scattered detail comes from a generator with a
 * fixed seed per theme and piece, so adding one random draw shifts all the draws after it.
 */
using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// Ground pieces for the three ground kinds of each theme: 1 = earth ("Ground"), 2 = wooden planks
/// ("Ground2"), 3 = cut stone ("Ground3"). Each is 256 px wide (2.56 units) and tiles horizontally;
/// the pivot sits on the walking surface at the top centre, so a piece placed at y = 0 is walked on at y = 0.
/// Near-black bodies with faint inner detail and a thin rim of the theme's light along the top.
/// </summary>
public static class GroundPainter
{
    public const int Width = 256;
    /// <summary>
    /// The space above this height is headroom for grass and snow. LessonPictures also passes it as
    /// the anchor when it places earth tiles and ends, so pivots, painters and callers must keep
    /// using the same value.
    /// </summary>
    public const float Surface = 24; // pixels from the top to the walking surface

    /// <summary>
    /// Name becomes part of the sprite names, such as ground_bamboo_1, which other code looks up as
    /// text. Snow selects both the cover and the random seeds; Cover is read only where Snow is
    /// true.
    /// </summary>
    public sealed record Theme(string Name, Color Body, Color Detail, Color Rim, Color Cover, bool Snow);

    public static readonly Theme Bamboo = new("bamboo", Hex("#0d0b10"), Hex("#1f1520"), Hex("#c4553f"), Hex("#0d0b10"), false);
    public static readonly Theme Temple = new("temple", Hex("#0a0d16"), Hex("#182136"), Hex("#8fb3dc"), Hex("#dce8f6"), true);

    public static void Define(List<SpriteDefinition> list)
    {
        // Each pass of the loop has its own t, so a callback that runs later still paints with the
        // theme it was made for.
        foreach (var t in new[] { Bamboo, Temple })
        {
            // Earth and stone are 256 px tall, while planks need only 96 px for the deck and the
            // posts under it.
            Add(list, $"ground_{t.Name}_1", 256, c => Earth(c, t));
            Add(list, $"ground_{t.Name}_2", 96, c => Planks(c, t));
            Add(list, $"ground_{t.Name}_3", 256, c => Stone(c, t));
            // earth below the surface pieces: tiles both ways
            list.Add(new SpriteDefinition($"ground_{t.Name}_fill", Width, Width, new Vector2(Width / 2f, 0), ArtLibrary.PixelsPerUnit,
                c => { c.WrapX = true; Fill(c, t); }, "ground"));
            // the rounded end of an earth piece: pivot on the surface where it meets the piece; flip it for the left end
            list.Add(new SpriteDefinition($"ground_{t.Name}_1_end", 64, 256, new Vector2(0, Surface), ArtLibrary.PixelsPerUnit, c => EarthEnd(c, t), "ground_end"));
            // floating platforms and the one that crumbles
            list.Add(new SpriteDefinition($"platform_{t.Name}", 192, 48, new Vector2(96, 8), ArtLibrary.PixelsPerUnit, c => Platform(c, t, false), "platform"));
            list.Add(new SpriteDefinition($"platform_{t.Name}_crumble", 192, 48, new Vector2(96, 8), ArtLibrary.PixelsPerUnit, c => Platform(c, t, true), "platform"));
        }
    }

    private static void Fill(Canvas2D c, Theme t)
    {
        // The body covers the whole tile with no rim or top edge, because this piece is only seen
        // below a surface piece or another fill.
        c.FillRect(0, 0, W, c.Height, t.Body);
        var r = new ArtRandom(t.Snow ? 93u : 83u);
        var detail = new PathBuilder();
        for (var i = 0; i < 18; i++)
        {
            // kept away from the top and bottom rows, so stacked tiles meet on plain earth
            detail.Ellipse(r.Range(0, W), r.Range(30, c.Height - 30), r.Range(6, 16), r.Range(4, 9), r.Range(-0.4f, 0.4f));
        }
        c.Fill(detail, t.Detail);
    }

    /// <summary>
    /// The left edge at x = 0 is the joint with the earth piece. The outline starts at Surface + 1,
    /// the same base height Earth gives its top line, so the two meet without a step. Wrapping
    /// stays off, as this piece does not tile.
    /// </summary>
    private static void EarthEnd(Canvas2D c, Theme t)
    {
        // the earth's edge bulges out a little, then falls away in a rounded, rocky bank
        var p = new PathBuilder().MoveTo(0, Surface + 1).LineTo(20, Surface + 2)
            .CubicTo(new Vector2(44, Surface + 6), new Vector2(52, Surface + 40), new Vector2(40, Surface + 80), 16)
            .CubicTo(new Vector2(30, 150), new Vector2(36, 200), new Vector2(18, c.Height), 16)
            .LineTo(0, c.Height).Close();
        c.Fill(p, t.Body);
        var r = new ArtRandom(t.Snow ? 94u : 84u);
        for (var i = 0; i < 4; i++) c.FillEllipse(r.Range(4, 26), r.Range(Surface + 40, c.Height - 20), r.Range(5, 10), r.Range(3, 7), t.Detail);
        // The rim follows only the top and the first part of the bend, with the same width and
        // opacity as in Earth, so the light runs on across the joint and stops as the bank turns
        // down.
        c.Stroke([new(0, Surface + 1), new(20, Surface + 2), new(38, Surface + 10), new(46, Surface + 30)], 2.2f, t.Rim.WithAlpha(0.75f));
        if (t.Snow)
        {
            // The snow starts 5 px above and 5 px below the surface at the joint, then narrows to
            // a lip hanging over the bend.
            c.Fill(new PathBuilder().MoveTo(0, Surface - 5).LineTo(24, Surface - 3).QuadTo(new Vector2(44, Surface), new Vector2(42, Surface + 10), 8)
                .QuadTo(new Vector2(30, Surface + 4), new Vector2(0, Surface + 5), 8).Close(), t.Cover);
        }
        else
        {
            var grass = new PathBuilder();
            for (var i = 0; i < 12; i++)
            {
                var lean = r.Range(-0.5f, 0.7f);
                // Canvas y grows downwards, so an angle of minus a quarter turn points a blade up.
                // Lean tilts it, and a quarter of lean also bends it the same way.
                Shapes.Leaf(grass, new Vector2(r.Range(0, 30), Surface + 3), -MathF.PI / 2 + lean, r.Range(6, 18), r.Range(1.2f, 2f), lean * 0.25f);
            }
            c.Fill(grass, t.Body);
        }
    }

    private static void Platform(Canvas2D c, Theme t, bool crumbling)
    {
        // This must equal the pivot's y of 8 given in Define, or feet would float above or sink
        // into the platform.
        const float top = 8;
        var p = new PathBuilder();
        if (t.Snow)
        {
            p.RoundRect(2, top, 188, 26, 4);
            p.Polygon([new(30, top + 26), new(162, top + 26), new(140, top + 38), new(52, top + 38)]);
        }
        else
        {
            // bamboo poles lashed together
            for (var k = 0; k < 2; k++) p.Capsule(new Vector2(6, top + 8 + k * 13), new Vector2(186, top + 8 + k * 13), 7, 7);
        }
        // The two poles have radius 7 and centres 13 px apart, at y = 16 and y = 29, so they
        // overlap by 1 px and leave no slit between them.
        c.Fill(p, t.Body);
        // The rim is added while only the body is on the canvas, so the lashings, seams and snow
        // painted next do not affect it.
        c.InnerRim(t.Detail, 2);
        if (!t.Snow)
        {
            // Two crossed strokes make each lashing. They run from 1 px above the top to y = 38,
            // past the lower pole's edge at y = 36, so they appear to wrap round both poles.
            foreach (var x in new[] { 30f, 96f, 162f })
            {
                c.Stroke([new(x - 4, top - 1), new(x + 4, top + 30)], 3, t.Detail);
                c.Stroke([new(x + 4, top - 1), new(x - 4, top + 30)], 3, t.Detail);
            }
            for (var x = 50f; x < 190; x += 64) c.FillEllipse(x, top + 8, 1.5f, 6.5f, t.Detail);
        }
        else
        {
            // Seams fall at x = 48, 96 and 144, which divides the 192 px slab into four equal
            // blocks.
            for (var x = 48f; x < 190; x += 48) c.FillRect(x - 1, top + 2, 2, 22, t.Detail);
        }
        c.Stroke([new(4, top + 0.5f), new(188, top + 0.5f)], 2, t.Rim.WithAlpha(0.75f));
        if (t.Snow) c.Fill(new PathBuilder().RoundRect(0, top - 6, 192, 9, 4.5f), Canvas2D.Vertical(top - 6, top + 3, (0f, t.Cover), (1f, Mix(t.Cover, t.Rim, 0.5f))));
        if (crumbling)
        {
            // cracks that say it will not hold
            var r = new ArtRandom(t.Snow ? 98u : 88u);
            for (var k = 0; k < 4; k++)
            {
                // The cracks are spaced 46 px apart and moved by up to 6 px, so the first lies
                // between x = 18 and 30 and the last between 156 and 168, clear of the platform's
                // ends.
                var x = 24 + k * 46 + r.Range(-6, 6);
                c.Stroke([new(x, top + 1), new(x + r.Range(-8, 8), top + 12), new(x + r.Range(-6, 6), top + 24)], 2, Hex("#00000000"));
                // Erase cuts the crack out of what is already painted, letting the scene show
                // through. It therefore has to come after the body, rim and snow.
                c.Fill(new PathBuilder().Stroke([new(x, top + 1), new(x + r.Range(-8, 8), top + 12), new(x + r.Range(-6, 6), top + 26)], 2.4f), Color.Clear, BlendMode.Erase);
            }
        }
    }

    /// <summary>
    /// Adds a surface piece with its pivot at the top centre of the walking surface. Wrapping is
    /// set before paint runs, so it holds for all that the painter draws.
    /// </summary>
    private static void Add(List<SpriteDefinition> list, string name, int height, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, Width, height, new Vector2(Width / 2f, Surface), ArtLibrary.PixelsPerUnit,
            c => { c.WrapX = true; paint(c); }, "ground"));

    private const float W = Width;

    private static List<Vector2> TopLine(float y, float amplitude, uint seed, float step = 4)
    {
        var pts = new List<Vector2>();
        for (var x = 0f; x < W; x += step) pts.Add(new Vector2(x, y + amplitude * Ridge(x, W, seed, 4)));
        // The loop stops short of the right edge: with a step of 4 it gives 64 points, from 0 to
        // 252. This last point takes the line to exactly W, so no gap is left at the seam.
        pts.Add(new Vector2(W, y + amplitude * Ridge(W, W, seed, 4)));
        return pts;
    }

    private static void Body(Canvas2D c, List<Vector2> top, Color color)
    {
        // The outline goes 1 px past the bottom, which keeps its edge off the canvas and the
        // lowest row fully covered.
        var p = new PathBuilder().MoveTo(0, c.Height + 1);
        foreach (var q in top) p.LineTo(q);
        p.LineTo(W, c.Height + 1).Close();
        c.Fill(p, color);
    }

    private static void Earth(Canvas2D c, Theme t)
    {
        // The same points shape the body, carry the rim and, in the snow theme, guide the snow, so
        // the three follow one contour.
        var top = TopLine(Surface + 1, 1.5f, 5);
        Body(c, top, t.Body);
        var r = new ArtRandom(t.Snow ? 91u : 81u);
        // buried stones and roots, barely lighter than the earth
        var detail = new PathBuilder();
        for (var i = 0; i < 22; i++)
        {
            var x = r.Range(0, W);
            var y = r.Range(Surface + 30, c.Height - 10);
            detail.Ellipse(x, y, r.Range(6, 16), r.Range(4, 9), r.Range(-0.4f, 0.4f));
        }
        for (var i = 0; i < 5; i++)
        {
            var x = r.Range(0, W);
            var pts = new List<Vector2>();
            // Because k multiplies a fresh random step, the wander grows towards the tip: the
            // second point is 8 to 14 px from the start sideways, the sixth 40 to 70 px.
            for (var k = 0; k < 6; k++) pts.Add(new Vector2(x + k * r.Range(8, 14), Surface + 10 + k * r.Range(4, 12)));
            detail.TaperedStroke(pts, 3, 1);
        }
        c.Fill(detail, t.Detail);
        // the deeper earth darkens
        c.FillRect(0, Surface, W, c.Height - Surface, Canvas2D.Vertical(Surface, c.Height, (0f, Hex("#00000000")), (1f, Hex("#00000066"))));
        // The rim comes after the darkening so that it keeps its full brightness, and before the
        // cover so that snow or blades can overlap it.
        c.Stroke(top, 2.2f, t.Rim.WithAlpha(0.75f));
        if (t.Snow) SnowCover(c, top, 9, r, t);
        else Grass(c, top, r, t);
    }

    private static void Planks(Canvas2D c, Theme t)
    {
        var deck = new PathBuilder();
        const float thick = 16;
        deck.Rect(0, Surface, W, thick);
        // beams under the deck and posts going down
        deck.Rect(0, Surface + thick + 4, W, 8);
        // The posts stand 128 px apart, half the width, so their spacing stays even from one tile
        // to the next.
        foreach (var x in new[] { 40f, 168f })
        {
            // Each post starts under the deck at y = 40 and ends at y = 98, 2 px past the 96 px
            // canvas, so its foot is cut off flat.
            deck.Rect(x - 7, Surface + thick, 14, c.Height - Surface - thick + 2);
            deck.Polygon([new(x - 7, Surface + thick + 12), new(x - 30, Surface + thick + 12), new(x - 7, Surface + thick + 40)]);
            deck.Polygon([new(x + 7, Surface + thick + 12), new(x + 30, Surface + thick + 12), new(x + 7, Surface + thick + 40)]);
        }
        c.Fill(deck, t.Body);
        // gaps between the planks and their grain
        for (var x = 0; x < W; x += 32)
            c.FillRect(x - 1, Surface + 2, 2, thick - 3, t.Detail);
        var r = new ArtRandom(t.Snow ? 95u : 85u);
        for (var i = 0; i < 14; i++)
        {
            var x = r.Range(0, W);
            var y = Surface + r.Range(4, thick - 4);
            c.Fill(new PathBuilder().Capsule(new(x, y), new(x + r.Range(8, 18), y), 0.7f, 0.5f), t.Detail);
        }
        // nail heads
        for (var x = 6f; x < W; x += 32) { c.FillCircle(x, Surface + 5, 1.4f, t.Detail); c.FillCircle(x + 20, Surface + 5, 1.4f, t.Detail); }
        // The deck is level, so its rim is a straight two-point line. Only the snow below gets an
        // uneven line of its own.
        var top = new List<Vector2> { new(0, Surface + 0.5f), new(W, Surface + 0.5f) };
        c.Stroke(top, 2f, t.Rim.WithAlpha(0.75f));
        if (t.Snow) SnowCover(c, TopLine(Surface, 1f, 7), 6, r, t);
    }

    private static void Stone(Canvas2D c, Theme t)
    {
        var top = TopLine(Surface, 0.5f, 9);
        Body(c, top, t.Body);
        var r = new ArtRandom(t.Snow ? 97u : 87u);
        // mortar lines between cut blocks, offset every course
        const float course = 44;
        var joints = new PathBuilder();
        // Courses start at y = 24, 68, 112, 156, 200 and 244; the last is cut by the bottom edge.
        // Row 0 has no horizontal joint, since its top is the walking surface.
        for (var row = 0; Surface + row * course < c.Height; row++)
        {
            var y = Surface + row * course;
            if (row > 0) joints.Rect(0, y - 1.2f, W, 2.4f);
            // Odd rows shift by half a 64 px block. Four blocks fill the 256 px width exactly, so
            // the pattern continues across the seam.
            var offset = row % 2 == 0 ? 0 : 32;
            for (var x = offset; x < W + 64; x += 64)
                joints.Rect(x - 1.2f, y + 1, 2.4f, course - 2);
        }
        c.Fill(joints, t.Detail);
        // chips and cracks
        for (var i = 0; i < 10; i++)
        {
            var x = r.Range(0, W);
            var y = r.Range(Surface + 10, c.Height - 10);
            c.Stroke([new(x, y), new(x + r.Range(-8, 8), y + r.Range(5, 10)), new(x + r.Range(-10, 10), y + r.Range(12, 20))], 1.3f, t.Detail);
        }
        c.FillRect(0, Surface, W, c.Height - Surface, Canvas2D.Vertical(Surface, c.Height, (0f, Hex("#00000000")), (1f, Hex("#00000059"))));
        c.Stroke(top, 2.4f, t.Rim.WithAlpha(0.8f));
        if (t.Snow)
        {
            // a frosty rim and small icicles
            SnowCover(c, top, 5, r, t);
            var ice = new PathBuilder();
            for (var i = 0; i < 9; i++)
            {
                var x = r.Range(0, W);
                var len = r.Range(8, 22);
                // Each icicle hangs from 3 px below the surface, where the snow hides its root,
                // and tapers to a point slightly right of centre.
                ice.Polygon([new(x - 3, Surface + 3), new(x + 3, Surface + 3), new(x + 0.3f, Surface + 3 + len)]);
            }
            c.Fill(ice, t.Cover.WithAlpha(0.85f));
        }
    }

    private static void Grass(Canvas2D c, List<Vector2> top, ArtRandom r, Theme t)
    {
        var p = new PathBuilder();
        for (var i = 0; i < 90; i++)
        {
            var x = r.Range(0, W);
            // Blades root 2 px below the earth's base line and share the body's colour, so they
            // read as part of the silhouette. The tallest, 20 px, reaches no higher than y = 7 and
            // stays on the canvas.
            var y = Surface + 3;
            var h = r.Range(6, 20);
            var lean = r.Range(-0.55f, 0.55f);
            Shapes.Leaf(p, new Vector2(x, y), -MathF.PI / 2 + lean, h, r.Range(1.2f, 2.2f), lean * 0.25f);
        }
        c.Fill(p, t.Body);
        _ = top;
    }

    private static void SnowCover(Canvas2D c, List<Vector2> top, float depth, ArtRandom r, Theme t)
    {
        var upper = top.Select(q => q + new Vector2(0, -depth * 0.55f)).ToList();
        var lower = new List<Vector2>();
        // The lower edge gets its own noise, seeded from depth: 9 gives 117, 6 gives 78 and 5
        // gives 65, so earth, planks and stone do not share one outline.
        foreach (var q in top)
            lower.Add(q + new Vector2(0, depth * (0.35f + 0.35f * ValueNoise(q.X, 0, 16, (uint)(depth * 13), (int)(W / 16)))));
        // The upper edge runs left to right, so the lower one must run back for the two to form
        // one closed band. Without this the polygon would cross itself.
        lower.Reverse();
        c.Fill(new PathBuilder().Polygon(upper.Concat(lower)), Canvas2D.Vertical(Surface - depth, Surface + depth, (0f, t.Cover), (1f, Mix(t.Cover, t.Rim, 0.5f))));
        // a few lumps on the snow
        for (var i = 0; i < 6; i++)
        {
            var x = r.Range(0, W);
            c.FillEllipse(x, Surface - depth * 0.5f, r.Range(6, 14), depth * 0.35f, t.Cover);
        }
    }
}
