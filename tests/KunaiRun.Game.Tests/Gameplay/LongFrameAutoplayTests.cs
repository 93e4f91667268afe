using KunaiRun.Content.Autoplay;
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

    /// <summary>The window cuts its long frames as <see cref="AutoplayTrials.FramesIn"/> says; so played, the courses win at any frame length.</summary>
    [Theory]
    [InlineData("traps", 0.03f)]
    [InlineData("traps", 0.29f)]
    [InlineData("traps", 0.5f)]
    [InlineData("enemies", 0.17f)]
    public void ASolutionWinsInLongWindowFramesCutAsTheWindowCutsThem(string scene, float windowFrame)
    {
        using var run = new SandboxRun(scene);
        var cut = Math.Min(windowFrame, EngineTime.MaxFrameDelta) / AutoplayTrials.FramesIn(windowFrame);
        Assert.InRange(cut, AutoplayTrials.LongestFrame * 0.5f, AutoplayTrials.LongestFrame + 1e-6f);
        var end = run.Harness.StepUntil(() => run.Player.ExitCode is not null, 400f, cut);
        Assert.True(end, "the run did not end");
        Assert.Matches(@"^RESULT level=\S+ won=true time=\S+ diamonds=\d+ kills=\d+ deaths=0 missions=\d+$", run.Lines.Single());
    }
}
