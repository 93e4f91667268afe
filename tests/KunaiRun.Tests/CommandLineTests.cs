/*
 * Pins down the contract of CommandLine.Parse without starting the game: a good command line gives
 * options and a null error, a bad one gives null options and a message. The first three tests read
 * accepted lines and the defaults behind them. The table at the end feeds one bad line per row and
 * looks for a fragment of the message.
 */
namespace KunaiRun.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void NoOptionsStartTheGameInTheDefaultWindow()
    {
        var o = CommandLine.Parse(Array.Empty<string>(), out var error);
        Assert.Null(error);
        // An empty command line must equal a plain new GameOptions(), so a default that differs
        // between Parse and the options type fails here.
        Assert.Equal(new GameOptions(), o);
        Assert.Equal((1280, 720), (o!.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void EveryOptionOfTheTableIsRead()
    {
        // The seed -7 shows that a value may start with one dash; the table below has the opposite
        // case, where --mute after --screenshot is not taken as its path.
        var o = CommandLine.Parse(new[] { "--scene", "demo", "--screenshot", "a.png", "--after", "1.5", "--data-dir", "/tmp/x", "--mute", "--fullscreen", "--seed", "-7", "--autoplay", "--window", "1024x768" }, out var error)!;
        Assert.Null(error);
        Assert.Equal("demo", o.Scene);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal(1.5f, o.After);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.True(o.Mute && o.FullScreen && o.Autoplay);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((1024, 768), (o.WindowWidth, o.WindowHeight));
        // Parsed apart from the line above because --level excludes --scene, and --headless
        // excludes --screenshot.
        var level = CommandLine.Parse(new[] { "--level", "3", "--headless" }, out _)!;
        Assert.Equal(3, level.Level);
        Assert.True(level.Headless);
        var trial = CommandLine.Parse(new[] { "--level", "1", "--autoplay", "--jitter", "0.4", "--runs", "20", "--die-once" }, out error)!;
        Assert.Null(error);
        Assert.Equal((0.4f, 20, true), (trial.Jitter, trial.Runs, trial.DieOnce));
        var map = CommandLine.Parse(new[] { "--level", "1", "--map", "m.png" }, out error)!;
        Assert.Null(error);
        // No --window is given, so --map brings its own default size, 640 by 360 instead of 1280
        // by 720.
        Assert.Equal(("m.png", 640, 360), (map.MapPath, map.WindowWidth, map.WindowHeight));
    }

    [Fact]
    public void RandomPlayIsReadWithItsMinutes()
    {
        var o = CommandLine.Parse(new[] { "--level", "1", "--headless", "--autoplay", "--random", "--minutes", "0.5", "--seed", "3" }, out var error)!;
        Assert.Null(error);
        Assert.True(o.Autoplay && o.Random);
        Assert.Equal(0.5f, o.Minutes);
        // Random play without --minutes falls back to 10.
        Assert.Equal(10f, CommandLine.Parse(new[] { "--autoplay", "--random" }, out _)!.Minutes);
    }

    /// <summary>
    /// The first string of a row is the expected fragment and the rest become args: the row with
    /// "--level", "zero" calls Parse with those two. The rows cover unknown or repeated options,
    /// missing or out-of-range values, options without their partner and pairs that exclude each
    /// other. NaN has a row of its own because it parses as a float and each ordered comparison
    /// with it is false, so a plain "below 0" check would let it through.
    /// </summary>
    [Theory]
    [InlineData("Unknown option --bogus", "--bogus")]
    [InlineData("Unexpected argument 'demo'", "demo")]
    [InlineData("--scene needs a scene name", "--scene")]
    [InlineData("--level needs a level number", "--level", "zero")]
    [InlineData("--level needs a level number", "--level", "0")]
    [InlineData("--after needs a number of seconds", "--screenshot", "a.png", "--after", "-1")]
    [InlineData("--after needs a number of seconds", "--screenshot", "a.png", "--after", "NaN")]
    [InlineData("--after goes with --screenshot", "--after", "2")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--screenshot needs the path", "--screenshot", "--mute")]
    [InlineData("not both", "--scene", "demo", "--level", "1")]
    [InlineData("cannot go with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("is given twice", "--mute", "--mute")]
    [InlineData("--window needs a size", "--window", "big")]
    [InlineData("--window needs a size", "--window", "10x10")]
    [InlineData("--random goes with --autoplay", "--random")]
    [InlineData("--minutes goes with --autoplay --random", "--autoplay", "--minutes", "3")]
    [InlineData("--minutes needs a number of minutes above 0", "--autoplay", "--random", "--minutes", "0")]
    [InlineData("--minutes needs a number of minutes above 0", "--autoplay", "--random", "--minutes", "soon")]
    [InlineData("does not go with --solution", "--autoplay", "--random", "--solution", "a.json")]
    [InlineData("--jitter needs a distance", "--autoplay", "--jitter", "-1")]
    [InlineData("--jitter needs a distance", "--autoplay", "--jitter", "far")]
    [InlineData("--runs needs a number of runs", "--autoplay", "--runs", "0")]
    [InlineData("go with --autoplay", "--runs", "3")]
    [InlineData("go with --autoplay", "--die-once")]
    [InlineData("--map needs the path", "--map")]
    [InlineData("does not go with --headless", "--map", "m.png", "--headless")]
    [InlineData("does not go with --headless, --autoplay", "--map", "m.png", "--autoplay")]
    [InlineData("does not go with --jitter, --runs or --die-once", "--autoplay", "--random", "--die-once")]
    public void ABadCommandLineIsRefusedWithAMessageNamingTheProblem(string expected, params string[] args)
    {
        // A refused line gives no options at all, not a partly filled set.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
