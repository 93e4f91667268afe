/*
 * Drives the real game as a child process and judges it by its printed lines, its exit code and
 * its screenshots. The shape test seeds a data folder, lets the game's own tour walk the screens
 * at one window size, then checks the summary line and the size of the pictures. The two keyboard
 * tests send real key presses and go on only once the log names the expected focus, press or
 * screen, so each step relies on the state the one before it left.
 */
using System.Text.RegularExpressions;

namespace KunaiRun.Tests;

/// <summary>
/// The menus, level 1's screen, the pause and the win panel in real windows of every shape a desktop
/// offers, and the whole way from the intro to play and back walked with the keyboard alone.
/// </summary>
[Collection("window")]
public sealed partial class MenuWindowTests
{
    /// <summary>
    /// Group 1 holds the screens, group 2 the buttons and group 3 the problems. The tour test reads
    /// them by number, so a change to the order here must be made there too.
    /// </summary>
    [GeneratedRegex(@"TOUR screens=(\d+) buttons=(\d+) problems=(\d+)")]
    private static partial Regex TourLine();

    // Every shape, the languages in turn (the Turkish words are the longer).
    [WindowTheory]
    [InlineData(800, 600, "Turkish")]
    [InlineData(1024, 1024, "English")]
    [InlineData(1280, 720, "Turkish")]
    [InlineData(1920, 1080, "English")]
    [InlineData(2560, 1080, "Turkish")]
    public void Every_button_of_every_screen_lies_whole_in_the_window_and_none_overlap(int width, int height, string language)
    {
        // The name carries the size, the language and a fresh GUID, so the theory's cases never
        // share progress or screenshots, and the cleanup at the end deletes one case's files
        // alone.
        var root = Path.Combine(Path.GetTempPath(), "kunai-run-tests", $"tour-{width}x{height}-{language}-{Guid.NewGuid():N}");
        var data = Path.Combine(root, "data");
        var shots = Path.Combine(root, "shots");
        Directory.CreateDirectory(data);
        // Written before the game starts, because the run reads its language from this folder.
        // With the doubled dollar sign only double braces insert a value; the single ones are the
        // JSON's own.
        File.WriteAllText(Path.Combine(data, "progress.json"), $$"""{ "Language": "{{language}}", "LanguageChecked": 1 }""");
        try
        {
            var r = GameProcess.Run(TimeSpan.FromSeconds(240), new Dictionary<string, string?> { ["KUNAI_RUN_DATA_DIR"] = data },
                "--tour", shots, "--window", $"{width}x{height}", "--mute");
            var tour = TourLine().Match(r.Stdout);
            // A missing summary line fails first and shows both outputs; otherwise the group
            // checks below would fail on empty text and hide the cause.
            Assert.True(tour.Success, $"no TOUR line (exit {r.ExitCode}): {r.Stdout}\n{r.Stderr}");
            Assert.True(r.ExitCode == 0 && tour.Groups[3].Value == "0", r.Stdout);
            Assert.Equal("11", tour.Groups[1].Value);
            // A lower bound only: 20 buttons over the whole tour, so a tour that found hardly any
            // buttons cannot pass with zero problems.
            Assert.True(int.Parse(tour.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 10 * 2, r.Stdout);
            foreach (var shot in new[] { "menu-main", "menu-levels-1", "menu-levels-selected", "menu-levels-2", "menu-settings", "menu-keys", "menu-keys-waiting", "level-hud", "level-pause", "level-win" })
            {
                // A missing picture makes the read throw, so this loop proves both that each named
                // screen was saved and that it has the exact window size.
                var png = Png.Read(Path.Combine(shots, shot + ".png"));
                Assert.Equal((width, height), (png.Width, png.Height));
            }
            // the language stayed as stored
            Assert.Contains($"\"Language\": \"{language}\"", File.ReadAllText(Path.Combine(data, "progress.json")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public void The_keyboard_alone_goes_from_the_intro_to_level_one_pauses_resumes_and_backs_out()
    {
        using var game = GameProcess.Start("--log-screens", "--mute");
        var window = GameWindow.Find(game);
        GameProcess.Tool("xdotool", "mousemove", "--window", window, "2", "2"); // the keyboard follows the pointer without a window manager

        GameWindow.KeyUntil(game, "space", "Screen: main");                       // any key skips the intro
        GameWindow.KeyUntil(game, "Return", "Pressed: MenuCanvas/MainMenu/PlayButton", "Screen: levels-1");
        // Opening the selection logs no focus on a button, so the arrows bring it there in two
        // steps: first the back button, then level 1.
        GameWindow.KeyUntil(game, "Right", "Focus: MenuCanvas/LevelsPanel/BackButton");
        GameWindow.KeyUntil(game, "Right", "Focus: MenuCanvas/LevelsPanel/LevelsArea/FirstTheme/Level01/Button");
        GameWindow.KeyUntil(game, "Return", "Pressed: MenuCanvas/LevelsPanel/LevelsArea/FirstTheme/Level01/Button", "Focus: MenuCanvas/LevelsPanel/MissionsInfo/Info/PlayButton");
        GameWindow.KeyUntil(game, "Return", "Pressed: MenuCanvas/LevelsPanel/MissionsInfo/Info/PlayButton", "Screen: countdown");
        Assert.True(game.WaitForLine("Screen: playing"), game.Stdout);
        GameWindow.KeyUntil(game, "Escape", "Pressed: LevelKit/HUD/SafeArea/TopBar/PauseButton", "Screen: paused");
        GameWindow.KeyUntil(game, "Return", "Pressed: LevelKit/HUD/StopPanel/ResumeButton", "Screen: countdown"); // resumes through the countdown
        // The log already holds a playing line from the first countdown. Waiting only for lines
        // after this mark makes sure that the resumed run is the one seen.
        var mark = game.Lines;
        Assert.True(game.WaitForLineAfter(mark, "Screen: playing"), game.Stdout);
        GameWindow.KeyUntil(game, "Escape", "Pressed: LevelKit/HUD/SafeArea/TopBar/PauseButton", "Screen: paused");
        GameWindow.KeyUntil(game, "Escape", "Pressed: LevelKit/HUD/StopPanel/ResumeButton", "Screen: countdown"); // Escape backs out of the pause too
    }

    [WindowFact(NeedsXdotool = true)]
    public void Escape_backs_out_of_the_level_selection_and_the_settings()
    {
        using var game = GameProcess.Start("--scene", "menu", "--log-screens", "--mute");
        var window = GameWindow.Find(game);
        GameProcess.Tool("xdotool", "mousemove", "--window", window, "2", "2");

        Assert.True(game.WaitForLine("Screen: main"), game.Stdout);
        GameWindow.KeyUntil(game, "Return", "Pressed: MenuCanvas/MainMenu/PlayButton", "Screen: levels-1");
        // Escape is logged as a press of the panel's own back button, so the expected lines are
        // the same kind as for a press with Return.
        GameWindow.KeyUntil(game, "Escape", "Pressed: MenuCanvas/LevelsPanel/BackButton", "Screen: main");
        // to the settings: the first arrow shows the focus on the play button, the next moves it left
        GameWindow.KeyUntil(game, "Left", "Focus: MenuCanvas/MainMenu/PlayButton");
        GameWindow.KeyUntil(game, "Left", "Focus: MenuCanvas/MainMenu/SettingsButton");
        GameWindow.KeyUntil(game, "Return", "Pressed: MenuCanvas/MainMenu/SettingsButton", "Screen: settings");
        GameWindow.KeyUntil(game, "Escape", "Pressed: SettingsCanvas/SettingsPanel/CloseButton", "Screen: main");
    }
}
