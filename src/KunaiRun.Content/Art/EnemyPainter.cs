using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// The enemies as they stand in the Frozen Temple: the same three figures as in the bamboo forest, in the
/// temple's colours. The enemy ninja's scarf is pale, every figure has snow on its shoulders (and on the
/// sword fighter's hat, the archer's topknot, the ninja's hood), and their eyes burn ice blue instead of
/// amber. The ballista of the temple carries snow on its beam. Parts are named like the forest ones with
/// "_frost" after the figure's prefix ("swordsman_frost_torso"), so the same rig takes them.
/// </summary>
public static class EnemyPainter
{
    public static readonly Color Snow = Hex("#dce8f6");
    public static readonly Color SnowShade = Hex("#8fb3dc");
    private static readonly Color IceEye = Hex("#8fdcff");

    public static readonly NinjaPainter.Style FrostNinja =
        new("enemy_ninja_frost", NinjaPainter.Kind.EnemyNinja, IceEye, Hex("#d4e0ea"), Hex("#7d90a6"), 1f);
    public static readonly NinjaPainter.Style FrostSwordsman =
        new("swordsman_frost", NinjaPainter.Kind.Swordsman, IceEye, Hex("#9fc2dc"), Hex("#4f6f8c"), 1.18f);
    public static readonly NinjaPainter.Style FrostArcher =
        new("archer_frost", NinjaPainter.Kind.Archer, IceEye, Hex("#b7cbd8"), Hex("#5d7486"), 0.95f);

    public static IReadOnlyList<NinjaPainter.Style> FrostStyles { get; } = [FrostNinja, FrostSwordsman, FrostArcher];

    /// <summary>The war banner planted where sword fighters keep watch, in each theme.</summary>
    public const string BannerBamboo = "enemy_banner";
    public const string BannerTemple = "enemy_banner_temple";

    private static readonly Color Ember = Hex("#d08a3c");

    public static void Define(List<SpriteDefinition> list)
    {
        foreach (var style in FrostStyles)
        {
            var parts = new List<SpriteDefinition>();
            NinjaPainter.DefineCharacter(parts, style);
            // the archer's arrow is the same in both themes and is painted once, with the forest archer
            foreach (var part in parts.Where(d => d.Name.StartsWith(style.Prefix + "_", StringComparison.Ordinal)))
                list.Add(Snowed(part, style));
        }
        list.Add(new SpriteDefinition(BannerBamboo, 52, 190, new Vector2(10, 190), ArtLibrary.PixelsPerUnit, c => Banner(c, false), "prop"));
        list.Add(new SpriteDefinition(BannerTemple, 52, 190, new Vector2(10, 190), ArtLibrary.PixelsPerUnit, c => Banner(c, true), "prop"));
        list.Add(new SpriteDefinition("ballista_temple", 140, 80, new Vector2(70, 40), ArtLibrary.PixelsPerUnit, c => SnowyBallista(c, false), "prop"));
        list.Add(new SpriteDefinition("ballista_temple_loaded", 140, 80, new Vector2(70, 40), ArtLibrary.PixelsPerUnit, c => SnowyBallista(c, true), "prop"));
    }

    /// <summary>The part as the forest paints it, with the temple's snow laid on top where it settles.</summary>
    private static SpriteDefinition Snowed(SpriteDefinition part, NinjaPainter.Style s)
    {
        var name = part.Name[(s.Prefix.Length + 1)..];
        Action<Canvas2D>? snow = name switch
        {
            "torso" => c => ShoulderSnow(c, s),
            "head" => c => HeadSnow(c, s),
            "upper_arm" => c => ArmSnow(c, s),
            _ => null,
        };
        if (snow is null) return part;
        var paint = part.Paint;
        return part with { Paint = c => { paint(c); snow(c); } };
    }

