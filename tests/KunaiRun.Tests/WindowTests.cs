using KunaiRun.Content.Demo;

namespace KunaiRun.Tests;

/// <summary>Window tests run one at a time: each opens a window on the same display, and the pointer goes to the one under it.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>The real executable in a real window: what a player sees, by screenshot.</summary>
[Collection("window")]
public sealed class WindowTests
{
    private static bool IsBlack((byte R, byte G, byte B) p) => p.R == 0 && p.G == 0 && p.B == 0;

    private static Png Screenshot(string name, params string[] extra)
    {
        var path = GameProcess.TempPng(name);
        var args = new List<string> { "--scene", DemoScene.Name, "--screenshot", path, "--after", "1" };
        args.AddRange(extra);
        var r = GameProcess.Run(args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(path), $"no screenshot at {path}: {r.Stderr}");
        var png = Png.Read(path);
        File.Delete(path);
        return png;
    }

    /// <summary>Rows (from the top) in which the column is pure black from the edge inwards.</summary>
    private static (int Top, int Bottom) BlackRuns(Png png, int column)
    {
        var top = 0;
        while (top < png.Height && IsBlack(png.At(column, top))) top++;
        var bottom = 0;
        while (bottom < png.Height && IsBlack(png.At(column, png.Height - 1 - bottom))) bottom++;
        return (top, bottom);
    }

    [WindowFact]
    public void TheDemoShowsItsWorldTextsAndButtonInA1280By720Window()
    {
        var png = Screenshot("demo");
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.Equal((0, 0), BlackRuns(png, 5)); // 16:9 fills the window

        // Both text lines: light pixels in the bands where they are laid out (the top of the screen).
        int LightIn(int y0, int y1)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = 0; x < png.Width; x++)
                {
                    var p = png.At(x, y);
                    if (p.R > 200 && p.G > 200 && p.B > 150) n++;
                }
            return n;
        }
        Assert.True(LightIn(30, 70) > 2000, "the English line is not there");
        Assert.True(LightIn(85, 130) > 2000, "the Turkish line is not there");

        // The red button at the bottom centre, with its light caption.
        var red = png.At(500, 640);
        Assert.True(red.R > 150 && red.G < 60 && red.B < 60, $"expected the button's red at (500, 640), found {red}");
        Assert.True(LightIn(595, 625) > 500, "the button's caption is not there");

        // The painted sky: warmer and lighter towards the horizon.
        var high = png.At(640, 200);
        var low = png.At(640, 380);
        Assert.True(low.R > high.R && low.G > high.G, $"the sky should brighten towards the horizon: {high} above {low}");
    }

    [WindowFact]
    public void ANarrowWindowLetterboxesTheWorldWithEqualBarsAboveAndBelow()
    {
        var png = Screenshot("four-three", "--window", "1024x768");
        Assert.Equal((1024, 768), (png.Width, png.Height));
        var (top, bottom) = BlackRuns(png, 5);
        // 4:3 keeps a 16:9 picture 576 pixels high: 96 pixels of bar above and below.
        Assert.InRange(top, 95, 97);
        Assert.InRange(bottom, 95, 97);
        Assert.False(IsBlack(png.At(5, 384)));
    }

    [WindowFact]
    public void AWideWindowIsFilledEdgeToEdge()
    {
        var png = Screenshot("wide", "--window", "1680x720");
        Assert.Equal((1680, 720), (png.Width, png.Height));
        Assert.Equal((0, 0), BlackRuns(png, 5));
        Assert.Equal((0, 0), BlackRuns(png, 1674));
        var left = png.At(5, 300);
        Assert.True(left.R > 40, $"the sky should reach the left edge, found {left}");
    }

    [WindowFact]
    public void WithoutASoundDeviceTheGameSaysSoOnceAndRuns()
    {
        var path = GameProcess.TempPng("silent");
        // No sound server to reach; on a machine without a sound card that leaves no device at all.
        var noServer = new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:/nonexistent/kunai-run-no-sound", ["JACK_NO_START_SERVER"] = "1" };
        var r = GameProcess.Run(noServer, "--scene", DemoScene.Name, "--screenshot", path, "--after", "0.5");
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(path));
        File.Delete(path);
        var lines = r.Stderr.Split('\n').Count(l => l.Contains(GameHost.NoAudioDeviceMessage, StringComparison.Ordinal));
        Assert.InRange(lines, 0, 1);
        if (!HasSoundCard()) Assert.Equal(1, lines);
        Assert.DoesNotContain("ALSA lib", r.Stderr, StringComparison.Ordinal);
    }

    [WindowFact]
    public void MuteStartsSilentWithoutTouchingTheSoundDevice()
    {
        var path = GameProcess.TempPng("mute");
        var r = GameProcess.Run("--scene", DemoScene.Name, "--mute", "--screenshot", path, "--after", "0.5");
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(path));
        File.Delete(path);
        Assert.DoesNotContain(GameHost.NoAudioDeviceMessage, r.Stderr, StringComparison.Ordinal);
    }

    private static bool HasSoundCard() =>
        File.Exists("/proc/asound/cards") && File.ReadAllText("/proc/asound/cards").Contains('[', StringComparison.Ordinal);
}

