/*
 * Turns the argument list into one immutable GameOptions, or into null and a message for the first
 * problem found. Parse works in two passes: a loop reads each option, taking its value through the
 * local function Value and checking it alone, then a row of tests refuses combinations that do not
 * fit together. The set of arguments seen serves both passes, catching repeats in the first and
 * telling a given option from a default in the second. Nothing here opens a file or looks up a
 * scene; only the text is judged.
 */
using System.Globalization;

namespace KunaiRun;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    /// <summary>
    /// Null means not asked for, here and in the other nullable options; Parse relies on this to
    /// see which were given together.
    /// </summary>
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>With --autoplay: seeded random play for <see cref="Minutes"/> of game time, checked every frame.</summary>
    public bool Random { get; init; }
    /// <summary>
    /// The default cannot be told from a typed 10, so Parse looks for "--minutes" among the
    /// arguments seen when it must know whether it was given.
    /// </summary>
    public float Minutes { get; init; } = 10f;
    public string? ScreenshotPath { get; init; }
    /// <summary>Seconds of game time before the screenshot (or, headless, before stopping).</summary>
    public float? After { get; init; }
    public string? DataDir { get; init; }

    /// <summary>With --autoplay: a solution file to play instead of the scene's own.</summary>
    public string? SolutionFile { get; init; }
    public bool Mute { get; init; }
    public bool FullScreen { get; init; }
    /// <summary>
    /// Nullable because every int is a valid seed, 0 and negative numbers included, so no number is
    /// left over to mean "not given".
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>The window's first size; 1280 x 720 unless asked.</summary>
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>--icon: write the game's icon as a PNG here and exit (the release's desktop icon).</summary>
    public string? IconPath { get; init; }

    /// <summary>With --autoplay: how the solution is played (moved presses, many runs, a death after each checkpoint).</summary>
    public float Jitter { get; init; }
    /// <summary>
    /// Nullable so that an explicit "--runs 1" still counts as given and is refused without
    /// --autoplay.
    /// </summary>
    public int? Runs { get; init; }
    public bool DieOnce { get; init; }

    /// <summary>--map: draw the whole level with its solution's path into this PNG, then exit.</summary>
    public string? MapPath { get; init; }

    /// <summary>--tour: walk every screen, check its buttons and (in a window) save a screenshot of each into this folder.</summary>
    public string? TourFolder { get; init; }

    /// <summary>--log-screens: say in the log which screen is shown each time it changes.</summary>
    public bool LogScreens { get; init; }

    /// <summary>
    /// Parse does not fill this in: After stays null when --after is absent. The help text states
    /// the same 3 seconds in words, so the two must change together.
    /// </summary>
    public const float DefaultScreenshotDelay = 3f;
}

