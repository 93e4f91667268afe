/*
 * Runs the game with random input for a set number of minutes and a fixed seed, and judges it by
 * its exit code and the one summary line it prints. The headless runs also check that a seed
 * repeats its game, while the windowed run does the same play with drawing.
 */
namespace KunaiRun.Tests;

/// <summary>Random play started from the command line, headless: the SOAK line and the exit code.</summary>
public sealed class SoakProcessTests
{
    [Fact]
    public void HeadlessRandomPlayOfLevelOnePrintsItsSoakLineAndExitsZero()
    {
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), null, "--level", "1", "--headless", "--autoplay", "--random", "--minutes", "0.5", "--seed", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}{Environment.NewLine}{r.Stdout}{r.Stderr}");
        // Deaths and ends may be any number, but problems must be 0 and nothing else may stand on
        // the line.
        Assert.Matches("(?m)^SOAK scene=level01 minutes=0.5 seed=1 deaths=[0-9]+ ends=[0-9]+ problems=0$", r.Stdout);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameGameInAnotherProcess()
    {
        string Soak()
        {
            var r = GameProcess.Run(TimeSpan.FromSeconds(120), null, "--scene", "traps", "--headless", "--autoplay", "--random", "--minutes", "4", "--seed", "1");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}{Environment.NewLine}{r.Stdout}{r.Stderr}");
            // Single throws unless exactly one summary line was printed.
            return r.Stdout.Split('\n').Single(l => l.StartsWith("SOAK ", StringComparison.Ordinal));
        }

        // Two separate processes must agree on the whole line, counts included.
        Assert.Equal(Soak(), Soak());
    }
}

/// <summary>Random play in the window, with its random window sizes and frame lengths.</summary>
[Collection("window")]
public sealed class SoakWindowTests
{
    [WindowFact]
    public void RandomPlayInTheWindowPrintsItsSoakLineAndExitsZero()
    {
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), null, "--level", "1", "--autoplay", "--random", "--minutes", "0.15", "--seed", "2", "--mute");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}{Environment.NewLine}{r.Stdout}{r.Stderr}");
        Assert.Matches("(?m)^SOAK scene=level01 minutes=0.15 seed=2 deaths=[0-9]+ ends=[0-9]+ problems=0$", r.Stdout);
    }
}
