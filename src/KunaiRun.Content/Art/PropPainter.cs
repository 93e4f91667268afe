/*
 * Supplies the sprite definitions for the props and paints them from vector shapes. Define adds
 * one definition per name through Centre or Bottom, which differ only in the pivot; each
 * definition carries a painter that receives a Canvas2D and draws in pixels, with y growing
 * downward. Painting runs from back to front, typically a silhouette in Body, the rim from Finish
 * and then details, so moving a call changes what covers what. Painters keep no state between
 * calls, and irregular shapes take their numbers from generators with fixed seeds.
 */
using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// The shuriken, pickups, breakables, markers and hazards, in the silhouette style: near-black bodies,
/// colour only on what the player must notice (cyan diamonds, the red heart, fire, steel glints, the
/// checkpoint's warm light). 100 px a unit; pivots at the centre unless the object stands on the ground
/// (then at the bottom centre).
/// </summary>
public static class PropPainter
{
    /// <summary>
    /// Body and Steel come from NinjaPainter, so a change of colour there recolours these props as
    /// well.
    /// </summary>
    private static readonly Color Body = NinjaPainter.Body;
    private static readonly Color Rim = Hex("#3a3040");
    private static readonly Color Steel = NinjaPainter.Steel;
    public static readonly Color Diamond = Hex("#3fe0ff");
    public static readonly Color FireCore = Hex("#fff3b0");
    public static readonly Color Fire = Hex("#ff9a2e");
    public static readonly Color FireOuter = Hex("#e0401c");

    /// <summary>
    /// Calls no painter itself, it only hands them over as delegates. A lambda is used where a
    /// painter takes a further argument (glint, lit, loaded, frame), which fixes that argument for
    /// the sprite name, so several names can share one painter.
    /// </summary>
    public static void Define(List<SpriteDefinition> list)
    {
        Centre(list, "shuriken", 48, 48, Shuriken);
        Centre(list, "enemy_shuriken", 48, 48, c => Shuriken(c, Hex("#ffb347")));
        Centre(list, "diamond", 48, 56, DiamondGem);
        Centre(list, "heart", 52, 48, Heart);
        Centre(list, "cooldown_reset", 52, 52, CooldownReset);
        Bottom(list, "crate", 96, 96, Crate);
        Bottom(list, "crate_broken", 120, 60, CrateBroken);
        Bottom(list, "vase", 64, 88, Vase);
        Bottom(list, "vase_broken", 90, 40, VaseBroken);
        Bottom(list, "checkpoint_lantern", 70, 200, c => Lantern(c, false));
        Bottom(list, "checkpoint_lantern_lit", 70, 200, c => Lantern(c, true));
        Bottom(list, "checkpoint_flag", 90, 220, Flag);
        Bottom(list, "finish_gate", 360, 330, Gate);
        Centre(list, "rope_node", 24, 24, RopeNode);
        Centre(list, "rope_segment", 12, 40, RopeSegment);
        Bottom(list, "spikes", 128, 48, Spikes);
        Bottom(list, "thorns", 128, 64, c => Thorns(c));
        Centre(list, "thorn_wheel", 160, 160, ThornWheel);
        Centre(list, "blade", 140, 140, Blade);
        Bottom(list, "flame", 64, 112, c => FlameSprite(c, 0));
        Bottom(list, "flame_2", 64, 112, c => FlameSprite(c, 1));
        Bottom(list, "flame_3", 64, 112, c => FlameSprite(c, 2));
        Centre(list, "fireball", 96, 56, Fireball);
        Centre(list, "bomb", 64, 72, Bomb);
        Centre(list, "boulder", 120, 120, Boulder);
        Centre(list, "log", 200, 48, Log);
        Bottom(list, "flame_thrower", 64, 64, FlameThrower);
        Centre(list, "spear", 24, 200, Spear);
        Centre(list, "ballista", 140, 80, c => Ballista(c, false));
        Centre(list, "ballista_loaded", 140, 80, c => Ballista(c, true));
        Centre(list, "ballista_arrow", 96, 14, BallistaArrow);
        Bottom(list, "door", 80, 240, Door);
        Centre(list, "door_button", 56, 56, DoorButton);
        Centre(list, "cleaver", 120, 220, Cleaver);
    }

