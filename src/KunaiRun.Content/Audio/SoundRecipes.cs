using static KunaiRun.Content.Audio.Synth;

namespace KunaiRun.Content.Audio;

/// <summary>
/// One small recipe per sound of the game. Each returns mono samples at 44100 Hz. Loops are built
/// circularly (see <see cref="Synth"/>) and last a whole number of beats of the level tempo.
/// </summary>
public static partial class SoundRecipes
{
    /// <summary>Tempo of the level music; the motion loops are whole beats of it.</summary>
    public const double LevelBpm = 140;

    /// <summary>Tempo of the menu music.</summary>
    public const double MenuBpm = 90;

    // ---------------------------------------------------------------- the ninja

    /// <summary>Running loop: 2 beats at 140 BPM (0.857 s), four soft footfalls, left and right.</summary>
    public static float[] RunLoop()
    {
        var loop = new float[BeatSamples(LevelBpm, 2)];
        var step = loop.Length / 4;
        for (var k = 0; k < 4; k++)
        {
            var right = k % 2 == 1;
            var foot = Footfall(right ? 70f : 62f, (uint)(101 + k), right ? 0.85f : 1f);
            MixCircular(loop, foot, k * step + Samples(0.02));
        }
        return Normalize(HighPass(loop, 25f, passes: 2), 0.7f);
    }

    private static float[] Footfall(float thumpHz, uint seed, float gain)
    {
        var n = Samples(0.12);
        var thump = Decay(Tone(Wave.Sine, thumpHz * 1.8f, thumpHz, n, new Envelope(0, 0, 1, 0)), 0.002f, 0.025f);
        var crunch = Decay(BandPass(Noise(n, seed), 1900f, 1.2f), 0.001f, 0.018f);
        var scuff = Decay(HighPass(Noise(n, seed * 7), 3000f), 0.004f, 0.01f);
        var result = new float[n];
        MixInto(result, thump, 0, 0.9f * gain);
        MixInto(result, crunch, 0, 1.4f * gain);
        MixInto(result, scuff, 0, 0.25f * gain);
        return result;
    }

