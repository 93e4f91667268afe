using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

public sealed class SandboxTests
{
    [Fact]
    public void TheSolutionWinsTheSandboxWithoutADeath()
    {
        using var run = new SandboxRun();
        Assert.True(run.PlayToEnd(), "the run did not end");
        Assert.Equal(0, run.Player.ExitCode);
        var line = Assert.Single(run.Lines);
        Assert.StartsWith("RESULT level=sandbox won=true ", line, StringComparison.Ordinal);
        Assert.Contains(" deaths=0", line, StringComparison.Ordinal);
        Assert.True(run.Ninja.Transform.Position.X > 189f);
    }

    [Fact]
    public void RunningIntoAPitAfterTheFirstCheckpointGoesThroughTheWholeDeathFlow()
    {
        // The jumps over the second gap are missing the first time round; after the respawn they are made.
        var full = Solution.Load(Path.Combine(AppContext.BaseDirectory, "content", "solutions", "sandbox.json"));
        var actions = new List<SolutionAction> { full.Actions[0], new(null, 14f, "Wait", 0, 0, 1) };
        actions.AddRange(full.Actions.Skip(1));
        using var run = new SandboxRun(solution: new Solution(full.TimeLimit, actions));
        var camera = CameraManager.instance!;
        var checkpoints = CheckpointManager.instance!;
        var settled = new List<float>();
        var moving = new List<float>();
        camera.CameraMoving += () => moving.Add(run.Harness.Time.FrameTime);
        camera.CameraSettled += () => settled.Add(run.Harness.Time.FrameTime);

        Assert.True(run.Harness.StepUntil(() => checkpoints.currentCheckpoint == CheckpointTypes.First, 20f));
        Assert.True(run.Harness.StepUntil(() => run.Ninja.PlayerDied, 10f));
        var diedAt = run.Harness.Time.FrameTime;
        Assert.False(SkillsButtonManager.instance!.ButtonsActive);
        Assert.Equal(LayerMask.NameToLayer("PlayerDeath"), run.Ninja.GameObject.Layer);

        Assert.True(run.Harness.StepUntil(() => moving.Count == 1, 3f));
        Assert.Equal(diedAt + run.Ninja.dieMessageDelay, moving[0], 1);
        Assert.True(SkillsButtonManager.instance.ButtonsActive);
        Assert.Equal(40f, run.Ninja.Transform.Position.X, 1);
        Assert.Equal(checkpoints.CheckpointDiamondCount, run.Manager.CollectedDiamond);

        Assert.True(run.Harness.StepUntil(() => settled.Count == 1, 4f));
        Assert.Equal(camera.secondCamGoingCheckpoint, settled[0] - moving[0], 1);
        Assert.True(run.Ninja.PlayerDied);
        Assert.True(run.Harness.StepUntil(() => !run.Ninja.PlayerDied, 3f));
        Assert.Equal(camera.delayOnCheckpoint + run.Ninja.dieMessageDelay, run.Harness.Time.FrameTime - settled[0], 1);

        Assert.True(run.PlayToEnd());
        Assert.Equal(0, run.Player.ExitCode);
        Assert.Contains(" deaths=1", run.Lines.Single(), StringComparison.Ordinal);
    }
}