    internal static void Ballista(Canvas2D c, bool loaded)
    {
        // a crossbow on a post, pointing right; the bow drawn back when loaded
        var p = new PathBuilder();
        p.RoundRect(20, 34, 100, 12, 4);
        p.Polygon([new(56, 46), new(84, 46), new(92, 80), new(48, 80)]);
        // Drawing the bow pulls its tips back, to x = 82 when loaded against 92 at rest, while its
        // middle stays at 112. The string below uses the same value, so its ends stay on the tips.
        var bend = loaded ? 18f : 8f;
        p.TaperedStroke([new(100 - bend, 4), new(108, 22), new(112, 40), new(108, 58), new(100 - bend, 76)], 6, 6);
        c.Fill(p, Body);
        Finish(c);
        // The x of the string's middle: pulled far left to 40 when loaded, or resting at 100, just
        // right of the tips.
        var nock = loaded ? 40f : 100f;
        c.Stroke([new(100 - bend, 5), new(nock, 40), new(100 - bend, 75)], 1.4f, Hex("#c9c2b8cc"));
        if (loaded)
        {
            // The bolt starts at the string's middle, so it must use nock too; its head ends at x
            // = 140, the canvas's right edge.
            c.Stroke([new(nock, 40), new(134, 40)], 3, Body);
            c.FillPolygon(Steel, new(128, 34), new(140, 40), new(128, 46));
        }
    }

    private static void BallistaArrow(Canvas2D c)
    {
        c.Stroke([new(8, 7), new(80, 7)], 3, Body);
        // The arrow points right, with the head's tip on the sprite's right edge at x = 96. The
        // two vanes below lean 0.4 radians to either side of straight left.
        c.FillPolygon(Steel, new(78, 1), new(96, 7), new(78, 13));
        var f = new PathBuilder();
        Shapes.Leaf(f, new Vector2(14, 7), MathF.PI - 0.4f, 12, 3, 0);
        Shapes.Leaf(f, new Vector2(14, 7), MathF.PI + 0.4f, 12, 3, 0);
        c.Fill(f, Hex("#e8e2d6"));
    }

    private static void Door(Canvas2D c)
    {
        var p = new PathBuilder().RoundRect(6, 0, 68, 240, 6);
        c.Fill(p, Body);
        Finish(c);
        // The rivet loop below repeats these y steps, so its circles at y + 3 lie on the centre
        // line of the 6 px bands. Change both loops together.
        for (var y = 30f; y < 240; y += 52) c.FillRect(10, y, 60, 6, Hex("#2a2226"));
        for (var y = 30f; y < 240; y += 52) { c.FillCircle(18, y + 3, 2.2f, Hex("#5a4c56")); c.FillCircle(62, y + 3, 2.2f, Hex("#5a4c56")); }
    }

    private static void DoorButton(Canvas2D c)
    {
        // a round target: shoot it to open the door
        c.FillCircle(28, 28, 26, Body);
        Finish(c);
        // The 13 px hole in the 18 px disc leaves a red ring 5 px wide, with dark Body showing
        // between it and the 6 px dot.
        c.Fill(new PathBuilder().Circle(new Vector2(28, 28), 18).Circle(new Vector2(28, 28), 13, hole: true), Hex("#d62a2a"));
        c.FillCircle(28, 28, 6, Hex("#d62a2a"));
    }

    private static void Cleaver(Canvas2D c)
    {
        // a heavy blade on a chain, swinging from its top (the pivot is its centre; hang it by the chain's end)
        for (var y = 4f; y < 120; y += 14) c.Fill(new PathBuilder().Ellipse(60, y + 5, 4, 7).Ellipse(60, y + 5, 2, 4.5f, hole: true), Body);
        // The last chain link is centred at y = 121, so the blade, whose top is at 120, overlaps
        // it and the two join without a gap.
        var blade = new PathBuilder().MoveTo(50, 120).LineTo(70, 120).LineTo(110, 150).QuadTo(new Vector2(100, 200), new Vector2(60, 216), 10)
            .QuadTo(new Vector2(20, 200), new Vector2(10, 150), 10).Close();
        c.Fill(blade, Body);
        Finish(c);
        // The cutting edge is a crescent: the path runs along the lower curve to the right and
        // returns along a higher one. Both share the end points (12, 156) and (108, 156), so it
        // tapers to nothing there and is widest in the middle, between y = 204 and 213.
        c.Fill(new PathBuilder().MoveTo(12, 156).QuadTo(new Vector2(22, 198), new Vector2(60, 213), 10).QuadTo(new Vector2(98, 198), new Vector2(108, 156), 10)
            .QuadTo(new Vector2(96, 190), new Vector2(60, 204), 10).QuadTo(new Vector2(24, 190), new Vector2(12, 156), 10).Close(),
            Canvas2D.Vertical(156, 214, (0f, Hex("#8a96a4")), (1f, Steel)));
        c.FillCircle(60, 140, 6, Hex("#2a2430"));
    }

