/*
 * Plays whole practice scenes through SandboxRun, stepping a scripted solution and then judging
 * the run by its exit code and its RESULT line. One test plays both enemy scenes to a clean win;
 * the other plays a solution that dies once and checks the return to the checkpoint on the way.
 */
using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Enemies;

/// <summary>The enemies practice course, played by its solutions.</summary>
public sealed class EnemiesCourseTests
{
    private static Solution Load(string name) =>
        Solution.Load(Path.Combine(AppContext.BaseDirectory, "content", "solutions", name + ".json"));

    [Theory]
    [InlineData("enemies")]
    [InlineData("enemies-temple")]
    public void TheSolutionKillsEveryEnemyPlacedWithoutADeath(string scene)
    {
        using var run = new SandboxRun(scene);
        // Inactive enemies are counted too, so one that has not been switched on yet still has to
        // be among the kills.
        var placed = EngineObject.FindObjectsOfType<KunaiRun.Game.Enemies>(includeInactive: true).Length;
        Assert.Equal(4, placed);
        Assert.Single(EngineObject.FindObjectsOfType<ThrowPlatform>(includeInactive: true));
        Assert.True(run.PlayToEnd(), "the run did not end");
        Assert.Equal(0, run.Player.ExitCode);
        // Single also fails if the run printed no line or more than one.
        var line = run.Lines.Single();
        Assert.StartsWith($"RESULT level={scene} won=true ", line, StringComparison.Ordinal);
        Assert.Contains($" kills={placed} deaths=0 ", line, StringComparison.Ordinal);
    }

    [Fact]
    public void RunningIntoTheArchersLineOnceStillWinsWithTheKillsOfTheCheckpoint()
    {
        using var run = new SandboxRun("enemies", Load("enemies-archer-death"));
        var checkpoints = CheckpointManager.instance!;
        Assert.True(run.Harness.StepUntil(() => run.Ninja.PlayerDied, 30f), "the ninja never died");
        Assert.Equal(CheckpointTypes.First, checkpoints.currentCheckpoint);
        // With no kills saved at the checkpoint, the comparison after the return could pass on two
        // zeros.
        Assert.True(checkpoints.CheckpointEnemyCount > 0);
        Assert.True(run.Harness.StepUntil(() => !run.Ninja.PlayerDied, 10f), "the ninja never came back");
        // Coming back sets the kill count to the one saved at the checkpoint.
        Assert.Equal(checkpoints.CheckpointEnemyCount, run.Manager.DiedEnemyCount);
        Assert.Equal(62f, run.Ninja.Transform.Position.X, 1);
        Assert.True(run.PlayToEnd());
        Assert.Equal(0, run.Player.ExitCode);
        var line = run.Lines.Single();
        Assert.StartsWith("RESULT level=enemies won=true ", line, StringComparison.Ordinal);
        Assert.Contains(" deaths=1 ", line, StringComparison.Ordinal);
    }
}
