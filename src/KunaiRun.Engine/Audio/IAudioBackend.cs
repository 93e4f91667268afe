namespace KunaiRun.Engine;

/// <summary>
/// What the engine needs from a sound device: voices that play a clip at a volume and pitch, once or looping.
/// A voice is a positive number; 0 means none. Finished voices report not playing and may be forgotten.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for the silent backend (no device).</summary>
    bool HasDevice { get; }

    /// <summary>Starts the clip; returns the voice, or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    /// <summary>Volume 0..1 of a playing voice.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Playback speed (1 = as recorded), more than 0.</summary>
    void SetPitch(int voice, float pitch);

    /// <summary>Sounding now (a paused voice is not playing).</summary>
    bool IsPlaying(int voice);

    bool IsPaused(int voice);

    /// <summary>Seconds into the clip.</summary>
    float GetTime(int voice);

    /// <summary>Once a frame: keeps streams fed and forgets finished voices.</summary>
    void Update();
}

/// <summary>
/// No device: nothing is heard, but voices keep time on the engine's unscaled clock,
/// so a one-shot stops playing after its length, exactly as it would with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> clock;
    private readonly Dictionary<int, Voice> voices = new(32);
    private readonly List<int> finished = new(32);
    private readonly Stack<Voice> spare = new(AudioSystem.MaxVoices); // voices are reused: a footstep allocates nothing
    private int nextVoice = 1;

    public SilentAudioBackend(Func<double> clock)
    {
        this.clock = clock;
        // As many records as voices can sound at once, made before play.
        for (var i = 0; i < AudioSystem.MaxVoices; i++) spare.Push(new Voice());
    }

    public bool HasDevice => false;

    /// <summary>Voices started so far (for tests).</summary>
    public int StartedCount { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = nextVoice++;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Clip = clip;
        v.Volume = volume;
        v.Pitch = MathF.Max(pitch, 0.01f);
        v.Loop = loop;
        v.Paused = false;
        v.StartedAt = clock();
        v.PlayedBeforePause = 0;
        voices[id] = v;
        StartedCount++;
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) Retire(v);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        if (paused)
        {
            v.PlayedBeforePause = Played(v);
            v.Paused = true;
        }
        else
        {
            v.Paused = false;
            v.StartedAt = clock();
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.PlayedBeforePause = Played(v);
        v.StartedAt = clock();
        v.Pitch = MathF.Max(pitch, 0.01f);
    }

    /// <summary>The volume a voice was last given (for tests), or -1 when there is no such voice.</summary>
    public float VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : -1f;

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || Played(v) < v.Clip.Length);

    public bool IsPaused(int voice) => voices.TryGetValue(voice, out var v) && v.Paused;

    public float GetTime(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return 0f;
        var t = (float)Played(v);
        var len = v.Clip.Length;
        if (len <= 0f) return 0f;
        return v.Loop ? t % len : MathF.Min(t, len);
    }

    public void Update()
    {
        finished.Clear();
        foreach (var (id, v) in voices)
            if (!v.Paused && !v.Loop && Played(v) >= v.Clip.Length) finished.Add(id);
        foreach (var id in finished) Stop(id);
    }

    private void Retire(Voice v)
    {
        v.Clip = null!;
        spare.Push(v);
    }

    private double Played(Voice v) => v.Paused ? v.PlayedBeforePause : v.PlayedBeforePause + (clock() - v.StartedAt) * v.Pitch;

    public void Dispose() => voices.Clear();

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Paused;
        public double StartedAt;
        public double PlayedBeforePause;
    }
}
