using System.Text.Json;

namespace KunaiRun.Game.Tests.Menus;

/// <summary>The comfort options on the real settings panel: screen shake, game speed and dash aim, stored under keys of their own.</summary>
public sealed class ComfortSettingsTests : MenuTestBase
{
    private const string Panel = "SettingsCanvas/SettingsPanel";

    private static string TextOf(MenuWorld w, string path) => w.At(path).GetComponent<Text>()!.Value;

    public static TheoryData<string, string[]> Words => new()
    {
        // the three labels, then the speeds after each press and the two ways of aiming
        { "English", new[] { "Screen shake", "Game speed", "Dash aim", "100%", "85%", "70%", "Mouse", "Keys" } },
        { "Turkish", new[] { "Ekran sarsıntısı", "Oyun hızı", "Atılma nişanı", "%100", "%85", "%70", "Fare", "Tuşlar" } },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Each_option_is_pressed_shown_stored_and_read_again_after_a_restart(string language, string[] words)
    {
        const string before = """{"LanguageChecked": 1, "Language": "LANG", "level1": 1, "level2": 1, "mission1": "101", "totalmissions": 2, "secondLock": 0, "Music": 0, "Sound": 1}""";
        var path = Path.Combine(Data, "progress.json");
        File.WriteAllText(path, before.Replace("LANG", language, StringComparison.Ordinal));
        using (var w = new MenuWorld(Data).Load("menu"))
        {
            w.OpenSettings();
            Assert.Equal(words[0], TextOf(w, Panel + "/ShakeRow/Label"));
            Assert.Equal(words[1], TextOf(w, Panel + "/SpeedRow/Label"));
            Assert.Equal(words[2], TextOf(w, Panel + "/AimRow/Label"));
            // the defaults: shaking, full speed, aimed by drag
            Assert.True(w.At(Panel + "/ShakeRow/Switch/Tick").ActiveSelf);
            Assert.Equal(words[3], TextOf(w, Panel + "/SpeedRow/Value/Text"));
            Assert.Equal(words[6], TextOf(w, Panel + "/AimRow/Value/Text"));

            w.Tap(w.At(Panel + "/ShakeRow/Switch"));
            Assert.False(w.At(Panel + "/ShakeRow/Switch/Tick").ActiveSelf);
            Assert.Equal("toggle_off", w.At(Panel + "/ShakeRow/Switch").GetComponent<Image>()!.Sprite!.Name);
            Assert.Equal(0, Prefs.GetInt("ScreenShake"));
            foreach (var (shown, stored) in new[] { (words[4], 85), (words[5], 70), (words[3], 100), (words[4], 85) })
            {
                w.Tap(w.At(Panel + "/SpeedRow/Value"));
                Assert.Equal(shown, TextOf(w, Panel + "/SpeedRow/Value/Text"));
                Assert.Equal(stored, Prefs.GetInt("GameSpeed"));
            }
            w.Tap(w.At(Panel + "/AimRow/Value"));
            Assert.Equal(words[7], TextOf(w, Panel + "/AimRow/Value/Text"));
            Assert.Equal("Keys", Prefs.GetString("DashAim"));
        }
        // the keys the game had before keep their values and forms, byte for byte; the options are three keys more
        using (var old = JsonDocument.Parse(before.Replace("LANG", language, StringComparison.Ordinal)))
        using (var now = JsonDocument.Parse(File.ReadAllText(path)))
        {
            var written = now.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
            foreach (var key in old.RootElement.EnumerateObject()) Assert.Equal(key.Value.GetRawText(), written[key.Name]);
            Assert.Equal(new[] { "DashAim", "GameSpeed", "ScreenShake" }, written.Keys.Except(old.RootElement.EnumerateObject().Select(p => p.Name)).Order(StringComparer.Ordinal));
        }
        using var again = new MenuWorld(Data).Load("menu");
        again.OpenSettings();
        Assert.False(again.At(Panel + "/ShakeRow/Switch/Tick").ActiveSelf);
        Assert.Equal(words[4], TextOf(again, Panel + "/SpeedRow/Value/Text"));
        Assert.Equal(words[7], TextOf(again, Panel + "/AimRow/Value/Text"));
    }

    [Theory]
    // a value out of range reads as the default and the log names the key; one of the wrong kind is set aside by the store, naming it too
    [InlineData("ScreenShake", "5", "the screen shakes")]
    [InlineData("GameSpeed", "90", "full speed")]
    [InlineData("DashAim", "\"Joystick\"", "aimed by drag")]
    [InlineData("GameSpeed", "\"fast\"", "GameSpeed")]
    [InlineData("DashAim", "1", "DashAim")]
    public void A_bad_stored_option_falls_back_to_its_default_with_a_message_naming_its_key(string key, string json, string says)
    {
        var path = Path.Combine(Data, "progress.json");
        File.WriteAllText(path, $$"""{"LanguageChecked": 1, "Language": "English", "{{key}}": {{json}}}""");
        var storeLines = new List<string>(); // what the store says as the game opens it
        _ = KeyValueStore.Open(path, storeLines.Add, PlayerPrefsManager.ValidateStoredValue);
        using var w = new MenuWorld(Data).Load("menu");
        w.OpenSettings();
        Assert.True(w.At(Panel + "/ShakeRow/Switch/Tick").ActiveSelf);
        Assert.Equal("100%", TextOf(w, Panel + "/SpeedRow/Value/Text"));
        Assert.Equal("Mouse", TextOf(w, Panel + "/AimRow/Value/Text"));
        Assert.Equal((true, 100, false), (ComfortOptions.ScreenShake, ComfortOptions.GameSpeedPercent, ComfortOptions.DashAimByKeys));
        // said once, however often the options are read
        Assert.Single(storeLines.Concat(w.Harness.Log.RecentLines), l => l.Contains('"' + key + '"', StringComparison.Ordinal) && l.Contains(says, StringComparison.Ordinal));
    }
}
