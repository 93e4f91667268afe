namespace KunaiRun.Game;

/// <summary>The menu music: silent while music is off.</summary>
public class MainMenuMusic : Behaviour
{
    private AudioSource? asource;
    private float baseVolume;

    protected override void Awake()
    {
        asource = GetComponent<AudioSource>();
        baseVolume = asource?.Volume ?? 0f;
    }

    protected override void Start()
    {
        // Added once and never removed: the list goes with the menu scene.
        if (MenuManager.instance is { } menu) menu.MenuMusic += ChangeMusicVolume;
        ChangeMusicVolume(PlayerPrefsManager.IsMusicOn);
    }

    public void ChangeMusicVolume(bool state)
    {
        if (asource is not null) asource.Volume = state ? baseVolume : 0f;
    }
}
