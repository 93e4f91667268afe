/*
 * Opens the credits from the settings panel and checks that the version label is a word in the
 * stored language followed by GameVersion.Text; the language is seeded before the menu loads.
 */
namespace KunaiRun.Game.Tests.Menus;

/// <summary>The credits name the game's version, in the language of the store.</summary>
public sealed class CreditsVersionTests : MenuTestBase
{
    [Theory]
    [InlineData("English", "Version ")]
    [InlineData("Turkish", "Sürüm ")]
    public void The_credits_show_the_version_in_the_language(string language, string word)
    {
        Seed(("LanguageChecked", 1), ("Language", language));
        using var w = new MenuWorld(Data).Load("menu");
        w.OpenSettings();
        w.Tap(w.At("SettingsCanvas/SettingsPanel/CreditsButton"));
        // Pins the form, such as 1.2.3 with nothing around it, because the label below is compared
        // with this same text.
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
        Assert.Equal(word + GameVersion.Text, w.At("SettingsCanvas/CreditsPanel/Version").GetComponent<Text>()!.Value);
    }
}
