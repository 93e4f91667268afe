using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// The fire hazards: the iron floor nozzle and the dragon-head spout (each with a red-hot glow painted to lie
/// exactly over its metal), the soft flame tongue and the ember that flame jets are made of (white, so the
/// emitters colour them over their life), and the spinning ball of fire. 100 px a unit.
/// </summary>
public static class FirePainter
{
    private static readonly Color Body = NinjaPainter.Body;
    private static readonly Color Rim = Hex("#3a3040");
    private static readonly Color Iron = Hex("#17131b");
    private static readonly Color IronLight = Hex("#2c2530");
    private static readonly Color HotWhite = Hex("#fff6d8");
    private static readonly Color HotYellow = Hex("#ffd25a");
    private static readonly Color HotOrange = Hex("#ff7a24");
    private static readonly Color HotRed = Hex("#c8240e");

    public const int NozzleWidth = 80, NozzleHeight = 64;
    public const int SpoutWidth = 170, SpoutHeight = 250;

    public static void Define(List<SpriteDefinition> list)
    {
        Bottom(list, "fire_nozzle", NozzleWidth, NozzleHeight, c => Nozzle(c, false));
        Bottom(list, "fire_nozzle_glow", NozzleWidth, NozzleHeight, c => Nozzle(c, true));
        Bottom(list, "fire_spout", SpoutWidth, SpoutHeight, c => Spout(c, false));
        Bottom(list, "fire_spout_glow", SpoutWidth, SpoutHeight, c => Spout(c, true));
        // the lower jaw hinges at its back end, where it meets the head
        list.Add(new SpriteDefinition("fire_spout_jaw", 90, 40, new Vector2(82, 10), ArtLibrary.PixelsPerUnit, Jaw, "prop"));
        Centre(list, "fx_flame", 64, 64, FlameTongue);
        Centre(list, "fx_ember", 24, 24, Ember);
        Centre(list, "fire_orb", 96, 96, FireOrb);
    }

