/*
 * Paints the separate body parts and weapons that a bone skeleton assembles into four characters.
 * Define passes each Style to DefineCharacter, which adds the parts all of them share, then those
 * of the style's kind, each with a paint callback. Most painters fill a dark shape, call Finish to
 * rim what is on the canvas, and only then add eyes, belts or bands, so that order decides what
 * receives the rim. Figures face right, and the pivots given in DefineCharacter must match the
 * joint coordinates used inside the painters.
 */
using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// Body parts of the characters, for bone skeletons: the ninja with its red scarf, and the enemies
/// (an enemy ninja, a sword fighter, an archer) in the same style. Every part is a near-black shape with a
/// faint rim inside its edge (so a front arm reads against the body), painted at 100 px a unit; its pivot
/// is the joint it turns about, and limbs hang straight down from their pivot at rest (rotation 0).
/// See <see cref="NinjaRig"/> for where each part attaches.
/// </summary>
public static class NinjaPainter
{
    /// <summary>
    /// The colours are shared beyond the characters: GameIcon paints its strip of ground with Body.
    /// </summary>
    public static readonly Color Body = Hex("#0d0b10");
    public static readonly Color Rim = Hex("#2a232f");
    public static readonly Color Scarf = Hex("#d62a2a");
    public static readonly Color ScarfShade = Hex("#8e1820");
    public static readonly Color ScarfLight = Hex("#ff5a4a");
    public static readonly Color Steel = Hex("#d9e2ec");
    public static readonly Color Gold = Hex("#e0b040");

    public enum Kind { Ninja, EnemyNinja, Swordsman, Archer }

    /// <summary>
    /// Prefix starts the sprite names, Kind picks the extra parts and shapes, and Bulk widens torso
    /// and limbs without changing their lengths, so joints stay where they are.
    /// </summary>
    public sealed record Style(string Prefix, Kind Kind, Color Eye, Color Accent, Color AccentShade, float Bulk);

    /// <summary>
    /// Static fields are initialised in the order they are written, so the colours used here, Scarf
    /// and ScarfShade, must stay declared above the styles or they would still hold default values.
    /// </summary>
    public static readonly Style Player = new("ninja", Kind.Ninja, Hex("#f4ece0"), Scarf, ScarfShade, 1f);
    public static readonly Style EnemyNinja = new("enemy_ninja", Kind.EnemyNinja, Hex("#ffb347"), Hex("#5e3a99"), Hex("#35205c"), 1f);
    public static readonly Style Swordsman = new("swordsman", Kind.Swordsman, Hex("#ffb347"), Hex("#b8862e"), Hex("#6e4f1a"), 1.18f);
    public static readonly Style Archer = new("archer", Kind.Archer, Hex("#ffb347"), Hex("#3f7a5a"), Hex("#22452f"), 0.95f);

    public static void Define(List<SpriteDefinition> list)
    {
        foreach (var s in new[] { Player, EnemyNinja, Swordsman, Archer }) DefineCharacter(list, s);
    }

