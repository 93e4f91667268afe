using KunaiRun.Content;
using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;
using KunaiRun.Game.Tests.Gameplay;

namespace KunaiRun.Game.Tests.LevelCheck;

/// <summary>The level check on every level and practice course, and on two courses made to fail it.</summary>
public sealed class LevelCheckTests
{
    [Theory]
    [MemberData(nameof(LevelRulesTests.PlayedScenes), MemberType = typeof(LevelRulesTests))]
    public void EveryLevelAndCoursePassesTheLevelCheck(string scene)
    {
        var problems = Fixtures.LevelCheck.Problems(scene);
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void TheFirstFiveLevelsOfAThemeArePlayedMoreLoosely()
    {
        Assert.Equal(Fixtures.LevelCheck.FirstLevelsJitter, Fixtures.LevelCheck.JitterFor("level01"));
        Assert.Equal(Fixtures.LevelCheck.Jitter, Fixtures.LevelCheck.JitterFor("sandbox"));
    }

    [Fact]
    public void AJitteredSolutionMovesEveryPressWithinItsRangeAndTheSameSeedMovesThemAlike()
    {
        var solution = new Solution(60f, new[]
        {
            new SolutionAction(10f, null, "Jump", 0f, 0f, 0),
            new SolutionAction(null, 3f, "Slide", 0f, 0f, 1),
            new SolutionAction(null, null, "Jump", 0f, 0f, 2, Rope: 0.8f),
        });
        var moved = Enumerable.Range(1, 50).Select(seed => solution.Jittered(0.4f, seed).Actions).ToList();
        Assert.All(moved, a => Assert.InRange(a[0].X!.Value, 9.6f, 10.4f));
        Assert.All(moved, a => Assert.InRange(a[1].Time!.Value, 3f - 0.4f / 7f, 3f + 0.4f / 7f));
        Assert.All(moved, a => Assert.InRange(a[2].Rope!.Value, 0.8f - 0.4f / 7f, 0.8f + 0.4f / 7f));
        Assert.True(moved.Select(a => a[0].X).Distinct().Count() > 40, "the presses are moved differently by each seed");
        Assert.Equal(solution.Jittered(0.4f, 7).Actions, solution.Jittered(0.4f, 7).Actions);
    }

    [Theory]
    // Both jumps onto a post hardly wider than the ninja's feet: won as written, lost when a press is a little off.
    [InlineData("check-frame-perfect", "check-frame-perfect: fairness: won ")]
    // The only way across crumbles for good: won as written, never again after a death past the checkpoint.
    [InlineData("check-crumbled-way", "check-crumbled-way: die-once: a death after a checkpoint leaves it unwinnable")]
    public void ACourseThatIsNotFairFailsTheCheckNamingTheCourseAndTheCheck(string course, string expected)
    {
        var root = CheckCourses.Root;
        var problems = Fixtures.LevelCheck.Problems(course, root);
        var problem = Assert.Single(problems);
        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
        // As written the course is won, so it is the check, not the course's solution, that catches it.
        using var run = new SandboxRun(course, contentRoot: root);
        Assert.True(run.PlayToEnd());
        Assert.Equal(0, run.Player.ExitCode);
    }
}

/// <summary>The game's content with the check's own courses added, in a folder of its own made once.</summary>
internal static class CheckCourses
{
    private static readonly Lazy<string> Made = new(() =>
    {
        var root = Path.Combine(Path.GetTempPath(), "kunai-run-tests", "check-content-" + Guid.NewGuid().ToString("N"));
        Copy(GameContent.DefaultRoot, root);
        Copy(Path.Combine(AppContext.BaseDirectory, "CheckCourses"), root);
        return root;
    });

    public static string Root => Made.Value;

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
