using static KunaiRun.Content.Art.ArtMath;

namespace KunaiRun.Content.Art;

/// <summary>
/// The mechanical traps and the breakables that go with them, in the silhouette style: near-black timber
/// and iron with faint grain, steel that glints where it cuts, a red mark where the ninja must aim. Each
/// piece that stands in the weather comes in both themes: "_bamboo" under the dusk's warm rim light,
/// "_temple" under the moon with snow on every ledge. 100 px a unit; pivots at the bottom centre for what
/// stands on the ground, at the hinge or ring for what turns.
/// </summary>
public static class TrapPainter
{
    private sealed record Theme(string Name, Color Light, bool Snow);

    private static readonly Theme Bamboo = new("bamboo", Hex("#c4553f"), false);
    private static readonly Theme Temple = new("temple", Hex("#8fb3dc"), true);

    private static readonly Color Body = NinjaPainter.Body;
    private static readonly Color Rim = Hex("#3a3040");
    private static readonly Color Grain = Hex("#231b22");
    private static readonly Color Plank = Hex("#2a2226");
    private static readonly Color Iron = Hex("#1c1820");
    private static readonly Color Bolt = Hex("#5a4c56");
    private static readonly Color Steel = NinjaPainter.Steel;
    private static readonly Color SteelDark = Hex("#7a8694");
    private static readonly Color Mark = Hex("#d62a2a");
    private static readonly Color Snow = Hex("#dce8f6");
    private static readonly Color SnowShade = Hex("#a9bfdc");

    public static void Define(List<SpriteDefinition> list)
    {
        foreach (var t in new[] { Bamboo, Temple })
        {
            Bottom(list, $"thorn_wall_{t.Name}", 160, 330, c => ThornWall(c, t));
            Bottom(list, $"thorn_wall_post_{t.Name}", 48, 900, c => WallPost(c, t));
            Top(list, $"trap_slot_{t.Name}", 200, 44, 14, c => Slot(c, t));
            Bottom(list, $"cleaver_gantry_{t.Name}", 560, 600, c => Gantry(c, t));
            list.Add(new SpriteDefinition($"wooden_arm_{t.Name}", 180, 52, new Vector2(160, 26), ArtLibrary.PixelsPerUnit, c => WoodenArm(c, t), "trap"));
            Bottom(list, $"blade_gate_{t.Name}", 320, 470, c => BladeGateFrame(c, t));
            Bottom(list, $"log_post_{t.Name}", 120, 290, c => LogPost(c, t, broken: false));
            Bottom(list, $"log_post_{t.Name}_broken", 120, 290, c => LogPost(c, t, broken: true));
            for (var stage = 0; stage < 3; stage++)
            {
                var s = stage;
                Bottom(list, stage == 0 ? $"brittle_wall_{t.Name}" : $"brittle_wall_{t.Name}_{stage}", 96, 270, c => BrittleWall(c, t, s));
            }
            list.Add(new SpriteDefinition($"trap_hinge_{t.Name}", 64, 64, new Vector2(32, 32), ArtLibrary.PixelsPerUnit, c => Hinge(c, t), "trap"));
            Bottom(list, $"door_frame_{t.Name}", 170, 620, c => DoorFrame(c, t));
            Bottom(list, $"door_leaf_{t.Name}", 96, 280, c => DoorLeaf(c, t));
        }
        Bottom(list, "spikes_temple", 128, 48, SpikesTemple);
        Bottom(list, "thorns_temple", 128, 64, c => PropPainter.Thorns(c, frosted: true));
        Bottom(list, "gate_blade", 44, 370, GateBlade);
        Centre(list, "cleaver_blade", 150, 130, CleaverBlade);
        list.Add(new SpriteDefinition("cleaver_chain", 24, 340, new Vector2(12, 0), ArtLibrary.PixelsPerUnit, Chain, "trap"));
        Centre(list, "wooden_arm_crack", 60, 40, ArmCrack);
        Centre(list, "button_mount", 60, 90, ButtonMount);
        Centre(list, "fx_log_chunk", 40, 24, LogChunk);
    }

