namespace KunaiRun.Engine;

/// <summary>
/// The sounds of one runtime: the backend, the master volume and mute, and the voices the sources play.
/// At most <see cref="MaxVoices"/> sound at once; a new sound takes the place of the least important one
/// (the highest priority number, 0 being the most important), or is dropped when every voice matters more.
/// </summary>
public sealed class AudioSystem
{
    public const int MaxVoices = 32;

    private readonly EngineRuntime runtime;
    private readonly List<ActiveVoice> active = new(MaxVoices);
    private readonly Stack<ActiveVoice> spare = new(MaxVoices); // voices' records kept for reuse, so starting a sound allocates nothing
    private IAudioBackend backend;
    private float masterVolume = 1f;
    private bool masterMute;
    private bool paused;

    internal AudioSystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        backend = new SilentAudioBackend(() => runtime.Time.UnscaledTime);
        // Every voice's record is made with the game, so the first sounds of a level make none either.
        for (var i = 0; i < MaxVoices; i++) spare.Push(new ActiveVoice());
    }

    /// <summary>The device; the silent one until the host finds a sound device.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            for (var i = 0; i < active.Count; i++) Release(active[i]);
            active.Clear();
            backend = value;
        }
    }

    /// <summary>The listener's volume, 0..1, applied to every voice.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            RefreshVolumes();
        }
    }

    /// <summary>Silences everything (the --mute option) whatever the game sets as volume.</summary>
    public bool MasterMute
    {
        get => masterMute;
        set
        {
            masterMute = value;
            RefreshVolumes();
        }
    }

    /// <summary>Pauses every voice; new sounds start paused too until this is cleared.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            foreach (var v in active) backend.SetPaused(v.Id, value || v.PausedBySource);
        }
    }

    /// <summary>Voices sounding or paused now.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            Forget();
            return active.Count;
        }
    }

    internal float Effective(float volume) => masterMute ? 0f : Math.Clamp(volume, 0f, 1f) * masterVolume;

    /// <summary>Starts a voice for a source; 0 when it was dropped for more important sounds.</summary>
    internal int Start(AudioSource owner, AudioClip clip, float volume, float pitch, bool loop, int priority)
    {
        if (active.Count >= MaxVoices) Forget();
        if (active.Count >= MaxVoices)
        {
            var victim = -1;
            for (var i = 0; i < active.Count; i++)
                if (active[i].Priority >= priority && (victim < 0 || active[i].Priority > active[victim].Priority)) victim = i;
            if (victim < 0) return 0;
            var v = active[victim];
            backend.Stop(v.Id);
            active.RemoveAt(victim);
            v.Owner.VoiceEnded(v.Id);
            Release(v);
        }
        var id = backend.Play(clip, Effective(volume), pitch, loop);
        if (id == 0) return 0;
        var voice = spare.Count > 0 ? spare.Pop() : new ActiveVoice();
        (voice.Id, voice.Owner, voice.Priority, voice.Volume, voice.PausedBySource) = (id, owner, priority, volume, false);
        active.Add(voice);
        if (paused) backend.SetPaused(id, true);
        return id;
    }

    internal void Stop(int id)
    {
        if (id == 0) return;
        backend.Stop(id);
        for (var i = 0; i < active.Count; i++)
            if (active[i].Id == id) { Release(active[i]); active.RemoveAt(i); break; }
    }

    internal void SetVolume(int id, float volume)
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Id != id) continue;
            active[i].Volume = volume;
            backend.SetVolume(id, Effective(volume));
        }
    }

    internal void SetPausedBySource(int id, bool value)
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Id != id) continue;
            active[i].PausedBySource = value;
            backend.SetPaused(id, value || paused);
        }
    }

    /// <summary>Once a frame from the host: feeds the device and forgets finished voices.</summary>
    public void Update()
    {
        backend.Update();
        Forget();
    }

    private void Forget()
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            if (v.PausedBySource || paused || backend.IsPlaying(v.Id)) continue;
            active.RemoveAt(i);
            v.Owner.VoiceEnded(v.Id);
            Release(v);
        }
    }

    private void Release(ActiveVoice v)
    {
        v.Owner = null!;
        spare.Push(v);
    }

    private void RefreshVolumes()
    {
        foreach (var v in active) backend.SetVolume(v.Id, Effective(v.Volume));
    }

    private sealed class ActiveVoice
    {
        public int Id;
        public AudioSource Owner = null!;
        public int Priority;
        public float Volume;
        public bool PausedBySource;
    }
}
