/*
 * Keeps the ninja's motion sound and its short one-shots apart by giving each its own AudioSource.
 * Awake has to find two sources: with fewer, both fields stay null and the sound, pitch and volume
 * methods do nothing. PlayerController asks for a state as often as every physics step, and
 * SetAudioState compares it with the stored one so that a clip starts only on a change. The
 * volumes recorded in Awake are what the sound switch later restores.
 */
namespace KunaiRun.Game;

/// <summary>
/// The ninja's two sound sources: the main one plays the sound of the current motion and changes only
/// when the motion changes; the second plays one-shots, each cutting off the last.
/// </summary>
public class PlayerAudioController : Behaviour
{
    public enum AudioStates
    {
        NoVoice = 0,
        Running = 1,
        Dashing = 2,
        Sliding = 3,
    }

    /// <summary>The running game's one PlayerAudioController (kept by the runtime, so it ends with its game).</summary>
    public static PlayerAudioController? instance
    {
        get => SingleInstance<PlayerAudioController>.Current;
        set => SingleInstance<PlayerAudioController>.Current = value;
    }

    public AudioClip? runningSound;
    public AudioClip? slidingSound;
    public AudioClip? dashSound;
    public AudioClip? jumpSound;
    public AudioClip? shurikenThrowSound;
    public AudioClip? playerDieSound;
    public GamePlayManager? manager;
    private AudioSource? mainSource;
    private AudioSource? secSource;
    /// <summary>
    /// Holds the last state asked for, not what can be heard: a dash clip that has run out still
    /// counts as Dashing, so asking for Dashing again does not replay it.
    /// </summary>
    private AudioStates mainState = AudioStates.NoVoice;
    private float baseVolume1;
    private float baseVolume2;
    private Subscription<GamePlayManager, GamePlayManager.BoolEventHandler>? soundSwitch;

    public AudioStates MainState => mainState;
    public AudioSource? MainSource => mainSource;
    public AudioSource? SecSource => secSource;

    protected override void Awake()
    {
        instance = this;
        var sources = GetComponents<AudioSource>();
        if (sources.Length < 2) return;
        // The more important source (smaller priority number) carries the motion sounds; a tie goes to the second.
        if (sources[0].Priority < sources[1].Priority)
        {
            mainSource = sources[0];
            secSource = sources[1];
        }
        else
        {
            mainSource = sources[1];
            secSource = sources[0];
        }
        // Recorded before OnEnable can mute the sources; read after that, the base volume could be
        // 0 and unmuting would restore silence.
        baseVolume1 = mainSource.Volume;
        baseVolume2 = secSource.Volume;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        (soundSwitch ??= new(ChangeAudioVolumes, static m => m.ChangeSoundVolume)).To(manager ?? GamePlayManager.instance);
        // Applies the saved setting at once, so the sources need not wait for the next change of
        // the switch.
        ChangeAudioVolumes(PlayerPrefsManager.IsSoundOn);
    }

    /// <summary>
    /// The subscription object is kept, and the next OnEnable reuses it.
    /// </summary>
    protected override void OnDisable() => soundSwitch?.Cancel();

    public void SetAudioState(AudioStates state)
    {
        if (state == mainState) return;
        mainState = state;
        switch (state)
        {
            case AudioStates.NoVoice: NoVoice(); break;
            case AudioStates.Running: RunningSound(); break;
            case AudioStates.Dashing: DashSound(); break;
            case AudioStates.Sliding: SlidingSound(); break;
        }
    }

    public void NoVoice()
    {
        if (mainSource is null) return;
        mainSource.Stop();
        mainSource.Clip = null;
    }

    public void RunningSound() => PlayMain(runningSound, loop: true);

    public void DashSound() => PlayMain(dashSound, loop: false);

    public void SlidingSound() => PlayMain(slidingSound, loop: true);

    private void PlayMain(AudioClip? clip, bool loop)
    {
        if (mainSource is null) return;
        mainSource.Clip = clip;
        mainSource.Loop = loop;
        mainSource.Play();
    }

    public void JumpSound() => PlayOneShot(jumpSound);

    public void ThrowShurikenSound() => PlayOneShot(shurikenThrowSound);

    public void PlayerDieSound() => PlayOneShot(playerDieSound);

    private void PlayOneShot(AudioClip? clip)
    {
        if (secSource is null) return;
        secSource.Clip = clip;
        secSource.Play();
    }

    /// <summary>
    /// Pitch belongs to the source, not the clip, so it outlasts state changes until NormalPitch.
    /// One-shots on the second source are unaffected.
    /// </summary>
    public void LowerPitch()
    {
        if (mainSource is not null) mainSource.Pitch = 0.25f;
    }

    public void NormalPitch()
    {
        if (mainSource is not null) mainSource.Pitch = 1f;
    }

    public void DisableAudio()
    {
        if (mainSource is not null) mainSource.Enabled = false;
        if (secSource is not null) secSource.Enabled = false;
    }

    public void EnablaAudio()
    {
        if (mainSource is not null) mainSource.Enabled = true;
        if (secSource is not null) secSource.Enabled = true;
    }

    /// <summary>
    /// Muting only sets the volume to 0 and playback goes on. A stopped loop would stay silent
    /// after unmuting, because SetAudioState ignores an unchanged state.
    /// </summary>
    public void ChangeAudioVolumes(bool state)
    {
        if (mainSource is null || secSource is null) return;
        mainSource.Volume = state ? baseVolume1 : 0f;
        secSource.Volume = state ? baseVolume2 : 0f;
    }
}
