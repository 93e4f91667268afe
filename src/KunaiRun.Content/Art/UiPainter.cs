/*
 * Pairs each interface sprite's name and size with a method that paints it, and adds the pairs to
 * a list the caller passes in. Building the list draws nothing: a painter runs only when its
 * delegate is called with a canvas. Coordinates are fixed numbers for the registered size, with y
 * growing downwards, so a size and its painter must change together. Painters share no changing
 * state, only the colours and the arc helper. Within a painter order matters: bodies are filled
 * first, then holes are erased or lighter layers laid over them.
 */
using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// The on-screen interface: skill and menu icons (light glyphs that an image's colour can tint), rounded
/// dark translucent panels and button frames (made for nine-slice stretching: their corners fit in
/// <see cref="PanelBorder"/> pixels), the golden cooldown ring, the countdown digits and the infinity sign.
/// Sizes are in reference pixels of the 1920 x 1080 layout; the pivot is the centre.
/// </summary>
public static class UiPainter
{
    /// <summary>
    /// Must be at least as large as the corner radius of the stretched frames: Panel uses 28 and
    /// ButtonRect 30. With 32 pixels held at each side, a 128-pixel panel keeps a 64-pixel middle
    /// to stretch.
    /// </summary>
    public const int PanelBorder = 32;
    public static readonly Color Glyph = Hex("#f4efe6");
    /// <summary>
    /// The last two hex digits are the alpha: c8 is 200 of 255, about 0.78, and the 40 in PanelEdge
    /// is about 0.25.
    /// </summary>
    public static readonly Color PanelFill = Hex("#0d0b10c8");
    public static readonly Color PanelEdge = Hex("#f4efe640");
    public static readonly Color Gold = Hex("#f2c14e");

    /// <summary>
    /// Appends to the list without clearing it or looking for duplicates, so a second call on the
    /// same list adds every sprite again.
    /// </summary>
    public static void Define(List<SpriteDefinition> list)
    {
        Icon(list, "icon_jump", IconJump);
        Icon(list, "icon_slide", IconSlide);
        Icon(list, "icon_dash", IconDash);
        Icon(list, "icon_throw", IconThrow);
        Icon(list, "icon_stop", IconStop);
        Icon(list, "icon_run", IconRun);
        Icon(list, "icon_pause", IconPause);
        // Shares its painter with icon_run, so a change to that triangle shows under both names.
        Icon(list, "icon_play", IconRun);
        Icon(list, "icon_retry", IconRetry);
        Icon(list, "icon_next", IconNext);
        Icon(list, "icon_home", IconHome);
        Icon(list, "icon_settings", IconSettings);
        Icon(list, "icon_keys", IconKeys);
        // The lambda fixes the flag, so one painter serves both states and the part they share
        // cannot drift apart.
        Icon(list, "icon_sound", c => IconSound(c, true));
        Icon(list, "icon_sound_off", c => IconSound(c, false));
        Icon(list, "icon_music", c => IconMusic(c, true));
        Icon(list, "icon_music_off", c => IconMusic(c, false));
        Icon(list, "icon_back", IconBack);
        Icon(list, "icon_lock", IconLock);
        Icon(list, "icon_tick", IconTick);
        Icon(list, "icon_cross", IconCross);
        Icon(list, "icon_star", c => IconStar(c, true));
        Icon(list, "icon_star_empty", c => IconStar(c, false));
        Icon(list, "icon_clock", IconClock);
        Icon(list, "icon_skull", IconSkull);
        Icon(list, "icon_shake", IconShake);
        Icon(list, "icon_speed", IconSpeed);
        Add(list, "skill_disc", 192, 192, SkillDisc);
        Add(list, "toggle_on", 192, 96, c => Toggle(c, true));
        Add(list, "toggle_off", 192, 96, c => Toggle(c, false));
        Add(list, "panel", 128, 128, Panel);
        Add(list, "button_frame", 192, 192, ButtonFrame);
        Add(list, "button_rect", 256, 96, ButtonRect);
        Add(list, "badge", 256, 72, Badge);
        Add(list, "cooldown_ring", 192, 192, CooldownRing);
        Add(list, "pulse_ring", 192, 192, PulseRing);
        Add(list, "aim_arrow", 256, 64, AimArrow);
        Add(list, "death_vignette", 256, 256, Vignette);
        // The digit is checked only when the sprite is painted, so a wrong number here would not
        // fail until then.
        Add(list, "digit_1", 160, 220, c => Digit(c, 1));
        Add(list, "digit_2", 160, 220, c => Digit(c, 2));
        Add(list, "digit_3", 160, 220, c => Digit(c, 3));
        Add(list, "infinity", 200, 100, Infinity);
    }

