using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// The pictures of the tutorial panels: each move shown once in a small dusk scene made of the game's own
/// parts (the backdrop layers, the ground, pieces and props) with the ninja posed in it, a faint ghost where
/// the move begins and the path it takes dotted in gold.
/// </summary>
public static class LessonPictures
{
    private const int W = 640;
    private const int H = 360;
    private const float Ground = 300f; // the walking surface, from the top
    private const float NinjaScale = 78f; // pixels a world unit
    private static readonly Color Path = Hex("#f2c14e");

    public static void Define(List<SpriteDefinition> list)
    {
        Add(list, "lesson_double_jump", DoubleJump);
        Add(list, "lesson_slide", Slide);
        Add(list, "lesson_throw", Throw);
        Add(list, "lesson_dash", Dash);
    }

    private static void Add(List<SpriteDefinition> list, string name, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, W, H, new Vector2(W / 2f, H / 2f), ArtLibrary.PixelsPerUnit, c => { paint(c); PicturePainter.RoundCorners(c, 26); }, "picture"));

    private static (Canvas2D, SpriteDefinition)? Part(string name) => PicturePainter.Part(name);

    private static Canvas2D Art(string name) => PicturePainter.Art(name);

    // ---------------------------------------------------------------- the four moves

    private static void DoubleJump(Canvas2D c)
    {
        Sky(c);
        GroundRun(c, -20, 232, rightEnd: true);
        GroundRun(c, 452, W + 20, leftEnd: true);
        // up from the edge, a second push at the top of the first jump, over to the far side
        var first = Curve(new Vector2(218, Ground), new Vector2(236, 176), new Vector2(300, 174), 22);
        var second = Curve(new Vector2(300, 174), new Vector2(392, 10), new Vector2(474, Ground), 26);
        Dots(c, first);
        Dots(c, second);
        Ghost(c, "ninja_rise", 0.1f, new Vector2(218, Ground));
        var puff = Art("fx_puff");
        c.Draw(puff, new Vector2(puff.Width / 2f, puff.Height / 2f), new Vector2(298, 186), 0, 1.1f, opacity: 0.9f);
        foreach (var at in new[] { 0.55f, 0.72f, 0.88f }) Diamond(c, second[(int)(at * (second.Count - 1))] + new Vector2(0, -6));
        Ninja(c, "ninja_flip", 0.12f, new Vector2(316, 160));
    }

    private static void Slide(Canvas2D c)
    {
        Sky(c);
        GroundRun(c, -20, W + 20);
        // the low roof: a beam on hangers, as low as a sliding ninja
        var beam = Art("beam_bamboo");
        var beamTop = Ground - 96f;
        for (var x = 300f; x < 600f; x += beam.Width * 0.7f)
            c.Draw(beam, Vector2.Zero, new Vector2(x, beamTop), 0, MathF.Min(0.7f, (600f - x) / beam.Width));
        var hanger = Art("hanger_bamboo");
        foreach (var x in new[] { 312f, 580f })
            c.Draw(hanger, new Vector2(hanger.Width / 2f, hanger.Height), new Vector2(x, beamTop + 4), 0, 1.1f);
        Dots(c, [new(150, Ground - 40), new(250, Ground - 26), new(330, Ground - 22), new(420, Ground - 22), new(520, Ground - 22)]);
        Ghost(c, "ninja_run", 0.05f, new Vector2(160, Ground));
        foreach (var x in new[] { 470f, 540f }) Diamond(c, new Vector2(x, Ground - 34));
        Ninja(c, "ninja_slide", 0.2f, new Vector2(380, Ground));
    }

    private static void Throw(Canvas2D c)
    {
        Sky(c);
        GroundRun(c, -20, W + 20);
        var crate = Art("crate");
        c.Draw(crate, new Vector2(crate.Width / 2f, crate.Height), new Vector2(520, Ground + 2), 0, 1.05f);
        // the shuriken's flight: streaks behind two stars on their way to the crate
        var shuriken = Art("shuriken");
        foreach (var (x, o) in new[] { (330f, 0.45f), (420f, 1f) })
        {
            c.Stroke([new(x - 70, Ground - 62), new(x - 14, Ground - 62)], 4, Path.WithAlpha(0.55f * o));
            c.Draw(shuriken, new Vector2(shuriken.Width / 2f, shuriken.Height / 2f), new Vector2(x, Ground - 62), x * 0.05f, 1.2f, opacity: o);
        }
        var splinters = Art("fx_splinter");
        c.Draw(splinters, new Vector2(splinters.Width / 2f, splinters.Height / 2f), new Vector2(478, Ground - 70), 0.4f, 0.9f, opacity: 0.8f);
        Diamond(c, new Vector2(560, Ground - 130));
        Ninja(c, "ninja_throw", NinjaRig.ThrowRelease, new Vector2(200, Ground));
    }

    private static void Dash(Canvas2D c)
    {
        Sky(c);
        GroundRun(c, -20, W + 20);
        // a palisade fence too tall to jump, and the aimed dash over it
        Fence(c, 420f, 56f, 170f);
        Dots(c, Curve(new Vector2(150, Ground), new Vector2(176, 200), new Vector2(250, 192), 10));
        Dots(c, [new(262, 186), new(340, 130), new(420, 86), new(500, 66)]);
        Ghost(c, "ninja_rise", 0.1f, new Vector2(150, Ground));
        var trail = Art("fx_dash_trail");
        c.Draw(trail, new Vector2(trail.Width, trail.Height / 2f), new Vector2(268, 186), -0.55f, 1.1f, opacity: 0.75f);
        Ninja(c, "ninja_dash", 0f, new Vector2(300, 200), angle: -0.5f);
        var arrow = Art("aim_arrow");
        c.Draw(arrow, new Vector2(4, arrow.Height / 2f), new Vector2(330, 150), -0.55f, 0.8f, tint: Path);
        Diamond(c, new Vector2(452, 74));
    }

    // ---------------------------------------------------------------- the scene's parts

    private static void Sky(Canvas2D c)
    {
        var scale = c.Height / (float)BackdropPainter.TileHeight * 1.25f;
        PicturePainter.BackdropLayers(c, "bamboo", scale, new Vector2(c.Width * 0.42f, c.Height + 40));
    }

    /// <summary>Earth from x0 to x1, its ends rounded off where a pit begins.</summary>
    private static void GroundRun(Canvas2D c, float x0, float x1, bool leftEnd = false, bool rightEnd = false)
    {
        var tile = Art("ground_bamboo_1");
        var fill = Art("ground_bamboo_fill");
        const float scale = 0.8f;
        var layer = new Canvas2D(c.Width, c.Height);
        for (var x = x0; x < x1; x += tile.Width * scale)
        {
            layer.Draw(tile, new Vector2(0, GroundPainter.Surface), new Vector2(x, Ground), 0, scale);
            layer.Draw(fill, new Vector2(0, 0), new Vector2(x, Ground + (tile.Height - GroundPainter.Surface) * scale - 2), 0, scale);
        }
        if (x0 > 0) layer.Fill(new PathBuilder().Rect(0, 0, x0, c.Height), Color.Clear, BlendMode.Erase);
        if (x1 < c.Width) layer.Fill(new PathBuilder().Rect(x1, 0, c.Width - x1, c.Height), Color.Clear, BlendMode.Erase);
        var end = Art("ground_bamboo_1_end");
        if (rightEnd) layer.Draw(end, new Vector2(0, GroundPainter.Surface), new Vector2(x1, Ground), 0, scale);
        if (leftEnd) layer.Draw(end, new Vector2(0, GroundPainter.Surface), new Vector2(x0, Ground), 0, scale, flipX: true);
        c.Blit(layer, 0, 0);
    }

    /// <summary>A palisade standing on the ground, capped, its left edge at <paramref name="left"/>.</summary>
    private static void Fence(Canvas2D c, float left, float width, float height)
    {
        var wall = Art("palisade_bamboo");
        var cap = Art("palisade_bamboo_cap");
        var layer = new Canvas2D(c.Width, c.Height);
        var scale = height / wall.Height;
        for (var x = left; x < left + width; x += wall.Width * scale)
            layer.Draw(wall, Vector2.Zero, new Vector2(x, Ground - height), 0, scale);
        layer.Fill(new PathBuilder().Rect(left + width, 0, c.Width - left - width, c.Height), Color.Clear, BlendMode.Erase);
        c.Blit(layer, 0, 0);
        c.Draw(cap, Vector2.Zero, new Vector2(left - 6, Ground - height - cap.Height * (width + 12) / cap.Width * 0.5f), 0, (width + 12) / cap.Width);
    }

    private static void Ninja(Canvas2D c, string clip, float time, Vector2 feet, float angle = 0f)
    {
        var pose = PicturePainter.OverStanding(clip, time);
        if (angle == 0f)
        {
            RigPreview.Draw(c, NinjaRig.CreateSkeleton(NinjaPainter.Player), pose, feet, NinjaScale, Part);
            return;
        }
        // a turned ninja is drawn upright on its own canvas, then turned about its middle
        var own = new Canvas2D(260, 260);
        RigPreview.Draw(own, NinjaRig.CreateSkeleton(NinjaPainter.Player), pose, new Vector2(130, 200), NinjaScale, Part);
        c.Draw(own, new Vector2(130, 150), feet + new Vector2(0, -50), angle);
    }

    /// <summary>The ninja faint where the move begins.</summary>
    private static void Ghost(Canvas2D c, string clip, float time, Vector2 feet)
    {
        var own = new Canvas2D(260, 260);
        RigPreview.Draw(own, NinjaRig.CreateSkeleton(NinjaPainter.Player), PicturePainter.OverStanding(clip, time), new Vector2(130, 220), NinjaScale, Part);
        c.Draw(own, new Vector2(130, 220), feet, 0, 1, opacity: 0.32f);
    }


    private static void Diamond(Canvas2D c, Vector2 at)
    {
        var gem = Art("diamond");
        c.Draw(gem, new Vector2(gem.Width / 2f, gem.Height / 2f), at, 0, 0.8f);
    }

    /// <summary>Points along the curve from <paramref name="from"/> to <paramref name="to"/> drawn toward <paramref name="control"/>.</summary>
    private static List<Vector2> Curve(Vector2 from, Vector2 control, Vector2 to, int steps)
    {
        var points = new List<Vector2>(steps + 1);
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            points.Add((1 - t) * (1 - t) * from + 2 * (1 - t) * t * control + t * t * to);
        }
        return points;
    }

    private static void Dots(Canvas2D c, IReadOnlyList<Vector2> points)
    {
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var length = Vector2.Distance(a, b);
            for (var d = 0f; d < length; d += 14f)
                c.FillCircle(a.X + (b.X - a.X) * d / length, a.Y + (b.Y - a.Y) * d / length, 3.2f, Path.WithAlpha(0.85f));
        }
    }

}
