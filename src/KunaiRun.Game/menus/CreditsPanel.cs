namespace KunaiRun.Game;

/// <summary>The credits, shown in the language of the store each time the panel opens.</summary>
public class CreditsPanel : Behaviour
{
    public GameObject? englishPanel;
    public GameObject? turkishPanel;
    public Text? versionText;

    protected override void OnEnable()
    {
        var turkish = PlayerPrefsManager.IsTurkish;
        turkishPanel?.SetActive(turkish);
        englishPanel?.SetActive(!turkish);
        versionText?.SetText((turkish ? "Sürüm " : "Version ") + GameVersion.Text);
    }
}
