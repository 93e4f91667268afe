using static KunaiRun.Content.Audio.Synth;

namespace KunaiRun.Content.Audio;

/// <summary>
/// The sounds of the mechanical traps: the hum of a running blade, the thrust of the spears, the swish of a
/// cleaver, the clank of iron on the wooden arm and the buttons, a door's grind, the rattle of a dropping
/// wall, and the crack and creak of wood. Mono, 44100 Hz; the hum is a loop whose end joins its start.
/// </summary>
public static class TrapSounds
{
    public const string BladeHum = "blade_hum";
    public const string SpearThrust = "spear_thrust";
    public const string CleaverSwish = "cleaver_swish";
    public const string MetalClank = "metal_clank";
    public const string DoorGrind = "door_grind";
    public const string WallDrop = "wall_drop";
    public const string WoodCrack = "wood_crack";
    public const string WoodCreak = "wood_creak";

    public static IReadOnlyList<SoundDefinition> Definitions { get; } =
    [
        new(BladeHum, true, Hum, "0.857 s loop (2 beats at 140 BPM): a spinning saw's whir with a metallic ring"),
        new(SpearThrust, false, Thrust, "0.4 s: a rattle, then the shing of steel and a wooden knock"),
        new(CleaverSwish, false, Swish, "0.35 s: a heavy blade cutting the air"),
        new(MetalClank, false, Clank, "0.45 s: iron struck, ringing out"),
        new(DoorGrind, false, Grind, "1.2 s: a heavy door dragged up through stone, ending in a thud"),
        new(WallDrop, false, Drop, "0.8 s: chains let go, a rush of air"),
        new(WoodCrack, false, Crack, "0.5 s: a trunk splitting, splinters"),
        new(WoodCreak, false, Creak, "0.8 s: a hinge and planks groaning under weight"),
    ];

