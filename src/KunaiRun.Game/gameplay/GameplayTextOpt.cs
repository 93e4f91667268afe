namespace KunaiRun.Game;

/// <summary>A level's text in English or Turkish, chosen once when the level starts.</summary>
public class GameplayTextOpt : Behaviour
{
    public Text? mtext;
    public string turkish = "";
    public string english = "";

    // The text of its own object when the data names none.
    protected override void Awake() => mtext ??= GetComponent<Text>();

    protected override void Start()
    {
        var lang = PlayerPrefsManager.CurrentLanguage;
        if (mtext is not null) mtext.Value = lang == PlayerPrefsManager.Languages.Turkish ? turkish : english;
    }
}