    /// <summary>
    /// Dividing by 2f keeps the half pixel an odd size would need; the 256 x 72 badge gets the
    /// pivot (128, 36).
    /// </summary>
    private static void Add(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h / 2f), ArtLibrary.PixelsPerUnit, paint, "ui"));

    /// <summary>
    /// Fixes the canvas at 128 x 128, which is why the icon painters treat (64, 64) as the middle.
    /// </summary>
    private static void Icon(List<SpriteDefinition> list, string name, Action<Canvas2D> paint) => Add(list, name, 128, 128, paint);

    // ---------------------------------------------------------------- icons (128 x 128, glyph within about 16..112)

    private static void IconJump(Canvas2D c)
    {
        // an upward arrow rising from a ground line
        c.Fill(new PathBuilder().Polygon([new(64, 14), new(100, 56), new(76, 56), new(76, 88), new(52, 88), new(52, 56), new(28, 56)]), Glyph);
        // A radius of half the bar's height makes its ends full half circles. The arrow stops at y
        // = 88, leaving a 12-pixel gap that keeps the two shapes apart.
        c.FillRoundRect(24, 100, 80, 10, 5, Glyph);
    }

    private static void IconSlide(Canvas2D c)
    {
        // a low figure sliding feet first under a bar
        c.FillRoundRect(18, 18, 92, 10, 5, Glyph.WithAlpha(0.6f));
        c.FillCircle(34, 66, 11, Glyph);
        // The first two capsules share the point (74, 92), so the figure bends there without a
        // gap.
        c.Fill(new PathBuilder().Capsule(new Vector2(44, 76), new Vector2(74, 92), 9, 8).Capsule(new Vector2(74, 92), new Vector2(106, 96), 7, 6).Capsule(new Vector2(48, 78), new Vector2(30, 96), 5, 5), Glyph);
        c.FillRoundRect(16, 104, 96, 8, 4, Glyph);
    }

    private static void IconDash(Canvas2D c)
    {
        // double chevrons with speed lines
        foreach (var x in new[] { 44f, 76f })
            c.Stroke([new(x - 14, 34), new(x + 14, 64), new(x - 14, 94)], 16, Glyph);
        // The middle line can be the longest because the chevron's point lies furthest right at y
        // = 64, leaving more room behind it.
        foreach (var (y, l) in new[] { (44f, 18f), (64f, 26f), (84f, 18f) })
            c.Stroke([new(12, y), new(12 + l, y)], 6, Glyph.WithAlpha(0.7f));
    }

    private static void IconThrow(Canvas2D c)
    {
        var centre = new Vector2(70, 60);
        // The extra 0.3 radians, about 17 degrees, turns the four points off the exact diagonals,
        // so the blade looks caught in mid-spin.
        c.Fill(Shapes.Star(new PathBuilder(), centre, 4, 44, 13, -MathF.PI / 4 + 0.3f), Glyph);
        // Erase removes what is already on the canvas, so it has to follow the fill; painting a
        // clear colour in the ordinary way would leave the blade whole.
        c.FillCircle(centre.X, centre.Y, 7, Color.Clear, BlendMode.Erase);
        foreach (var (y, l) in new[] { (88f, 30f), (100f, 20f) })
            c.Stroke([new(14, y), new(14 + l, y - 8)], 6, Glyph.WithAlpha(0.7f));
    }

    private static void IconStop(Canvas2D c) => c.FillRoundRect(30, 30, 68, 68, 12, Glyph);

    private static void IconRun(Canvas2D c) =>
        c.Fill(new PathBuilder().MoveTo(40, 24).LineTo(104, 64).LineTo(40, 104).Close(), Glyph);

    private static void IconPause(Canvas2D c)
    {
        // The bars cover x 32 to 54 and 74 to 96, so the pair stays centred on 64 with a 20-pixel
        // gap.
        c.FillRoundRect(32, 26, 22, 76, 6, Glyph);
        c.FillRoundRect(74, 26, 22, 76, 6, Glyph);
    }

    /// <summary>
    /// Returns n + 1 points with both ends included, angles in radians. As y grows downwards, a
    /// rising angle runs clockwise on screen and 1.5 pi is the top. n must be at least 1, since
    /// zero would divide zero by zero and give a point that is not a number.
    /// </summary>
    private static List<Vector2> Arc(Vector2 centre, float r, float from, float to, int n = 32)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i <= n; i++)
        {
            // The float product comes before the division, so the step is fractional; i / n on its
            // own would be integer division and stay 0 until the last point.
            var a = from + (to - from) * i / n;
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return pts;
    }

    private static void IconRetry(Canvas2D c)
    {
        // Sweeps 1.8 pi, or 324 degrees, and leaves a 36-degree opening near the top for the
        // arrowhead.
        var arc = Arc(new Vector2(64, 66), 34, -MathF.PI * 0.35f, MathF.PI * 1.45f);
        c.Stroke(arc, 13, Glyph);
        // The head sits on the arc's first point, about (79, 36), the right-hand side of the
        // opening. Changing the start angle moves the head along with it.
        var end = arc[0];
        c.FillPolygon(Glyph, end + new Vector2(-14, -16), end + new Vector2(18, -8), end + new Vector2(-4, 16));
    }

    private static void IconNext(Canvas2D c)
    {
        c.Fill(new PathBuilder().MoveTo(26, 26).LineTo(78, 64).LineTo(26, 102).Close(), Glyph);
        c.FillRoundRect(84, 26, 16, 76, 5, Glyph);
    }

    private static void IconHome(Canvas2D c)
    {
        c.Fill(new PathBuilder().MoveTo(64, 18).LineTo(110, 60).LineTo(18, 60).Close(), Glyph);
        // Starts at y = 58, two pixels above the roof's base at 60, so no seam shows between them.
        c.FillRect(32, 58, 64, 48, Glyph);
        // The door runs to y = 107, one past the wall's foot at 106, so it opens through the lower
        // edge.
        c.Fill(new PathBuilder().RoundRect(55, 76, 18, 31, 3), Color.Clear, BlendMode.Erase);
    }

    private static void IconSettings(Canvas2D c)
    {
        var centre = new Vector2(64, 64);
        var teeth = new List<Vector2>();
        for (var i = 0; i < 32; i++)
        {
            var a = i * MathF.Tau / 32;
            // Integer division pairs the points: i = 0 and 1 lie at radius 46, 2 and 3 at 36, 4
            // and 5 at 46 again. Each tooth and gap thus takes four points, and 32 points make
            // eight teeth; another point count should stay a multiple of four.
            var rr = (i / 2) % 2 == 0 ? 46 : 36;
            teeth.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr);
        }
        c.Fill(new PathBuilder().Polygon(teeth), Glyph);
        c.FillCircle(64, 64, 15, Color.Clear, BlendMode.Erase);
    }

    private static void IconKeys(Canvas2D c)
    {
        // a keyboard: three rows of keys cut out of its body, the space bar in the middle of the last
        c.FillRoundRect(10, 32, 108, 64, 12, Glyph);
        // Keys 11 wide at a pitch of 16 leave 5-pixel gaps. The next row starts 8 further right,
        // half a pitch, and has one key fewer, so it stays centred in the body.
        for (var i = 0; i < 6; i++) c.Fill(new PathBuilder().RoundRect(19 + i * 16, 41, 11, 11, 3), Color.Clear, BlendMode.Erase);
        for (var i = 0; i < 5; i++) c.Fill(new PathBuilder().RoundRect(27 + i * 16, 57, 11, 11, 3), Color.Clear, BlendMode.Erase);
        c.Fill(new PathBuilder().RoundRect(19, 73, 11, 12, 3), Color.Clear, BlendMode.Erase);
        c.Fill(new PathBuilder().RoundRect(36, 73, 56, 12, 4), Color.Clear, BlendMode.Erase);
        c.Fill(new PathBuilder().RoundRect(98, 73, 11, 12, 3), Color.Clear, BlendMode.Erase);
    }

    private static void IconSound(Canvas2D c, bool on)
    {
        c.Fill(new PathBuilder().Polygon([new(18, 48), new(38, 48), new(62, 26), new(62, 102), new(38, 80), new(18, 80)]), Glyph);
        if (on)
        {
            // The waves are centred on the cone's edge and span 0.8 radians either side of angle
            // 0, which points right. At radius 40 and width 8 the outer one reaches x = 106.
            c.Stroke(Arc(new Vector2(62, 64), 22, -0.8f, 0.8f, 12), 8, Glyph);
            c.Stroke(Arc(new Vector2(62, 64), 40, -0.8f, 0.8f, 16), 8, Glyph);
        }
        else
        {
            c.Stroke([new(78, 46), new(108, 82)], 10, Glyph);
            c.Stroke([new(108, 46), new(78, 82)], 10, Glyph);
        }
    }

    private static void IconMusic(Canvas2D c, bool on)
    {
        c.FillEllipse(40, 92, 16, 12, Glyph, -0.3f);
        c.FillEllipse(90, 82, 16, 12, Glyph, -0.3f);
        // Both stems and the slanting beam go into one path. The stems stand inside the right edge
        // of the note heads, so heads and stems join.
        c.Fill(new PathBuilder().Rect(50, 28, 9, 64).Rect(100, 18, 9, 64).Polygon([new(50, 28), new(109, 18), new(109, 34), new(50, 44)]), Glyph);
        if (!on) c.Stroke([new(20, 20), new(108, 108)], 10, Glyph);
    }

    private static void IconBack(Canvas2D c)
    {
        c.Fill(new PathBuilder().Polygon([new(20, 64), new(62, 24), new(62, 50), new(106, 50), new(106, 78), new(62, 78), new(62, 104)]), Glyph);
    }

    private static void IconLock(Canvas2D c)
    {
        // From pi to two pi the arc passes over the top and ends at (40, 56) and (88, 56). The two
        // short strokes carry it down to y = 62, inside the body that starts at 60, so the shackle
        // never floats free.
        c.Stroke(Arc(new Vector2(64, 56), 24, MathF.PI, MathF.Tau, 20), 12, Glyph);
        c.Stroke([new(40, 56), new(40, 62)], 12, Glyph);
        c.Stroke([new(88, 56), new(88, 62)], 12, Glyph);
        c.FillRoundRect(28, 60, 72, 52, 10, Glyph);
        c.FillCircle(64, 80, 7, Color.Clear, BlendMode.Erase);
        c.Fill(new PathBuilder().Rect(61, 82, 6, 16), Color.Clear, BlendMode.Erase);
    }

    private static void IconTick(Canvas2D c) => c.Stroke([new(26, 66), new(52, 92), new(102, 36)], 18, Glyph);

    private static void IconCross(Canvas2D c)
    {
        c.Stroke([new(32, 32), new(96, 96)], 18, Glyph);
        c.Stroke([new(96, 32), new(32, 96)], 18, Glyph);
    }

    private static void IconStar(Canvas2D c, bool filled)
    {
        // Starting at minus a quarter turn puts the first point straight up, at (64, 18).
        var star = Shapes.Star(new PathBuilder(), new Vector2(64, 68), 5, 50, 21, -MathF.PI / 2);
        if (filled)
        {
            // The gradient runs from the top point at 18 to just below the lower points, near 108,
            // so the star shows its whole range. This state carries its own gold instead of the
            // plain glyph colour.
            c.Fill(star, Canvas2D.Vertical(18, 110, (0f, Hex("#ffe58a")), (1f, Gold)));
        }
        else
        {
            c.Fill(star, Glyph.WithAlpha(0.25f));
            var outline = Shapes.Star(new PathBuilder(), new Vector2(64, 68), 5, 50, 21, -MathF.PI / 2);
            var inner = Shapes.Star(new PathBuilder(), new Vector2(64, 68), 5, 40, 16, -MathF.PI / 2, hole: true);
            // The smaller star's contours join the outline as holes, so one fill paints only the
            // band between the two. The faint full star laid down before it shows through the
            // middle.
            foreach (var contour in inner.Contours) outline.Polygon(contour, hole: true);
            c.Fill(outline, Glyph.WithAlpha(0.7f));
        }
    }

    private static void IconClock(Canvas2D c)
    {
        // a round clock face with its two hands at ten past ten, and the winder on top
        var centre = new Vector2(64, 70);
        c.Fill(new PathBuilder().Circle(centre, 46).Circle(centre, 36, hole: true), Glyph);
        c.FillRoundRect(54, 8, 20, 12, 4, Glyph);
        // Bridges the winder, which ends at y = 20, and the face's ring, whose top is at 24.
        c.Stroke([new(64, 20), new(64, 26)], 8, Glyph);
        // One hand runs 26 pixels straight up from the centre; the other, about 22 long, points
        // right and slightly down.
        c.Stroke([centre, new(64, 44)], 8, Glyph);
        c.Stroke([centre, new(84, 78)], 8, Glyph);
        c.FillCircle(centre.X, centre.Y, 6, Glyph);
    }

    private static void IconSkull(Canvas2D c)
    {
        // a rounded skull with two eye holes, a nose and the teeth's gaps
        c.Fill(new PathBuilder().Circle(new Vector2(64, 56), 42).RoundRect(38, 70, 52, 38, 10), Glyph);
        c.FillCircle(47, 58, 12, Color.Clear, BlendMode.Erase);
        c.FillCircle(81, 58, 12, Color.Clear, BlendMode.Erase);
        c.Fill(new PathBuilder().Polygon([new(64, 72), new(70, 84), new(58, 84)]), Color.Clear, BlendMode.Erase);
        // The gaps end at y = 108, exactly the jaw's lower edge, so they open downwards and do not
        // read as closed slots.
        foreach (var x in new[] { 54f, 64f, 74f }) c.Fill(new PathBuilder().Rect(x - 2, 94, 4, 14), Color.Clear, BlendMode.Erase);
    }

    private static void IconShake(Canvas2D c)
    {
        // a screen, tilted a little as if jolted, with motion marks either side
        var frame = new PathBuilder().RoundRect(36, 34, 56, 60, 10).RoundRect(45, 43, 38, 42, 5, hole: true);
        // The outer 56 x 60 and inner 38 x 42 rectangles share a centre and leave a 9-pixel
        // border, with the screen itself transparent.
        c.Fill(frame, Glyph);
        c.FillRoundRect(56, 98, 16, 8, 3, Glyph);
        foreach (var side in new[] { -1f, 1f })
        {
            // Multiplying the offsets by side mirrors the marks: x is 22 on the left and 106 on
            // the right. The outer marks reach 4 and 124, and half their 7-pixel stroke nearly
            // touches the canvas edge, so they cannot move further out.
            var x = 64 + side * 42;
            c.Stroke([new(x, 44), new(x + side * 8, 54), new(x, 64)], 7, Glyph);
            c.Stroke([new(x + side * 10, 56), new(x + side * 18, 66), new(x + side * 10, 76)], 7, Glyph.WithAlpha(0.6f));
        }
    }

    private static void IconSpeed(Canvas2D c)
    {
        // an hourglass: two glass bulbs between a top and a bottom bar, the sand mostly run down
        c.FillRoundRect(32, 14, 64, 12, 5, Glyph);
        c.FillRoundRect(32, 102, 64, 12, 5, Glyph);
        // The outer contour narrows to 12 pixels at the neck and the hole to 4, which leaves glass
        // 4 thick on each side.
        var glass = new PathBuilder().Polygon([new(40, 26), new(88, 26), new(70, 64), new(88, 102), new(40, 102), new(58, 64)])
            .Polygon([new(48, 32), new(80, 32), new(66, 62), new(66, 66), new(80, 96), new(48, 96), new(62, 66), new(62, 62)], hole: true);
        c.Fill(glass, Glyph);
        // The upper heap covers 112 square pixels and the lower one 252, which is what makes the
        // sand look mostly run down.
        c.FillPolygon(Glyph.WithAlpha(0.8f), new(56, 44), new(72, 44), new(64, 58));
        c.FillPolygon(Glyph.WithAlpha(0.8f), new(64, 76), new(78, 94), new(50, 94));
    }

    // ---------------------------------------------------------------- panels and frames

    private static void SkillDisc(Canvas2D c)
    {
        // a dark disc with a light rim: it reads the same over the sky, the near-black ground and a pit
        var centre = new Vector2(96, 96);
        // The gradient's radius equals the disc's, so its last stop falls on the edge. The rings
        // follow because they lie over the disc: a light rim from 84 to 92 and a thin dark line
        // from 79 to 82.
        c.FillCircle(96, 96, 92, Canvas2D.Radial(centre, 92, (0f, Hex("#2a2430b8")), (0.8f, Hex("#141018c8")), (1f, Hex("#0d0b10d0"))));
        c.Fill(new PathBuilder().Circle(centre, 92).Circle(centre, 84, hole: true), Hex("#f4efe6b0"));
        c.Fill(new PathBuilder().Circle(centre, 82).Circle(centre, 79, hole: true), Hex("#0d0b1080"));
    }

    private static void Toggle(Canvas2D c, bool on)
    {
        // a pill switch: gold with the knob on the right when on, dark with the knob on the left when off
        c.FillRoundRect(4, 10, 184, 76, 38, on ? Hex("#f2c14ee0") : Hex("#0d0b10d8"));
        // The hole is inset by 5 and its radius drops by the same 5, from 38 to 33, which keeps
        // the rim equally thick around the ends.
        c.Fill(new PathBuilder().RoundRect(4, 10, 184, 76, 38).RoundRect(9, 15, 174, 66, 33, hole: true), on ? Hex("#ffe58a") : Hex("#f4efe680"));
        // These are the centres of the pill's round ends: 4 + 38 = 42 and 188 - 38 = 150. The knob
        // of radius 29 therefore sits 4 pixels clear of the rim's inner edge all round.
        var x = on ? 150f : 42f;
        c.FillCircle(x, 48, 29, on ? Hex("#fff8ec") : Hex("#8a8290"));
        c.Fill(new PathBuilder().Circle(new Vector2(x, 48), 29).Circle(new Vector2(x, 48), 26, hole: true), Hex("#0d0b1040"));
    }

    private static void Panel(Canvas2D c)
    {
        c.FillRoundRect(0, 0, 128, 128, 28, PanelFill);
        // Radii 27 and 24 follow the insets of 1 and 4, so the 3-pixel edge keeps its width round
        // the corners.
        c.Fill(new PathBuilder().RoundRect(1, 1, 126, 126, 27).RoundRect(4, 4, 120, 120, 24, hole: true), PanelEdge);
    }

    private static void ButtonFrame(Canvas2D c)
    {
        var centre = new Vector2(96, 96);
        c.FillCircle(96, 96, 92, Canvas2D.Radial(centre, 92, (0f, Hex("#1a1620c0")), (0.85f, Hex("#0d0b10d8")), (1f, Hex("#0d0b10e0"))));
        c.Fill(new PathBuilder().Circle(centre, 92).Circle(centre, 86, hole: true), Hex("#f4efe680"));
        c.Fill(new PathBuilder().Circle(centre, 80).Circle(centre, 78, hole: true), Hex("#f4efe622"));
    }

    private static void ButtonRect(Canvas2D c)
    {
        c.FillRoundRect(0, 0, 256, 96, 30, Hex("#0d0b10d8"));
        // Inset by 1 and 5 with radii 29 and 25, giving an even 4-pixel rim. The base's radius of
        // 30 must stay within PanelBorder.
        c.Fill(new PathBuilder().RoundRect(1, 1, 254, 94, 29).RoundRect(5, 5, 246, 86, 25, hole: true), Hex("#f4efe680"));
    }

    private static void Badge(Canvas2D c)
    {
        // a gold ribbon for dark words ("New best"): a pill lit from above with a bright rim; its ends fit
        // in 36 pixels for nine-slice stretching
        c.FillRoundRect(2, 2, 252, 68, 34, Canvas2D.Vertical(2, 70, (0f, Hex("#ffe58a")), (0.55f, Gold), (1f, Hex("#c8912e"))));
        // The pill starts at x = 2 and its radius is 34, so the round end finishes at 36; that is
        // 4 more than PanelBorder, and this sprite needs its own border.
        c.Fill(new PathBuilder().RoundRect(2, 2, 252, 68, 34).RoundRect(6, 6, 244, 60, 30, hole: true), Hex("#fff4d0"));
    }

    private static void CooldownRing(Canvas2D c)
    {
        var centre = new Vector2(96, 96);
        // Stops are fractions of the radius 94 measured from the centre, not from the ring's inner
        // edge. The ring begins at 80 / 94, about 0.85, so the bright stop lies on its inner edge,
        // gold near the middle and the dark tone outside.
        c.Fill(new PathBuilder().Circle(centre, 94).Circle(centre, 80, hole: true),
            Canvas2D.Radial(centre, 94, (0f, Gold), (0.85f, Hex("#ffe58a")), (0.93f, Gold), (1f, Hex("#b8862e"))));
    }

    private static void PulseRing(Canvas2D c)
    {
        // a golden ring with a soft glow either side, to swell out of a skill button
        var centre = new Vector2(96, 96);
        // Transparent stops fall on both edges of the band, 0.76 x 95 being about 72 and 1 being
        // 95, so neither edge shows a hard line. Moving a radius means moving its stop too.
        c.Fill(new PathBuilder().Circle(centre, 95).Circle(centre, 72, hole: true),
            Canvas2D.Radial(centre, 95, (0f, Gold.WithAlpha(0f)), (0.76f, Gold.WithAlpha(0f)), (0.86f, Hex("#ffe58a")), (0.9f, Gold), (1f, Gold.WithAlpha(0f))));
    }

    private static void AimArrow(Canvas2D c)
    {
        // a tapered shaft growing from the ninja (left) to the head (right)
        var shaft = new PathBuilder().Polygon([new(4, 30), new(196, 22), new(196, 42), new(4, 34)]);
        // The shaft widens from 4 to 20 pixels while its alpha rises from 0 to about 0.87, so it
        // fades in from the left; the head is fully opaque.
        c.Fill(shaft, Canvas2D.Linear(new Vector2(0, 0), new Vector2(200, 0), (0f, Hex("#ffffff00")), (1f, Hex("#ffffffdd"))));
        c.Fill(new PathBuilder().Polygon([new(190, 6), new(252, 32), new(190, 58), new(202, 32)]), Color.White);
    }

    private static void Vignette(Canvas2D c)
    {
        var centre = new Vector2(128, 128);
        // A radius of 182 just exceeds the distance from centre to corner, 128 times the root of
        // 2, or about 181. The darkest stop therefore falls at the corners and the centre stays
        // clear.
        c.FillAll(Canvas2D.Radial(centre, 182, (0f, Hex("#8e182000")), (0.6f, Hex("#8e182022")), (1f, Hex("#3a0608cc"))));
    }

    /// <summary>
    /// Each inner list is one pen stroke's centre line. The arcs of the 3 meet near the middle: the
    /// upper ends at (78, 112) and the lower starts at (78, 104), close enough for the thick
    /// strokes to fuse. Angles past two pi are fine, as sine and cosine repeat.
    /// </summary>
    private static List<List<Vector2>> DigitStrokes(int digit) => digit switch
    {
        1 => [[new(58, 58), new(88, 34), new(88, 186)], [new(54, 186), new(120, 186)]],
        2 => [[.. Arc(new Vector2(80, 82), 42, MathF.PI * 1.08f, MathF.PI * 2.12f, 20), new(44, 186), new(120, 186)]],
        3 => [Arc(new Vector2(78, 74), 38, MathF.PI * 1.1f, MathF.PI * 2.5f, 20), Arc(new Vector2(78, 146), 42, MathF.PI * 1.5f, MathF.PI * 2.88f, 22)],
        _ => throw new ArgumentOutOfRangeException(nameof(digit), $"Only the countdown digits 1 to 3 are painted, not {digit}."),
    };

    private static void Digit(Canvas2D c, int digit)
    {
        var strokes = DigitStrokes(digit);
        var outline = new PathBuilder();
        var face = new PathBuilder();
        // Both widths follow the same centre lines, so the dark edge shows 8 pixels on each side:
        // (46 - 30) / 2.
        foreach (var s in strokes)
        {
            outline.Stroke(s, 46);
            face.Stroke(s, 30);
        }
        // All strokes are gathered before either fill. The outline is slightly transparent, and
        // stroke by stroke it would darken at the joins and cover parts of a face already painted.
        c.Fill(outline, Hex("#0d0b10e6"));
        c.Fill(face, Canvas2D.Vertical(20, 200, (0f, Color.White), (0.55f, Hex("#fff1c8")), (1f, Gold)));
    }

    private static void Infinity(Canvas2D c)
    {
        var pts = new List<Vector2>();
        // Runs to 64 inclusive, so the last point repeats the first at (178, 50) and the loop
        // closes.
        for (var i = 0; i <= 64; i++)
        {
            // a lemniscate
            var t = i / 64f * MathF.Tau;
            // Never below 1, so the division is always possible. At i = 16 the cosine is 0 and the
            // curve passes through the centre (100, 50), as it does again at i = 48.
            var d = 1 + MathF.Sin(t) * MathF.Sin(t);
            pts.Add(new Vector2(100 + 78 * MathF.Cos(t) / d, 50 + 78 * MathF.Sin(t) * MathF.Cos(t) / d));
        }
        // The wide dark stroke goes first and the narrower light one over it, leaving a 6-pixel
        // edge. The curve spans x 22 to 178, so half of 26 still fits the 200-pixel canvas.
        c.Stroke(pts, 26, Hex("#0d0b10e6"));
        c.Stroke(pts, 14, Glyph);
    }
}
