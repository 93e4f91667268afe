using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>
/// A window on a loaded machine runs long frames, each with many physics steps; the solutions must play
/// there as they do at 1/60 s, their presses landing where they are written and not a frame's run later.
/// </summary>
public sealed class LongFrameAutoplayTests
{
    [Theory]
    [InlineData("traps", 0.1f)]
    [InlineData("level01", 0.25f)]
    public void ASolutionWinsWithoutADeathInLongFrames(string scene, float frame)
    {
        using var run = new SandboxRun(scene);
        Assert.True(run.Harness.StepUntil(() => run.Player.ExitCode is not null, 400f, frame), "the run did not end");
        Assert.Matches(@"^RESULT level=\S+ won=true time=\S+ diamonds=\d+ kills=\d+ deaths=0 missions=\d+$", run.Lines.Single());
    }
}
