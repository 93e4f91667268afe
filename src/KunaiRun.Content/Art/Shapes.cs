/*
 * Builds simple scenery and prop outlines from a few measurements, in pixel coordinates where y
 * grows downward, so "up" is a subtraction throughout. Leaf, Star, Flame and Roof add one closed
 * figure to the caller's path and return that path; nothing shows until the caller fills it.
 * Bamboo and Pine instead gather a whole plant into their own paths and fill the canvas
 * themselves, Bamboo calling Leaf for its sprays. No state is kept here: variation comes from the
 * ArtRandom passed in, so adding, removing or reordering a draw changes the shapes drawn after it.
 */
namespace KunaiRun.Content.Art;

/// <summary>Shapes the painters share: leaves, bamboo, pines, roofs, stars, flames.</summary>
public static class Shapes
{
    /// <summary>A pointed leaf from its base along an angle (radians, y down), as a closed outline.</summary>
    public static PathBuilder Leaf(PathBuilder p, Vector2 basePoint, float angle, float length, float width, float bend = 0.15f)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var n = new Vector2(-dir.Y, dir.X);
        // Bend pushes the tip sideways by a share of the length, and both control points by half
        // as much, so the leaf curves as a whole. At angle 0, length 10, width 2 and bend 0.15 the
        // tip lands at (10, 1.5) from the base, with controls at (4, 2.55) and (4.5, -1.05).
        var tip = basePoint + dir * length + n * (length * bend);
        var c1 = basePoint + dir * (length * 0.4f) + n * (width * 0.9f + length * bend * 0.5f);
        var c2 = basePoint + dir * (length * 0.45f) - n * (width * 0.9f - length * bend * 0.5f);
        p.MoveTo(basePoint).QuadTo(c1, tip, 8).QuadTo(c2, basePoint, 8).Close();
        return p;
    }

    /// <summary>A bamboo stalk from the ground up, slightly bent, with its nodes and a few twigs.</summary>
    public static void Bamboo(Canvas2D c, float x, float bottom, float top, float width, float lean, Color color, ArtRandom r, float nodeSpacing, bool leaves = true, float leafScale = 1)
    {
        var pts = new List<Vector2>();
        const int steps = 12;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            // Lean is a share of the stalk's height and grows with t squared, so the foot stays
            // upright: with lean 0.1 and height 400 the middle shifts 10 px and the top 40.
            pts.Add(new Vector2(x + lean * t * t * (bottom - top), bottom + (top - bottom) * t));
        }
        var p = new PathBuilder().TaperedStroke(pts, width, width * 0.7f);
        // nodes: slight bulges at regular heights
        var phase = r.Range(0, nodeSpacing);
        // nodeSpacing must be above zero, or y would never climb and the loop would not end.
        for (var y = bottom - phase; y > top + nodeSpacing * 0.3f; y -= nodeSpacing * r.Range(0.85f, 1.15f))
        {
            // Repeats the stalk's own curve and its taper to 0.7 of the width, so nodes stay
            // centred on it; change these together with the stroke above.
            var t = (bottom - y) / (bottom - top);
            var cx = x + lean * t * t * (bottom - top);
            var w = width * (1 - 0.3f * t);
            p.Ellipse(cx, y, w * 0.62f, MathF.Max(1.2f, w * 0.12f));
            // The draw comes before the height test, so with leaves on, even the bare lowest part
            // uses one number per node.
            if (leaves && r.Next() < 0.35f && t > 0.3f)
            {
                // a twig with a spray of leaves
                var side = r.Next() < 0.5f ? -1 : 1;
                var twigEnd = new Vector2(cx + side * w * r.Range(1.5f, 3f), y - w * r.Range(0.8f, 1.6f));
                p.Capsule(new Vector2(cx, y), twigEnd, MathF.Max(0.8f, w * 0.09f), MathF.Max(0.6f, w * 0.06f));
                var count = r.Int(2, 5);
                for (var k = 0; k < count; k++)
                {
                    // Right-hand leaves point between -0.3 and 1.2 radians, mostly downward, and
                    // left-hand ones mirror that about the vertical; the signed bend makes both
                    // sides droop.
                    var a = (side > 0 ? 0.3f : MathF.PI - 0.3f) + r.Range(-0.6f, 0.9f) * side;
                    Leaf(p, twigEnd, a, w * r.Range(2.4f, 3.6f) * leafScale, w * 0.35f * leafScale, 0.1f * side);
                }
            }
        }
        c.Fill(p, color);
    }

    /// <summary>A snowy pine: stacked drooping tiers, with snow on each tier's upper edge when a snow colour is given.</summary>
    public static void Pine(Canvas2D c, float x, float bottom, float height, float width, Color color, Color? snow, ArtRandom r)
    {
        var p = new PathBuilder();
        var trunkW = width * 0.08f;
        p.Rect(x - trunkW / 2, bottom - height * 0.2f, trunkW, height * 0.2f);
        const int tiers = 5;
        var snowPath = new PathBuilder();
        for (var i = 0; i < tiers; i++)
        {
            var t = i / (float)tiers;
            // Tiers start at 0.12, 0.28, 0.44, 0.60 and 0.76 of the height and each is 0.32 tall,
            // so neighbours overlap by half. The last tip reaches 1.08 of the height, a little
            // above the nominal top.
            var tierBottom = bottom - height * (0.12f + 0.8f * t);
            var tierTop = tierBottom - height * 0.32f;
            var half = width * 0.5f * (1 - 0.75f * t) * r.Range(0.9f, 1.1f);
            var tip = new Vector2(x + r.Range(-1, 1) * width * 0.02f, tierTop);
            p.MoveTo(tip)
                .QuadTo(new Vector2(x + half * 0.5f, tierBottom - height * 0.12f), new Vector2(x + half, tierBottom + height * 0.02f), 6)
                .LineTo(x + half * 0.55f, tierBottom - height * 0.03f)
                .LineTo(x, tierBottom + height * 0.01f)
                .LineTo(x - half * 0.55f, tierBottom - height * 0.03f)
                .LineTo(x - half, tierBottom + height * 0.02f)
                .QuadTo(new Vector2(x - half * 0.5f, tierBottom - height * 0.12f), tip, 6)
                .Close();
            if (snow is not null)
            {
                // snow lies along the tier's upper slopes and collects at its tip
                var sw = MathF.Max(1.2f, height * 0.012f);
                snowPath.TaperedStroke([tip, new Vector2(x + half * 0.3f, tierBottom - height * 0.13f), new Vector2(x + half * 0.7f, tierBottom - height * 0.02f)], sw * 1.6f, sw * 0.5f);
                snowPath.TaperedStroke([tip, new Vector2(x - half * 0.3f, tierBottom - height * 0.13f), new Vector2(x - half * 0.7f, tierBottom - height * 0.02f)], sw * 1.6f, sw * 0.5f);
            }
        }
        c.Fill(p, color);
        // Filled after all the tiers, so no tier's body covers the snow.
        if (snow is { } s) c.Fill(snowPath, s);
    }

    /// <summary>A four- or more-pointed star (shuriken, sparkle) centred at c.</summary>
    public static PathBuilder Star(PathBuilder p, Vector2 centre, int points, float outer, float inner, float rotation = 0, bool hole = false)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i < points * 2; i++)
        {
            // Outer and inner corners alternate at half the point spacing: 4 points give 8 corners
            // 45 degrees apart, the first outer one at the rotation angle.
            var a = rotation + i * MathF.PI / points;
            var rr = i % 2 == 0 ? outer : inner;
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr);
        }
        return p.Polygon(pts, hole);
    }

    /// <summary>A flame tongue: a teardrop with a wavy tip, from its base upward.</summary>
    public static PathBuilder Flame(PathBuilder p, Vector2 baseCentre, float width, float height, float sway)
    {
        // Sway moves just the tip and the two curve handles tied to it; the base and the widest
        // points, a quarter of the way up, stay put.
        var tip = baseCentre + new Vector2(sway, -height);
        var left = baseCentre + new Vector2(-width / 2, -height * 0.25f);
        var right = baseCentre + new Vector2(width / 2, -height * 0.25f);
        p.MoveTo(tip)
            .CubicTo(tip + new Vector2(width * 0.15f, height * 0.35f), right + new Vector2(width * 0.1f, -height * 0.25f), right, 10)
            .CubicTo(right + new Vector2(0, height * 0.3f), baseCentre + new Vector2(width * 0.3f, 0), baseCentre, 8)
            .CubicTo(baseCentre - new Vector2(width * 0.3f, 0), left + new Vector2(0, height * 0.3f), left, 8)
            .CubicTo(left + new Vector2(-width * 0.1f, -height * 0.25f), tip + new Vector2(-width * 0.1f, height * 0.45f), tip, 10)
            .Close();
        return p;
    }

    /// <summary>A temple roof: a wide curved eave whose corners sweep up.</summary>
    public static PathBuilder Roof(PathBuilder p, float cx, float eaveY, float halfWidth, float height, float lift)
    {
        // Lift raises the corners alone, and must stay below height to keep them under the ridge.
        // With eaveY 100, height 40 and lift 10, the corners sit at y 90, the ridge at 60 and the
        // middle of the underside at 104.
        var l = new Vector2(cx - halfWidth, eaveY - lift);
        var r = new Vector2(cx + halfWidth, eaveY - lift);
        var topL = new Vector2(cx - halfWidth * 0.35f, eaveY - height);
        var topR = new Vector2(cx + halfWidth * 0.35f, eaveY - height);
        p.MoveTo(l)
            .QuadTo(new Vector2(cx - halfWidth * 0.55f, eaveY - height * 0.25f), topL, 8)
            .LineTo(topR)
            .QuadTo(new Vector2(cx + halfWidth * 0.55f, eaveY - height * 0.25f), r, 8)
            .QuadTo(new Vector2(cx + halfWidth * 0.7f, eaveY + height * 0.12f), new Vector2(cx, eaveY + height * 0.1f), 8)
            .QuadTo(new Vector2(cx - halfWidth * 0.7f, eaveY + height * 0.12f), l, 8)
            .Close();
        return p;
    }
}
