namespace KunaiRun.Game;

/// <summary>
/// The level selection screen: one theme's page of level buttons at a time, arrows between the pages,
/// the back button, and its appear and disappear animation (whose ends call <see cref="EnableButtons"/>
/// and <see cref="AppearMainMenu"/>).
/// </summary>
public class LevelsPanel : Behaviour
{
    public delegate void BackButton();

    public BackButton? BackButtonEvent;
    public GameObject? backButton;
    public GameObject? rightButton;
    public GameObject? leftButton;
    public GameObject? firstTheme;
    public GameObject? secondTheme;
    /// <summary>The running game's one LevelsPanel (kept by the runtime, so it ends with its game).</summary>
    public static LevelsPanel? instance
    {
        get => SingleInstance<LevelsPanel>.Current;
        set => SingleInstance<LevelsPanel>.Current = value;
    }
    private Animator? anim;
    private AudioSource? asource;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        leftButton?.SetActive(false);
        rightButton?.SetActive(false);
        backButton?.SetActive(false);
        firstTheme?.SetActive(true);
        secondTheme?.SetActive(false);
        asource = GetComponent<AudioSource>();
        anim = GetComponent<Animator>();
    }

    public void AppearMenu()
    {
        Anim?.SetBool("appear", true);
        Anim?.SetBool("disappear", false);
    }

    public void EnableButtons()
    {
        backButton?.SetActive(true);
        rightButton?.SetActive(true);
    }

    public void BackButtonClick()
    {
        asource?.Play();
        DisableButtons();
        Anim?.SetBool("appear", false);
        Anim?.SetBool("disappear", true);
    }

    public void DisableButtons()
    {
        backButton?.SetActive(false);
        rightButton?.SetActive(false);
        leftButton?.SetActive(false);
    }

    public void AppearMainMenu()
    {
        if (MenuManager.instance is { } menu) StartCoroutine(menu.AppearTheMainMenu());
        firstTheme?.SetActive(true);
        secondTheme?.SetActive(false);
        leftButton?.SetActive(false);
        rightButton?.SetActive(true);
        BackButtonEvent?.Invoke();
    }

    public void RightButtonClick()
    {
        asource?.Play();
        ClearSelection();
        firstTheme?.SetActive(false);
        secondTheme?.SetActive(true);
        leftButton?.SetActive(true);
        rightButton?.SetActive(false);
    }

    public void LeftButtonClick()
    {
        asource?.Play();
        ClearSelection();
        firstTheme?.SetActive(true);
        secondTheme?.SetActive(false);
        leftButton?.SetActive(false);
        rightButton?.SetActive(true);
    }

    // A level chosen on one page is not played from the other: the highlight and the mission box clear
    // themselves on the same signal as when the screen goes.
    private void ClearSelection() => BackButtonEvent?.Invoke();

    // The main menu's play button may come before this object's start.
    private Animator? Anim => anim ??= GetComponent<Animator>();
}