/// <summary>The executable's command line, run for real (no display needed).</summary>
public sealed class ExecutableTests
{
    [Fact]
    public void ABadOptionPrintsTheUsageAndExitsWith2()
    {
        var r = GameProcess.Run("--bogus");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Unknown option --bogus", r.Stderr, StringComparison.Ordinal);
        Assert.Contains("usage:", r.Stderr, StringComparison.Ordinal);
        Assert.Contains("--screenshot PATH", r.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsEverySceneThatSceneAccepts()
    {
        var r = GameProcess.Run("--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--scene NAME", r.Stdout, StringComparison.Ordinal);
        const string prefix = "scenes for --scene: ";
        var line = r.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).Single(l => l.StartsWith(prefix, StringComparison.Ordinal));
        var listed = line[prefix.Length..].Split(", ");
        var dataScenes = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "scenes"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Where(n => n != "build");
        string[] codeScenes = ["demo", "font-sizes", "gallery", "art_bamboo", "art_temple"];
        Assert.Equal(dataScenes.Concat(codeScenes).Order(StringComparer.Ordinal), listed);
        var last = listed[^1];
        Assert.Equal(0, GameProcess.Run("--scene", last, "--headless", "--after", "0.1").ExitCode);
    }

    [Fact]
    public void AnUnknownSceneIsNamedAndExitsWith2()
    {
        var r = GameProcess.Run("--headless", "--scene", "no-such-scene");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no-such-scene", r.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunsTheSceneWithoutAWindowForTheGivenTime()
    {
        var r = GameProcess.Run("--headless", "--scene", DemoScene.Name, "--after", "2");
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("error", r.Stderr, StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>Without a display the window cannot open: the game says so instead of crashing.</summary>
public sealed class NoDisplayTests
{
    [Fact]
    public void WithoutADisplayTheGameExplainsAndExitsWith1()
    {
        if (!OperatingSystem.IsLinux()) return;
        var r = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--scene", DemoScene.Name);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("no display", r.Stderr, StringComparison.Ordinal);
        Assert.Contains("--headless", r.Stderr, StringComparison.Ordinal);
    }
}

/// <summary>The demo's button clicked with the real mouse in the real window (the X server's test pointer, through xdotool).</summary>
[Collection("window")]
public sealed class WindowClickTests
{
    [WindowFact(NeedsXdotool = true)]
    public void ClickingTheButtonInTheWindowChangesTheText()
    {
        var path = GameProcess.TempPng("clicked");
        // No timed picture: it is taken on the frame the game quits on, once the click has been seen.
        using var game = GameProcess.Start("--scene", DemoScene.Name, "--screenshot", path, "--after", "600");
        var window = GameWindow.Find(game);
        // The button: bottom centre, 90 reference units up, 150 high; at 720 pixels its middle is 640, 610 from the top.
        GameProcess.Tool("xdotool", "mousemove", "--window", window, "640", "610");
        GameWindow.Hold(game, () => GameProcess.Tool("xdotool", "mousedown", "1"), () => GameProcess.Tool("xdotool", "mouseup", "1"), DemoClickCounter.HeldMessage);
        Assert.True(game.WaitForLine("The demo's button was clicked (1)."), $"the click did not arrive: {game.Stderr}");
        GameWindow.PressEscapeUntilExit(game, window);
        Assert.True(game.ExitCode == 0, game.Stderr);
        var png = Png.Read(path);
        File.Delete(path);
        // The status line above the button turns green once pressed.
        var green = 0;
        for (var y = 495; y < 545; y++)
            for (var x = 400; x < 880; x++)
            {
                var p = png.At(x, y);
                if (p.G > 200 && p.R < 170 && p.B < 170) green++;
            }
        Assert.True(green > 300, $"the status text did not change after the click ({green} green pixels)");
    }
}

/// <summary>
/// The X window of a running game, and keys and buttons held until the game has seen them (a press and a
/// release that land in one frame are a press lost, which a slow first frame on a cold machine makes likely).
/// </summary>
internal static class GameWindow
{
    public static string Find(RunningGame game)
    {
        Assert.True(game.WaitForLine(GameHost.ReadyMessage), $"the game never said it was ready: {game.Stderr}");
        var window = GameProcess.Tool("xdotool", "search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", GameHost.WindowTitle)?
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.True(window is not null, "the game is ready but its window cannot be found");
        return window!;
    }

    /// <summary>Presses, waits for the game to print the line that shows it saw the press, then lets go.</summary>
    public static void Hold(RunningGame game, Action press, Action release, string seen)
    {
        press();
        try
        {
            Assert.True(game.WaitForLine(seen), $"the game did not see the press: {game.Stderr}");
        }
        finally
        {
            release();
        }
    }

    /// <summary>
    /// A key held until the game prints a line saying it saw it (after the press), then let go until the game
    /// has seen it go up (the game runs with --log-screens); then, if given, the line that says what the
    /// release did (a button acts when let go).
    /// </summary>
    public static void KeyUntil(RunningGame game, string key, string seen, string? then = null)
    {
        var mark = game.Lines;
        GameProcess.Tool("xdotool", "keydown", key);
        try
        {
            Assert.True(game.WaitForLineAfter(mark, seen), $"after {key} the game never said '{seen}': {game.Stdout}");
        }
        finally
        {
            var held = game.Lines;
            GameProcess.Tool("xdotool", "keyup", key);
            // the game has seen the key go up before the next press comes
            Assert.True(game.WaitForLineAfter(held, "Keys held: 0"), $"the game never saw {key} let go: {game.Stdout}");
        }
        if (then is not null) Assert.True(game.WaitForLineAfter(mark, then), $"after {key} was let go the game never said '{then}': {game.Stdout}");
    }

    /// <summary>Escape held until the game has closed.</summary>
    public static void PressEscapeUntilExit(RunningGame game, string window)
    {
        GameProcess.Tool("xdotool", "mousemove", "--window", window, "100", "300"); // the keyboard follows the pointer without a window manager
        GameProcess.Tool("xdotool", "keydown", "Escape");
        bool exited;
        try
        {
            exited = game.WaitForExit();
        }
        finally
        {
            GameProcess.Tool("xdotool", "keyup", "Escape");
        }
        Assert.True(exited, $"the game did not close after Escape: {game.Stderr}");
    }
}

/// <summary>Full screen covers the whole display.</summary>
[Collection("window")]
public sealed class FullScreenTests
{
    [WindowFact]
    public void FullScreenFillsTheDisplay()
    {
        var path = GameProcess.TempPng("full");
        var r = GameProcess.Run("--scene", DemoScene.Name, "--fullscreen", "--screenshot", path, "--after", "1");
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = Png.Read(path);
        File.Delete(path);
        Assert.NotEqual((1280, 720), (png.Width, png.Height));
        Assert.True(png.Width >= 1280 && png.Height >= 720, $"full screen made a {png.Width} x {png.Height} window");
    }
}

/// <summary>Quitting from the game closes the window cleanly: quit handling runs and the exit code is 0.</summary>
[Collection("window")]
public sealed class QuitTests
{
    [WindowFact(NeedsXdotool = true)]
    public void QuittingClosesTheWindowAndRunsQuitHandling()
    {
        using var game = GameProcess.Start("--scene", DemoScene.Name);
        var window = GameWindow.Find(game);
        GameWindow.PressEscapeUntilExit(game, window);
        Assert.True(game.ExitCode == 0, game.Stderr);
        Assert.Contains("The demo says goodbye.", game.Stdout, StringComparison.Ordinal);
    }
}

/// <summary>Level numbers out of range on the command line are usage errors, however large.</summary>
public sealed class LevelNumberTests
{
    [Theory]
    [InlineData("2147483647")]
    [InlineData("2147483646")]
    [InlineData("999")]
    public void ALevelThatDoesNotExistIsAUsageError(string level)
    {
        var r = GameProcess.Run("--level", level, "--headless");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"there is no level {level}", r.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", r.Stderr, StringComparison.Ordinal);
    }
}