    private static void Bottom(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h), ArtLibrary.PixelsPerUnit, paint, "prop"));

    private static void Centre(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h / 2f), ArtLibrary.PixelsPerUnit, paint, "fx"));

    // ---------------------------------------------------------------- the floor nozzle

    /// <summary>The nozzle's metal: a bolted flange on the ground, a tapering barrel and a flared mouth.</summary>
    private static PathBuilder NozzleShape()
    {
        var p = new PathBuilder();
        p.RoundRect(2, 54, 76, 10, 3);                                   // flange
        p.Polygon([new(14, 56), new(66, 56), new(58, 22), new(22, 22)]); // barrel
        p.RoundRect(17, 15, 46, 9, 3);                                   // collar
        p.Polygon([new(20, 16), new(60, 16), new(66, 4), new(14, 4)]);   // flared mouth
        p.RoundRect(12, 1, 56, 6, 3);                                    // lip
        return p;
    }

    private static void Nozzle(Canvas2D c, bool glow)
    {
        var shape = NozzleShape();
        if (!glow)
        {
            c.Fill(shape, Body);
            c.InnerRim(Rim, 2, 0.8f);
            // bolts on the flange, a band and the seam of the barrel
            for (var i = 0; i < 5; i++) c.FillCircle(10 + i * 15, 59, 2.2f, IronLight);
            c.Stroke([new(19, 38), new(61, 38)], 2.5f, Iron);
            c.Stroke([new(18, 42), new(62, 42)], 1.2f, IronLight);
            c.Stroke([new(40, 24), new(40, 54)], 1f, Iron);
            // the dark throat of the mouth
            c.FillEllipse(40, 4, 24, 3.2f, Hex("#050306"));
            return;
        }
        // Red-hot metal: brightest at the mouth, cooling to dull red down the barrel and nothing at the flange.
        var heat = Canvas2D.Vertical(0, 56, (0f, HotYellow), (0.2f, HotOrange), (0.55f, HotRed.WithAlpha(0.85f)), (0.9f, HotRed.WithAlpha(0.15f)), (1f, HotRed.WithAlpha(0f)));
        c.Fill(shape, heat);
        c.FillEllipse(40, 4, 24, 3.2f, HotWhite);
        c.Stroke([new(19, 38), new(61, 38)], 2.5f, HotRed.WithAlpha(0.35f)); // the band stays darker
    }

    // ---------------------------------------------------------------- the dragon-head spout

    private static readonly Vector2 MouthPx = new(14, 72);

    /// <summary>The spout's mouth in units from its pivot (bottom centre), where the flame leaves it.</summary>
    public static Vector2 SpoutMouth => new((MouthPx.X - SpoutWidth / 2f) / ArtLibrary.PixelsPerUnit, (SpoutHeight - MouthPx.Y) / ArtLibrary.PixelsPerUnit);

    /// <summary>A stone pillar with a capital, and on it an iron dragon's head looking left, its upper jaw raised.</summary>
    private static (PathBuilder Pillar, PathBuilder Head) SpoutShapes()
    {
        var pillar = new PathBuilder();
        pillar.RoundRect(104, 236, 60, 14, 3);          // plinth
        pillar.Rect(112, 112, 44, 126);                 // shaft
        pillar.RoundRect(100, 100, 68, 16, 4);          // capital
        pillar.RoundRect(106, 92, 56, 10, 3);

        var head = new PathBuilder();
        // skull and upper jaw: a heavy brow over the eye, the snout running left to a knobbed nose, the lip
        // hanging over the open mouth, the cheek sweeping back to the neck on the capital
        head.MoveTo(150, 102)
            .CubicTo(new Vector2(160, 88), new Vector2(158, 66), new Vector2(146, 54), 10)
            .LineTo(128, 44)
            .CubicTo(new Vector2(118, 38), new Vector2(106, 30), new Vector2(94, 34), 8)
            .CubicTo(new Vector2(86, 37), new Vector2(80, 42), new Vector2(70, 44), 6)
            .LineTo(44, 46)
            .CubicTo(new Vector2(36, 38), new Vector2(24, 38), new Vector2(20, 44), 6)
            .CubicTo(new Vector2(10, 46), new Vector2(6, 54), new Vector2(10, 62), 6)
            .LineTo(22, 66)
            .LineTo(44, 64)
            .LineTo(66, 66)
            .CubicTo(new Vector2(76, 68), new Vector2(84, 72), new Vector2(90, 78), 6)
            .CubicTo(new Vector2(100, 86), new Vector2(108, 96), new Vector2(112, 102), 6)
            .Close();
        // fangs hanging from the upper jaw
        for (var i = 0; i < 4; i++)
        {
            var x = 16 + i * 12;
            var length = i == 0 ? 11 : 7;
            head.Polygon([new(x, 63), new(x + 7, 64), new(x + 3, 64 + length)]);
        }
        // horns swept back over the neck, and spines down the back of the head
        head.TaperedStroke([new(124, 44), new(140, 28), new(158, 18), new(168, 18)], 12, 2);
        head.TaperedStroke([new(108, 34), new(114, 18), new(124, 8)], 8, 1.5f);
        for (var i = 0; i < 4; i++)
        {
            var y = 58 + i * 11;
            head.Polygon([new(150, y), new(168 - i * 2, y - 2), new(152, y + 9)]);
        }
        // a whisker curling down from the nose
        head.TaperedStroke([new(16, 62), new(8, 74), new(10, 86), new(18, 92)], 3.5f, 1);
        return (pillar, head);
    }

    private static void Spout(Canvas2D c, bool glow)
    {
        var (pillar, head) = SpoutShapes();
        if (!glow)
        {
            c.Fill(pillar, Body);
            c.Fill(head, Body);
            c.InnerRim(Rim, 2, 0.85f);
            // stone courses on the pillar and scales on the head
            for (var y = 132; y < 236; y += 26) c.Stroke([new(114, y), new(154, y)], 1.2f, Iron);
            c.Stroke([new(134, 116), new(134, 132)], 1f, Iron);
            c.Stroke([new(126, 158), new(126, 184)], 1f, Iron);
            c.Stroke([new(142, 210), new(142, 236)], 1f, Iron);
            for (var i = 0; i < 4; i++) c.Stroke([new(110 + i * 9, 62 + i * 8), new(118 + i * 9, 70 + i * 8), new(126 + i * 9, 64 + i * 8)], 1.2f, IronLight);
            c.Stroke([new(50, 52), new(84, 50)], 1.2f, IronLight);
            // the brow over a cold eye, and the nostril
            c.Stroke([new(86, 42), new(100, 40), new(112, 46)], 2.4f, IronLight);
            c.FillEllipse(100, 50, 6, 2.6f, Hex("#3a3040"), -0.2f);
            c.FillCircle(22, 48, 2.4f, Hex("#050306"));
            return;
        }
        // Heated: the throat blazes, the eye and nostril burn, the snout glows and the heat fades toward the neck.
        var heat = Canvas2D.Linear(new Vector2(8, 0), new Vector2(130, 0), (0f, HotOrange), (0.35f, HotRed.WithAlpha(0.8f)), (0.75f, HotRed.WithAlpha(0.2f)), (1f, HotRed.WithAlpha(0f)));
        c.Fill(head, heat);
        c.FillEllipse(40, 70, 34, 8, Canvas2D.Radial(new Vector2(34, 70), 34, (0f, HotWhite), (0.5f, HotYellow.WithAlpha(0.9f)), (1f, HotOrange.WithAlpha(0f))));
        c.FillEllipse(100, 50, 6, 2.6f, HotYellow, -0.2f);
        c.FillCircle(22, 48, 2.6f, HotYellow);
    }

    /// <summary>The lower jaw: a hooked iron jaw with teeth pointing up; it hinges at its back (right) end.</summary>
    private static void Jaw(Canvas2D c)
    {
        var p = new PathBuilder();
        p.MoveTo(88, 4)
            .CubicTo(new Vector2(70, 6), new Vector2(40, 8), new Vector2(14, 10), 8)
            .LineTo(6, 12)
            .CubicTo(new Vector2(4, 20), new Vector2(10, 26), new Vector2(22, 28), 6)
            .CubicTo(new Vector2(44, 32), new Vector2(68, 28), new Vector2(80, 22), 8)
            .CubicTo(new Vector2(88, 18), new Vector2(90, 10), new Vector2(88, 4), 6)
            .Close();
        for (var i = 0; i < 4; i++)
        {
            var x = 12 + i * 12;
            var length = i == 0 ? 10 : 6;
            p.Polygon([new(x, 11), new(x + 7, 10), new(x + 3, 10 - length)]);
        }
        p.TaperedStroke([new(30, 28), new(22, 36), new(10, 38)], 3.5f, 1); // a beard spine
        c.Fill(p, Body);
        c.InnerRim(Rim, 2, 0.85f);
    }

    // ---------------------------------------------------------------- flame, embers and the ball of fire

    /// <summary>A soft flame tongue pointing up: white, opaque at its heart and fading to nothing at its edges.</summary>
    private static void FlameTongue(Canvas2D c)
    {
        var heart = new Vector2(32, 40);
        var tongue = Shapes.Flame(new PathBuilder(), new Vector2(32, 60), 40, 56, 0);
        c.Fill(tongue, (x, y) =>
        {
            var d = new Vector2((x - heart.X) / 20f, (y - heart.Y) / (y < heart.Y ? 34f : 20f)).Length();
            var a = MathF.Max(0f, 1f - d);
            return Color.White.WithAlpha(Smooth(MathF.Min(1f, a * 1.6f)));
        });
    }

    private static void Ember(Canvas2D c)
    {
        var centre = new Vector2(12, 12);
        c.FillCircle(12, 12, 12, Canvas2D.Radial(centre, 12, (0f, Color.White.WithAlpha(0.7f)), (1f, Color.White.WithAlpha(0f))));
        c.FillCircle(12, 12, 3.5f, Color.White);
    }

    /// <summary>A ball of fire with four flame tongues curling round it like a pinwheel, so its spin shows.</summary>
    private static void FireOrb(Canvas2D c)
    {
        var centre = new Vector2(48, 48);
        c.FillCircle(48, 48, 47, Canvas2D.Radial(centre, 47, (0f, HotOrange.WithAlpha(0.55f)), (0.6f, HotRed.WithAlpha(0.25f)), (1f, HotRed.WithAlpha(0f))));
        for (var k = 0; k < 4; k++)
        {
            // a tongue that leaves the ball's edge and sweeps back (counter-clockwise) around it
            var a0 = k * MathF.Tau / 4;
            var pts = new List<Vector2>();
            for (var i = 0; i <= 10; i++)
            {
                var t = i / 10f;
                var a = a0 + t * 1.5f;
                var r = 24f + 16f * MathF.Sin(t * MathF.PI) * (1f - 0.4f * t);
                pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
            c.Fill(new PathBuilder().TaperedStroke(pts, 18, 3), HotRed.WithAlpha(0.9f));
            c.Fill(new PathBuilder().TaperedStroke(pts.Take(8).ToList(), 11, 3), HotOrange);
        }
        c.FillCircle(48, 48, 25, Canvas2D.Radial(centre + new Vector2(-4, -4), 25, (0f, HotWhite), (0.45f, HotYellow), (0.85f, HotOrange), (1f, HotRed)));
        // a darker swirl on the core, so the turning reads even when the tongues blur
        var swirl = new List<Vector2>();
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            var a = t * 3.4f;
            swirl.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (4 + 16 * t));
        }
        c.Fill(new PathBuilder().TaperedStroke(swirl, 2, 5), HotOrange.WithAlpha(0.75f));
    }
}
