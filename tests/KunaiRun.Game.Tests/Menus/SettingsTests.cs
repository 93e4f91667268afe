/*
 * Plays the main menu and its settings panel through taps, keys and gamepad buttons, then reads
 * the result from the scene's objects, the stored preferences or the platform. Tests about
 * remembered choices open two worlds one after the other on the same Data folder, so the second
 * world starts from what the first one stored. Tests that need a given language seed the store
 * before the world opens. OpenSettings comes before any tap on the panel, because Tap refuses an
 * element that is not shown.
 */
namespace KunaiRun.Game.Tests.Menus;

/// <summary>The main menu's buttons and the settings panel of the real menu scene: switches, language, credits, quit, rating.</summary>
public sealed class SettingsTests : MenuTestBase
{
    private const string Panel = "SettingsCanvas/SettingsPanel";

    private static string TextOf(MenuWorld w, string path) => w.At(path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Reads the source's own volume, so a mute can be checked without a sound being played.
    /// </summary>
    private static float Volume(MenuWorld w, string path) => w.At(path).GetComponent<AudioSource>()!.Volume;

    // the switch's pill and the row's icon, besides the tick
    private static (string Track, string Icon) Look(MenuWorld w, string row) =>
        (w.At(Panel + "/" + row + "/Switch").GetComponent<Image>()!.Sprite!.Name, w.At(Panel + "/" + row + "/Icon").GetComponent<Image>()!.Sprite!.Name);

    [Fact]
    public void Sound_effects_switched_off_mute_the_menu_at_once_are_stored_and_stay_off_after_a_restart()
    {
        // The braces dispose the first world before the second opens the same progress.json.
        using (var w = new MenuWorld(Data).Load("menu"))
        {
            // Kept so that switching the sound on again can be held to the same volume, not merely
            // to one above zero.
            var click = Volume(w, "ClickSound");
            Assert.True(click > 0f);
            w.OpenSettings();
            Assert.True(w.At(Panel + "/SoundRow/Switch/Tick").ActiveSelf);
            Assert.Equal(("toggle_on", "icon_sound"), Look(w, "SoundRow"));
            w.Tap(w.At(Panel + "/SoundRow/Switch"));
            Assert.False(w.At(Panel + "/SoundRow/Switch/Tick").ActiveSelf);
            Assert.Equal(("toggle_off", "icon_sound_off"), Look(w, "SoundRow"));
            Assert.Equal(("toggle_on", "icon_music"), Look(w, "MusicRow"));
            Assert.Equal(0f, Volume(w, "ClickSound"));
            // The level selection has not been opened here, yet its sources must be muted along
            // with the click.
            Assert.Equal(0f, Volume(w, "MenuCanvas/LevelsPanel"));
            Assert.Equal(0f, Volume(w, "MenuCanvas/LevelsPanel/Selection"));
            Assert.True(Volume(w, "Music") > 0f); // the music has its own switch
            Assert.Equal(0, Prefs.GetInt("Sound"));
            w.Tap(w.At(Panel + "/SoundRow/Switch"));
            Assert.Equal(click, Volume(w, "ClickSound"));
            Assert.Equal(1, Prefs.GetInt("Sound"));
            // A third tap leaves the sound off, which is the state the restarted menu must show.
            w.Tap(w.At(Panel + "/SoundRow/Switch"));
        }
        using var again = new MenuWorld(Data).Load("menu");
        Assert.Equal(0f, Volume(again, "ClickSound"));
        again.OpenSettings();
        Assert.False(again.At(Panel + "/SoundRow/Switch/Tick").ActiveSelf);
        Assert.Equal(("toggle_off", "icon_sound_off"), Look(again, "SoundRow"));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    public void The_confirm_key_on_the_settings_panel_does_not_press_the_main_menus_hidden_play_button(Key confirm)
    {
        using var w = new MenuWorld(Data).Load("menu");
        w.OpenSettings();
        var play = w.At("MenuCanvas/MainMenu/PlayButton");
        // A precondition for the key press: the button has to be below the screen's lower edge,
        // where y is negative, or the test would not be about a hidden button.
        Assert.True(UISystem.ScreenCenterOf(play).Y < 0f, "the main menu's play button should have slid off the screen");
        w.Input.Press(confirm);
        w.Step();
        w.Input.Release(confirm);
        // Longer than the 1.2 seconds OpenLevelSelection allows for the slide, so a wrongly
        // pressed play button would have shown its effect by now.
        w.StepSeconds(1.5f);
        Assert.False(w.At("MenuCanvas/LevelsPanel/BackButton").ActiveInHierarchy, "the level selection slid in over the settings");
        // The animator's flag would reveal a started slide even if the back button were not
        // showing yet.
        Assert.False(w.At("MenuCanvas/LevelsPanel").GetComponent<Animator>()!.GetBool("appear"));
        Assert.True(w.At(Panel).ActiveInHierarchy);
    }

    [Theory]
    [InlineData(GamepadButton.South)]
    [InlineData(GamepadButton.Start)]
    public void The_gamepads_confirm_on_the_settings_panel_does_not_press_the_main_menus_hidden_play_button(GamepadButton confirm)
    {
        using var w = new MenuWorld(Data).Load("menu");
        w.OpenSettings();
        Assert.True(UISystem.ScreenCenterOf(w.At("MenuCanvas/MainMenu/PlayButton")).Y < 0f, "the main menu's play button should have slid off the screen");
        // The button is held for one frame, then given the same 1.5 seconds as the key to bring in
        // the level selection by mistake.
        w.Input.Press(confirm);
        w.Step();
        w.Input.Release(confirm);
        w.StepSeconds(1.5f);
        Assert.False(w.At("MenuCanvas/LevelsPanel/BackButton").ActiveInHierarchy, "the level selection slid in over the settings");
        Assert.True(w.At(Panel).ActiveInHierarchy);
    }

    [Fact]
    public void Music_switched_off_silences_the_menu_music_at_once_and_after_a_restart()
    {
        // Declared outside both worlds, because the volume of the first is compared with that of
        // the second.
        float music;
        using (var w = new MenuWorld(Data).Load("menu"))
        {
            music = Volume(w, "Music");
            Assert.True(music > 0f);
            w.OpenSettings();
            w.Tap(w.At(Panel + "/MusicRow/Switch"));
            Assert.Equal(0f, Volume(w, "Music"));
            Assert.False(w.At(Panel + "/MusicRow/Switch/Tick").ActiveSelf);
            Assert.True(Volume(w, "ClickSound") > 0f);
            // With a default of 1, a missing key would fail here, so the 0 must have been stored.
            Assert.Equal(0, Prefs.GetInt("Music", 1));
        }
        using (var again = new MenuWorld(Data).Load("menu"))
        {
            Assert.Equal(0f, Volume(again, "Music"));
            again.OpenSettings();
            again.Tap(again.At(Panel + "/MusicRow/Switch"));
            // The original volume has to come back in a new world, so being switched off must not
            // cost the music its level.
            Assert.Equal(music, Volume(again, "Music"));
        }
    }

    [Fact]
    public void The_language_button_switches_every_shown_text_at_once_and_twice_returns_to_the_first()
    {
        using (var w = new MenuWorld(Data).Load("menu"))
        {
            w.OpenSettings();
            // MenuWorld's default culture is en-US and the store is empty, so the menu starts in
            // English.
            Assert.Equal("Settings", TextOf(w, Panel + "/Title"));
            Assert.Equal("Language: English", TextOf(w, Panel + "/LanguageButton/Label"));
            w.Tap(w.At(Panel + "/LanguageButton"));
            Assert.Equal("Ayarlar", TextOf(w, Panel + "/Title"));
            Assert.Equal("Dil: Türkçe", TextOf(w, Panel + "/LanguageButton/Label"));
            Assert.Equal("Ses efektleri", TextOf(w, Panel + "/SoundRow/Label"));
            // Texts of the screens not shown follow too: the main menu's, the level selection's.
            Assert.Equal("Oyna", TextOf(w, "MenuCanvas/MainMenu/PlayButton/Label"));
            Assert.Equal("Bambu Alacakaranlığı", TextOf(w, "MenuCanvas/LevelsPanel/LevelsArea/FirstTheme/Title"));
            Assert.Equal("Turkish", Prefs.GetString("Language"));
            w.Tap(w.At(Panel + "/LanguageButton"));
            Assert.Equal("Settings", TextOf(w, Panel + "/Title"));
            Assert.Equal("Play", TextOf(w, "MenuCanvas/MainMenu/PlayButton/Label"));
            Assert.Equal("English", Prefs.GetString("Language"));
            // Leaves Turkish stored. The next world again reports en-US, so its Turkish texts can
            // come only from the stored choice.
            w.Tap(w.At(Panel + "/LanguageButton"));
        }
        using var again = new MenuWorld(Data).Load("menu");
        Assert.Equal("Oyna", TextOf(again, "MenuCanvas/MainMenu/PlayButton/Label"));
        Assert.Equal("Puan ver", TextOf(again, "MenuCanvas/MainMenu/RateButton/Label"));
    }

    [Fact]
    public void Settings_changed_in_the_menu_hold_in_the_next_level()
    {
        using var w = new MenuWorld(Data).Load("menu");
        w.OpenSettings();
        w.Tap(w.At(Panel + "/MusicRow/Switch"));
        w.Tap(w.At(Panel + "/SoundRow/Switch"));
        w.Tap(w.At(Panel + "/LanguageButton"));
        // Loads the level directly, so the test does not depend on the level selection's buttons.
        LevelManager.instance!.LoadScene(3); // level 1, as its play button does
        // Goes through up to 600 frames and fails unless level01 becomes active.
        w.StepUntilScene("level01");
        w.Step(2);
        Assert.Equal(0f, GamePlayManager.instance!.GetComponent<AudioSource>()!.Volume);
        GamePlayUI.instance!.OpenStopPanel();
        w.Step();
        // Find insists on exactly one live StopPanel, and the switches below are then looked up by
        // their paths under it.
        var pause = w.Find("StopPanel").Transform;
        Assert.Equal("Duraklatıldı", pause.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.False(pause.Find("SoundSwitch/Tick")!.GameObject.ActiveSelf);
        Assert.False(pause.Find("MusicSwitch/Tick")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Turkish is taken from a Turkish system, while the German one falls back to English. The
    /// third value is what the first run must write to the store.
    /// </summary>
    [Theory]
    [InlineData("tr-TR", "Oyna", "Turkish")]
    [InlineData("en-GB", "Play", "English")]
    [InlineData("de-DE", "Play", "English")]
    public void The_first_run_takes_its_language_from_the_system(string culture, string play, string stored)
    {
        using (var w = new MenuWorld(Data, culture: culture).Load("menu"))
        {
            Assert.Equal(play, TextOf(w, "MenuCanvas/MainMenu/PlayButton/Label"));
            Assert.Equal(stored, Prefs.GetString("Language"));
        }
        // Later runs keep the stored choice, whatever the system says.
        using var later = new MenuWorld(Data, culture: culture == "tr-TR" ? "en-US" : "tr-TR").Load("menu");
        Assert.Equal(play, TextOf(later, "MenuCanvas/MainMenu/PlayButton/Label"));
    }

    [Fact]
    public void In_Turkish_every_text_of_the_menu_is_the_Turkish_one()
    {
        // Has to come before the world is made, because the world opens the store in its
        // constructor. The system culture stays en-US, so the Turkish texts rest on these two
        // values.
        Seed(("LanguageChecked", 1), ("Language", "Turkish"));
        using var w = new MenuWorld(Data).Load("menu");
        var options = w.Runtime.AllObjects.SelectMany(o => o.GetComponents<MenuTextOption>()).ToArray();
        // A lower bound, so that the check cannot pass on a scene that has lost its texts.
        Assert.True(options.Length >= 15, $"{options.Length} texts");
        w.OpenSettings(); // the panel's texts are enabled now
        foreach (var option in w.Runtime.AllObjects.Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<MenuTextOption>()))
        {
            // These two checks give the third its meaning: were the Turkish text empty or the same
            // as the English, a matching label would prove nothing.
            Assert.NotEqual("", option.Turkish);
            Assert.NotEqual(option.English, option.Turkish);
            Assert.Equal(option.Turkish, option.mtext!.Value);
        }
    }

    [Theory]
    [InlineData("English", true)]
    [InlineData("Turkish", false)]
    public void The_credits_show_only_the_panel_of_the_language(string language, bool english)
    {
        Seed(("LanguageChecked", 1), ("Language", language));
        using var w = new MenuWorld(Data).Load("menu");
        w.OpenSettings();
        w.Tap(w.At(Panel + "/CreditsButton"));
        // The credits take the place of the settings panel, and closing them has to bring it back.
        Assert.False(w.At(Panel).ActiveSelf);
        Assert.True(w.At("SettingsCanvas/CreditsPanel").ActiveSelf);
        Assert.Equal(english, w.At("SettingsCanvas/CreditsPanel/English").ActiveSelf);
        Assert.Equal(!english, w.At("SettingsCanvas/CreditsPanel/Turkish").ActiveSelf);
        w.Tap(w.At("SettingsCanvas/CreditsPanel/CloseButton"));
        Assert.False(w.At("SettingsCanvas/CreditsPanel").ActiveSelf);
        Assert.True(w.At(Panel).ActiveSelf);
    }

    [Fact]
    public void Closing_the_settings_brings_the_main_menu_and_its_glow_back()
    {
        using var w = new MenuWorld(Data).Load("menu");
        w.OpenSettings();
        Assert.False(w.At("MenuCanvas/MainMenu/Glow").ActiveSelf);
        w.Tap(w.At(Panel + "/CloseButton"));
        Assert.False(w.At(Panel).ActiveSelf);
        // Gives the main menu time to rise again before its glow and position are read.
        w.StepSeconds(0.6f);
        Assert.True(w.At("MenuCanvas/MainMenu/Glow").ActiveSelf);
        // Compared after rounding to one decimal, so a remainder such as 0.04 from the animation
        // still counts as zero.
        Assert.Equal(0f, w.At("MenuCanvas/MainMenu").Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void The_quit_button_ends_the_application()
    {
        using var w = new MenuWorld(Data).Load("menu");
        w.OpenSettings();
        // Rules out a request made earlier, so the one seen below comes from the tap.
        Assert.False(w.Runtime.IsQuitRequested);
        w.Tap(w.At(Panel + "/QuitButton"));
        Assert.True(w.Runtime.IsQuitRequested);
    }

    [Fact]
    public void The_rating_button_opens_the_store_page_in_the_browser()
    {
        using var w = new MenuWorld(Data).Load("menu");
        // The same wait OpenLevelSelection uses for the fade and the menu's rise, so the button is
        // in place for the tap.
        w.StepSeconds(1.2f);
        w.Tap(w.At("MenuCanvas/MainMenu/RateButton"));
        // One tap must open exactly one page; Assert.Single also hands that address back for the
        // checks below.
        var opened = Assert.Single(w.Platform.OpenedUrls);
        Assert.Equal(new Uri(GameBuildSettings.StorePageUrl), opened);
        Assert.Equal(Uri.UriSchemeHttps, opened.Scheme);
        Assert.False(w.At("MenuCanvas/RateNotice").ActiveSelf);
    }

    [Theory]
    [InlineData("English", "No browser could be opened. Rate us at:")]
    [InlineData("Turkish", "Tarayıcı açılamadı. Bizi şurada puanla:")]
    public void Without_a_browser_the_rating_button_shows_the_address_in_a_notice_that_escape_closes(string language, string words)
    {
        Seed(("LanguageChecked", 1), ("Language", language));
        using var w = new MenuWorld(Data).Load("menu");
        // Set before the tap, so the attempt to open the page fails and the notice has to take
        // over.
        w.Platform.HasBrowser = false;
        w.StepSeconds(1.2f);
        Assert.False(w.At("MenuCanvas/RateNotice").ActiveSelf);
        w.Tap(w.At("MenuCanvas/MainMenu/RateButton"));
        Assert.Empty(w.Platform.OpenedUrls);
        Assert.True(w.At("MenuCanvas/RateNotice").ActiveInHierarchy);
        Assert.Equal(GameBuildSettings.StorePageUrl, TextOf(w, "MenuCanvas/RateNotice/Address"));
        Assert.Equal(words, TextOf(w, "MenuCanvas/RateNotice/Text"));
        w.Input.Press(Key.Escape);
        w.Step(2);
        w.Input.Release(Key.Escape);
        w.Step();
        Assert.False(w.At("MenuCanvas/RateNotice").ActiveSelf);
        // Escape must close only the notice and leave the main menu showing.
        Assert.True(w.At("MenuCanvas/MainMenu/PlayButton").ActiveInHierarchy);
    }

    [Fact]
    public void The_opening_fade_ends_hidden_after_its_time()
    {
        // No frames are run on loading, so the time stepped below counts from the start of the
        // fade.
        using var w = new MenuWorld(Data).Load("menu", frames: 0);
        var menu = w.Find("MenuManager").GetComponent<MenuManager>()!;
        var fade = w.At("MenuCanvas/Fade");
        // With 0.1 seconds to go the fade must still be active but almost transparent, with an
        // alpha from 0.01 to 0.2.
        w.StepSeconds(menu.fadeTime - 0.1f);
        Assert.True(fade.ActiveSelf);
        Assert.InRange(fade.GetComponent<Image>()!.Color.A, 0.01f, 0.2f);
        // Ends 0.02 seconds past fadeTime (-0.1 + 0.12), so the fade has to be hidden promptly.
        w.StepSeconds(0.12f);
        Assert.False(fade.ActiveSelf);
        Assert.False(menu.Fading);
    }
}
