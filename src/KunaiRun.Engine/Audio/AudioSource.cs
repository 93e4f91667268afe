namespace KunaiRun.Engine;

/// <summary>
/// Plays a clip at a volume and pitch, once or looping. A source set to play on awake starts whenever it is
/// switched on; a disabled source (or one on an inactive object) is silent and stops what it was playing.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? clip;
    [SerializeField] private float volume = 1f;
    [SerializeField] private float pitch = 1f;
    [SerializeField] private bool loop;
    /// <summary>0 is the most important, 256 the least; the default is 128.</summary>
    [SerializeField] private int priority = 128;
    [SerializeField] private bool playOnAwake = true;
    [SerializeField] private bool mute;

    private int mainVoice;
    private readonly List<int> oneShots = new(4);

    public AudioClip? Clip { get => clip; set => clip = value; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? value : 1f;
            if (mainVoice != 0) Audio.Backend.SetPitch(mainVoice, MathF.Max(pitch, 0.01f));
        }
    }

    /// <summary>Takes effect at the next Play.</summary>
    public bool Loop { get => loop; set => loop = value; }

    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 256); }

    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The clip is sounding (not paused, not finished).</summary>
    public bool IsPlaying => mainVoice != 0 && Audio.Backend.IsPlaying(mainVoice);

    /// <summary>Seconds into the clip.</summary>
    public float Time => mainVoice == 0 ? 0f : Audio.Backend.GetTime(mainVoice);

    private AudioSystem Audio => LiveRuntime.Audio;

    private float VoiceVolume(float scale = 1f) => mute ? 0f : volume * scale;

    /// <summary>Plays the clip from the start (stopping it first if it was playing). Does nothing while disabled.</summary>
    public void Play()
    {
        if (!IsEnabledNow || IsDestroying) return;
        StopMain();
        if (clip is null) return;
        mainVoice = Audio.Start(this, clip, VoiceVolume(), MathF.Max(pitch, 0.01f), loop, priority);
    }

    /// <summary>Plays another clip over whatever the source plays, once; Stop ends it too.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsEnabledNow || IsDestroying || oneShot is null) return;
        var id = Audio.Start(this, oneShot, VoiceVolume(Math.Clamp(volumeScale, 0f, 1f)), MathF.Max(pitch, 0.01f), false, priority);
        if (id != 0) oneShots.Add(id);
    }

    public void Stop()
    {
        StopMain();
        if (oneShots.Count == 0) return;
        var audio = Runtime?.Audio;
        foreach (var id in oneShots) audio?.Stop(id);
        oneShots.Clear();
    }

    public void Pause()
    {
        if (mainVoice != 0) Audio.SetPausedBySource(mainVoice, true);
    }

    public void UnPause()
    {
        if (mainVoice != 0 && IsEnabledNow) Audio.SetPausedBySource(mainVoice, false);
    }

    private void StopMain()
    {
        if (mainVoice == 0) return;
        Runtime?.Audio.Stop(mainVoice);
        mainVoice = 0;
    }

    private void ApplyVolume()
    {
        if (mainVoice == 0 && oneShots.Count == 0) return;
        var audio = Audio;
        if (mainVoice != 0) audio.SetVolume(mainVoice, VoiceVolume());
        foreach (var id in oneShots) audio.SetVolume(id, VoiceVolume());
    }

    /// <summary>The audio system forgot a finished or replaced voice.</summary>
    internal void VoiceEnded(int id)
    {
        if (mainVoice == id) mainVoice = 0;
        else oneShots.Remove(id);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