    /// <summary>A drift on each shoulder, thicker on the sword fighter's square armour.</summary>
    private static void ShoulderSnow(Canvas2D c, NinjaPainter.Style s)
    {
        var chest = 17 * s.Bulk;
        var armour = s.Kind == NinjaPainter.Kind.Swordsman;
        var top = armour ? 10.5f : 9.5f;
        var reach = armour ? 8.5f : 6.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = 32 + side * (chest - (armour ? 0f : 3f));
            Drift(c, x, top, reach, armour ? 3.6f : 3f);
        }
        // a thin line across the collar joins the drifts
        c.Fill(new PathBuilder().RoundRect(32 - chest + 4, top - 1.8f, chest * 2 - 8, 2.6f, 1.3f), Snow.WithAlpha(0.85f));
    }

    private static void HeadSnow(Canvas2D c, NinjaPainter.Style s)
    {
        switch (s.Kind)
        {
            case NinjaPainter.Kind.Swordsman:
                // along the hat's brim, heaped at its peak
                var ridge = new List<Vector2>();
                for (var i = 0; i <= 16; i++)
                {
                    var t = i / 16f;
                    var x = Lerp(6, 57, t);
                    var y = 22 - 16.5f * (1 - MathF.Pow(2 * t - 1, 2)) + 0.5f;
                    ridge.Add(new Vector2(x, y));
                }
                c.Fill(new PathBuilder().TaperedStroke(ridge.Take(9).ToList(), 1.4f, 4.2f).TaperedStroke(ridge.Skip(8).ToList(), 4.2f, 1.4f), SnowPaint(4, 14));
                c.FillEllipse(31, 6.5f, 5.5f, 2.6f, Snow);
                break;
            case NinjaPainter.Kind.Archer:
                c.FillEllipse(21.5f, 9.5f, 4.2f, 2.2f, Snow, -0.5f);
                Drift(c, 31, 15, 9, 2.4f);
                break;
            default:
                Drift(c, 31, 15, 10, 2.6f);
                break;
        }
    }

    private static void ArmSnow(Canvas2D c, NinjaPainter.Style s)
    {
        // a cap over the top of the shoulder joint
        var r = 7.2f * s.Bulk;
        c.Fill(new PathBuilder().Ellipse(11, 6 - r * 0.35f, r * 0.95f, r * 0.45f), SnowPaint(6 - r * 0.8f, 6));
    }

    private static void Drift(Canvas2D c, float x, float top, float halfWidth, float depth)
    {
        var p = new PathBuilder()
            .MoveTo(x - halfWidth, top + depth * 0.45f)
            .QuadTo(new Vector2(x - halfWidth * 0.6f, top - depth * 0.9f), new Vector2(x, top - depth * 0.75f), 8)
            .QuadTo(new Vector2(x + halfWidth * 0.7f, top - depth * 0.7f), new Vector2(x + halfWidth, top + depth * 0.4f), 8)
            .QuadTo(new Vector2(x, top + depth * 0.8f), new Vector2(x - halfWidth, top + depth * 0.45f), 8)
            .Close();
        c.Fill(p, SnowPaint(top - depth, top + depth));
    }

    private static Paint SnowPaint(float y0, float y1) =>
        Canvas2D.Vertical(y0, y1, (0f, Snow), (0.65f, Snow), (1f, Mix(Snow, SnowShade, 0.7f)));

    private static void SnowyBallista(Canvas2D c, bool loaded)
    {
        PropPainter.Ballista(c, loaded);
        // snow along the beam and on the top of the post
        c.Fill(new PathBuilder().RoundRect(24, 30.5f, 70, 5, 2.5f), SnowPaint(30, 36));
        c.FillEllipse(44, 31.5f, 9, 2.4f, Snow);
        c.FillEllipse(78, 31.8f, 7, 2, Snow);
        var bend = loaded ? 18f : 8f;
        c.FillEllipse(100 - bend + 1, 4.5f, 3.5f, 2.2f, Snow);
    }

    /// <summary>
    /// A tall war banner on its pole, planted in the ground: a dark cloth hanging from a crossbar, split at its
    /// foot, with two crossed blades in a ring, amber in the forest and ice blue in the temple (with snow on the
    /// bar, the pole's cap and its foot).
    /// </summary>
    private static void Banner(Canvas2D c, bool temple)
    {
        var body = NinjaPainter.Body;
        var mark = temple ? IceEye : Ember;
        // the pole and the crossbar, with a knob on top
        c.FillRoundRect(8, 6, 4, 184, 2, body);
        c.FillCircle(10, 6, 3.4f, body);
        c.FillRoundRect(8, 15, 40, 3.6f, 1.8f, body);
        // the cloth: a gentle sway along its free edge, a swallowtail foot
        var cloth = new PathBuilder()
            .MoveTo(13, 18)
            .LineTo(45, 18)
            .QuadTo(new Vector2(48, 62), new Vector2(45, 110), 10)
            .LineTo(37, 100)
            .LineTo(29, 114)
            .LineTo(22, 102)
            .LineTo(13, 112)
            .Close();
        c.Fill(cloth, Canvas2D.Vertical(18, 114, (0f, Hex("#1d151c")), (1f, body)));
        c.InnerRim(Hex("#3a3040"), 2, 0.8f);
        // the crest: a ring and two crossed blades
        var ring = new PathBuilder().Circle(new Vector2(29.5f, 52), 9.5f).Circle(new Vector2(29.5f, 52), 7.6f, hole: true);
        c.Fill(ring, mark.WithAlpha(0.9f));
        c.Stroke([new(22.5f, 59), new(36.5f, 45)], 1.8f, mark);
        c.Stroke([new(36.5f, 59), new(22.5f, 45)], 1.8f, mark);
        c.FillRect(20.5f, 59.5f, 4, 1.6f, mark);
        c.FillRect(34.5f, 59.5f, 4, 1.6f, mark);
        // a tassel hanging from the bar's end
        c.Stroke([new(47, 18), new(47.5f, 30)], 1.2f, mark.WithAlpha(0.8f));
        c.FillEllipse(47.5f, 32, 1.6f, 2.6f, mark.WithAlpha(0.8f));
        if (!temple) return;
        c.Fill(new PathBuilder().RoundRect(8, 12.6f, 41, 3.2f, 1.6f), SnowPaint(12, 16));
        c.FillEllipse(10, 3.2f, 3.6f, 1.8f, Snow);
        Drift(c, 10, 186, 9, 3.2f);
    }
}
