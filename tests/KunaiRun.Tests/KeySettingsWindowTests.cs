using KunaiRun.Content.Autoplay;

namespace KunaiRun.Tests;

/// <summary>Jump given another key on the key settings with the real keyboard, then level 1 played with that key, in the real window.</summary>
[Collection("window")]
public sealed class KeySettingsWindowTests
{
    [WindowFact(NeedsXdotool = true)]
    public void Jump_given_another_key_on_the_key_settings_jumps_with_it_in_level_one_and_space_no_longer_does()
    {
        var data = Path.Combine(Path.GetTempPath(), "kunai-run-tests", "keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var menu = GameProcess.Start("--scene", "menu", "--log-screens", "--mute", "--data-dir", data))
            {
                var window = GameWindow.Find(menu);
                GameProcess.Tool("xdotool", "mousemove", "--window", window, "2", "2"); // the keyboard follows the pointer without a window manager
                Assert.True(menu.WaitForLine("Screen: main"), menu.Stdout);
                GameWindow.KeyUntil(menu, "Left", "Focus: MenuCanvas/MainMenu/PlayButton");
                GameWindow.KeyUntil(menu, "Left", "Focus: MenuCanvas/MainMenu/SettingsButton");
                GameWindow.KeyUntil(menu, "Return", "Pressed: MenuCanvas/MainMenu/SettingsButton", "Screen: settings");
                // the focus starts on the settings' first button, top left: the key settings
                Assert.True(menu.WaitForLine("Focus: SettingsCanvas/SettingsPanel/KeysButton"), menu.Stdout);
                GameWindow.KeyUntil(menu, "Return", "Pressed: SettingsCanvas/SettingsPanel/KeysButton", "Screen: keys");
                GameWindow.KeyUntil(menu, "Down", "Focus: SettingsCanvas/KeysPanel/StopRunRow");
                GameWindow.KeyUntil(menu, "Down", "Focus: SettingsCanvas/KeysPanel/JumpRow");
                GameWindow.KeyUntil(menu, "Return", "Pressed: SettingsCanvas/KeysPanel/JumpRow", "Screen: keys-waiting");
                var mark = menu.Lines;
                GameWindow.KeyUntil(menu, "h", "Keys held: 1");
                Assert.True(menu.WaitForLineAfter(mark, "Screen: keys"), $"the key settings still wait after H: {menu.Stdout}");
                GameWindow.KeyUntil(menu, "Escape", "Pressed: SettingsCanvas/KeysPanel/CloseButton", "Screen: settings");
            }
            Assert.Contains("\"H\"", File.ReadAllText(Path.Combine(data, "keys.json")), StringComparison.Ordinal);

            // a new start of the game, straight into level 1
            using var level = GameProcess.Start("--level", "1", "--log-screens", "--mute", "--data-dir", data);
            var levelWindow = GameWindow.Find(level);
            GameProcess.Tool("xdotool", "mousemove", "--window", levelWindow, "2", "2");
            Assert.True(level.WaitForLine("Screen: playing"), level.Stdout);
            // stopped first, so that no trap comes while the keys are tried
            GameWindow.KeyUntil(level, "e", "Keys held: 1");
            var before = level.Lines;
            GameWindow.KeyUntil(level, "space", "Keys held: 1");
            var afterSpace = level.Lines;
            GameWindow.KeyUntil(level, "h", "Keys held: 1", ScreenLog.JumpedMessage);
            var spaceLines = string.Join('\n', level.LinesBetween(before, afterSpace));
            Assert.DoesNotContain(ScreenLog.JumpedMessage, spaceLines, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
