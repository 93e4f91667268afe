using static KunaiRun.Content.Audio.Synth;

namespace KunaiRun.Content.Audio;

/// <summary>
/// The sounds of the rock and bomb hazards: a boulder's rumble, falling stones, the mortar's thump, the
/// bomb's fuse and its blast. Loops are whole beats of the level tempo and join without a click.
/// </summary>
public static class HazardSounds
{
    public const string BoulderRumble = "boulder_rumble";
    public const string RockCrumble = "rock_crumble";
    public const string MortarThump = "mortar_thump";
    public const string FuseLoop = "fuse_loop";
    public const string Blast = "blast";

    public static IReadOnlyList<SoundDefinition> Definitions { get; } =
    [
        new(BoulderRumble, true, Rumble, "1.714 s loop (4 beats at 140 BPM): deep rolling rumble with bumps"),
        new(RockCrumble, false, Crumble, "0.9 s: a crack and stones clattering down"),
        new(MortarThump, false, Thump, "0.4 s: a hollow thump and a rush of air"),
        new(FuseLoop, true, Fuse, "0.857 s loop (2 beats at 140 BPM): a sizzling fuse"),
        new(Blast, false, BombBlast, "1.1 s: a sharp crack, a boom and falling debris"),
    ];

    private static double Bpm => SoundRecipes.LevelBpm;

    /// <summary>A rolling rumble: low noise swelling with the roll, and a bump each time the stone's flat side comes round.</summary>
    public static float[] Rumble()
    {
        var n = BeatSamples(Bpm, 4);
        var low = LowPass(Noise(n, 1201), 140f, passes: 3);
        var grit = BandPass(Noise(n, 1202), 700f, 0.9f, passes: 2);
        var loop = new float[n];
        for (var i = 0; i < n; i++)
        {
            var roll = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 6 * i / n);
            loop[i] = (low[i] * 6f + grit[i] * 0.5f * roll) * roll;
        }
        // six bumps a loop, unevenly strong, as an uneven stone turns over
        var rng = new NoiseSource(1203);
        for (var k = 0; k < 6; k++)
        {
            var at = (int)((k + 0.15f * rng.Next()) * n / 6f);
            var len = Samples(0.16);
            var bump = Decay(Tone(Wave.Sine, 95f, 45f, len, new Envelope(0, 0, 1, 0)), 0.004f, 0.04f);
            MixCircular(loop, bump, ((at % n) + n) % n, 0.45f + 0.25f * MathF.Abs(rng.Next()));
        }
        return Normalize(HighPass(loop, 25f, passes: 2), 0.8f);
    }

    /// <summary>Stones breaking away: a crack, then a clatter of small impacts thinning out.</summary>
    public static float[] Crumble()
    {
        var n = Samples(0.9);
        var result = new float[n];
        MixInto(result, Decay(BandPass(Noise(n, 1301), 1600f, 1.1f), 0.001f, 0.03f), 0, 1.4f);
        MixInto(result, Decay(Tone(Wave.Sine, 130f, 50f, n, new Envelope(0, 0, 1, 0)), 0.002f, 0.08f), 0, 0.9f);
        var rng = new NoiseSource(1302);
        for (var k = 0; k < 18; k++)
        {
            var t = 0.05f + 0.7f * MathF.Pow(MathF.Abs(rng.Next()), 1.6f);
            var len = Samples(0.06);
            var knock = Decay(BandPass(Noise(len, 1310u + (uint)k), 900f + 1800f * MathF.Abs(rng.Next()), 2f), 0.0005f, 0.012f);
            MixInto(result, knock, Samples(t), 0.9f * (1f - t));
        }
        Shape(result, new Envelope(0, 0, 1, 0.1f));
        return Normalize(SoftClip(result, 1.2f), 0.8f);
    }

    /// <summary>The mortar: a hollow low pop and a short rush of air after it.</summary>
    public static float[] Thump()
    {
        var n = Samples(0.4);
        var result = new float[n];
        MixInto(result, Decay(Tone(Wave.Sine, 150f, 55f, n, new Envelope(0, 0, 1, 0)), 0.002f, 0.07f), 0, 1.2f);
        MixInto(result, Decay(LowPass(Noise(n, 1401), 1200f), 0.001f, 0.02f), 0, 1f);
        MixInto(result, Shape(BandPass(Noise(n, 1402), 1800f, 1.4f, 700f), new Envelope(0.03f, 0.3f, 0, 0, 1.4f)), 0, 0.35f);
        Shape(result, new Envelope(0, 0, 1, 0.05f));
        return Normalize(SoftClip(result, 1.3f), 0.8f);
    }

    /// <summary>A burning fuse: a bright hiss that flutters, spitting tiny sparks.</summary>
    public static float[] Fuse()
    {
        var n = BeatSamples(Bpm, 2);
        var hiss = BandPass(Noise(n, 1501), 5200f, 1.3f, passes: 2);
        var loop = new float[n];
        for (var i = 0; i < n; i++)
        {
            var flutter = 0.7f + 0.2f * MathF.Sin(2 * MathF.PI * 11 * i / n) + 0.1f * MathF.Sin(2 * MathF.PI * 23 * i / n + 0.7f);
            loop[i] = hiss[i] * flutter;
        }
        var rng = new NoiseSource(1502);
        for (var k = 0; k < 22; k++)
        {
            var at = (int)(MathF.Abs(rng.Next()) * n);
            var pop = Decay(HighPass(Noise(Samples(0.01), 1510u + (uint)k), 3000f), 0.0003f, 0.002f);
            MixCircular(loop, pop, at, 0.8f + 0.6f * MathF.Abs(rng.Next()));
        }
        return Normalize(HighPass(loop, 40f, passes: 2), 0.55f);
    }

    /// <summary>A bomb going off: a sharp crack on top of a deep boom, then debris pattering down.</summary>
    public static float[] BombBlast()
    {
        var n = Samples(1.1);
        var result = new float[n];
        MixInto(result, Decay(HighPass(Noise(n, 1601), 900f), 0.0005f, 0.018f), 0, 1.6f);
        MixInto(result, Decay(LowPass(Noise(n, 1602), 2800f, 140f), 0.003f, 0.22f), 0, 2.3f);
        MixInto(result, Decay(Tone(Wave.Sine, 80f, 30f, n, new Envelope(0, 0, 1, 0)), 0.002f, 0.28f), 0, 1.2f);
        var rng = new NoiseSource(1603);
        for (var k = 0; k < 14; k++)
        {
            var t = 0.25f + 0.65f * MathF.Abs(rng.Next());
            var len = Samples(0.04);
            var tick = Decay(BandPass(Noise(len, 1610u + (uint)k), 1400f + 2000f * MathF.Abs(rng.Next()), 2f), 0.0005f, 0.008f);
            MixInto(result, tick, Samples(t), 0.35f * (1.1f - t));
        }
        Shape(result, new Envelope(0, 0, 1, 0.12f));
        return Normalize(SoftClip(result, 1.7f), 0.9f);
    }
}