    private static void Add(List<SpriteDefinition> list, string name, int w, int h, float px, float py, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(px, py), ArtLibrary.PixelsPerUnit, paint, "character"));

    /// <summary>Adds the parts of one character style (its weapon and the archer's arrow with it).</summary>
    internal static void DefineCharacter(List<SpriteDefinition> list, Style s)
    {
        var p = s.Prefix;
        var b = s.Bulk;
        Add(list, $"{p}_head", 64, 60, 30, 52, c => Head(c, s));
        Add(list, $"{p}_torso", 64, 72, 32, 66, c => Torso(c, s));
        // For limbs, the first two numbers passed to Limb repeat the pivot, and the third is the
        // far joint. This one runs from y = 6 to y = 31, so the upper arm is 25 px, a quarter of a
        // unit. At the largest bulk, 1.18, its radius is about 8.5 px, within the 11 px on either
        // side.
        Add(list, $"{p}_upper_arm", 22, 38, 11, 6, c => Limb(c, 11, 6, 31, 7.2f * b, 6f * b, s, wraps: false));
        Add(list, $"{p}_lower_arm", 20, 36, 10, 5, c => Limb(c, 10, 5, 29, 6f * b, 5f * b, s, wraps: true));
        Add(list, $"{p}_hand", 20, 20, 10, 5, c => Hand(c));
        Add(list, $"{p}_upper_leg", 26, 44, 13, 6, c => Limb(c, 13, 6, 37, 9.5f * b, 7.5f * b, s, wraps: false));
        Add(list, $"{p}_lower_leg", 24, 44, 12, 5, c => Limb(c, 12, 5, 38, 7.5f * b, 5.5f * b, s, wraps: true));
        Add(list, $"{p}_foot", 36, 20, 10, 5, c => Foot(c));
        switch (s.Kind)
        {
            case Kind.Ninja or Kind.EnemyNinja:
                // Each piece ends as wide as the next begins: 11 to 9, 9 to 7.5, then 7.5 to 6.
                // Keep these in step, or the scarf shows a notch at its joints.
                Add(list, $"{p}_scarf_1", 40, 20, 36, 10, c => ScarfPiece(c, s, 36, 10, 5, 11, 9, false));
                Add(list, $"{p}_scarf_2", 40, 20, 36, 10, c => ScarfPiece(c, s, 36, 10, 5, 9, 7.5f, false));
                Add(list, $"{p}_scarf_3", 46, 24, 40, 12, c => ScarfPiece(c, s, 40, 12, 4, 7.5f, 6, true));
                Add(list, $"{p}_sword", 88, 20, 44, 10, c => SheathedSword(c));
                break;
            case Kind.Swordsman:
                Add(list, $"{p}_sword", 24, 110, 12, 12, c => DrawnSword(c));
                break;
            case Kind.Archer:
                Add(list, $"{p}_bow", 40, 130, 14, 65, c => Bow(c));
                Add(list, $"{p}_quiver", 28, 72, 14, 68, c => Quiver(c));
                // The arrow's name carries no prefix, so a second style of the archer kind would
                // add the same name again.
                Add(list, "arrow", 80, 12, 40, 6, c => Arrow(c));
                break;
        }
    }

    // ---------------------------------------------------------------- parts

    private static void Finish(Canvas2D c) => c.InnerRim(Rim, 2, 0.75f);

    /// <summary>
    /// The pivot at (30, 52) is the lower end of the neck, so the head tilts from there.
    /// </summary>
    private static void Head(Canvas2D c, Style s)
    {
        var centre = new Vector2(31, 31);
        const float r = 17;
        var p = new PathBuilder().Circle(centre, r);
        // the neck
        p.Capsule(new Vector2(30, 44), new Vector2(30, 52), 7, 7);
        switch (s.Kind)
        {
            case Kind.Ninja or Kind.EnemyNinja:
                // the hood's knot at the back of the head, with two short tails
                p.Ellipse(13, 28, 5, 4);
                // Angles near half a turn point left, behind the face. The two tails differ in
                // angle, length and bend so that they spread apart.
                Shapes.Leaf(p, new Vector2(12, 28), MathF.PI * 0.92f, 12, 3.2f, -0.2f);
                Shapes.Leaf(p, new Vector2(12, 30), MathF.PI * 0.8f, 10, 2.8f, 0.25f);
                break;
            case Kind.Swordsman:
                // a topknot under a wide conical hat
                p.Ellipse(20, 20, 5, 5);
                break;
            case Kind.Archer:
                // a tall topknot and a headband tail
                p.Capsule(new Vector2(23, 15), new Vector2(19, 9), 4.5f, 3.5f);
                Shapes.Leaf(p, new Vector2(14, 26), MathF.PI * 0.95f, 13, 3, -0.2f);
                break;
        }
        c.Fill(p, Body);
        // The eye is painted after the rim, so its bright colour is neither outlined nor dimmed.
        Finish(c);
        // the eye slit, looking ahead (to the right)
        var eye = new PathBuilder();
        Shapes.Leaf(eye, new Vector2(34, 29), 0.05f, 11, 2.1f, 0);
        c.Fill(eye, s.Eye);
        if (s.Kind == Kind.Swordsman)
        {
            // the kasa hat: a shallow cone
            var hat = new PathBuilder().MoveTo(1, 22).QuadTo(new Vector2(30, 4), new Vector2(62, 22), 10).LineTo(56, 24).QuadTo(new Vector2(31, 18), new Vector2(6, 24), 10).Close();
            // The hat goes on after Finish and so gets no inner rim; the stroke after it draws one
            // by hand. The brim's underside stays above the eye slit at y = 29.
            c.Fill(hat, Body);
            c.Stroke([new(4, 23), new(31, 16), new(59, 23)], 1.4f, Rim);
        }
    }

    private static void Torso(Canvas2D c, Style s)
    {
        var bulk = s.Bulk;
        // The outline closes 2 px below this point, at y = 66, which is the pivot's height.
        var hips = new Vector2(32, 64);
        // Half widths at the hips and the chest. Bulk 1.18 turns 13 and 17 into about 15.3 and
        // 20.1.
        var half = 13 * bulk;
        var chest = 17 * bulk;
        var p = new PathBuilder()
            .MoveTo(hips.X - half, hips.Y + 2)
            .QuadTo(new Vector2(hips.X - chest - 2, 40), new Vector2(hips.X - chest, 20), 10)
            .QuadTo(new Vector2(hips.X - chest + 1, 10), new Vector2(hips.X - 6, 8), 8)
            .LineTo(hips.X + 6, 8)
            .QuadTo(new Vector2(hips.X + chest, 10), new Vector2(hips.X + chest, 22), 8)
            .QuadTo(new Vector2(hips.X + chest - 1, 40), new Vector2(hips.X + half, hips.Y + 2), 10)
            .Close();
        if (s.Kind == Kind.Swordsman)
        {
            // square armour shoulders and a skirt of plates
            p.RoundRect(hips.X - chest - 8, 10, 16, 18, 4);
            p.RoundRect(hips.X + chest - 8, 10, 16, 18, 4);
            p.Polygon([new(hips.X - half - 4, 52), new(hips.X + half + 4, 52), new(hips.X + half + 7, 70), new(hips.X - half - 7, 70)]);
        }
        c.Fill(p, Body);
        Finish(c);
        // belt
        c.FillRect(hips.X - half - 1, 52, half * 2 + 2, 4, Rim);
        switch (s.Kind)
        {
            case Kind.Ninja or Kind.EnemyNinja:
                // the scarf wound round the neck: the character's colour
                var collar = new PathBuilder().RoundRect(hips.X - 11, 3, 22, 10, 5);
                // The gradient spans the collar's own height, 3 to 13, from a lighter top to a
                // shaded underside.
                c.Fill(collar, Canvas2D.Vertical(3, 13, (0f, Mix(s.Accent, ScarfLight, 0.35f)), (0.5f, s.Accent), (1f, s.AccentShade)));
                break;
            case Kind.Swordsman:
                c.Stroke([new(hips.X - half - 5, 60), new(hips.X + half + 5, 60)], 1.2f, Rim);
                // Covers the plain belt with the accent colour; the slight transparency lets the
                // darker tone through.
                c.FillRect(hips.X - half - 1, 52, half * 2 + 2, 4, s.Accent.WithAlpha(0.8f));
                break;
            case Kind.Archer:
                // the quiver's strap across the chest
                c.Stroke([new(hips.X - chest + 3, 14), new(hips.X + half, 50)], 2.5f, Rim);
                break;
        }
    }

    /// <summary>
    /// Draws a tapered limb hanging from its pivot. The round ends are centred on the joints, so
    /// neighbouring limbs overlap there and no gap opens when the joint bends.
    /// </summary>
    private static void Limb(Canvas2D c, float x, float top, float bottom, float r0, float r1, Style s, bool wraps)
    {
        c.Fill(new PathBuilder().Capsule(new Vector2(x, top), new Vector2(x, bottom), r0, r1), Body);
        Finish(c);
        if (wraps)
        {
            // cloth wraps: a few thin diagonal bands
            for (var k = 0; k < 3; k++)
            {
                // Bands are counted up from the far joint: a lower arm ending at y = 29 gets them
                // at 25, 20.5 and 16. Their width is the limb's narrow radius.
                var y = bottom - 4 - k * 4.5f;
                c.Stroke([new(x - r1, y + 1.5f), new(x + r1, y - 1.5f)], 1f, Rim.WithAlpha(0.9f));
            }
        }
        _ = s;
    }

    private static void Hand(Canvas2D c)
    {
        // The palm lies 5 px below the wrist pivot, and the small capsule adds a thumb on the
        // front side.
        c.Fill(new PathBuilder().Ellipse(10, 10, 6.5f, 6f).Capsule(new Vector2(12, 8), new Vector2(14, 12), 3, 3), Body);
        Finish(c);
    }

    private static void Foot(Canvas2D c)
    {
        var p = new PathBuilder()
            .MoveTo(4, 14).QuadTo(new Vector2(3, 4), new Vector2(12, 3), 6)
            .LineTo(22, 8).QuadTo(new Vector2(34, 10), new Vector2(33, 16), 6)
            .LineTo(5, 17).Close();
        // The ankle is a circle set almost on the pivot at (10, 5), so it covers the joint as the
        // foot turns.
        p.Circle(new Vector2(10, 6), 5.5f);
        c.Fill(p, Body);
        Finish(c);
        // the split toe of the tabi
        c.Stroke([new(27, 11), new(27, 16)], 1f, Rim);
    }

    /// <summary>
    /// Draws one link of the scarf from its joint at x0 leftwards to x1, so it trails behind a
    /// figure facing right. Finish is not called, which keeps the cloth free of the dark rim.
    /// </summary>
    private static void ScarfPiece(Canvas2D c, Style s, float x0, float y0, float x1, float w0, float w1, bool tail)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i <= 10; i++)
        {
            var t = i / 10f;
            // The wave starts at zero, so the link begins exactly on its joint. It dips 1.6 px a
            // third of the way along, crosses the middle at two thirds and ends 1.6 px higher.
            pts.Add(new Vector2(x0 + (x1 - x0) * t, y0 + 1.6f * MathF.Sin(t * MathF.PI * 1.5f)));
        }
        var p = new PathBuilder().TaperedStroke(pts, w0, w1);
        if (tail)
        {
            // a forked end
            var end = pts[^1];
            // The two tips start 3 px inside the end, which hides their roots in the cloth, and
            // fork 0.35 radians to either side of straight back.
            Shapes.Leaf(p, end + new Vector2(3, 0), MathF.PI + 0.35f, 9, 2.4f, 0);
            Shapes.Leaf(p, end + new Vector2(3, 0), MathF.PI - 0.35f, 9, 2.4f, 0);
        }
        c.Fill(p, Canvas2D.Vertical(y0 - w0 / 2, y0 + w0 / 2, (0f, Mix(s.Accent, ScarfLight, 0.45f)), (0.45f, s.Accent), (1f, s.AccentShade)));
        // a fold line
        c.Stroke(pts.Skip(2).Take(6).Select(q => q + new Vector2(0, 1.2f)).ToList(), 0.9f, s.AccentShade.WithAlpha(0.8f));
    }

    private static void SheathedSword(Canvas2D c)
    {
        // scabbard from the left, guard, then the wrapped hilt on the right
        var p = new PathBuilder().Capsule(new Vector2(5, 10), new Vector2(58, 10), 3f, 3.8f);
        c.Fill(p, Body);
        c.FillEllipse(60, 10, 2.4f, 6.2f, Gold.WithAlpha(0.95f));
        var hilt = new PathBuilder().Capsule(new Vector2(63, 10), new Vector2(83, 10), 3.3f, 3.3f);
        c.Fill(hilt, Body);
        // Wrapping, pommel and glint come after the rim so that they stay crisp on top of it.
        Finish(c);
        for (var x = 66f; x < 82; x += 4)
            c.Stroke([new(x, 7.5f), new(x + 2, 12.5f)], 0.9f, Rim);
        c.FillCircle(84.5f, 10, 2.1f, Gold);
        // the glint on the scabbard's mouth
        c.Stroke([new(40, 8.2f), new(56, 8.2f)], 0.9f, Steel.WithAlpha(0.5f));
    }

    private static void DrawnSword(Canvas2D c)
    {
        // held in the hand at the pivot, blade pointing down the limb's rest direction
        var hilt = new PathBuilder().Capsule(new Vector2(12, 2), new Vector2(12, 22), 3, 3);
        c.Fill(hilt, Body);
        c.FillEllipse(12, 24, 8, 2.5f, Gold);
        var blade = new PathBuilder().MoveTo(9.5f, 26).LineTo(14.5f, 26).QuadTo(new Vector2(15.5f, 80), new Vector2(11, 108), 10).QuadTo(new Vector2(9.5f, 70), new Vector2(9.5f, 26), 10).Close();
        // The gradient runs across the blade, not along it, from a dull back to a bright edge.
        c.Fill(blade, Canvas2D.Linear(new Vector2(9, 0), new Vector2(15, 0), (0f, Hex("#9aa7b4")), (0.55f, Steel), (1f, Hex("#ffffff"))));
        c.Stroke([new(13.5f, 32), new(13.2f, 90)], 0.8f, Hex("#ffffffcc"));
    }

    private static void Bow(Canvas2D c)
    {
        // a tall bow held at its grip (the pivot), string on the left
        var top = new Vector2(12, 4);
        var bottom = new Vector2(12, 126);
        var pts = new List<Vector2>();
        for (var i = 0; i <= 24; i++)
        {
            var t = i / 24f;
            // The first sine bends the bow and the second makes it uneven: a quarter of the way
            // down x is about 24.6, three quarters down about 30.6. Both are zero at the ends,
            // where the string attaches.
            pts.Add(new Vector2(12 + 22 * MathF.Sin(t * MathF.PI) - 3 * MathF.Sin(t * MathF.Tau), 4 + 122 * t));
        }
        // The 25 points are split at the middle one, which both halves include. They meet there at
        // the full width of 5 and thin to 2.5 at the tips.
        c.Fill(new PathBuilder().TaperedStroke(pts.Take(13).ToList(), 2.5f, 5f).TaperedStroke(pts.Skip(12).ToList(), 5f, 2.5f), Body);
        c.Stroke([top, bottom], 1f, Hex("#c9c2b8cc"));
        c.FillRoundRect(29, 56, 8, 18, 3, Body);
    }

    private static void Quiver(Canvas2D c)
    {
        var p = new PathBuilder().RoundRect(7, 10, 14, 60, 5);
        // fletched arrow ends sticking out
        for (var k = 0; k < 3; k++)
        {
            var x = 10 + k * 4;
            // Shafts and feathers join the quiver's path before the single fill, so the rim runs
            // round the whole group instead of each piece.
            p.Capsule(new Vector2(x, 12), new Vector2(x - 1, 2), 1, 1);
            Shapes.Leaf(p, new Vector2(x - 1, 8), -MathF.PI / 2 - 0.3f, 7, 1.8f, 0);
        }
        c.Fill(p, Body);
        Finish(c);
    }

    private static void Arrow(Canvas2D c)
    {
        c.Stroke([new(8, 6), new(68, 6)], 1.8f, Body);
        // The head starts 2 px before the shaft ends, so no gap shows between them. The arrow
        // points right at rotation 0 and turns about its middle, (40, 6).
        c.FillPolygon(Steel, new(66, 2.5f), new(79, 6), new(66, 9.5f));
        var f = new PathBuilder();
        Shapes.Leaf(f, new Vector2(14, 6), MathF.PI - 0.35f, 10, 2.5f, 0);
        Shapes.Leaf(f, new Vector2(14, 6), MathF.PI + 0.35f, 10, 2.5f, 0);
        c.Fill(f, Hex("#e8e2d6"));
    }
}