    /// <summary>A spinning saw: a buzz on whole cycles of the loop, rising and falling twice as the teeth bite, over a hiss.</summary>
    public static float[] Hum()
    {
        var n = BeatSamples(SoundRecipes.LevelBpm, 2);
        var loop = new float[n];
        // frequencies with a whole number of cycles in the loop, so it joins without a click
        var cycles = new[] { 150, 301, 452, 1208 };
        var gains = new[] { 0.55f, 0.3f, 0.18f, 0.08f };
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)n;
            var s = 0f;
            // the saw starts mid-ramp, so its jump never falls on the seam
            for (var k = 0; k < cycles.Length; k++) s += Osc(k == 0 ? Wave.Saw : Wave.Sine, cycles[k] * t + 0.37) * gains[k];
            var bite = 0.75f + 0.25f * MathF.Sin((float)(2 * Math.PI * 4 * t));
            loop[i] = s * bite;
        }
        var hiss = BandPass(Noise(n, 1401), 3200f, 1.4f, passes: 2);
        for (var i = 0; i < n; i++) loop[i] += hiss[i] * 0.25f;
        return Normalize(HighPass(LowPass(loop, 5000f, passes: 2), 40f, passes: 2), 0.55f);
    }

    /// <summary>The spears: a short rattle in their slot, then the shing of steel driven up and a wooden knock.</summary>
    public static float[] Thrust()
    {
        var n = Samples(0.4);
        var result = new float[n];
        for (var k = 0; k < 3; k++)
            MixInto(result, Decay(BandPass(Noise(Samples(0.03), (uint)(1411 + k)), 2400f, 2f), 0.001f, 0.006f), Samples(0.012 * k), 0.5f);
        var at = Samples(0.05);
        var shing = Shape(BandPass(Noise(n - at, 1414), 3800f, 3f, 7000f), new Envelope(0.004f, 0.22f, 0, 0, 0.6f));
        MixInto(result, shing, at, 1.2f);
        foreach (var (hz, g) in new[] { (1870f, 0.5f), (2960f, 0.35f), (4410f, 0.2f) })
            MixInto(result, Decay(Tone(Wave.Sine, hz, hz * 0.98f, n - at, new Envelope(0, 0, 1, 0)), 0.002f, 0.09f), at, g);
        MixInto(result, Decay(Tone(Wave.Sine, 240f, 110f, Samples(0.12), new Envelope(0, 0, 1, 0)), 0.001f, 0.03f), at, 0.8f);
        return Normalize(result, 0.8f);
    }

    /// <summary>A heavy blade through the air: a low whoosh that swells and fades.</summary>
    public static float[] Swish()
    {
        var n = Samples(0.35);
        var whoosh = Shape(BandPass(Noise(n, 1421), 380f, 1.6f, 900f), new Envelope(0.16f, 0.19f, 0, 0, 0.8f));
        var air = Shape(BandPass(Noise(n, 1422), 1600f, 2.5f, 2600f), new Envelope(0.14f, 0.2f, 0, 0, 1f));
        var result = new float[n];
        MixInto(result, whoosh, 0, 1f);
        MixInto(result, air, 0, 0.35f);
        return Normalize(result, 0.75f);
    }

    /// <summary>Iron struck: a sharp hit and inharmonic partials that ring and die.</summary>
    public static float[] Clank()
    {
        var n = Samples(0.45);
        var result = new float[n];
        MixInto(result, Decay(BandPass(Noise(n, 1431), 2200f, 1.2f), 0.0005f, 0.01f), 0, 1.2f);
        foreach (var (hz, g, tau) in new[] { (523f, 0.8f, 0.12f), (1187f, 0.55f, 0.09f), (1873f, 0.4f, 0.07f), (2791f, 0.25f, 0.05f) })
            MixInto(result, Decay(Tone(Wave.Sine, hz, hz, n, new Envelope(0, 0, 1, 0)), 0.001f, tau), 0, g);
        MixInto(result, Decay(Tone(Wave.Sine, 140f, 90f, n, new Envelope(0, 0, 1, 0)), 0.001f, 0.04f), 0, 0.6f);
        return Normalize(SoftClip(result, 1.2f), 0.8f);
    }

    /// <summary>A heavy door hauled up through stone: a rough grinding rumble, then the thud as it stops.</summary>
    public static float[] Grind()
    {
        var n = Samples(1.2);
        var result = new float[n];
        var rumble = LowPass(Noise(n, 1441), 180f, passes: 2);
        var grit = BandPass(Noise(n, 1442), 900f, 1.1f);
        var rng = new NoiseSource(1443);
        var judder = 0f;
        for (var i = 0; i < n; i++)
        {
            if (i % Samples(0.035) == 0) judder = 0.6f + 0.4f * rng.Next01();
            var t = i / (float)n;
            var body = t < 0.85f ? MathF.Min(1f, t / 0.06f) : MathF.Max(0f, (1f - t) / 0.15f);
            result[i] = (rumble[i] * 4f + grit[i] * 0.9f * judder) * body;
        }
        var at = Samples(1.0);
        MixInto(result, Decay(Tone(Wave.Sine, 95f, 45f, n - at, new Envelope(0, 0, 1, 0)), 0.002f, 0.06f), at, 1.1f);
        MixInto(result, Decay(LowPass(Noise(n - at, 1444), 1200f), 0.001f, 0.03f), at, 0.8f);
        return Normalize(SoftClip(result, 1.3f), 0.8f);
    }

    /// <summary>A wall let go: chains rattling out and a rush of air as it falls.</summary>
    public static float[] Drop()
    {
        var n = Samples(0.8);
        var result = new float[n];
        var rng = new NoiseSource(1451);
        for (var k = 0; k < 9; k++)
        {
            var at = Samples(0.02 + k * 0.03 + 0.01 * rng.Next01());
            var hz = 2600f + 1800f * rng.Next01();
            MixInto(result, Decay(Tone(Wave.Sine, hz, hz, Samples(0.08), new Envelope(0, 0, 1, 0)), 0.0005f, 0.015f), at, 0.25f);
            MixInto(result, Decay(BandPass(Noise(Samples(0.02), (uint)(1460 + k)), 3500f, 2f), 0.0005f, 0.004f), at, 0.4f);
        }
        var rush = Shape(BandPass(Noise(n, 1452), 500f, 1.2f, 220f), new Envelope(0.25f, 0.55f, 0, 0, 0.8f));
        MixInto(result, rush, 0, 1.1f);
        return Normalize(result, 0.8f);
    }

    /// <summary>A trunk splitting: a crack, crackling splinters and a dull knock.</summary>
    public static float[] Crack()
    {
        var n = Samples(0.5);
        var result = new float[n];
        MixInto(result, Decay(BandPass(Noise(n, 1471), 1600f, 0.9f), 0.0005f, 0.02f), 0, 1.4f);
        var rng = new NoiseSource(1472);
        for (var k = 0; k < 14; k++)
        {
            var at = Samples(0.01 + 0.3 * rng.Next01() * rng.Next01());
            MixInto(result, Decay(BandPass(Noise(Samples(0.03), (uint)(1480 + k)), 1200f + 2400f * rng.Next01(), 2f), 0.0003f, 0.004f), at, 0.3f + 0.4f * rng.Next01());
        }
        MixInto(result, Decay(Tone(Wave.Sine, 160f, 70f, n, new Envelope(0, 0, 1, 0)), 0.001f, 0.06f), 0, 0.9f);
        return Normalize(SoftClip(result, 1.4f), 0.85f);
    }

    /// <summary>Planks and a hinge groaning: a slow, wavering, rasping tone.</summary>
    public static float[] Creak()
    {
        var n = Samples(0.8);
        var result = new float[n];
        double phase = 0;
        var rng = new NoiseSource(1491);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var hz = 210f + 90f * MathF.Sin(t * 5.5f) + 25f * MathF.Sin(t * 31f);
            phase += hz / SampleRate;
            // a rasp: the tone sticks and slips in short pulses
            var p = phase - Math.Floor(phase);
            var pulse = p < 0.12 ? 1f : -0.14f;
            result[i] = pulse * (0.8f + 0.2f * rng.Next01());
        }
        Shape(result, new Envelope(0.12f, 0.5f, 0.35f, 0.18f, 1f));
        result = BandPass(result, 1100f, 1.3f);
        return Normalize(HighPass(result, 120f), 0.7f);
    }
}
