namespace KunaiRun.Game;

/// <summary>
/// Keeps the object's sound-effect source silent while sound effects are off, following the switch of the
/// manager a subclass listens to (the menu's or the level's).
/// </summary>
public abstract class SoundEffectsSwitch : Behaviour
{
    private AudioSource? asource;
    private float baseVolume;

    protected override void Awake()
    {
        asource = GetComponent<AudioSource>();
        baseVolume = asource?.Volume ?? 0f;
    }

    protected override void OnEnable()
    {
        Listen();
        ChangeAudioVol(PlayerPrefsManager.IsSoundOn);
    }

    protected override void OnDisable() => StopListening();

    /// <summary>Starts listening to the manager's sound switch.</summary>
    protected abstract void Listen();

    protected abstract void StopListening();

    public void ChangeAudioVol(bool state)
    {
        if (asource is not null) asource.Volume = state ? baseVolume : 0f;
    }
}
