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
        if (MenuManager.instance is { } menu) menu.MenuMusic += ChangeMusicVolume;
        ChangeMusicVolume(MenuStore.MusicOn);
    }

    protected override void OnDestroy()
    {
        // The list lives on the menu manager, which goes with this scene; let go of it all the same.
        if (MenuManager.instance is { } menu) menu.MenuMusic -= ChangeMusicVolume;
    }

    public void ChangeMusicVolume(bool state)
    {
        if (asource is not null) asource.Volume = state ? baseVolume : 0f;
    }
}
