/*
 * Checks the command line's version and icon options by running the game and reading its output,
 * its exit code and the file it writes. The window test compares the icon the window system
 * reports with the pixels GameIcon paints in this process, so both sides must come from the same
 * build.
 */
using System.Text.RegularExpressions;
using KunaiRun.Content.Art;
using KunaiRun.Content.Demo;

namespace KunaiRun.Tests;

/// <summary>What a release carries besides the game: its version on the command line and its painted icon.</summary>
public sealed class ReleaseTests
{
    [Fact]
    public void VersionPrintsTheBuildsVersionAndExits()
    {
        var props = File.ReadAllText(Path.Combine(GameProcess.RepositoryRoot(), "Directory.Build.props"));
        // Without a version tag the group is empty and the pattern below rejects it, so the
        // comparison never runs against nothing.
        var version = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        var r = GameProcess.Run("--version");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"Kunai Run {version}", r.Stdout.Trim());
        Assert.Equal("", r.Stderr.Trim());
    }

    [Fact]
    public void IconIsWrittenAsAPaintedPng()
    {
        var path = GameProcess.TempPng("icon");
        var r = GameProcess.Run("--icon", path);
        Assert.Equal(0, r.ExitCode);
        var png = Png.Read(path);
        Assert.Equal((256, 256), (png.Width, png.Height));
        // Reads the raw bytes because At returns no alpha.
        byte Alpha(int x, int y) => png.Rgba[(y * png.Width + x) * 4 + 3];
        // a rounded tile: clear in the corners, opaque inside
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(255, Alpha(128, 20));
        // the red sun beside the ninja, and the ninja's dark silhouette over a good part of the tile
        var sun = png.At(205, 113);
        Assert.True(sun.R > 150 && sun.G < 90 && sun.B < 90, $"the sun is red, not {sun}");
        var dark = 0;
        for (var y = 0; y < png.Height; y++)
            for (var x = 0; x < png.Width; x++)
                if (Alpha(x, y) == 255 && png.At(x, y) is { R: < 40, G: < 40, B: < 40 }) dark++;
        // Of the 65536 pixels between 2621 and 21845 must be dark and opaque, which rules out both
        // a missing silhouette and a tile that is dark nearly all over.
        Assert.InRange(dark, 256 * 256 / 25, 256 * 256 / 3);
        File.Delete(path);
    }

    [WindowFact(NeedsXdotool = true)]
    public void TheWindowWearsThePaintedIcon()
    {
        using var game = GameProcess.Start("--scene", DemoScene.Name);
        var window = GameWindow.Find(game);
        // The property holds 65538 numbers, the width, the height and one for each pixel; the
        // length limit must stay large enough for all of them, or the count below fails.
        var property = GameProcess.Tool("xprop", "-id", window, "-len", "1000000", "-notype", "32c", "_NET_WM_ICON");
        // The property is already in hand, so the game is closed before the checks.
        GameWindow.PressEscapeUntilExit(game, window);
        Assert.True(property is not null, "xprop (from x11-utils) is needed to read the window's icon; bash .ci/run installs it");
        // Only the part after the equals sign is numbers; the property's name stands before it.
        var values = property![(property.IndexOf('=', StringComparison.Ordinal) + 1)..].Split(',', StringSplitOptions.TrimEntries)
            .Select(v => uint.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal((256u, 256u), (values[0], values[1]));
        // the window's pixels are the painted ones, each as alpha, red, green, blue
        var rgba = GameIcon.Rgba();
        Assert.Equal(rgba.Length / 4, values.Length - 2);
        for (var i = 0; i < rgba.Length / 4; i++)
        {
            // Shifts the painted bytes from red, green, blue, alpha into one number with alpha on
            // top: 16, 32, 48 and 255 become ff102030. The two leading size values explain the
            // offset of 2.
            var expected = (uint)rgba[i * 4 + 3] << 24 | (uint)rgba[i * 4] << 16 | (uint)rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2];
            Assert.True(expected == values[i + 2], $"pixel {i % 256}, {i / 256} is {values[i + 2]:x8}, painted {expected:x8}");
        }
    }

    [Fact]
    public void IconNeedsAPath()
    {
        // The option comes last with no value after it, which must end in exit code 2 and a
        // message on the error output.
        var r = GameProcess.Run("--icon");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--icon needs the path of the PNG to write", r.Stderr, StringComparison.Ordinal);
    }
}
