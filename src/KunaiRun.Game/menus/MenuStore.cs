namespace KunaiRun.Game;

/// <summary>
/// The stored settings as the menus read them: through the progress store's manager when it exists,
/// else straight from the store (a scene started on its own), so a text or a switch never shows a wrong state.
/// </summary>
internal static class MenuStore
{
    public static PlayerPrefsManager.Languages Language => PlayerPrefsManager.instance?.GetLanguage() ?? PlayerPrefsManager.CurrentLanguage;

    public static bool IsTurkish => Language == PlayerPrefsManager.Languages.Turkish;

    public static bool SoundOn => PlayerPrefsManager.instance?.IsSoundOpen() ?? PlayerPrefsManager.IsSoundOn;

    public static bool MusicOn => PlayerPrefsManager.instance?.IsMusicOpen() ?? PlayerPrefsManager.IsMusicOn;
}
