namespace KunaiRun.Game;

/// <summary>A menu text in English or Turkish; it follows the language button at once.</summary>
public class MenuTextOption : Behaviour
{
    public Text? mtext;
    public string Turkish = "";
    public string English = "";
    private SettingsPanel.ChangeLanguage? listener;
    private SettingsPanel? listeningTo;

    // The text of its own object when the data names none.
    protected override void Awake() => mtext ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        listeningTo = SettingsPanel.instance;
        if (listeningTo is not null)
        {
            listener ??= ChangeLanguage;
            listeningTo.LanguageEvent += listener;
        }
        ChangeLanguage(PlayerPrefsManager.CurrentLanguage);
    }

    protected override void OnDisable()
    {
        if (listeningTo is not null && listener is not null) listeningTo.LanguageEvent -= listener;
        listeningTo = null;
    }

    public void ChangeLanguage(PlayerPrefsManager.Languages lang)
    {
        if (mtext is not null) mtext.Value = lang == PlayerPrefsManager.Languages.Turkish ? Turkish : English;
    }
}
