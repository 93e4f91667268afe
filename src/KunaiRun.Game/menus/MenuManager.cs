using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// The main menu: the opening fade, the play and settings buttons (the menu leaves, then the level
/// selection or the settings come), its return, the rating button, and the two audio listener lists.
/// </summary>
public class MenuManager : Behaviour
{
    public delegate void ChangeAudio(bool state);

    /// <summary>The running game's one MenuManager (kept by the runtime, so it ends with its game).</summary>
    public static MenuManager? instance
    {
        get => SingleInstance<MenuManager>.Current;
        set => SingleInstance<MenuManager>.Current = value;
    }

    public ChangeAudio? MenuSound;
    public ChangeAudio? MenuMusic;
    public GameObject? glowEffect;
    public GameObject? settingsPanel;
    public Animator? mmenuAnim;
    public Image? fadePanel;
    public float menuDelay = 0.4f;
    public float fadeTime = 1f;
    /// <summary>Shows the store's address when no browser could be opened.</summary>
    public RateNotice? rateNotice;
    private WaitForSeconds mDelay = null!;
    private bool fading;

    public bool Fading => fading;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        fading = true;
        if (fadePanel is not null) fadePanel.Color = fadePanel.Color with { A = 1f };
        Time.TimeScale = 1f;
        settingsPanel?.SetActive(false);
        mDelay = new WaitForSeconds(menuDelay);
    }

    protected override void Update()
    {
        if (!fading || fadePanel is null) return;
        var alpha = fadePanel.Color.A - Time.DeltaTime / fadeTime;
        fadePanel.Color = fadePanel.Color with { A = alpha };
        if (alpha > 0f) return;
        fading = false;
        fadePanel.GameObject.SetActive(false);
    }

    public void PlayButton() => StartCoroutine(PlayButtonEnum());

    public void SettingsButton() => StartCoroutine(SettingsButtonEnum());

    public void AppearMenuCall() => StartCoroutine(AppearTheMainMenu());

    public IEnumerator PlayButtonEnum()
    {
        glowEffect?.SetActive(false);
        Leave();
        yield return Delay;
        LevelsPanel.instance?.AppearMenu();
    }

    public IEnumerator SettingsButtonEnum()
    {
        glowEffect?.SetActive(false);
        Leave();
        yield return Delay;
        settingsPanel?.SetActive(true);
    }

    public IEnumerator AppearTheMainMenu()
    {
        mmenuAnim?.SetBool("disappear", false);
        mmenuAnim?.SetBool("appear", true);
        yield return Delay;
        glowEffect?.SetActive(true);
    }

    private void Leave()
    {
        mmenuAnim?.SetBool("disappear", true);
        mmenuAnim?.SetBool("appear", false);
    }

    // A routine may run before this object's start (the level selection's return calls it): make the wait then.
    private WaitForSeconds Delay => mDelay ??= new WaitForSeconds(menuDelay);

    public void ChangeSoundVolume(bool state) => MenuSound?.Invoke(state);

    public void ChangeMusicVolume(bool state) => MenuMusic?.Invoke(state);

    /// <summary>
    /// Opens the game's store page in the system browser (only an http or https address is ever opened);
    /// where none could be opened, the notice shows the address instead.
    /// </summary>
    public void RateUsButton()
    {
        if (!Application.OpenURL(GameBuildSettings.StorePageUrl)) rateNotice?.Show(GameBuildSettings.StorePageUrl);
    }
}
