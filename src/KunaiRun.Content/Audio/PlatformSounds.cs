using static KunaiRun.Content.Audio.Synth;

namespace KunaiRun.Content.Audio;

/// <summary>
/// The sounds of the platforms and ropes: a shuttle's knock as it turns at an end, the swish and clack of a
/// floor piece flipping over, the crackle of a ledge that starts to give and the slide of its fall, and the
/// creak of a rope at the end of its swing. Mono, 44100 Hz, one-shots that end quietly.
/// </summary>
public static class PlatformSounds
{
    public const string ShuttleTurn = "shuttle_turn";
    public const string FloorFlip = "floor_flip";
    public const string LedgeCrack = "ledge_crack";
    public const string LedgeFall = "ledge_fall";
    public const string RopeCreak = "rope_creak";

    public static IReadOnlyList<SoundDefinition> Definitions { get; } =
    [
        new(ShuttleTurn, false, Turn, "0.35 s: a wooden knock and a short rattle as a shuttle turns back"),
        new(FloorFlip, false, Flip, "0.6 s: an axle's squeak, a swish, and a clack as the floor comes to rest"),
        new(LedgeCrack, false, Crackle, "0.45 s: a dry crackle of splitting earth or ice"),
        new(LedgeFall, false, Fall, "0.9 s: a ledge breaking away: a crack, a slide of grit, a falling hush"),
        new(RopeCreak, false, Creak, "0.7 s: a rope straining on its peg"),
    ];

    /// <summary>A hollow knock, the body of the raft or slab settling, and a rattle of its wheels.</summary>
    public static float[] Turn()
    {
        var n = Samples(0.35);
        var result = new float[n];
        MixInto(result, Decay(Tone(Wave.Sine, 210f, 120f, n, new Envelope(0, 0, 1, 0)), 0.001f, 0.05f), 0, 1.1f);
        MixInto(result, Decay(BandPass(Noise(n, 2101), 900f, 1.6f), 0.0008f, 0.03f), 0, 1.2f);
        var rng = new NoiseSource(2102);
        for (var k = 0; k < 5; k++)
        {
            var t = 0.05f + k * 0.035f + 0.01f * rng.Next();
            var tick = Decay(BandPass(Noise(Samples(0.03), 2110u + (uint)k), 2200f, 2.5f), 0.0005f, 0.006f);
            MixInto(result, tick, Samples(t), 0.5f * (1f - k * 0.15f));
        }
        Shape(result, new Envelope(0, 0, 1, 0.06f));
        return Normalize(SoftClip(result, 1.2f), 0.75f);
    }

    /// <summary>The flip: a squeak of the axle, air pushed aside by the turning floor, and the clack of its stop.</summary>
    public static float[] Flip()
    {
        var n = Samples(0.6);
        var result = new float[n];
        MixInto(result, Shape(Tone(Wave.Triangle, 900f, 1300f, Samples(0.12), new Envelope(0.01f, 0.05f, 0.5f, 0.04f)), new Envelope(0, 0, 1, 0.3f)), 0, 0.25f);
        MixInto(result, Shape(BandPass(Noise(Samples(0.4), 2201), 500f, 0.8f, 1400f), new Envelope(0.15f, 0.1f, 0.6f, 0.35f, 1.5f)), Samples(0.05), 0.9f);
        var stop = Samples(0.46);
        MixInto(result, Decay(BandPass(Noise(n - stop, 2202), 1500f, 1.4f), 0.0005f, 0.02f), stop, 1.4f);
        MixInto(result, Decay(Tone(Wave.Sine, 180f, 140f, n - stop, new Envelope(0, 0, 1, 0)), 0.001f, 0.04f), stop, 0.8f);
        Shape(result, new Envelope(0, 0, 1, 0.05f));
        return Normalize(SoftClip(result, 1.2f), 0.75f);
    }

    /// <summary>Splitting: a run of small dry snaps, closer together as the crack spreads.</summary>
    public static float[] Crackle()
    {
        var n = Samples(0.45);
        var result = new float[n];
        var rng = new NoiseSource(2301);
        var t = 0.01f;
        for (var k = 0; t < 0.38f; k++)
        {
            var snap = Decay(HighPass(Noise(Samples(0.025), 2310u + (uint)k), 1800f), 0.0003f, 0.004f + 0.003f * MathF.Abs(rng.Next()));
            MixInto(result, snap, Samples(t), 0.6f + 0.4f * MathF.Abs(rng.Next()));
            t += 0.06f * (1f - t) + 0.01f * MathF.Abs(rng.Next());
        }
        MixInto(result, Decay(LowPass(Noise(n, 2302), 700f), 0.002f, 0.08f), 0, 0.6f);
        Shape(result, new Envelope(0, 0, 1, 0.08f));
        return Normalize(result, 0.7f);
    }

    /// <summary>The fall: a crack, grit sliding, and a hush of air as the ledge drops away.</summary>
    public static float[] Fall()
    {
        var n = Samples(0.9);
        var result = new float[n];
        MixInto(result, Decay(BandPass(Noise(n, 2401), 1300f, 1.2f), 0.0008f, 0.03f), 0, 1.3f);
        MixInto(result, Decay(Tone(Wave.Sine, 110f, 60f, n, new Envelope(0, 0, 1, 0)), 0.002f, 0.1f), 0, 0.8f);
        MixInto(result, Shape(BandPass(Noise(n, 2402), 2600f, 1.1f, 900f), new Envelope(0.05f, 0.2f, 0.5f, 0.5f, 1.4f)), 0, 0.55f);
        var rng = new NoiseSource(2403);
        for (var k = 0; k < 12; k++)
        {
            var at = 0.08f + 0.6f * MathF.Pow(MathF.Abs(rng.Next()), 1.4f);
            var grit = Decay(BandPass(Noise(Samples(0.04), 2410u + (uint)k), 2000f + 1500f * MathF.Abs(rng.Next()), 2.2f), 0.0004f, 0.008f);
            MixInto(result, grit, Samples(at), 0.5f * (1f - at));
        }
        Shape(result, new Envelope(0, 0, 1, 0.15f));
        return Normalize(SoftClip(result, 1.2f), 0.75f);
    }

    /// <summary>A rope pulling tight on its peg: a low rubbing groan that rises and fades.</summary>
    public static float[] Creak()
    {
        var n = Samples(0.7);
        var result = new float[n];
        var rng = new NoiseSource(2501);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            // a stick-slip rub: a pitch that wanders upward, its pulses uneven
            var hz = 140f + 90f * t + 12f * rng.Next();
            phase += hz / SampleRate;
            result[i] = Osc(Wave.Saw, phase) * (0.6f + 0.4f * MathF.Abs(rng.Next()));
        }
        result = BandPass(result, 700f, 1.5f, passes: 2);
        Shape(result, new Envelope(0.12f, 0.3f, 0.5f, 0.25f, 1.4f));
        return Normalize(result, 0.6f);
    }
}