    /// <summary>Sliding loop: 2 beats at 140 BPM (0.857 s) of scraping, gently swelling twice a loop.</summary>
    public static float[] SlideLoop()
    {
        var n = BeatSamples(LevelBpm, 2);
        var scrape = BandPass(Noise(n, 202), 0, 1.1f, passes: 2,
            centreAt: i => 1400f + 450f * MathF.Sin(2 * MathF.PI * 2 * i / n));
        var rumble = LowPass(Noise(n, 203), 260f, passes: 2);
        var loop = new float[n];
        for (var i = 0; i < n; i++)
        {
            var swell = 0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 4 * i / n);
            loop[i] = (scrape[i] * 1.0f + rumble[i] * 2.5f) * swell;
        }
        return Normalize(HighPass(loop, 25f, passes: 2), 0.6f);
    }

    /// <summary>Dash: 0.45 s, a rising whoosh with a low rush under it.</summary>
    public static float[] Dash()
    {
        var n = Samples(0.45);
        var whoosh = Shape(BandPass(Noise(n, 301), 500f, 2.2f, 4200f), new Envelope(0.05f, 0.4f, 0f, 0f, 0.6f));
        var rush = Shape(Tone(Wave.Triangle, 240f, 70f, n, new Envelope(0.01f, 0.44f, 0, 0, 1.2f)), new Envelope(0, 0, 1, 0.02f));
        var result = new float[n];
        MixInto(result, whoosh, 0, 1f);
        MixInto(result, rush, 0, 0.15f);
        return Normalize(result, 0.85f);
    }

    /// <summary>Jump: 0.25 s, a cloth flick with a small rising tone.</summary>
    public static float[] Jump()
    {
        var n = Samples(0.25);
        var puff = Decay(BandPass(Noise(n, 401), 700f, 1.2f, 2600f), 0.006f, 0.045f);
        var rise = Decay(Tone(Wave.Triangle, 260f, 720f, n, new Envelope(0, 0, 1, 0)), 0.004f, 0.07f);
        var result = new float[n];
        MixInto(result, puff, 0, 1f);
        MixInto(result, rise, 0, 0.35f);
        return Normalize(result, 0.8f);
    }

    /// <summary>Shuriken throw: 0.22 s, a thin fast whoosh and a metallic ting.</summary>
    public static float[] Throw()
    {
        var n = Samples(0.22);
        var whoosh = Shape(BandPass(Noise(n, 501), 2600f, 3f, 6500f), new Envelope(0.01f, 0.15f, 0, 0, 0.7f));
        var ting = new float[n];
        foreach (var (hz, g) in new[] { (2150f, 1f), (3420f, 0.6f), (5210f, 0.35f) })
            MixInto(ting, Decay(Tone(Wave.Sine, hz, hz, n, new Envelope(0, 0, 1, 0)), 0.001f, 0.045f), 0, g);
        var result = new float[n];
        MixInto(result, whoosh, 0, 1f);
        MixInto(result, ting, 0, 0.22f);
        return Normalize(result, 0.8f);
    }

    /// <summary>Death: 1.0 s, a hit and a falling, fading tone.</summary>
    public static float[] Death()
    {
        var n = Samples(1.0);
        var hit = Decay(LowPass(Noise(n, 601), 2200f), 0.002f, 0.06f);
        var fall = Decay(LowPass(Tone(Wave.Saw, 330f, 82f, n, new Envelope(0, 0, 1, 0)), 900f, 250f), 0.01f, 0.35f);
        var thud = Decay(Tone(Wave.Sine, 120f, 38f, n, new Envelope(0, 0, 1, 0)), 0.002f, 0.12f);
        var result = new float[n];
        MixInto(result, hit, 0, 1.2f);
        MixInto(result, fall, 0, 0.8f);
        MixInto(result, thud, 0, 1f);
        Shape(result, new Envelope(0, 0, 1, 0.08f));
        return Normalize(SoftClip(result, 1.3f), 0.85f);
    }

    // ---------------------------------------------------------------- the world

    /// <summary>Hit: 0.2 s, a dull blow with a short crack.</summary>
    public static float[] Hit()
    {
        var n = Samples(0.2);
        var crack = Decay(BandPass(Noise(n, 701), 1300f, 1f), 0.001f, 0.025f);
        var body = Decay(Tone(Wave.Sine, 200f, 70f, n, new Envelope(0, 0, 1, 0)), 0.002f, 0.05f);
        var result = new float[n];
        MixInto(result, crack, 0, 1.5f);
        MixInto(result, body, 0, 1f);
        return Normalize(SoftClip(result, 1.5f), 0.85f);
    }

    /// <summary>Pickup: 0.35 s, two bright notes a fifth apart.</summary>
    public static float[] Pickup()
    {
        var n = Samples(0.35);
        var result = new float[n];
        var second = Samples(0.07);
        MixInto(result, Bell(NoteHz(88), n, 0.07f), 0, 0.8f);
        MixInto(result, Bell(NoteHz(95), n - second, 0.09f), second, 1f);
        Shape(result, new Envelope(0, 0, 1, 0.03f));
        return Normalize(result, 0.75f);
    }

    /// <summary>Click: 0.1 s, a short wooden tick for buttons.</summary>
    public static float[] Click()
    {
        var n = Samples(0.1);
        var tick = Decay(Tone(Wave.Sine, 1900f, 1500f, n, new Envelope(0, 0, 1, 0)), 0.0005f, 0.01f);
        var snap = Decay(HighPass(Noise(n, 801), 2500f), 0.0003f, 0.004f);
        var result = new float[n];
        MixInto(result, tick, 0, 1f);
        MixInto(result, snap, 0, 0.5f);
        return Normalize(result, 0.7f);
    }

    /// <summary>Locked: 0.28 s, two low knocks on a shut wooden door.</summary>
    public static float[] Locked()
    {
        var n = Samples(0.28);
        var result = new float[n];
        var knock = Samples(0.14);
        for (var k = 0; k < 2; k++)
        {
            var body = Decay(Tone(Wave.Sine, 210f - 30f * k, 140f - 20f * k, knock, new Envelope(0, 0, 1, 0)), 0.001f, 0.03f);
            var wood = Decay(BandPass(Noise(knock, 1101u + (uint)k), 700f, 1.4f), 0.0005f, 0.012f);
            MixInto(result, body, Samples(0.11) * k, 1f);
            MixInto(result, wood, Samples(0.11) * k, 0.8f);
        }
        Shape(result, new Envelope(0, 0, 1, 0.02f));
        return Normalize(SoftClip(result, 1.2f), 0.7f);
    }

    /// <summary>Checkpoint: 0.9 s, a rising pentatonic bell arpeggio that rings out.</summary>
    public static float[] Checkpoint()
    {
        var n = Samples(0.9);
        var result = new float[n];
        int[] notes = [74, 76, 79, 81, 86];
        for (var k = 0; k < notes.Length; k++)
        {
            var at = Samples(0.075 * k);
            var last = k == notes.Length - 1;
            MixInto(result, Bell(NoteHz(notes[k]), n - at, last ? 0.3f : 0.12f), at, last ? 1f : 0.7f);
        }
        Shape(result, new Envelope(0, 0, 1, 0.1f));
        return Normalize(result, 0.75f);
    }

    /// <summary>Explosion: 1.2 s, a boom that darkens as it fades, with a sub-bass kick.</summary>
    public static float[] Explosion()
    {
        var n = Samples(1.2);
        var blast = Decay(LowPass(Noise(n, 901), 3500f, 160f), 0.004f, 0.28f);
        blast = LowPass(blast, 2000f);
        var sub = Decay(Tone(Wave.Sine, 90f, 28f, n, new Envelope(0, 0, 1, 0)), 0.003f, 0.3f);
        var crackle = Decay(HighPass(Noise(n, 902), 1500f), 0.001f, 0.06f);
        var result = new float[n];
        MixInto(result, blast, 0, 2.2f);
        MixInto(result, sub, 0, 1.1f);
        MixInto(result, crackle, 0, 0.5f);
        Shape(result, new Envelope(0, 0, 1, 0.15f));
        return Normalize(SoftClip(result, 1.6f), 0.9f);
    }

    /// <summary>Fire loop: 4 beats at 140 BPM (1.714 s), a soft roar with crackles.</summary>
    public static float[] FireLoop()
    {
        var n = BeatSamples(LevelBpm, 4);
        var roar = LowPass(Noise(n, 1001), 420f, passes: 2);
        var body = BandPass(Noise(n, 1002), 160f, 0.8f, passes: 2);
        var loop = new float[n];
        for (var i = 0; i < n; i++)
        {
            var flicker = 0.75f + 0.15f * MathF.Sin(2 * MathF.PI * 3 * i / n) + 0.1f * MathF.Sin(2 * MathF.PI * 7 * i / n + 1f);
            loop[i] = (roar[i] * 3f + body[i] * 2f) * flicker;
        }
        var rng = new NoiseSource(1003);
        for (var k = 0; k < 26; k++)
        {
            var at = (int)(rng.Next01() * n);
            var len = Samples(0.02);
            var pop = Decay(BandPass(Noise(len, 1100u + (uint)k), 2500f + 2500f * rng.Next01(), 1.5f), 0.0005f, 0.004f);
            MixCircular(loop, pop, at, 0.6f + 0.8f * rng.Next01());
        }
        return Normalize(HighPass(loop, 25f, passes: 2), 0.7f);
    }

    // ---------------------------------------------------------------- music

    /// <summary>
    /// Menu music: 16 beats at 90 BPM (10.667 s). A calm plucked tune in D minor pentatonic over
    /// a low drone and soft drums; the tail of the last bar rings into the first.
    /// </summary>
    public static float[] MusicMenu()
    {
        var beat = BeatSamples(MenuBpm);
        var eighth = beat / 2;
        var loop = new float[beat * 16];

        const string melody =
            "A4:2 C5:1 D5:3 C5:1 A4:1 | G4:2 A4:2 F4:4 | D5:2 F5:1 G5:3 F5:1 D5:1 | C5:2 A4:1 G4:1 F4:2 G4:2";
        PlayLine(loop, melody, eighth, (hz, len, seed) => Pluck(hz, len, seed, 0.9975f, 0.55f), 0.5f, 11);

        int[] roots = [38, 41, 43, 45];
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * beat * 4;
            var len = beat * 4;
            MixCircular(loop, Pluck(NoteHz(roots[bar]), len, (uint)(40 + bar), 0.999f, 0.35f), at, 0.45f);
            MixCircular(loop, Pluck(NoteHz(roots[bar] + 7), len / 2, (uint)(50 + bar), 0.998f, 0.3f), at + beat * 2, 0.25f);
            MixCircular(loop, Pad(roots[bar] + 12, len), at, 0.09f);
            // soft taiko on the bar's first beat, a wood block on the off-beats
            MixCircular(loop, Taiko(70f, (uint)(60 + bar)), at, 0.5f);
            MixCircular(loop, Taiko(95f, (uint)(70 + bar)), at + beat * 2 + eighth, 0.2f);
            for (var b = 0; b < 4; b++) MixCircular(loop, WoodBlock(b % 2 == 0 ? 1250f : 1050f), at + b * beat + eighth, 0.1f);
        }

        CircularEcho(loop, beat * 3 / 4, 0.3f, 0.35f);
        return Normalize(SoftClip(RemoveDc(loop), 1.1f), 0.8f);
    }

    /// <summary>
    /// Level music: 32 beats at 140 BPM (13.714 s). A driving E minor pentatonic tune on a bright
    /// plucked string, a square bass in eighths, taiko, rim and hats.
    /// </summary>
    public static float[] MusicLevel()
    {
        var beat = BeatSamples(LevelBpm);
        var eighth = beat / 2;
        var bar = beat * 4;
        var loop = new float[bar * 8];

        const string melody =
            "E5:1 -:1 E5:1 D5:1 B4:2 A4:2 | G4:1 A4:1 B4:2 D5:2 B4:2 | E5:1 -:1 E5:1 G5:1 A5:2 G5:1 E5:1 | D5:2 B4:2 A4:4 |" +
            "B4:1 D5:1 E5:2 B4:1 D5:1 E5:2 | G5:1 E5:1 D5:1 B4:1 A4:2 G4:2 | A4:1 B4:1 D5:2 E5:1 G5:1 A5:2 | G5:2 E5:2 D5:1 B4:1 A4:1 B4:1";
        PlayLine(loop, melody, eighth, (hz, len, seed) => Pluck(hz, len, seed, 0.996f, 0.8f), 0.45f, 300);
        // the same tune an octave down, breathy and quiet, doubles the second half
        PlayLine(loop, melody, eighth, (hz, len, _) => Flute(hz / 2, len), 0.0f, 0, fromBar: 4, gainFromBar: 0.12f);

        int[] roots = [40, 43, 40, 38, 40, 43, 45, 35];
        int[] bassPattern = [0, 0, 12, 0, 0, 12, 0, 7];
        for (var b = 0; b < 8; b++)
        {
            var at = b * bar;
            for (var e = 0; e < 8; e++)
                MixCircular(loop, Bass(NoteHz(roots[b] + bassPattern[e]), eighth), at + e * eighth, 0.32f);
            // taiko on 1, the "and" of 2 and 3; rim on 2 and 4; hats on every eighth
            MixCircular(loop, Taiko(62f, (uint)(500 + b)), at, 0.9f);
            MixCircular(loop, Taiko(80f, (uint)(520 + b)), at + 3 * eighth, 0.5f);
            MixCircular(loop, Taiko(62f, (uint)(540 + b)), at + 4 * eighth, 0.75f);
            if (b % 2 == 1) MixCircular(loop, Taiko(90f, (uint)(560 + b)), at + 7 * eighth, 0.45f);
            MixCircular(loop, Rim((uint)(580 + b)), at + 2 * eighth, 0.35f);
            MixCircular(loop, Rim((uint)(600 + b)), at + 6 * eighth, 0.35f);
            for (var e = 0; e < 8; e++) MixCircular(loop, Hat((uint)(620 + b * 8 + e)), at + e * eighth, e % 2 == 1 ? 0.16f : 0.09f);
        }

        CircularEcho(loop, beat * 3 / 4, 0.25f, 0.2f);
        return Normalize(SoftClip(RemoveDc(loop), 1.2f), 0.8f);
    }

    // ---------------------------------------------------------------- instruments

    internal static float[] Bell(float hz, int n, float tau)
    {
        var result = new float[n];
        MixInto(result, Decay(Tone(Wave.Sine, hz, hz, n, new Envelope(0, 0, 1, 0)), 0.002f, tau * 1.6f), 0, 1f);
        MixInto(result, Decay(Tone(Wave.Sine, hz * 2.76f, hz * 2.76f, n, new Envelope(0, 0, 1, 0)), 0.001f, tau * 0.7f), 0, 0.4f);
        MixInto(result, Decay(Tone(Wave.Triangle, hz * 2f, hz * 2f, n, new Envelope(0, 0, 1, 0)), 0.001f, tau * 0.4f), 0, 0.15f);
        return result;
    }

    /// <summary>A soft chord of the root, a fifth above it (or the interval given) and its octave.</summary>
    internal static float[] Pad(int midi, int n, int fifth = 7)
    {
        var result = new float[n];
        foreach (var m in new[] { midi, midi + fifth, midi + 12 })
            MixInto(result, Tone(Wave.Triangle, NoteHz(m), NoteHz(m), n, new Envelope(n * 0.3f / SampleRate, 0, 1, n * 0.4f / SampleRate)), 0, 1f);
        return LowPass(result, 900f);
    }

    internal static float[] Flute(float hz, int n)
    {
        var result = new float[n];
        double phase = 0;
        var env = new Envelope(0.04f, 0, 1, MathF.Min(0.08f, n * 0.5f / SampleRate));
        for (var i = 0; i < n; i++)
        {
            var vib = 1 + 0.006 * Math.Sin(2 * Math.PI * 5.2 * i / SampleRate);
            result[i] = (Osc(Wave.Sine, phase) + 0.2f * Osc(Wave.Triangle, phase * 2)) * env.At(i, n);
            phase += hz * vib / SampleRate;
        }
        var breath = Shape(BandPass(Noise(n, (uint)hz), hz * 2, 4f), env);
        MixInto(result, breath, 0, 0.4f);
        return result;
    }

    internal static float[] Bass(float hz, int n)
    {
        var tone = Tone(Wave.Square, hz, hz, n, new Envelope(0.003f, 0.12f, 0.5f, 0.02f));
        return LowPass(tone, 600f, 250f);
    }

    internal static float[] Taiko(float hz, uint seed)
    {
        var n = Samples(0.45);
        var result = new float[n];
        MixInto(result, Decay(Tone(Wave.Sine, hz * 1.7f, hz, n, new Envelope(0, 0, 1, 0)), 0.002f, 0.13f), 0, 1f);
        MixInto(result, Decay(LowPass(Noise(n, seed), 900f), 0.001f, 0.03f), 0, 0.7f);
        return result;
    }

    internal static float[] Rim(uint seed)
    {
        var n = Samples(0.12);
        var result = new float[n];
        MixInto(result, Decay(BandPass(Noise(n, seed), 1800f, 2f), 0.0005f, 0.02f), 0, 1.3f);
        MixInto(result, Decay(Tone(Wave.Triangle, 420f, 380f, n, new Envelope(0, 0, 1, 0)), 0.0005f, 0.015f), 0, 0.5f);
        return result;
    }

    internal static float[] Hat(uint seed)
    {
        var n = Samples(0.06);
        return Decay(HighPass(Noise(n, seed), 7000f), 0.0005f, 0.012f);
    }

    private static float[] WoodBlock(float hz)
    {
        var n = Samples(0.1);
        return Decay(Tone(Wave.Sine, hz, hz * 0.96f, n, new Envelope(0, 0, 1, 0)), 0.0005f, 0.018f);
    }

    /// <summary>
    /// Plays a line written as "NOTE:eighths ..." (e.g. "A4:2 -:1 C5:1", "-" a rest, "|" a bar line for the reader)
    /// into a loop, wrapping round its end.
    /// </summary>
    internal static void PlayLine(float[] loop, string line, int eighth, Func<float, int, uint, float[]> instrument, float gain, uint seed,
        int fromBar = 0, float gainFromBar = 0f)
    {
        var pos = 0;
        var index = 0;
        foreach (var token in line.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            var length = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "-")
            {
                var g = pos / 8 >= fromBar && gainFromBar > 0 ? gainFromBar : gain;
                if (g > 0)
                {
                    var ringLength = eighth * (length + 2);
                    MixCircular(loop, instrument(NoteHz(ParseNote(parts[0])), ringLength, seed + (uint)index), pos * eighth, g);
                }
            }
            pos += length;
            index++;
        }
    }

    /// <summary>"C4" = MIDI 60; sharps as "C#4".</summary>
    public static int ParseNote(string name)
    {
        int[] offsets = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        var semitone = offsets[name[0] - 'A'];
        var i = 1;
        if (name[i] == '#') { semitone++; i++; }
        var octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }
}