    private static void Centre(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h / 2f), ArtLibrary.PixelsPerUnit, paint, "prop"));

    /// <summary>
    /// As y grows downward, a pivot at h is the sprite's lower edge: the 96 x 96 crate gets (48,
    /// 96).
    /// </summary>
    private static void Bottom(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h), ArtLibrary.PixelsPerUnit, paint, "prop"));

    /// <summary>
    /// Keeps the rim settings the same for the props that call it. Where a painter calls it
    /// matters, because what is drawn afterwards lies over the rim.
    /// </summary>
    private static void Finish(Canvas2D c) => c.InnerRim(Rim, 2, 0.8f);

    private static void Shuriken(Canvas2D c) => Shuriken(c, Steel);

    private static void Shuriken(Canvas2D c, Color glint)
    {
        var centre = new Vector2(24, 24);
        // The start angle of -45 degrees puts the four points on the diagonals. The glint loop
        // below starts from the same angle, so a turn here needs the same turn there.
        var p = Shapes.Star(new PathBuilder(), centre, 4, 22, 7, -MathF.PI / 4);
        c.Fill(p, Body);
        Finish(c);
        // a glint along each blade and the hole in the middle
        for (var k = 0; k < 4; k++)
        {
            var a = -MathF.PI / 4 + k * MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The blade's direction turned by 90 degrees. The glint reaches 1.5 px to this side
            // and only 0.2 px to the other, so it lies along one half of the blade and reads as
            // light from one side.
            var n = new Vector2(-d.Y, d.X);
            c.Fill(new PathBuilder().Polygon([centre + d * 8 + n * 1.5f, centre + d * 20, centre + d * 8 - n * 0.2f]), glint.WithAlpha(0.9f));
        }
        // Erasing cuts through what is already painted, so this must stay last. The glints start 8
        // px from the centre and are not touched by the 3.5 px hole.
        c.FillCircle(24, 24, 3.5f, Color.Clear, BlendMode.Erase);
    }

    private static void DiamondGem(Canvas2D c)
    {
        var top = new Vector2(24, 6);
        var left = new Vector2(4, 20);
        var right = new Vector2(44, 20);
        var bottom = new Vector2(24, 52);
        // The outer stop is the same colour with zero alpha, so the glow fades out at its radius
        // without a visible edge.
        c.FillCircle(24, 28, 24, Canvas2D.Radial(new Vector2(24, 28), 24, (0f, Diamond.WithAlpha(0.45f)), (1f, Diamond.WithAlpha(0))));
        // The full outline lies under the facets. The six facets below share their corners and
        // tile it exactly, so the base colour backs the seams between them; a corner moved in one
        // facet must move in its neighbours too.
        c.Fill(new PathBuilder().Polygon([new(12, 6), new(36, 6), right, bottom, left]), Hex("#1aa8d6"));
        // facets
        c.Fill(new PathBuilder().Polygon([new(12, 6), new(36, 6), new(30, 20), new(18, 20)]), Hex("#b8f6ff"));
        c.Fill(new PathBuilder().Polygon([left, new(12, 6), new(18, 20)]), Hex("#6fe8ff"));
        c.Fill(new PathBuilder().Polygon([right, new(36, 6), new(30, 20)]), Hex("#45d0f0"));
        c.Fill(new PathBuilder().Polygon([left, new(18, 20), bottom]), Diamond);
        c.Fill(new PathBuilder().Polygon([new(18, 20), new(30, 20), bottom]), Hex("#8df0ff"));
        c.Fill(new PathBuilder().Polygon([new(30, 20), right, bottom]), Hex("#1796c4"));
        // sparkle
        var s = Shapes.Star(new PathBuilder(), new Vector2(16, 12), 4, 7, 1.3f);
        c.Fill(s, Color.White);
        _ = top;
    }

    private static PathBuilder HeartPath(float cx, float cy, float size)
    {
        var p = new PathBuilder();
        // Starts at the lower tip, climbs the left lobe to the notch and comes down the right one.
        // The second curve mirrors the first about cx, so edit them as a pair. For the heart
        // sprite (cy 25, size 19) the tip is at y = 42.1 and the notch at 16.45.
        p.MoveTo(cx, cy + size * 0.9f)
            .CubicTo(new Vector2(cx - size * 1.2f, cy + size * 0.1f), new Vector2(cx - size * 1.05f, cy - size * 0.95f), new Vector2(cx, cy - size * 0.45f), 16)
            .CubicTo(new Vector2(cx + size * 1.05f, cy - size * 0.95f), new Vector2(cx + size * 1.2f, cy + size * 0.1f), new Vector2(cx, cy + size * 0.9f), 16)
            .Close();
        return p;
    }

    private static void Heart(Canvas2D c)
    {
        c.FillCircle(26, 24, 24, Canvas2D.Radial(new Vector2(26, 24), 24, (0f, Hex("#ff404066")), (1f, Hex("#ff404000"))));
        c.Fill(HeartPath(26, 25, 19), Canvas2D.Vertical(8, 44, (0f, Hex("#ff6a5a")), (0.6f, Hex("#d62a2a")), (1f, Hex("#8e1820"))));
        c.Fill(new PathBuilder().Ellipse(17, 17, 5, 3, -0.6f), Hex("#ffd0c8cc"));
    }

    private static void CooldownReset(Canvas2D c)
    {
        // a golden ring with a circular arrow: skills ready again
        c.FillCircle(26, 26, 25, Canvas2D.Radial(new Vector2(26, 26), 25, (0f, Hex("#ffd86a55")), (1f, Hex("#ffd86a00"))));
        var ring = new List<Vector2>();
        for (var i = 0; i <= 28; i++)
        {
            // The sweep is a full turn less 1.2 radians, which leaves a gap for the arrow.
            // Counting i from 0 to 28 inclusive gives 29 points with both ends on the arc, and the
            // angle grows clockwise on screen.
            var a = -MathF.PI / 2 + 0.5f + i / 28f * (MathF.Tau - 1.2f);
            ring.Add(new Vector2(26 + MathF.Cos(a) * 15, 26 + MathF.Sin(a) * 15));
        }
        c.Stroke(ring, 5, Hex("#f2c14e"));
        // The arrowhead sits on the arc's last point, near (16, 14), but its corners are fixed
        // offsets that do not turn with the arc. If the start or sweep above changes, they must be
        // shaped again.
        var end = ring[^1];
        c.FillPolygon(Hex("#f2c14e"), end + new Vector2(-6, -7), end + new Vector2(7, -3), end + new Vector2(-2, 6));
        c.FillCircle(26, 26, 5, Body);
    }

    private static void Crate(Canvas2D c)
    {
        c.FillRoundRect(2, 2, 92, 94, 4, Body);
        Finish(c);
        var plank = Hex("#2a2226");
        // planks and the cross brace
        for (var y = 24f; y < 90; y += 22) c.FillRect(10, y, 76, 1.6f, plank);
        c.Fill(new PathBuilder().Capsule(new Vector2(14, 86), new Vector2(82, 12), 4, 4), Hex("#1c161b"));
        c.Stroke([new(14, 86), new(82, 12)], 1.2f, plank);
        // The frame is the crate's outline with its inside cut out, 8 px wide on all four sides.
        // It is drawn after the brace so that it covers the brace's rounded ends.
        c.Fill(new PathBuilder().RoundRect(2, 2, 92, 94, 4).RoundRect(10, 10, 76, 78, 2, hole: true), Hex("#1c161b"));
        foreach (var (x, y) in new[] { (7f, 7f), (89f, 7f), (7f, 91f), (89f, 91f) }) c.FillCircle(x, y, 2, Hex("#5a4c56"));
    }

    private static void CrateBroken(Canvas2D c)
    {
        // The planks take their numbers in turn from one generator, so an added, removed or
        // reordered draw reshapes the ones that follow.
        var r = new ArtRandom(301);
        var p = new PathBuilder();
        for (var i = 0; i < 7; i++)
        {
            var x = r.Range(14, 106);
            var y = r.Range(40, 56);
            var len = r.Range(26, 46);
            var a = r.Range(-0.5f, 0.5f);
            // Half the plank's length along its direction, so x, y is its middle. The uneven
            // corner offsets slant and narrow the ends: with length 40 and angle 0 the corners are
            // (-20, -4), (20, -3), (17, 3) and (-18, 4) from the middle.
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * len / 2;
            p.Polygon([new Vector2(x, y) - d + new Vector2(0, -4), new Vector2(x, y) + d + new Vector2(0, -3), new Vector2(x, y) + d + new Vector2(-3, 3), new Vector2(x, y) - d + new Vector2(2, 4)]);
        }
        c.Fill(p, Body);
        Finish(c);
    }

    private static void Vase(Canvas2D c)
    {
        // The outline is symmetrical about x = 32. The control points at x = -2 and 66 lie outside
        // the 64 px canvas, but the curves only bulge to about 4 and 60, so the belly is not cut
        // off.
        var p = new PathBuilder().MoveTo(22, 4).LineTo(42, 4).LineTo(40, 12)
            .CubicTo(new Vector2(66, 26), new Vector2(66, 70), new Vector2(46, 86), 16)
            .LineTo(18, 86)
            .CubicTo(new Vector2(-2, 70), new Vector2(-2, 26), new Vector2(24, 12), 16)
            .Close();
        c.Fill(p, Body);
        Finish(c);
        // a painted band and a highlight
        c.Stroke([new(12, 38), new(32, 42), new(52, 38)], 2.2f, Hex("#4a3a44"));
        c.Stroke([new(14, 46), new(32, 50), new(50, 46)], 1.2f, Hex("#4a3a44"));
        c.Stroke([new(16, 26), new(12, 44), new(16, 62)], 2, Hex("#ffffff22"));
    }

    private static void VaseBroken(Canvas2D c)
    {
        var r = new ArtRandom(302);
        var p = new PathBuilder();
        for (var i = 0; i < 8; i++)
        {
            var x = r.Range(10, 80);
            var s = r.Range(5, 11);
            // The shards share a base line at y = 38 and so look as if they lie on the ground;
            // their peaks rise 1 to 1.8 times the half width s, at most about 20 px.
            p.Polygon([new(x - s, 38), new(x + r.Range(-3, 3), 38 - s * r.Range(1, 1.8f)), new(x + s, 38)]);
        }
        c.Fill(p, Body);
        Finish(c);
    }

    /// <summary>
    /// Only the colours and the halo depend on lit; the shapes and canvas size are the same, so the
    /// lit sprite can replace the unlit one without a jump.
    /// </summary>
    private static void Lantern(Canvas2D c, bool lit)
    {
        // a post with a paper lantern hanging from its arm
        var p = new PathBuilder();
        p.Rect(12, 10, 8, 190);
        p.Rect(4, 192, 24, 8);
        p.Rect(12, 14, 44, 6);
        p.Rect(43, 20, 2, 16);
        c.Fill(p, Body);
        // When unlit this is the paper's whole colour; when lit it is only the middle stop of the
        // gradient below.
        var glow = lit ? Hex("#ffb050") : Hex("#5a2a24");
        // Painted before the paper so that the halo stays behind it.
        if (lit) c.FillCircle(44, 66, 34, Canvas2D.Radial(new Vector2(44, 66), 34, (0f, Hex("#ffb45c99")), (1f, Hex("#ffb45c00"))));
        c.FillRoundRect(30, 36, 28, 8, 3, Body);
        c.FillEllipse(44, 66, 16, 24, lit ? Canvas2D.Radial(new Vector2(44, 62), 24, (0f, Hex("#fff0b0")), (0.6f, glow), (1f, Hex("#d0602a"))) : Canvas2D.Solid(glow));
        // Each rib is 2 px shorter than the one above: 29 to 59, 30 to 58, then 31 to 57.
        for (var k = 0; k < 3; k++) c.Stroke([new(29 + k, 56 + k * 10), new(59 - k, 56 + k * 10)], 1.2f, Body.WithAlpha(0.8f));
        c.FillRoundRect(30, 88, 28, 7, 3, Body);
        c.Stroke([new(44, 95), new(44, 104)], 1.5f, lit ? Hex("#d62a2a") : Body);
        Finish(c);
    }

    private static void Flag(Canvas2D c)
    {
        c.FillRect(8, 6, 6, 214, Body);
        c.FillRect(2, 212, 18, 8, Body);
        // The cloth starts at x = 14, the pole's right edge, and its free end is notched 8 px
        // inward at y = 36.
        var cloth = new PathBuilder().MoveTo(14, 14).QuadTo(new Vector2(50, 8), new Vector2(86, 18), 10).LineTo(78, 36).LineTo(86, 54)
            .QuadTo(new Vector2(50, 46), new Vector2(14, 52), 10).Close();
        c.Fill(cloth, Canvas2D.Vertical(10, 56, (0f, Hex("#e84a3a")), (1f, Hex("#8e1820"))));
        c.FillCircle(44, 32, 8, Body);
        c.FillCircle(11, 5, 4, Hex("#e0b040"));
    }

    private static void Gate(Canvas2D c)
    {
        // a torii: two pillars, a tie beam and the upswept top beam; a red inscription board marks the finish
        var p = new PathBuilder();
        p.Polygon([new(60, 330), new(84, 330), new(90, 60), new(70, 60)]);
        p.Polygon([new(276, 330), new(300, 330), new(290, 60), new(270, 60)]);
        p.Rect(40, 86, 280, 16);
        // The control points bend the beam: its upper edge is at y = 20 at the ends and 34 in the
        // middle, its lower edge at 52 and 60. It is therefore 32 px thick at the tips and 26 at
        // the centre.
        p.MoveTo(4, 20).QuadTo(new Vector2(180, 48), new Vector2(356, 20), 16).LineTo(340, 52).QuadTo(new Vector2(180, 68), new Vector2(20, 52), 16).Close();
        p.Rect(30, 46, 300, 12);
        // Fills the space between the two straight beams, from y = 58 to 86. The red board drawn
        // later is inset in it by 4 px at the sides and 3 at top and bottom.
        p.Rect(166, 58, 28, 28);
        foreach (var x in new[] { 52f, 268f }) p.Rect(x, 316, 40, 14);
        c.Fill(p, Body);
        Finish(c);
        c.FillRect(170, 61, 20, 22, Hex("#d62a2a"));
        c.Stroke([new(180, 65), new(180, 79)], 1.6f, Body);
        c.Stroke([new(175, 70), new(185, 70)], 1.6f, Body);
        c.Stroke([new(8, 22), new(180, 47), new(352, 22)], 1.3f, Hex("#ffd27e55"));
    }

    private static void RopeNode(Canvas2D c)
    {
        c.FillCircle(12, 12, 10, Body);
        Finish(c);
        c.FillCircle(12, 12, 3.5f, Hex("#5a4c56"));
    }

    private static void RopeSegment(Canvas2D c)
    {
        c.FillRoundRect(2, 0, 8, 40, 3, Hex("#1c1418"));
        // Starts above the canvas and ends below it, so the braid reaches both ends of the
        // segment.
        for (var y = -4f; y < 44; y += 6) c.Stroke([new(2, y), new(10, y + 5)], 1.4f, Hex("#3a2c30"));
    }

    /// <summary>The iron spike strip of the dusk; the temple's frosted strip is painted over it.</summary>
    internal static void Spikes(Canvas2D c)
    {
        var p = new PathBuilder();
        p.Rect(0, 38, 128, 10);
        for (var k = 0; k < 8; k++)
        {
            // Eight spikes 16 px apart fill the 128 px width, with half a step at either side, so
            // strips laid side by side keep the spacing. The highlight loop below repeats this
            // formula and must change with it.
            var x = 8 + k * 16;
            p.Polygon([new(x - 7, 40), new(x, 2), new(x + 7, 40)]);
        }
        c.Fill(p, Body);
        Finish(c);
        for (var k = 0; k < 8; k++)
        {
            var x = 8 + k * 16;
            c.Stroke([new(x, 4), new(x + 2.5f, 26)], 1, Steel.WithAlpha(0.75f));
        }
    }

    /// <summary>
    /// A tangle of stems with hooked thorns. Frosted (the temple's), the same tangle carries a line of rime
    /// along each stem, pale tips on the thorns that point up and snow drifted against its foot.
    /// </summary>
    internal static void Thorns(Canvas2D c, bool frosted = false)
    {
        var r = new ArtRandom(311);
        var p = new PathBuilder();
        var stems = new List<List<Vector2>>();
        var upTips = new List<(Vector2 Root, Vector2 Tip)>();
        for (var s = 0; s < 4; s++)
        {
            var pts = new List<Vector2>();
            var y0 = r.Range(30, 56);
            // The points run from x = -4 to 132, past both edges, so no stem end shows inside the
            // canvas. Each stem has its own phase and is lifted 4 px more than the one before.
            for (var x = -4f; x <= 132; x += 8) pts.Add(new Vector2(x, y0 + 10 * MathF.Sin(x / 18 + s * 1.7f) - s * 4));
            p.Stroke(pts, 3.2f);
            stems.Add(pts);
            // Takes every second point and leaves out the two ends: 18 points give thorns at 1, 3
            // and so on to 15, eight to a stem.
            for (var k = 1; k < pts.Count - 1; k += 2)
            {
                var q = pts[k];
                // -1 is up on screen; only those thorns are remembered for the frost.
                var up = r.Next() < 0.5f ? -1 : 1;
                var tip = q + new Vector2(r.Range(2, 6), up * r.Range(8, 13));
                p.Polygon([q + new Vector2(-3, 0), tip, q + new Vector2(3, 0)]);
                if (up < 0) upTips.Add((q, tip));
            }
        }
        p.Rect(0, 58, 128, 6);
        c.Fill(p, Body);
        // The draws from r are all done by now, so the plain and the frosted tangle have identical
        // stems and thorns. Keep frost-only draws below this line, or on a generator of their own
        // as the drifts do.
        if (!frosted) return;
        var rime = EnemyPainter.Snow.WithAlpha(0.8f);
        foreach (var stem in stems) c.Stroke(stem.Select(q => q + new Vector2(0, -1.4f)).ToList(), 1.1f, rime);
        foreach (var (root, tip) in upTips)
        {
            // The tip is at least 8 px above its root, so the vector being normalised is never
            // zero.
            var along = Vector2.Normalize(tip - root);
            var side = new Vector2(-along.Y, along.X) * 1.3f;
            c.FillPolygon(Hex("#e6f0fbcc"), tip - along * 4.5f - side, tip, tip - along * 4.5f + side);
        }
        var drift = new ArtRandom(1237);
        for (var i = 0; i < 10; i++)
            c.FillEllipse(drift.Range(4, 124), 59, drift.Range(7, 13), drift.Range(3, 5), Canvas2D.Vertical(54, 64, (0f, EnemyPainter.Snow), (1f, EnemyPainter.SnowShade)));
    }

    private static void ThornWheel(Canvas2D c)
    {
        var centre = new Vector2(80, 80);
        var p = Shapes.Star(new PathBuilder(), centre, 14, 78, 56);
        c.Fill(p, Body);
        c.Fill(new PathBuilder().Circle(centre, 40, hole: false), Hex("#1a151c"));
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6;
            // The spokes end 44 px out, beyond the 40 px disc, so they run into the dark rim and
            // leave no gap.
            c.Fill(new PathBuilder().Capsule(centre, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 44, 4, 3), Body);
        }
        c.FillCircle(centre.X, centre.Y, 10, Body);
        Finish(c);
        for (var k = 0; k < 14; k++)
        {
            var a = k * MathF.Tau / 14;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Stroke([centre + d * 60, centre + d * 74], 1, Steel.WithAlpha(0.6f));
        }
    }

    private static void Blade(Canvas2D c)
    {
        // a spinning saw: steel teeth round a dark hub
        var centre = new Vector2(70, 70);
        var teeth = new List<Vector2>();
        for (var i = 0; i < 36; i++)
        {
            var a = i * MathF.Tau / 36;
            // Even points are tips at radius 68, odd ones valleys at 56, so 36 points make 18
            // teeth.
            var rr = i % 2 == 0 ? 68 : 56;
            // Valleys are turned a further 0.06 radians, which makes the teeth lean: from a tip to
            // the next valley is about 0.235 radians, from there to the next tip only 0.115.
            teeth.Add(centre + new Vector2(MathF.Cos(a + (i % 2) * 0.06f), MathF.Sin(a + (i % 2) * 0.06f)) * rr);
        }
        c.Fill(new PathBuilder().Polygon(teeth), Canvas2D.Radial(centre, 68, (0f, Hex("#6a7480")), (0.7f, Hex("#aeb8c4")), (1f, Steel)));
        c.FillCircle(centre.X, centre.Y, 36, Body);
        for (var k = 0; k < 3; k++)
        {
            var a = k * MathF.Tau / 3;
            c.FillCircle(centre.X + MathF.Cos(a) * 22, centre.Y + MathF.Sin(a) * 22, 6, Hex("#2a2430"));
        }
        c.FillCircle(centre.X, centre.Y, 6, Hex("#2a2430"));
        c.Stroke([centre + new Vector2(-40, -40), centre + new Vector2(-26, -52)], 2, Hex("#ffffffaa"));
    }

    private static void FlameSprite(Canvas2D c, int frame)
    {
        // Each frame has its own seed, so the sparks and the middle layer's sideways shift differ
        // between frames.
        var r = new ArtRandom((uint)(401 + frame));
        var baseC = new Vector2(32, 108);
        // Gives -5, 0 and 5 for frames 0 to 2. The middle layer uses it with the opposite sign and
        // the core with less, so the layers move against each other instead of tilting as one.
        var sway = (frame - 1) * 5f;
        c.FillCircle(32, 70, 36, Canvas2D.Radial(new Vector2(32, 70), 36, (0f, Hex("#ff8a2e55")), (1f, Hex("#ff8a2e00"))));
        // The layers go from largest to smallest, or the outer one would hide the rest. Over the
        // frames the outer flame shrinks from 100 to 94 to 88 while the core grows from 46 to 49
        // to 52.
        c.Fill(Shapes.Flame(new PathBuilder(), baseC, 50, 100 - frame * 6, sway), FireOuter);
        c.Fill(Shapes.Flame(new PathBuilder(), baseC + new Vector2(r.Range(-3, 3), 0), 36, 76 - frame * 4, -sway * 0.6f), Fire);
        c.Fill(Shapes.Flame(new PathBuilder(), baseC + new Vector2(0, -2), 20, 46 + frame * 3, sway * 0.4f), FireCore);
        // sparks above
        for (var i = 0; i < 3; i++) c.FillCircle(r.Range(16, 48), r.Range(6, 30), r.Range(1.2f, 2.4f), Fire);
    }

    private static void Fireball(Canvas2D c)
    {
        // The head lies right of the pivot at x = 48 to leave room for the tail, so the unturned
        // sprite flies to the right.
        var centre = new Vector2(70, 28);
        c.FillCircle(centre.X, centre.Y, 28, Canvas2D.Radial(centre, 28, (0f, Hex("#ff8a2e88")), (1f, Hex("#ff8a2e00"))));
        // a comet tail to the left
        var tail = new PathBuilder().MoveTo(centre.X, centre.Y - 18).QuadTo(new Vector2(30, 14), new Vector2(2, 28), 10).QuadTo(new Vector2(30, 42), new Vector2(centre.X, centre.Y + 18), 10).Close();
        // The tail meets the head 18 px above and below its centre, which is the head's radius, so
        // the outlines join; its colour fades in from nothing at the left tip.
        c.Fill(tail, Canvas2D.Linear(new Vector2(2, 0), new Vector2(centre.X, 0), (0f, FireOuter.WithAlpha(0)), (0.6f, FireOuter), (1f, Fire)));
        c.FillCircle(centre.X, centre.Y, 18, Canvas2D.Radial(centre + new Vector2(3, -3), 18, (0f, FireCore), (0.5f, Fire), (1f, FireOuter)));
    }

    private static void Bomb(Canvas2D c)
    {
        c.FillCircle(32, 42, 26, Body);
        // The neck reaches down to y = 20, past the top of the round body at 16, so the two merge
        // into one silhouette.
        c.FillRoundRect(24, 10, 16, 10, 2, Body);
        Finish(c);
        c.Stroke([new(32, 10), new(36, 4), new(44, 3)], 2.2f, Hex("#6a5a50"));
        c.Fill(Shapes.Star(new PathBuilder(), new Vector2(46, 3), 5, 5, 2), FireCore);
        c.Stroke([new(18, 32), new(16, 42)], 2.5f, Hex("#ffffff30"));
    }

    private static void Boulder(Canvas2D c)
    {
        var r = new ArtRandom(501);
        var pts = new List<Vector2>();
        for (var i = 0; i < 14; i++)
        {
            var a = i * MathF.Tau / 14;
            // With the centre at 60, a radius of at most 58 keeps the outline 2 px inside the 120
            // px canvas.
            var rr = r.Range(50, 58);
            pts.Add(new Vector2(60 + MathF.Cos(a) * rr, 60 + MathF.Sin(a) * rr));
        }
        c.Fill(new PathBuilder().Polygon(pts), Body);
        Finish(c);
        for (var i = 0; i < 5; i++)
        {
            // The scratches start at most about 42 px from the centre, inside the outline. They
            // use the outline's generator, so a different number of outline points moves them as
            // well.
            var x = r.Range(30, 90);
            var y = r.Range(30, 90);
            c.Stroke([new(x, y), new(x + r.Range(-12, 12), y + r.Range(6, 14))], 1.3f, Rim);
        }
    }

    private static void Log(Canvas2D c)
    {
        c.FillRoundRect(4, 6, 186, 36, 14, Body);
        // Covers the body's rounded right end, which stops at x = 190, with an end face reaching
        // 198; the two smaller ellipses below are its rings.
        c.FillEllipse(188, 24, 10, 18, Hex("#1c161b"));
        Finish(c);
        c.FillEllipse(188, 24, 6, 12, Hex("#2a2226"));
        c.FillEllipse(188, 24, 2.5f, 5, Hex("#1c161b"));
        for (var k = 0; k < 5; k++) c.Stroke([new(20 + k * 34, 14), new(44 + k * 34, 16)], 1.2f, Hex("#2a2226"));
    }

    private static void FlameThrower(Canvas2D c)
    {
        // Box, neck and nozzle overlap by 2 px where they meet (y = 24 to 26 and 8 to 10), so the
        // silhouette has no seams.
        var p = new PathBuilder().RoundRect(8, 24, 48, 40, 4).Rect(20, 8, 24, 18).Rect(14, 2, 36, 8);
        c.Fill(p, Body);
        Finish(c);
        c.FillRect(22, 4, 20, 3, FireOuter.WithAlpha(0.8f));
        c.Stroke([new(14, 40), new(50, 40)], 1.4f, Rim);
    }

    private static void Spear(Canvas2D c)
    {
        c.FillRect(10, 30, 4, 170, Body);
        // The spear points up. The head is painted over the shaft's top, which starts at y = 30,
        // and the collar below then hides the joint at 34 to 38.
        c.Fill(new PathBuilder().Polygon([new(12, 0), new(20, 30), new(12, 36), new(4, 30)]), Canvas2D.Linear(new Vector2(4, 0), new Vector2(20, 0), (0f, Hex("#8a96a4")), (1f, Steel)));
        c.FillRect(6, 34, 12, 4, Body);
    }
}
