namespace KunaiRun.Game;

/// <summary>Keeps a menu sound-effect source silent while sound effects are off.</summary>
public class MenuSoundOpt : Behaviour
{
    private AudioSource? asource;
    private float baseVolume;
    private MenuManager.ChangeAudio? listener;
    private MenuManager? listeningTo;

    protected override void Awake()
    {
        asource = GetComponent<AudioSource>();
        baseVolume = asource?.Volume ?? 0f;
    }

    protected override void OnEnable()
    {
        listeningTo = MenuManager.instance;
        if (listeningTo is not null)
        {
            listener ??= ChangeAudioVol;
            listeningTo.MenuSound += listener;
        }
        ChangeAudioVol(PlayerPrefsManager.IsSoundOn);
    }

    protected override void OnDisable()
    {
        if (listeningTo is not null && listener is not null) listeningTo.MenuSound -= listener;
        listeningTo = null;
    }

    public void ChangeAudioVol(bool state)
    {
        if (asource is not null) asource.Volume = state ? baseVolume : 0f;
    }
}