/// <summary>Reads the command line; anything it does not understand is an error with a message naming it.</summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults written here (1280 x 720, 10 minutes, 3 seconds, 640x360 for a map) are plain
    /// text, not taken from the code, and must be edited along with it. In a raw string the
    /// indentation of the closing quotes is cut from each line, so no line of text may start
    /// further left than they do.
    /// </summary>
    public const string Usage =
        """
        usage: KunaiRun [options]
          (none)                    the intro, then the menu, in a 1280 x 720 resizable window
          --level N                 start in level N (1 is the first)
          --scene NAME              start in the named scene (for example: demo)
          --headless                no window and no audio; fixed 1/60 s frames as fast as the machine runs
          --autoplay                play the scene's solution and print its result
          --solution PATH           with --autoplay: play this solution file instead
          --random                  with --autoplay: seeded random play (every skill, dashes, pauses, the end
                                    panels, the menus) checked every frame; prints SOAK scene=<id> minutes=M
                                    seed=S deaths=<n> ends=<n> problems=<n> and the first problems; exit 1 on any
          --minutes M               with --random: how many minutes of game time to play (default 10)
          --jitter D                with --autoplay: move every press at random by up to D units of x (D/7 s if keyed
                                    on time); with --runs N play N times and print FAIRNESS level=<id> runs=N won=K
                                    (exit 0 when at least 9 in 10 are won); --seed S moves the presses alike
          --runs N                  with --autoplay: play the level N times (1 by default)
          --die-once                with --autoplay: die on purpose a few units past each checkpoint and go on
                                    from the respawn point; the RESULT line says whether it still wins
          --map PATH                draw the whole level (--level or --scene) into one wide PNG with the path its
                                    solution runs, a mark at each press, the checkpoints and the finish; needs a
                                    display (a 640x360 window unless --window says otherwise)
          --screenshot PATH         save the window as a PNG after --after seconds of game time (or on quitting), then exit
          --after SECONDS           when to take the screenshot (default 3); headless: how long to run
          --data-dir PATH           where the progress store lives
          --mute                    start silent
          --fullscreen              start full screen (F11 switches)
          --seed N                  seed of the game's random numbers (and of --jitter's moves)
          --window WIDTHxHEIGHT     the window's first size (default 1280x720)
          --tour FOLDER             walk every screen (menus, level 1, pause, win), check that every button
                                    lies inside the window, save a screenshot of each screen into FOLDER
                                    and print TOUR screens=<n> buttons=<n> problems=<n>; exit 1 on a problem
          --icon PATH               write the game's icon (256 x 256) as a PNG to PATH and exit
          --version                 print the game's version and exit
          --log-screens             say in the log each screen the player comes to (Screen: main, Screen: paused...)
          --help                    this text
        """;

    /// <summary>The help's last line: the scenes that --scene accepts.</summary>
    public static string SceneList(IEnumerable<string> scenes) => "scenes for --scene: " + string.Join(", ", scenes);

    /// <summary>Parses the arguments; on a problem returns null and a message naming it.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new GameOptions();
        // Holds the arguments the loop stops at, compared with case. Values are skipped by Value
        // and do not get in, so a scene named like an earlier value is no repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Add must come first in the test, because it also records the argument for the checks
            // after the loop. "--help" and "-h" are different strings and may stand together.
            if (!seen.Add(arg) && arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{arg} is given twice.";
                return null;
            }

            // Takes the next argument and moves the loop's own index past it, so call it once per
            // option. Anything starting with "--" counts as the next option, not a value: "--scene
            // --mute" yields null and the error names --scene. A single dash passes, which lets
            // "--seed -5" work.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (arg)
            {
                case "--help" or "-h":
                    // Only sets a flag; parsing goes on, so "--help --bogus" is still an error.
                    // Each "with" makes a changed copy, which has to be assigned back to o.
                    o = o with { Help = true };
                    break;
                case "--version": o = o with { Version = true }; break;
                case "--icon":
                    {
                        var v = Value();
                        // Covers both a missing value (null) and a quoted blank one. Whether the
                        // path can be written is not tested here.
                        if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--icon needs the path of the PNG to write.");
                        o = o with { IconPath = v };
                        break;
                    }
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--random": o = o with { Random = true }; break;
                case "--minutes":
                    {
                        var v = Value();
                        // TryParse returns false for null, so a missing value lands in the same
                        // message. The invariant culture reads "0.5" alike on a machine that uses
                        // decimal commas. IsFinite is needed for NaN, which is neither <= 0 nor >
                        // 100000 and would slip through the range tests.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || !float.IsFinite(m) || m <= 0f || m > 100000f)
                            return Fail(out error, $"--minutes needs a number of minutes above 0, not '{v ?? ""}'.");
                        o = o with { Minutes = m };
                        break;
                    }
                case "--mute": o = o with { Mute = true }; break;
                case "--die-once": o = o with { DieOnce = true }; break;
                case "--jitter":
                    {
                        var v = Value();
                        // Both ends are allowed: 0 and 10 pass, 10.5 and -1 do not. NaN fails
                        // neither pattern, so IsFinite has to turn it away.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !float.IsFinite(d) || d is < 0f or > 10f)
                            return Fail(out error, $"--jitter needs a distance in units from 0 to 10, not '{v ?? ""}'.");
                        o = o with { Jitter = d };
                        break;
                    }
                case "--runs":
                    {
                        var v = Value();
                        // NumberStyles.None takes digits only: "+5", "-1" and " 5" fail to parse,
                        // as does a number too large for an int.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 1000)
                            return Fail(out error, $"--runs needs a number of runs from 1 to 1000, not '{v ?? ""}'.");
                        o = o with { Runs = n };
                        break;
                    }
                case "--fullscreen": o = o with { FullScreen = true }; break;
                case "--log-screens": o = o with { LogScreens = true }; break;
                case "--scene":
                    {
                        var v = Value();
                        // The name is not compared with the known scenes here, so a misspelt one
                        // passes the parse.
                        if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--scene needs a scene name.");
                        o = o with { Scene = v };
                        break;
                    }
                case "--level":
                    {
                        var v = Value();
                        // Only the lower end is checked; how many levels exist is not known here,
                        // so "--level 999" parses.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            return Fail(out error, $"--level needs a level number from 1, not '{v ?? ""}'.");
                        o = o with { Level = n };
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--screenshot needs the path of the PNG to write.");
                        o = o with { ScreenshotPath = v };
                        break;
                    }
                case "--after":
                    {
                        var v = Value();
                        // Zero is allowed, unlike for --minutes.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0f)
                            return Fail(out error, $"--after needs a number of seconds (0 or more), not '{v ?? ""}'.");
                        o = o with { After = s };
                        break;
                    }
                case "--solution":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--solution needs a file.");
                        o = o with { SolutionFile = v };
                        break;
                    }
                case "--map":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--map needs the path of the PNG to write.");
                        o = o with { MapPath = v };
                        break;
                    }
                case "--tour":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--tour needs the folder for its screenshots.");
                        o = o with { TourFolder = v };
                        break;
                    }
                case "--data-dir":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail(out error, "--data-dir needs a folder.");
                        o = o with { DataDir = v };
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        // The leading sign is allowed here, unlike for --level and --runs, so the
                        // whole int range can be used.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                            return Fail(out error, $"--seed needs a whole number, not '{v ?? ""}'.");
                        o = o with { Seed = n };
                        break;
                    }
                case "--window":
                    {
                        var v = Value();
                        // "1280x720" gives two parts; a missing value gives none and "1x2x3" gives
                        // three, and both are refused. The length test must stay first, since the
                        // later tests index into parts.
                        var parts = v?.Split('x', 'X') ?? Array.Empty<string>();
                        if (parts.Length != 2
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                            || w is < 160 or > 16384 || h is < 120 or > 16384)
                            return Fail(out error, $"--window needs a size like 1280x720 (at least 160x120), not '{v ?? ""}'.");
                        o = o with { WindowWidth = w, WindowHeight = h };
                        break;
                    }
                default:
                    // A leading dash decides the wording: "-x" is an unknown option, while a stray
                    // word such as "demo" is an unexpected argument.
                    return Fail(out error, arg.StartsWith('-') ? $"Unknown option {arg}." : $"Unexpected argument '{arg}'.");
            }
        }
        // From here on the finished options are checked against each other, so the order on the
        // command line does not matter. The first rule broken gives the message.
        if (o.Scene is not null && o.Level is not null) return Fail(out error, "Give --scene or --level, not both.");
        if (o.After is not null && o.ScreenshotPath is null && !o.Headless) return Fail(out error, "--after goes with --screenshot (or --headless).");
        if (o.SolutionFile is not null && !o.Autoplay) return Fail(out error, "--solution goes with --autoplay.");
        if (o.Random && !o.Autoplay) return Fail(out error, "--random goes with --autoplay.");
        // Asks the seen set, because Minutes holds 10 even when nobody gave it. The line before
        // has already made sure that --random comes with --autoplay.
        if (seen.Contains("--minutes") && !o.Random) return Fail(out error, "--minutes goes with --autoplay --random.");
        if (o.Random && o.SolutionFile is not null) return Fail(out error, "--random plays at random; it does not go with --solution.");
        // Jitter is judged by its value, so "--jitter 0" counts as no jitter; Runs is judged by
        // being present.
        if ((o.Jitter > 0f || o.Runs is not null || o.DieOnce) && !o.Autoplay) return Fail(out error, "--jitter, --runs and --die-once go with --autoplay.");
        // --scene, --level and --window stay allowed, as they choose what is drawn and in what
        // window.
        if (o.MapPath is not null && (o.Headless || o.Autoplay || o.ScreenshotPath is not null || o.TourFolder is not null))
            return Fail(out error, "--map plays the solution and draws the level on its own; it needs a window and does not go with --headless, --autoplay, --screenshot or --tour.");
        // Tests for the option rather than the size, so a typed "--window 1280x720" is kept
        // although it equals the default.
        if (o.MapPath is not null && !seen.Contains("--window")) o = o with { WindowWidth = 640, WindowHeight = 360 };
        if (o.Random && (o.Jitter > 0f || o.Runs is not null || o.DieOnce)) return Fail(out error, "--random plays at random; it does not go with --jitter, --runs or --die-once.");
        if (o.Headless && o.ScreenshotPath is not null) return Fail(out error, "--screenshot needs a window; it cannot go with --headless.");
        // --headless is not refused here, and --map together with --tour has already been turned
        // away above.
        if (o.TourFolder is not null && (o.Autoplay || o.ScreenshotPath is not null || o.Level is not null || o.Scene is not null))
            return Fail(out error, "--tour walks the game from its menu on its own; it does not go with --autoplay, --screenshot, --level or --scene.");
        return o;
    }

    /// <summary>
    /// Sets the message and returns null in one expression, so a failing check can leave Parse with
    /// a single return and cannot give null without a reason.
    /// </summary>
    private static GameOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
