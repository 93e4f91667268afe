/*
 * Walks the menus with simulated key presses and reads the result from the focused object, the
 * visible panels and the time scale. One test goes from the main menu into level one and through
 * its pause, the other backs out of each screen it opens with Escape. The waits between presses
 * give a moving screen time to settle before the next key.
 */
namespace KunaiRun.Game.Tests.Menus;

/// <summary>The menus walked with keys alone, as a player without a mouse would.</summary>
public sealed class KeyboardWalkTests : MenuTestBase
{
    /// <summary>
    /// Holds the key for two frames and leaves it up for two, so that presses in a row stay
    /// separate. The method shares its name with the enum, which is why the tests write Engine.Key
    /// for the values.
    /// </summary>
    private static void Key(MenuWorld w, Key key)
    {
        w.Input.Press(key);
        w.Step(2);
        w.Input.Release(key);
        w.Step(2);
    }

    private static string? Focused(MenuWorld w) => w.Runtime.UI.Navigation.Focused?.GameObject.Name;

    [Fact]
    public void Arrows_and_enter_choose_level_one_and_start_it()
    {
        using var w = new MenuWorld(Data).Load("menu");
        w.StepSeconds(1.2f);
        Key(w, Engine.Key.Enter);
        w.StepSeconds(1.2f);
        Assert.True(w.At("MenuCanvas/LevelsPanel/BackButton").ActiveInHierarchy);
        Key(w, Engine.Key.Right);
        Key(w, Engine.Key.Right);
        // The levels' buttons share the name "Button", so this shows only that the focus is on one
        // of them; the scene loaded below shows that it was level one's.
        Assert.Equal("Button", Focused(w));
        Key(w, Engine.Key.Enter);
        Assert.True(w.At("MenuCanvas/LevelsPanel/MissionsInfo/Info").ActiveSelf);
        Assert.Equal("PlayButton", Focused(w));
        Key(w, Engine.Key.Enter);
        w.StepUntilScene("level01", 2000);
        var manager = GamePlayManager.instance!;
        Assert.True(w.Harness.StepUntil(() => manager.IsGameStarted, 6f), "the countdown ends");
        w.StepSeconds(0.5f);

        // Escape pauses, Enter resumes; Escape backs out of the pause too
        var panel = GamePlayUI.instance!.stopPanel!;
        // Each round pauses with Escape and resumes with a different key. The panel closes at
        // once, but time runs again only after a countdown, so the next round waits for a time
        // scale of 1.
        foreach (var resume in new[] { Engine.Key.Enter, Engine.Key.Escape })
        {
            Key(w, Engine.Key.Escape);
            Assert.True(panel.ActiveInHierarchy, "paused");
            Assert.Equal(0f, Time.TimeScale);
            Key(w, resume);
            Assert.False(panel.ActiveInHierarchy, $"{resume} resumes");
            Assert.True(w.Harness.StepUntil(() => Time.TimeScale == 1f, 4f), "play goes on after the countdown");
        }
    }

    [Fact]
    public void Escape_backs_out_of_every_menu_screen()
    {
        using var w = new MenuWorld(Data).Load("menu");
        w.OpenLevelSelection();
        Key(w, Engine.Key.Escape);
        w.StepSeconds(1.2f);
        Assert.True(w.At("MenuCanvas/MainMenu/PlayButton").ActiveInHierarchy);
        Assert.False(w.At("MenuCanvas/LevelsPanel/BackButton").ActiveInHierarchy);

        w.OpenSettings();
        w.Tap(w.At("SettingsCanvas/SettingsPanel/CreditsButton"));
        w.StepSeconds(0.6f);
        Assert.True(w.At("SettingsCanvas/CreditsPanel").ActiveInHierarchy);
        Key(w, Engine.Key.Escape);
        w.StepSeconds(0.6f);
        Assert.False(w.At("SettingsCanvas/CreditsPanel").ActiveInHierarchy);
        // One Escape goes back one screen: from the credits to the settings, not straight to the
        // main menu.
        Assert.True(w.At("SettingsCanvas/SettingsPanel").ActiveInHierarchy);
        Key(w, Engine.Key.Escape);
        w.StepSeconds(1.2f);
        Assert.False(w.At("SettingsCanvas/SettingsPanel").ActiveInHierarchy);
        Assert.True(w.At("MenuCanvas/MainMenu/PlayButton").ActiveInHierarchy);
    }
}
