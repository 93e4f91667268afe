namespace KunaiRun.Game;

/// <summary>Keeps a level's sound-effect source silent while sound effects are off.</summary>
public class GamePlaySoundOpt : Behaviour
{
    private AudioSource? asource;
    private float baseVolume;
    private GamePlayManager.BoolEventHandler? listener;
    private GamePlayManager? listeningTo;

    protected override void Awake()
    {
        asource = GetComponent<AudioSource>();
        baseVolume = asource?.Volume ?? 0f;
    }

    protected override void OnEnable()
    {
        listeningTo = GamePlayManager.instance;
        if (listeningTo is not null)
        {
            listener ??= ChangeAudioVol;
            listeningTo.ChangeSoundVolume += listener;
        }
        ChangeAudioVol(PlayerPrefsManager.IsSoundOn);
    }

    protected override void OnDisable()
    {
        if (listeningTo is not null && listener is not null) listeningTo.ChangeSoundVolume -= listener;
        listeningTo = null;
    }

    public void ChangeAudioVol(bool state)
    {
        if (asource is not null) asource.Volume = state ? baseVolume : 0f;
    }
}
