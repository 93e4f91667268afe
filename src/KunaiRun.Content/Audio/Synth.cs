namespace KunaiRun.Content.Audio;

/// <summary>
/// Building blocks of the game's sound synthesiser: oscillators, seeded noise, envelopes, filters,
/// mixing and normalising. Everything works on mono float buffers at <see cref="SampleRate"/>.
/// Loops are made "circular": events near the end wrap their tails round to the start and filters
/// are run twice so their state at the end matches the start, so a loop joins without a click.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Number of samples for a duration in seconds.</summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Samples in <paramref name="beats"/> beats at <paramref name="bpm"/>, rounded to whole samples.</summary>
    public static int BeatSamples(double bpm, double beats = 1) => (int)Math.Round(beats * 60.0 * SampleRate / bpm);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // ---------------------------------------------------------------- oscillators

    public enum Wave { Sine, Square, Saw, Triangle }

    /// <summary>One oscillator sample at phase (in cycles, any value).</summary>
    public static float Osc(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(p * 2 * Math.PI),
            Wave.Square => p < 0.5 ? 1f : -1f,
            Wave.Saw => (float)(2 * p - 1),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            _ => 0f,
        };
    }

    /// <summary>
    /// A tone whose frequency glides exponentially from <paramref name="startHz"/> to <paramref name="endHz"/>
    /// over its length (a pitch sweep), shaped by an envelope.
    /// </summary>
    public static float[] Tone(Wave wave, float startHz, float endHz, int length, Envelope env, float gain = 1f)
    {
        var buffer = new float[length];
        double phase = 0;
        var ratio = endHz / startHz;
        for (var i = 0; i < length; i++)
        {
            var t = length > 1 ? i / (double)(length - 1) : 0;
            var hz = startHz * Math.Pow(ratio, t);
            buffer[i] = Osc(wave, phase) * env.At(i, length) * gain;
            phase += hz / SampleRate;
        }
        return buffer;
    }

    /// <summary>White noise from a seeded generator, so every run makes the same sound.</summary>
    public static float[] Noise(int length, uint seed, float gain = 1f)
    {
        var rng = new NoiseSource(seed);
        var buffer = new float[length];
        for (var i = 0; i < length; i++) buffer[i] = rng.Next() * gain;
        return buffer;
    }

    // ---------------------------------------------------------------- envelopes

    /// <summary>
    /// Attack, decay, sustain and release in seconds; the release ends with the buffer.
    /// A sustain of 0 makes a percussive shape (attack then decay to silence).
    /// </summary>
    public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release, float Curve = 1f)
    {
        public static Envelope Percussive(float attack, float decay, float curve = 2f) => new(attack, decay, 0f, 0f, curve);

        public float At(int index, int length)
        {
            var t = index / (float)SampleRate;
            var total = length / (float)SampleRate;
            float level;
            if (t < Attack) level = Attack <= 0 ? 1f : t / Attack;
            else if (t < Attack + Decay) level = 1f - (1f - Sustain) * MathF.Pow((t - Attack) / Decay, 1f / Curve);
            else level = Sustain;
            if (Release > 0 && t > total - Release) level *= MathF.Max(0f, (total - t) / Release);
            if (Sustain <= 0 && t >= Attack + Decay) level = 0f;
            return MathF.Max(0f, level);
        }
    }

    /// <summary>Multiplies a buffer by an envelope in place.</summary>
    public static float[] Shape(float[] buffer, Envelope env)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= env.At(i, buffer.Length);
        return buffer;
    }

    /// <summary>Exponential decay with time constant <paramref name="tau"/> seconds after a short attack.</summary>
    public static float[] Decay(float[] buffer, float attack, float tau)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
            buffer[i] *= a * MathF.Exp(-MathF.Max(0, t - attack) / tau);
        }
        // fade the last 2 ms so a cut never clicks
        var fade = Math.Min(buffer.Length, Samples(0.002));
        for (var i = 0; i < fade; i++) buffer[buffer.Length - 1 - i] *= i / (float)fade;
        return buffer;
    }

    // ---------------------------------------------------------------- filters

    /// <summary>One-pole low pass with a cutoff in Hz, optionally sweeping to <paramref name="endHz"/>.</summary>
    public static float[] LowPass(float[] buffer, float cutoffHz, float? endHz = null, int passes = 1)
    {
        var y = 0f;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < buffer.Length; i++)
            {
                var hz = Sweep(cutoffHz, endHz, i, buffer.Length);
                var a = 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
                y += a * (buffer[i] - y);
                if (pass == passes - 1) buffer[i] = y;
            }
        }
        return buffer;
    }

    /// <summary>One-pole high pass with a cutoff in Hz.</summary>
    public static float[] HighPass(float[] buffer, float cutoffHz, int passes = 1)
    {
        var low = 0f;
        for (var pass = 0; pass < passes; pass++)
        {
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
            for (var i = 0; i < buffer.Length; i++)
            {
                low += a * (buffer[i] - low);
                if (pass == passes - 1) buffer[i] -= low;
            }
        }
        return buffer;
    }

    /// <summary>
    /// Resonant band pass (a state-variable filter) with a centre in Hz that may sweep, and a quality
    /// factor (higher = narrower). With <paramref name="passes"/> = 2 on a loop the filter state is warmed up
    /// on the loop itself, so the end joins the start.
    /// </summary>
    public static float[] BandPass(float[] buffer, float centreHz, float q, float? endHz = null, int passes = 1, Func<int, float>? centreAt = null)
    {
        float low = 0, band = 0;
        var damp = 1f / MathF.Max(0.5f, q);
        var output = passes > 1 ? new float[buffer.Length] : buffer;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < buffer.Length; i++)
            {
                var hz = centreAt?.Invoke(i) ?? Sweep(centreHz, endHz, i, buffer.Length);
                var f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, SampleRate / 6f) / SampleRate);
                var high = buffer[i] - low - damp * band;
                band += f * high;
                low += f * band;
                if (pass == passes - 1) output[i] = band;
            }
        }
        if (!ReferenceEquals(output, buffer)) Array.Copy(output, buffer, buffer.Length);
        return buffer;
    }

    private static float Sweep(float start, float? end, int i, int length)
    {
        if (end is not { } e || length < 2) return start;
        return start * MathF.Pow(e / start, i / (float)(length - 1));
    }

    // ---------------------------------------------------------------- mixing

    /// <summary>Adds <paramref name="source"/> × gain into <paramref name="target"/> starting at an offset.</summary>
    public static void MixInto(float[] target, float[] source, int offset = 0, float gain = 1f)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if ((uint)j >= (uint)target.Length) break;
            target[j] += source[i] * gain;
        }
    }

    /// <summary>
    /// Adds a sound into a loop at an offset, wrapping what passes the end round to the start,
    /// so that a loop's last beat rings on into its first.
    /// </summary>
    public static void MixCircular(float[] loop, float[] source, int offset, float gain = 1f)
    {
        var n = loop.Length;
        var start = ((offset % n) + n) % n;
        for (var i = 0; i < source.Length; i++) loop[(start + i) % n] += source[i] * gain;
    }

    /// <summary>A feedback echo that wraps round a loop (several passes until the tail has settled).</summary>
    public static float[] CircularEcho(float[] loop, int delaySamples, float feedback, float wet)
    {
        var n = loop.Length;
        var echo = new float[n];
        for (var pass = 0; pass < 4; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var j = (i - delaySamples % n + n) % n;
                echo[i] = (loop[j] + echo[j]) * feedback;
            }
        }
        for (var i = 0; i < n; i++) loop[i] += echo[i] * wet;
        return loop;
    }

    /// <summary>Gentle saturation that keeps peaks below 1 without a hard edge.</summary>
    public static float[] SoftClip(float[] buffer, float drive = 1f)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) / norm;
        return buffer;
    }

    /// <summary>Scales a buffer so its peak is <paramref name="peak"/> (headroom below full scale).</summary>
    public static float[] Normalize(float[] buffer, float peak = 0.89f)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 1e-9f) return buffer;
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return buffer;
    }

    /// <summary>Removes a constant offset (DC) so a loop sits around zero.</summary>
    public static float[] RemoveDc(float[] buffer)
    {
        double sum = 0;
        foreach (var s in buffer) sum += s;
        var mean = (float)(sum / Math.Max(1, buffer.Length));
        for (var i = 0; i < buffer.Length; i++) buffer[i] -= mean;
        return buffer;
    }

    /// <summary>
    /// A plucked string (Karplus-Strong): a burst of seeded noise circulating in a damped delay line.
    /// <paramref name="brightness"/> 0..1 sets how much of the burst's high end survives.
    /// </summary>
    public static float[] Pluck(float hz, int length, uint seed, float damping = 0.996f, float brightness = 0.6f)
    {
        var period = Math.Max(2, (int)Math.Round(SampleRate / hz));
        var line = new float[period];
        var rng = new NoiseSource(seed);
        var prev = 0f;
        for (var i = 0; i < period; i++)
        {
            var r = rng.Next();
            prev = prev + brightness * (r - prev);
            line[i] = prev;
        }
        var output = new float[length];
        var idx = 0;
        for (var i = 0; i < length; i++)
        {
            var next = (idx + 1) % period;
            var v = line[idx];
            line[idx] = damping * 0.5f * (line[idx] + line[next]);
            output[i] = v;
            idx = next;
        }
        RemoveDc(output);
        // soften the attack by 1 ms and fade the end, so a pluck never clicks
        var a = Math.Min(length, Samples(0.001));
        for (var i = 0; i < a; i++) output[i] *= i / (float)a;
        var f = Math.Min(length, Samples(0.02));
        for (var i = 0; i < f; i++) output[length - 1 - i] *= i / (float)f;
        return output;
    }
}

/// <summary>Seeded noise for the synthesiser, drawn from the content's one generator (<see cref="Art.SeededRandom"/>).</summary>
public struct NoiseSource
{
    private uint state;

    public NoiseSource(uint seed) => state = Art.SeededRandom.Start(seed, 0x9E3779B9u);

    /// <summary>A value in [-1, 1).</summary>
    public float Next() => Next01() * 2f - 1f;

    /// <summary>A value in [0, 1).</summary>
    public float Next01() => Art.SeededRandom.Next01(ref state);
}
