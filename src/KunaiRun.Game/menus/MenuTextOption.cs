namespace KunaiRun.Game;

/// <summary>A menu text in English or Turkish; it follows the language button at once.</summary>
public class MenuTextOption : Behaviour
{
    public Text? mtext;
    public string Turkish = "";
    public string English = "";
    private Subscription<SettingsPanel, SettingsPanel.ChangeLanguage>? language;

    // The text of its own object when the data names none.
    protected override void Awake() => mtext ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        (language ??= new(ChangeLanguage, static panel => ref panel.LanguageEvent)).To(SettingsPanel.instance);
        ChangeLanguage(PlayerPrefsManager.CurrentLanguage);
    }

    protected override void OnDisable() => language?.Cancel();

    public void ChangeLanguage(PlayerPrefsManager.Languages lang)
    {
        if (mtext is not null) mtext.Value = lang == PlayerPrefsManager.Languages.Turkish ? Turkish : English;
    }
}
