using System.Collections.Concurrent;
using KunaiRun.Content;
using KunaiRun.Content.Autoplay;

namespace KunaiRun.Game.Tests.Fixtures;

/// <summary>
/// What players feel of a level, checked on the real game: its solution wins with every mission within its time
/// mission; the diamonds and enemies placed can meet the missions; dying once after every checkpoint still
/// wins; and it wins at least 18 of 20 runs with every press moved at random. Each problem names the level and
/// the check.
/// </summary>
public static class LevelCheck
{
    public const int FairRuns = 20;
    public const int FairWins = 18;

    /// <summary>How far presses are moved for a level to count as fair, in units of x.</summary>
    public const float Jitter = 0.25f;

    /// <summary>The first levels of a theme are played more loosely still.</summary>
    public const float FirstLevelsJitter = 0.4f;
    public const int FirstLevelsOfATheme = 5;

    /// <summary>The jitter a scene must bear: 0.4 for the first five levels of each theme, else 0.25.</summary>
    public static float JitterFor(string scene, string? contentRoot = null)
    {
        var root = contentRoot ?? GameContent.DefaultRoot;
        var levels = new JsonSceneSource(root, new ComponentTypes(GameContent.ComponentAssemblies)).ReadBuildList()
            .Skip(GameContent.FirstLevelBuildIndex).ToList();
        var at = levels.IndexOf(scene);
        if (at < 0) return Jitter;
        var theme = ThemeOf(levels[at], root);
        var ordinal = levels.Take(at + 1).Count(l => ThemeOf(l, root) == theme);
        return ordinal <= FirstLevelsOfATheme ? FirstLevelsJitter : Jitter;
    }

    // A level is dressed by its backdrop: the temple's, or the bamboo forest's.
    private static string ThemeOf(string scene, string root) =>
        File.ReadAllText(Path.Combine(root, "scenes", scene + ".json")).Contains("\"backdrop-temple\"", StringComparison.Ordinal) ? "temple" : "bamboo";

    /// <summary>Every problem of the scene, each as "scene: check: what is wrong"; empty for a sound level.</summary>
    public static IReadOnlyList<string> Problems(string scene, string? contentRoot = null, float? jitter = null)
    {
        var problems = new List<string>();
        void Add(string check, string what) => problems.Add($"{scene}: {check}: {what}");
        var solution = GameContent.SolutionFor(scene, contentRoot);
        if (solution is null)
        {
            Add("solution", "there is no solution file");
            return problems;
        }

        using (var run = new SandboxRun(scene, solution, contentRoot: contentRoot))
        {
            CheckPlacements(run, Add);
            if (!run.PlayToEnd(solution.TimeLimit + 10f)) Add("solution", "the run did not end");
            else if (run.Player.ExitCode != 0) Add("solution", $"does not win: {run.Lines.LastOrDefault()}");
            else if (run.Manager.starRequirements.Length > 0 && run.Manager.LastResults.Contains(false))
                Add("solution", $"wins without every mission: {run.Lines.LastOrDefault()}");
        }

        using (var run = new SandboxRun(scene, solution, contentRoot: contentRoot))
        {
            run.Player.GameObject.AddComponent<DieOnce>().Configure(run.Player);
            var checkpoints = EngineObject.FindObjectsOfType<Checkpoint>(includeInactive: true).Count();
            if (!run.PlayToEnd(solution.TimeLimit * 2f + 10f)) Add("die-once", "the run did not end");
            else if (run.Player.ExitCode != 0) Add("die-once", $"a death after a checkpoint leaves it unwinnable: {run.Lines.LastOrDefault()}");
            else if (!run.Lines.Last().Contains($"deaths={checkpoints}", StringComparison.Ordinal))
                Add("die-once", $"expected a death after each of its {checkpoints} checkpoints: {run.Lines.Last()}");
        }

        var moved = jitter ?? JitterFor(scene, contentRoot);
        var lost = new ConcurrentBag<string>();
        Parallel.For(0, FairRuns, k =>
        {
            using var run = new SandboxRun(scene, solution.Jittered(moved, k + 1), contentRoot: contentRoot);
            run.Player.LostAtFirstDeath = true;
            if (!run.PlayToEnd(solution.TimeLimit + 10f) || run.Player.ExitCode != 0) lost.Add($"seed {k + 1}");
        });
        if (FairRuns - lost.Count < FairWins)
            Add("fairness", $"won {FairRuns - lost.Count} of {FairRuns} runs with presses moved by up to {moved} units (lost: {string.Join(", ", lost.Order(StringComparer.Ordinal))}); at least {FairWins} must win");
        return problems;
    }

    // The diamonds placed (with what breakables drop) must reach the diamond mission, the enemies the kill mission.
    private static void CheckPlacements(SandboxRun run, Action<string, string> add)
    {
        var diamonds = EngineObject.FindObjectsOfType<Coin>(includeInactive: true).Count()
            + EngineObject.FindObjectsOfType<BreakableObjects>(includeInactive: true).Count(b => b.DropOn && b.DropItem?.GetComponentInChildren<Coin>(includeInactive: true) is not null);
        var enemies = EngineObject.FindObjectsOfType<global::KunaiRun.Game.Enemies>(includeInactive: true).Count();
        foreach (var mission in run.Manager.starRequirements)
        {
            if (mission.requirementType == RequirementTypes.totalDiamond && diamonds < mission.minDiamond)
                add("missions", $"asks for {mission.minDiamond} diamonds but only {diamonds} are placed");
            if (mission.requirementType == RequirementTypes.enemyDeathCount && enemies < mission.minDeathCount)
                add("missions", $"asks for {mission.minDeathCount} kills but only {enemies} enemies are placed");
        }
    }
}
