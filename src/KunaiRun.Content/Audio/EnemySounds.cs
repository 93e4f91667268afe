using static KunaiRun.Content.Audio.Synth;

namespace KunaiRun.Content.Audio;

/// <summary>The enemies' sounds: their death, and the flight of what they shoot (shuriken, arrows, ballista bolts).</summary>
public static class EnemySounds
{
    public const string EnemyDeath = "enemy_death";
    public const string ShurikenWhirr = "shuriken_whirr";
    public const string ArrowFlight = "arrow_flight";
    public const string BallistaShot = "ballista_shot";

    public static IReadOnlyList<SoundDefinition> Definitions { get; } =
    [
        new(EnemyDeath, false, Death, "0.8 s: a cut, a falling grunt, steel dropped and a body on the ground"),
        new(ShurikenWhirr, true, Whirr, "0.429 s loop (1 beat at 140 BPM): a spinning blade's whirr"),
        new(ArrowFlight, false, Arrow, "0.6 s: a bowstring's twang and the arrow's whistle"),
        new(BallistaShot, false, Ballista, "0.75 s: a heavy wooden thunk, the cord's twang and the bolt's rush"),
    ];

    /// <summary>Enemy death: 0.8 s. A slash, a short falling grunt, the weapon's clatter and the fall.</summary>
    public static float[] Death()
    {
        var n = Samples(0.8);
        var slash = Shape(BandPass(Noise(n, 1201), 3800f, 2.5f, 1800f), new Envelope(0.004f, 0.09f, 0, 0, 1.5f));
        var grunt = Decay(BandPass(Tone(Wave.Saw, 190f, 95f, n, new Envelope(0, 0, 1, 0)), 650f, 1.4f), 0.01f, 0.09f);
        var result = new float[n];
        MixInto(result, slash, 0, 1.1f);
        MixInto(result, grunt, Samples(0.03), 1.3f);
        var clatter = Samples(0.28);
        foreach (var (hz, g) in new[] { (1870f, 0.5f), (2930f, 0.35f), (4410f, 0.2f) })
            MixInto(result, Decay(Tone(Wave.Sine, hz, hz * 0.98f, n - clatter, new Envelope(0, 0, 1, 0)), 0.001f, 0.05f), clatter, g);
        var fall = Samples(0.42);
        MixInto(result, Decay(Tone(Wave.Sine, 110f, 40f, n - fall, new Envelope(0, 0, 1, 0)), 0.003f, 0.08f), fall, 1.2f);
        MixInto(result, Decay(LowPass(Noise(n - fall, 1202), 900f), 0.002f, 0.05f), fall, 0.9f);
        Shape(result, new Envelope(0, 0, 1, 0.06f));
        return Normalize(SoftClip(result, 1.4f), 0.85f);
    }

    /// <summary>
    /// Shuriken whirr: one beat at 140 BPM, six swishes of a spinning blade and a faint ring whose cycles fit
    /// the loop exactly, so the end joins the start.
    /// </summary>
    public static float[] Whirr()
    {
        var n = BeatSamples(SoundRecipes.LevelBpm, 1);
        var air = BandPass(Noise(n, 1301), 2800f, 1.6f, passes: 2);
        var ringHz = (float)(MathF.Round(2400f * n / SampleRate) * SampleRate / n);
        var loop = new float[n];
        for (var i = 0; i < n; i++)
        {
            var swish = MathF.Sin(MathF.PI * 6 * i / n);
            loop[i] = air[i] * (0.2f + 0.8f * swish * swish) + 0.05f * MathF.Sin(2 * MathF.PI * ringHz * i / SampleRate);
        }
        return Normalize(HighPass(loop, 60f, passes: 2), 0.55f);
    }

    /// <summary>Arrow: 0.6 s, the twang of the bowstring and a thin whistle that falls away.</summary>
    public static float[] Arrow()
    {
        var n = Samples(0.6);
        var twang = Decay(Pluck(147f, n, 1401, 0.993f, 0.7f), 0.001f, 0.09f);
        var whistle = Shape(BandPass(Noise(n, 1402), 5200f, 6f, 2600f), new Envelope(0.03f, 0.5f, 0, 0, 1.2f));
        var result = new float[n];
        MixInto(result, twang, 0, 1f);
        MixInto(result, whistle, Samples(0.02), 0.8f);
        Shape(result, new Envelope(0, 0, 1, 0.05f));
        return Normalize(result, 0.8f);
    }

    /// <summary>Ballista: 0.75 s, a heavy thunk of the arms, a deep twang of the cord and the bolt's rush.</summary>
    public static float[] Ballista()
    {
        var n = Samples(0.75);
        var thunk = Decay(Tone(Wave.Sine, 150f, 48f, n, new Envelope(0, 0, 1, 0)), 0.002f, 0.07f);
        var knock = Decay(BandPass(Noise(n, 1501), 900f, 1.2f), 0.001f, 0.03f);
        var cord = Decay(Pluck(73f, n, 1502, 0.994f, 0.5f), 0.002f, 0.16f);
        var rush = Shape(BandPass(Noise(n, 1503), 1600f, 2f, 500f), new Envelope(0.02f, 0.55f, 0, 0, 1f));
        var result = new float[n];
        MixInto(result, thunk, 0, 1.4f);
        MixInto(result, knock, 0, 1.2f);
        MixInto(result, cord, 0, 0.9f);
        MixInto(result, rush, Samples(0.03), 0.9f);
        Shape(result, new Envelope(0, 0, 1, 0.06f));
        return Normalize(SoftClip(result, 1.3f), 0.85f);
    }
}
