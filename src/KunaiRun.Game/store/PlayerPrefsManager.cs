using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// The only code that touches the progress store: unlocked levels, mission records, the mission total,
/// the second theme, the language and the music and sound switches. The first copy to wake wins.
/// </summary>
public class PlayerPrefsManager : Behaviour
{
    public enum Languages
    {
        English = 0,
        Turkish = 1,
    }

    /// <summary>The running game's one PlayerPrefsManager (kept by the runtime, so it ends with its game).</summary>
    public static PlayerPrefsManager? instance
    {
        get => SingleInstance<PlayerPrefsManager>.Current;
        set => SingleInstance<PlayerPrefsManager>.Current = value;
    }

    /// <summary>The kinds the stored keys must hold; a file breaking them is kept aside and defaults are used.</summary>
    public static string? ValidateStoredValue(string key, object value)
    {
        var wantsString = key == "Language" || key.StartsWith("mission", StringComparison.Ordinal)
            || (ComfortOptions.IsOptionKey(key) && ComfortOptions.WantsText(key));
        var wantsInt = key is "LanguageChecked" or "totalmissions" or "secondLock" or "Music" or "Sound"
            || (key.StartsWith("level", StringComparison.Ordinal) && key.Length > 5 && key[5..].All(char.IsAsciiDigit))
            || LevelRecords.IsRecordKey(key)
            || (ComfortOptions.IsOptionKey(key) && !ComfortOptions.WantsText(key));
        if (wantsString && value is not string) return $"\"{key}\" should hold text";
        if (wantsInt && value is not int) return $"\"{key}\" should hold a whole number";
        return null;
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        if (Transform.Parent is null) DontDestroyOnLoad(GameObject);
        if (!IsLanguageChecked())
        {
            LanguageChecked();
            SetLanguage(Application.SystemLanguage == SystemLanguage.Turkish ? Languages.Turkish : Languages.English);
        }
    }

    protected override void Start() => Prefs.SetInt("level1", 1);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void UnlockLevel(string name) => Prefs.SetInt(name, 1);

    public int IsLevelUnlocked(string name) => Prefs.GetInt(name, 0);

    public void SetMission(string name, bool[] list)
    {
        var chars = new char[list.Length];
        for (var i = 0; i < list.Length; i++) chars[i] = list[i] ? '1' : '0';
        Prefs.SetString(name, new string(chars));
    }

    /// <summary>Three results; a stored value of the wrong length reads its first characters and pads with "not yet".</summary>
    public bool[] GetMission(string name) => StoredMission(name);

    public void CompletedMission(int x)
    {
        var total = Prefs.GetInt("totalmissions", 0) + x;
        Prefs.SetInt("totalmissions", total);
        if (total >= 30) SecondThemeUnlock();
    }

    public int GetCompletedMissions() => Prefs.GetInt("totalmissions", 0);

    public void SecondThemeUnlock() => Prefs.SetInt("secondLock", 1);

    public bool IsSecondThemeUnlocked() => SecondThemeOn;

    public bool IsLanguageChecked() => Prefs.GetInt("LanguageChecked", 0) == 1;

    public void LanguageChecked() => Prefs.SetInt("LanguageChecked", 1);

    public void SetLanguage(Languages lang) => Prefs.SetString("Language", lang == Languages.English ? "English" : "Turkish");

    public Languages GetLanguage() => CurrentLanguage;

    public void SetMusic(bool state) => Prefs.SetInt("Music", state ? 1 : 0);

    public void SetSound(bool state) => Prefs.SetInt("Sound", state ? 1 : 0);

    public bool IsMusicOpen() => IsMusicOn;

    public bool IsSoundOpen() => IsSoundOn;

    // The readers themselves. Nothing is cached, so they work with or without the manager (a scene
    // started on its own has none) and always agree with what the store holds.
    public static bool IsMusicOn => Prefs.GetInt("Music", 1) == 1;
    public static bool IsSoundOn => Prefs.GetInt("Sound", 1) == 1;
    public static Languages CurrentLanguage => Prefs.GetString("Language", "English") == "English" ? Languages.English : Languages.Turkish;
    public static bool IsTurkish => CurrentLanguage == Languages.Turkish;
    public static bool SecondThemeOn => Prefs.GetInt("secondLock", 0) == 1;
    public static bool LevelOpen(string name) => Prefs.GetInt(name, 0) != 0;

    /// <summary>Three results; a stored value of the wrong length reads its first characters and pads with "not yet".</summary>
    public static bool[] StoredMission(string name)
    {
        var stored = Prefs.GetString(name, "000");
        var result = new bool[3];
        for (var i = 0; i < 3 && i < stored.Length; i++) result[i] = stored[i] == '1';
        return result;
    }

    public static string LevelKey(int levelIndex) => "level" + levelIndex.ToString(CultureInfo.InvariantCulture);
    public static string MissionKey(int levelIndex) => "mission" + levelIndex.ToString(CultureInfo.InvariantCulture);
}
