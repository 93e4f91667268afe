/*
 * Keeps its own copies of the sound, music and language choices, read from PlayerPrefsManager: the
 * language at each enable, the two switches in Start. A click on a switch flips the copy, redraws
 * its tick, then passes the new value to PlayerPrefsManager and to the MenuManager volume,
 * skipping either one that has no instance. Other code reaches the panel through instance, which
 * Awake fills.
 */
namespace KunaiRun.Game;

/// <summary>The settings panel: sound-effects and music switches, the language button, credits and quit.</summary>
public class SettingsPanel : Behaviour
{
    public delegate void ChangeLanguage(PlayerPrefsManager.Languages lang);

    public ChangeLanguage? LanguageEvent;
    /// <summary>The running game's one SettingsPanel (kept by the runtime, so it ends with its game).</summary>
    public static SettingsPanel? instance
    {
        get => SingleInstance<SettingsPanel>.Current;
        set => SingleInstance<SettingsPanel>.Current = value;
    }
    public GameObject? soundTick;
    public GameObject? musicTick;
    public GameObject? creditsPanel;
    private bool soundOpen;
    private bool musicOpen;
    private PlayerPrefsManager.Languages currentLanguage;

    public bool SoundOpen => soundOpen;
    public bool MusicOpen => musicOpen;
    public PlayerPrefsManager.Languages CurrentLanguage => currentLanguage;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this panel, so a newer panel that registered
        // itself in Awake is not dropped when the older one ends.
        if (instance == this) instance = null;
    }

    protected override void OnEnable() => currentLanguage = PlayerPrefsManager.CurrentLanguage;

    protected override void Start()
    {
        soundOpen = PlayerPrefsManager.IsSoundOn;
        musicOpen = PlayerPrefsManager.IsMusicOn;
        ChangeTickButton(soundOpen, soundTick);
        ChangeTickButton(musicOpen, musicTick);
    }

    public void ClickSoundTick()
    {
        soundOpen = !soundOpen;
        ChangeTickButton(soundOpen, soundTick);
        PlayerPrefsManager.instance?.SetSound(soundOpen);
        MenuManager.instance?.ChangeSoundVolume(soundOpen);
    }

    public void ClickMusicTick()
    {
        musicOpen = !musicOpen;
        ChangeTickButton(musicOpen, musicTick);
        PlayerPrefsManager.instance?.SetMusic(musicOpen);
        MenuManager.instance?.ChangeMusicVolume(musicOpen);
    }

    public void ChangeLanguageButton()
    {
        // A two-way switch: English gives Turkish, and any other value gives English.
        var next = currentLanguage == PlayerPrefsManager.Languages.English ? PlayerPrefsManager.Languages.Turkish : PlayerPrefsManager.Languages.English;
        PlayerPrefsManager.instance?.SetLanguage(next);
        currentLanguage = next;
        // Raised last, so a listener that reads CurrentLanguage already gets the new language.
        LanguageEvent?.Invoke(next);
    }

    public void CreditsPanelClic()
    {
        GameObject.SetActive(false);
        creditsPanel?.SetActive(true);
    }

    public void QuitButton() => Application.Quit();

    public void ChangeTickButton(bool state, GameObject? box) => box?.SetActive(state);
}