    private static void Bottom(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h), ArtLibrary.PixelsPerUnit, paint, "trap"));

    private static void Top(List<SpriteDefinition> list, string name, int w, int h, float pivotY, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, pivotY), ArtLibrary.PixelsPerUnit, paint, "trap"));

    private static void Centre(List<SpriteDefinition> list, string name, int w, int h, Action<Canvas2D> paint) =>
        list.Add(new SpriteDefinition(name, w, h, new Vector2(w / 2f, h / 2f), ArtLibrary.PixelsPerUnit, paint, "trap"));

    private static void Finish(Canvas2D c) => c.InnerRim(Rim, 2, 0.8f);

    // ---------------------------------------------------------------- shared pieces

    /// <summary>Faint grain lines along a vertical timber.</summary>
    private static void VerticalGrain(Canvas2D c, float x, float y, float w, float h, uint seed)
    {
        var r = new ArtRandom(seed);
        for (var k = 0; k < (int)(w / 7); k++)
        {
            var gx = x + 3 + r.Range(0, w - 6);
            var y0 = y + r.Range(0, h * 0.3f);
            var y1 = MathF.Min(y + h - 2, y0 + r.Range(h * 0.3f, h * 0.8f));
            c.Stroke([new(gx, y0), new(gx + r.Range(-1.5f, 1.5f), (y0 + y1) / 2), new(gx, y1)], 1f, Grain);
        }
    }

    private static void HorizontalGrain(Canvas2D c, float x, float y, float w, float h, uint seed)
    {
        var r = new ArtRandom(seed);
        for (var k = 0; k < (int)(h / 6); k++)
        {
            var gy = y + 3 + r.Range(0, h - 6);
            var x0 = x + r.Range(0, w * 0.3f);
            var x1 = MathF.Min(x + w - 2, x0 + r.Range(w * 0.3f, w * 0.8f));
            c.Stroke([new(x0, gy), new((x0 + x1) / 2, gy + r.Range(-1.2f, 1.2f)), new(x1, gy)], 1f, Grain);
        }
    }

    private static void Bolts(Canvas2D c, float y, params float[] xs)
    {
        foreach (var x in xs)
        {
            c.FillCircle(x, y, 2.6f, Bolt);
            c.FillCircle(x - 0.6f, y - 0.6f, 1f, Hex("#8a7c86"));
        }
    }

    /// <summary>An iron band across a timber, with two rivets.</summary>
    private static void Band(Canvas2D c, float x, float y, float w, float h)
    {
        c.FillRect(x, y, w, h, Iron);
        c.Stroke([new(x, y + 0.6f), new(x + w, y + 0.6f)], 1f, Hex("#4a4048"));
        Bolts(c, y + h / 2, x + 5, x + w - 5);
    }

    /// <summary>The theme's light along the upper edge of a shape: the warm dusk from the left, or the moon.</summary>
    private static void TopLight(Canvas2D c, Theme t, float x0, float x1, float y, float width = 1.4f) =>
        c.Stroke([new(x0, y), new(x1, y)], width, t.Light.WithAlpha(0.55f));

    /// <summary>A cap of snow resting on a flat top from x0 to x1 at y, thicker in the middle, with a lump or two.</summary>
    private static void SnowCap(Canvas2D c, float x0, float x1, float y, float depth, uint seed, bool overhang = true)
    {
        var r = new ArtRandom(seed);
        var pts = new List<Vector2>();
        var over = overhang ? 2.5f : 0f;
        const int n = 14;
        for (var i = 0; i <= n; i++)
        {
            var u = i / (float)n;
            var x = Lerp(x0 - over, x1 + over, u);
            var bulge = MathF.Sin(u * MathF.PI);
            pts.Add(new Vector2(x, y - depth * (0.35f + 0.65f * bulge) - r.Range(0, depth * 0.25f) * bulge));
        }
        // the underside droops a little over the edges
        pts.Add(new Vector2(x1 + over, y + 2.5f));
        for (var i = n; i >= 0; i--)
        {
            var u = i / (float)n;
            pts.Add(new Vector2(Lerp(x0 - over, x1 + over, u), y + 1.5f + (i % 3 == 0 ? r.Range(0, 2.5f) : 0)));
        }
        pts.Add(new Vector2(x0 - over, y + 2.5f));
        c.Fill(new PathBuilder().Polygon(pts), Canvas2D.Vertical(y - depth, y + 3, (0f, Snow), (1f, SnowShade)));
    }

    private static void Icicles(Canvas2D c, float x0, float x1, float y, uint seed, int count)
    {
        var r = new ArtRandom(seed);
        for (var i = 0; i < count; i++)
        {
            var x = Lerp(x0, x1, (i + 0.5f) / count) + r.Range(-3, 3);
            var len = r.Range(5, 12);
            c.FillPolygon(Hex("#cfe0f4dd"), new(x - 2, y), new(x + 2, y), new(x, y + len));
        }
    }

    /// <summary>A steel spike from its base (two points) to its tip, dark on one side, lit on the other.</summary>
    private static void SteelSpike(Canvas2D c, Vector2 a, Vector2 b, Vector2 tip)
    {
        var mid = (a + b) / 2;
        c.FillPolygon(SteelDark, a, mid, tip);
        c.FillPolygon(Steel, mid, b, tip);
        c.Stroke([Vector2.Lerp(mid, tip, 0.15f), Vector2.Lerp(mid, tip, 0.85f)], 0.9f, Hex("#ffffffaa"));
    }

    // ---------------------------------------------------------------- the falling spiked wall

    private static void ThornWall(Canvas2D c, Theme t)
    {
        // a heavy slab of dark timber banded with iron; steel teeth along its foot and its face to the ninja
        const float left = 24, right = 140, top = 14, foot = 286;
        var slab = new PathBuilder().RoundRect(left, top, right - left, foot - top, 4);
        c.Fill(slab, Body);
        for (var k = 1; k < 4; k++) c.FillRect(left + k * (right - left) / 4 - 0.8f, top + 4, 1.6f, foot - top - 8, Plank);
        VerticalGrain(c, left, top, right - left, foot - top, 1201);
        foreach (var y in new[] { 46f, 150f, 254f }) Band(c, left, y, right - left, 12);
        // the ring it hangs from
        c.Fill(new PathBuilder().Circle(new Vector2(82, 8), 9).Circle(new Vector2(82, 8), 5, hole: true), Iron);
        Finish(c);
        TopLight(c, t, left + 3, right - 3, top + 1.2f);
        // teeth along the foot
        for (var k = 0; k < 6; k++)
        {
            var x = left + 4 + k * (right - left - 8) / 5.4f;
            SteelSpike(c, new Vector2(x, foot - 2), new Vector2(x + 17, foot - 2), new Vector2(x + 8.5f, 328));
        }
        // shorter teeth on the face the ninja runs at
        for (var k = 0; k < 7; k++)
        {
            var y = top + 22 + k * 38f;
            SteelSpike(c, new Vector2(left + 2, y + 12), new Vector2(left + 2, y), new Vector2(2, y + 6));
        }
        if (t.Snow)
        {
            SnowCap(c, left, right, top + 2, 9, 1202);
            foreach (var y in new[] { 46f, 150f, 254f }) SnowCap(c, left + 4, right - 4, y + 1, 3, (uint)(1203 + y), overhang: false);
        }
    }

    private static void WallPost(Canvas2D c, Theme t)
    {
        // a tall square timber with a groove the wall slides down, bracketed in iron
        c.FillRect(6, 0, 36, 900, Body);
        c.FillRect(20, 0, 8, 900, Hex("#08070a"));
        VerticalGrain(c, 6, 0, 14, 900, 1211);
        VerticalGrain(c, 28, 0, 14, 900, 1212);
        for (var y = 90f; y < 880; y += 150) Band(c, 2, y, 44, 14);
        c.FillRect(0, 884, 48, 16, Body); // the foot
        Finish(c);
        TopLight(c, t, 8, 8, 0);
        c.Stroke([new(7, 0), new(7, 884)], 1.2f, t.Light.WithAlpha(0.35f));
        if (t.Snow)
        {
            for (var y = 90f; y < 880; y += 150) SnowCap(c, 2, 46, y + 1, 4, (uint)(1213 + y), overhang: false);
            SnowCap(c, 0, 48, 884, 5, 1219);
        }
    }

    // ---------------------------------------------------------------- slots, blades and spears

    private static void Slot(Canvas2D c, Theme t)
    {
        // an iron-lipped slit in the ground: blades and spears come out of here
        const float surface = 14;
        c.FillRoundRect(6, surface - 3, 188, 30, 3, Hex("#050407"));
        var lips = new PathBuilder().RoundRect(0, surface - 6, 40, 12, 3).RoundRect(160, surface - 6, 40, 12, 3);
        c.Fill(lips, Iron);
        c.Fill(new PathBuilder().Rect(40, surface - 6, 120, 4), Iron);
        c.Fill(new PathBuilder().Rect(40, surface + 2, 120, 4), Iron);
        Finish(c);
        Bolts(c, surface, 8, 30, 170, 192);
        c.Stroke([new(2, surface - 5.4f), new(198, surface - 5.4f)], 1.2f, t.Light.WithAlpha(0.5f));
        if (t.Snow)
        {
            SnowCap(c, 0, 40, surface - 5, 5, 1221, overhang: false);
            SnowCap(c, 160, 200, surface - 5, 5, 1222, overhang: false);
        }
    }

    private static void SpikesTemple(Canvas2D c)
    {
        // the iron spike strip of the dusk, frosted: snow heaped at the foot, the tips pale with rime
        PropPainter.Spikes(c);
        for (var k = 0; k < 8; k++)
        {
            var x = 8 + k * 16;
            c.FillPolygon(Hex("#e6f0fbcc"), new(x - 1.8f, 9), new(x, 2), new(x + 1.8f, 9));
        }
        var r = new ArtRandom(1231);
        for (var i = 0; i < 9; i++) c.FillEllipse(r.Range(4, 124), 41, r.Range(7, 13), r.Range(3, 5), Canvas2D.Vertical(36, 46, (0f, Snow), (1f, SnowShade)));
    }

    private static void GateBlade(Canvas2D c)
    {
        // a tall straight blade pointing up, its edges ground to a shine; the tang sits below the ground
        var blade = new PathBuilder().MoveTo(22, 2).LineTo(38, 40).LineTo(36, 330).LineTo(8, 330).LineTo(6, 40).Close();
        c.Fill(blade, Canvas2D.Linear(new Vector2(6, 0), new Vector2(38, 0), (0f, SteelDark), (0.45f, Hex("#aeb8c4")), (0.55f, Steel), (1f, Hex("#8a96a4"))));
        c.Stroke([new(22, 8), new(22, 326)], 1.6f, Hex("#5a6470"));
        // serrations on the left edge
        for (var y = 52f; y < 320; y += 18) c.FillPolygon(SteelDark, new(7, y), new(1, y + 7), new(7, y + 12));
        c.FillRect(4, 330, 36, 40, Body);
        c.Stroke([new(14, 20), new(10, 120)], 2f, Hex("#ffffffcc"));
    }

    private static void CleaverBlade(Canvas2D c)
    {
        // a broad crescent blade hanging from its ring: the cutting edge below, bright steel
        var blade = new PathBuilder().MoveTo(60, 16).LineTo(90, 16).LineTo(140, 58)
            .QuadTo(new Vector2(128, 112), new Vector2(75, 126), 14).QuadTo(new Vector2(22, 112), new Vector2(10, 58), 14).Close();
        c.Fill(blade, Body);
        c.Fill(new PathBuilder().Circle(new Vector2(75, 10), 9).Circle(new Vector2(75, 10), 5, hole: true), Iron);
        Finish(c);
        var edge = new PathBuilder().MoveTo(12, 64).QuadTo(new Vector2(24, 110), new Vector2(75, 123), 14).QuadTo(new Vector2(126, 110), new Vector2(138, 64), 14)
            .QuadTo(new Vector2(122, 100), new Vector2(75, 110), 14).QuadTo(new Vector2(28, 100), new Vector2(12, 64), 14).Close();
        c.Fill(edge, Canvas2D.Vertical(64, 124, (0f, Hex("#8a96a4")), (1f, Steel)));
        c.Stroke([new(30, 92), new(60, 112)], 1.6f, Hex("#ffffffbb"));
        c.FillCircle(75, 44, 7, Iron);
        c.FillCircle(75, 44, 2.5f, Bolt);
    }

    private static void Chain(Canvas2D c)
    {
        for (var y = 0f; y < 340; y += 15)
        {
            var flat = ((int)(y / 15)) % 2 == 0;
            var link = flat ? new PathBuilder().Ellipse(12, y + 7.5f, 6, 9).Ellipse(12, y + 7.5f, 2.8f, 5.6f, hole: true) : new PathBuilder().RoundRect(10, y - 1, 4, 17, 2);
            c.Fill(link, Iron);
        }
        c.Stroke([new(9, 0), new(9, 340)], 0.8f, Hex("#5a4c5688"));
    }

    private static void Gantry(Canvas2D c, Theme t)
    {
        // a rough timber gallows the cleaver swings in: two posts, a crossbeam, braces lashed with rope, a pulley
        const float beamTop = 22, beamH = 30;
        var p = new PathBuilder();
        p.Rect(22, beamTop, 36, 600 - beamTop);
        p.Rect(502, beamTop, 36, 600 - beamTop);
        p.RoundRect(0, beamTop, 560, beamH, 3);
        p.Polygon([new(58, beamTop + beamH), new(58, beamTop + beamH + 18), new(128, beamTop + beamH)]);
        p.Polygon([new(502, beamTop + beamH), new(502, beamTop + beamH + 18), new(432, beamTop + beamH)]);
        p.Stroke([new(40, 190), new(150, beamTop + beamH - 2)], 12);
        p.Stroke([new(520, 190), new(410, beamTop + beamH - 2)], 12);
        p.Rect(12, 586, 56, 14);
        p.Rect(492, 586, 56, 14);
        c.Fill(p, Body);
        HorizontalGrain(c, 0, beamTop, 560, beamH, 1241);
        VerticalGrain(c, 22, beamTop + beamH, 36, 560, 1242);
        VerticalGrain(c, 502, beamTop + beamH, 36, 560, 1243);
        // rope lashings where the braces meet
        foreach (var (x, y) in new[] { (40f, 190f), (520f, 190f), (40f, 60f), (520f, 60f) })
            for (var k = 0; k < 4; k++) c.Stroke([new(x - 20, y - 6 + k * 4), new(x + 20, y - 3 + k * 4)], 1.6f, Hex("#3a2c30"));
        // the pulley in the middle of the beam
        c.Fill(new PathBuilder().Circle(new Vector2(280, beamTop + beamH + 6), 14).Circle(new Vector2(280, beamTop + beamH + 6), 5, hole: true), Iron);
        c.FillRect(274, beamTop + 6, 12, 30, Iron);
        Finish(c);
        TopLight(c, t, 2, 558, beamTop + 1.2f, 1.6f);
        c.Stroke([new(23, beamTop + beamH), new(23, 586)], 1.2f, t.Light.WithAlpha(0.3f));
        if (t.Snow)
        {
            SnowCap(c, 0, 560, beamTop + 2, 10, 1244);
            SnowCap(c, 12, 68, 586, 5, 1245);
            SnowCap(c, 492, 548, 586, 5, 1246);
            Icicles(c, 70, 490, beamTop + beamH, 1247, 9);
        }
    }

    // ---------------------------------------------------------------- the gate of blades and its wooden arm

    private static void WoodenArm(Canvas2D c, Theme t)
    {
        // a wooden arm sticking out from its hinge (on the right): a red band and a pale target near its free end
        var arm = new PathBuilder().RoundRect(6, 16, 160, 20, 6);
        c.Fill(arm, Body);
        HorizontalGrain(c, 10, 16, 150, 20, 1251);
        Band(c, 120, 14, 16, 24);
        c.Fill(new PathBuilder().Circle(new Vector2(160, 26), 14), Iron);
        Finish(c);
        c.FillCircle(160, 26, 5, Bolt);
        c.FillRect(26, 16, 16, 20, Mark);
        c.Fill(new PathBuilder().Circle(new Vector2(60, 26), 9).Circle(new Vector2(60, 26), 5.5f, hole: true), Hex("#f4e6d0"));
        c.FillCircle(60, 26, 2.5f, Mark);
        TopLight(c, t, 10, 150, 17.2f);
        if (t.Snow) SnowCap(c, 8, 116, 17, 5, 1252);
    }

    private static void ArmCrack(Canvas2D c)
    {
        // splits in the arm after the first hit (drawn over it), with a pale splinter sticking out
        c.Stroke([new(4, 20), new(16, 16), new(26, 22), new(38, 14), new(52, 20)], 2.4f, Hex("#050407"));
        c.Stroke([new(26, 22), new(30, 30)], 1.8f, Hex("#050407"));
        c.Stroke([new(5, 18.6f), new(16, 14.6f), new(26, 20.6f), new(38, 12.6f), new(51, 18.6f)], 0.8f, Hex("#8a7462"));
        c.FillPolygon(Hex("#6a5648"), new(36, 14), new(46, 4), new(40, 15));
        c.FillPolygon(Hex("#6a5648"), new(18, 17), new(12, 8), new(21, 16));
    }

    private static void BladeGateFrame(Canvas2D c, Theme t)
    {
        // two posts and a heavy lintel under a little roof; the blades rise between the posts
        const float roofY = 30, lintelY = 62, lintelH = 40;
        var p = new PathBuilder();
        p.Rect(10, lintelY, 40, 470 - lintelY);
        p.Rect(270, lintelY, 40, 470 - lintelY);
        p.RoundRect(0, lintelY, 320, lintelH, 3);
        p.MoveTo(-4, roofY + 30).QuadTo(new Vector2(160, roofY + 10), new Vector2(324, roofY + 30), 14).LineTo(300, roofY).QuadTo(new Vector2(160, roofY - 14), new Vector2(20, roofY), 14).Close();
        p.Rect(140, roofY + 18, 40, lintelY - roofY - 16);
        p.Rect(2, 454, 56, 16);
        p.Rect(262, 454, 56, 16);
        c.Fill(p, Body);
        VerticalGrain(c, 10, lintelY + lintelH, 40, 350, 1261);
        VerticalGrain(c, 270, lintelY + lintelH, 40, 350, 1262);
        HorizontalGrain(c, 0, lintelY, 320, lintelH, 1263);
        foreach (var y in new[] { 160f, 320f }) { Band(c, 6, y, 48, 12); Band(c, 266, y, 48, 12); }
        Finish(c);
        // the warning board: crossed blades in red
        c.FillRect(144, roofY + 20, 32, lintelY - roofY - 20, Mark);
        c.Stroke([new(150, roofY + 22), new(170, lintelY - 2)], 2f, Body);
        c.Stroke([new(170, roofY + 22), new(150, lintelY - 2)], 2f, Body);
        c.Stroke([new(2, roofY + 28), new(160, roofY + 9), new(318, roofY + 28)], 1.4f, t.Light.WithAlpha(0.55f));
        if (t.Snow)
        {
            SnowCap(c, 0, 320, roofY + 10, 10, 1264);
            Icicles(c, 60, 260, lintelY + lintelH, 1265, 7);
            SnowCap(c, 2, 58, 454, 5, 1266);
            SnowCap(c, 262, 318, 454, 5, 1267);
        }
    }

    // ---------------------------------------------------------------- logs and brittle planks

    private static void LogPost(Canvas2D c, Theme t, bool broken)
    {
        // an upright trunk lashed in place; broken, only a splintered stump is left
        const float left = 14, right = 106, foot = 290;
        var top = broken ? 190f : 26f;
        var r = new ArtRandom(1271);
        var p = new PathBuilder();
        if (broken)
        {
            p.MoveTo(left, foot).LineTo(left, top + 8);
            var x = left;
            var k = 0;
            while (x < right)
            {
                var nx = MathF.Min(right, x + r.Range(8, 16));
                var y = top + (k++ % 2 == 0 ? r.Range(-34, -8) : r.Range(6, 18));
                p.LineTo((x + nx) / 2, y).LineTo(nx, top + r.Range(0, 10));
                x = nx;
            }
            p.LineTo(right, foot).Close();
        }
        else
        {
            p.MoveTo(left, foot).LineTo(left, top).QuadTo(new Vector2(60, top - 14), new Vector2(right, top), 10).LineTo(right, foot).Close();
        }
        c.Fill(p, Body);
        // bark: long wavy lines and a knot
        for (var i = 0; i < 9; i++)
        {
            var x = left + 6 + i * 10 + r.Range(-2, 2);
            var pts = new List<Vector2>();
            for (var y = top + 10; y < foot - 4; y += 14) pts.Add(new Vector2(x + 2 * MathF.Sin(y / 23 + i), y));
            if (pts.Count > 1) c.Stroke(pts, 1.1f, Grain);
        }
        if (!broken)
        {
            c.FillEllipse(48, 120, 7, 11, Hex("#1a1418"));
            c.FillEllipse(48, 120, 3, 5, Grain);
        }
        // rope lashings
        foreach (var y in broken ? new[] { 250f } : new[] { 80f, 250f })
            for (var k = 0; k < 3; k++) c.Stroke([new(left - 2, y + k * 5), new(right + 2, y + 3 + k * 5)], 2.2f, Hex("#3a2c30"));
        Finish(c);
        if (!broken)
        {
            // the sawn top, rings showing
            c.FillEllipse(60, top - 4, 45, 9, Hex("#1f1820"));
            for (var k = 1; k <= 3; k++) c.Fill(new PathBuilder().Ellipse(60, top - 4, 45 - k * 11, 9 - k * 2.2f).Ellipse(60, top - 4, 44 - k * 11, 8.4f - k * 2.2f, hole: true), Grain);
            c.Stroke([new(left + 2, top - 2), new(right - 2, top - 2)], 1.2f, t.Light.WithAlpha(0.45f));
            if (t.Snow) SnowCap(c, left + 2, right - 2, top - 6, 9, 1272);
        }
        else
        {
            // pale heartwood where it split
            var s = new ArtRandom(1273);
            for (var i = 0; i < 6; i++)
            {
                var x = s.Range(left + 6, right - 6);
                c.FillPolygon(Hex("#6a5648"), new(x - 3, top + 8), new(x + s.Range(-4, 4), top - s.Range(10, 26)), new(x + 3, top + 8));
            }
            if (t.Snow) c.FillEllipse(60, foot - 2, 52, 5, Canvas2D.Vertical(foot - 6, foot + 2, (0f, Snow), (1f, SnowShade)));
        }
    }

    private static void BrittleWall(Canvas2D c, Theme t, int stage)
    {
        // three planks nailed to two battens; each shuriken hit breaks a little more of it
        var r = new ArtRandom((uint)(1281 + stage));
        const float foot = 270;
        float[] xs = [8, 36, 64];
        var planks = new PathBuilder();
        for (var i = 0; i < 3; i++)
        {
            var x = xs[i];
            var top = 14 + i % 2 * 8;
            if (stage == 2 && i == 1)
            {
                // the middle plank snapped: a jagged stump below and a hanging piece above
                planks.Polygon([new(x, foot), new(x, 160), new(x + 8, 146), new(x + 14, 164), new(x + 24, 150), new(x + 24, foot)]);
                planks.Polygon([new(x, top), new(x + 24, top), new(x + 24, 88), new(x + 16, 104), new(x + 8, 90), new(x, 100)]);
                continue;
            }
            planks.RoundRect(x, top, 24, foot - top, 2);
        }
        c.Fill(planks, Body);
        for (var i = 0; i < 3; i++) VerticalGrain(c, xs[i], 20, 24, foot - 24, (uint)(1284 + i));
        var battens = new PathBuilder().Rect(2, 60, 92, 14);
        if (stage < 2) battens.Rect(2, 196, 92, 14);
        else battens.Polygon([new(2, 196), new(40, 192), new(46, 210), new(2, 210)]).Polygon([new(56, 194), new(94, 196), new(94, 210), new(60, 208)]);
        c.Fill(battens, Hex("#120e13"));
        Finish(c);
        foreach (var y in new[] { 67f, 203f })
            foreach (var x in xs) Bolts(c, y, x + 12);
        // cracks grow with each hit: the sky shows through them
        if (stage >= 1)
        {
            Crack(c, [new(44, 40), new(48, 70), new(42, 96), new(50, 128)], 2.2f);
            Crack(c, [new(72, 150), new(78, 180), new(70, 214), new(76, 240)], 2f);
            Crack(c, [new(14, 110), new(20, 140), new(16, 166)], 1.8f);
        }
        if (stage >= 2)
        {
            Crack(c, [new(12, 30), new(18, 56), new(14, 76)], 1.8f);
            Crack(c, [new(80, 40), new(74, 90)], 1.8f);
            c.FillPolygon(Hex("#6a5648"), new(44, 150), new(36, 130), new(46, 148));
            c.FillPolygon(Hex("#6a5648"), new(52, 104), new(60, 124), new(50, 106));
            for (var i = 0; i < 4; i++) c.FillCircle(r.Range(12, 84), r.Range(230, 262), r.Range(1.5f, 3), Color.Clear, BlendMode.Erase);
        }
        foreach (var i in new[] { 0, 2 }) c.Stroke([new(xs[i] + 2, 15 + i % 2 * 8), new(xs[i] + 22, 15 + i % 2 * 8)], 1.2f, t.Light.WithAlpha(0.5f));
        if (t.Snow)
        {
            SnowCap(c, 8, 32, 14, 5, 1287, overhang: false);
            SnowCap(c, 64, 88, 14, 5, 1288, overhang: false);
            if (stage < 2) SnowCap(c, 36, 60, 22, 5, 1289, overhang: false);
            SnowCap(c, 2, 94, 60, 4, 1290, overhang: false);
        }
    }

    /// <summary>A split through the wood, cut out of the picture, with a pale fibre along one lip.</summary>
    private static void Crack(Canvas2D c, Vector2[] points, float width)
    {
        c.Stroke(points, width, Color.Clear, BlendMode.Erase);
        c.Stroke(points.Select(p => p + new Vector2(width * 0.8f, 0)).ToArray(), 0.8f, Hex("#6a564888"));
    }

    private static void LogChunk(Canvas2D c)
    {
        // a chunk of trunk for the debris of a broken log: bark on one side, pale splinters on the other
        c.FillPolygon(Body, new(2, 8), new(14, 2), new(34, 4), new(38, 14), new(26, 22), new(6, 20));
        c.Stroke([new(8, 10), new(32, 9)], 1f, Grain);
        c.FillPolygon(Hex("#6a5648"), new(30, 5), new(38, 14), new(33, 16));
    }

    // ---------------------------------------------------------------- the tipping platform's hinge

    private static void Hinge(Canvas2D c, Theme t)
    {
        // a heavy iron hinge bolted to the ledge: a knuckle and two straps
        c.Fill(new PathBuilder().RoundRect(4, 20, 56, 24, 4), Iron);
        c.FillCircle(32, 32, 15, Body);
        Finish(c);
        c.FillCircle(32, 32, 6, Bolt);
        Bolts(c, 32, 10, 54);
        c.Stroke([new(18, 19), new(46, 19)], 1.2f, t.Light.WithAlpha(0.5f));
        if (t.Snow) SnowCap(c, 6, 58, 20, 5, 1291, overhang: false);
    }

    // ---------------------------------------------------------------- the locked door

    private static void DoorFrame(Canvas2D c, Theme t)
    {
        // a stone gatehouse: two jambs and a tall lintel wall the door slides up into; nothing climbs over it
        const float opening = 342; // px from the top: the top of the doorway (2.78 units above the ground)
        var p = new PathBuilder();
        p.Rect(0, 40, 34, 580);
        p.Rect(136, 40, 34, 580);
        p.Rect(0, 40, 170, opening - 40);
        p.MoveTo(-6, 48).LineTo(176, 48).LineTo(162, 18).LineTo(8, 18).Close();
        p.Rect(-4, 602, 42, 18);
        p.Rect(132, 602, 42, 18);
        c.Fill(p, Body);
        // cut stones
        var r = new ArtRandom(1301);
        for (var y = 60f; y < opening - 10; y += 34)
        {
            var offset = ((int)(y / 34)) % 2 == 0 ? 0 : 28;
            c.Stroke([new(4, y), new(166, y)], 1.2f, Grain);
            for (var x = 20f + offset; x < 166; x += 56) c.Stroke([new(x, y), new(x, y + 34)], 1.2f, Grain);
        }
        for (var y = opening + 30; y < 600; y += 44)
        {
            c.Stroke([new(2, y), new(32, y)], 1.2f, Grain);
            c.Stroke([new(138, y), new(168, y)], 1.2f, Grain);
        }
        c.FillRect(34, opening - 8, 102, 8, Iron); // the slot the door rises through
        Finish(c);
        c.Stroke([new(0, 18.5f), new(170, 18.5f)], 1.4f, t.Light.WithAlpha(0.55f));
        _ = r;
        if (t.Snow)
        {
            SnowCap(c, -6, 176, 18, 11, 1302);
            Icicles(c, 40, 130, opening, 1303, 6);
            SnowCap(c, -4, 38, 602, 5, 1304);
            SnowCap(c, 132, 174, 602, 5, 1305);
        }
    }

    private static void DoorLeaf(Canvas2D c, Theme t)
    {
        // a heavy door of planks and iron, sized to the gatehouse's doorway
        c.FillRoundRect(4, 0, 88, 280, 3, Body);
        for (var k = 1; k < 4; k++) c.FillRect(4 + k * 22 - 0.8f, 4, 1.6f, 272, Plank);
        VerticalGrain(c, 4, 0, 88, 280, 1311);
        foreach (var y in new[] { 36f, 134f, 232f }) Band(c, 4, y, 88, 12);
        Finish(c);
        // a ring handle and a lock plate with a red seal
        c.Fill(new PathBuilder().Circle(new Vector2(70, 176), 8).Circle(new Vector2(70, 176), 5, hole: true), Bolt);
        c.FillRoundRect(40, 160, 16, 22, 2, Iron);
        c.FillCircle(48, 168, 4, Mark);
        c.Stroke([new(5, 0.8f), new(91, 0.8f)], 1f, t.Light.WithAlpha(0.35f));
    }

    private static void ButtonMount(Canvas2D c)
    {
        // the iron bracket that holds a button out in front of the wall
        c.Fill(new PathBuilder().RoundRect(36, 4, 20, 82, 4), Iron);
        c.Fill(new PathBuilder().Capsule(new Vector2(30, 45), new Vector2(50, 45), 10, 8), Iron);
        Finish(c);
        Bolts(c, 14, 46);
        Bolts(c, 76, 46);
    }
}
