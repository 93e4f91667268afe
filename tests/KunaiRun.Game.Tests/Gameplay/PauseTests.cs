using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>The pause panel freezes the game whatever the dash input does.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly SandboxRun run = new(solution: new Solution(600f, Array.Empty<SolutionAction>()));

    public void Dispose() => run.Dispose();

    private GameObject Find(string name) => run.Harness.Runtime.AllObjects.First(o => o.Name == name);

    private void Hold(Key key, float seconds)
    {
        run.Input.Press(key);
        run.Harness.StepSeconds(seconds);
    }

    [Fact]
    public void PausingWhileTheDashIsAimedFreezesTheGameAndCancelsTheDash()
    {
        var h = run.Harness;
        Assert.True(h.StepUntil(() => run.Manager.IsGameStarted, 4f), "the countdown ends");
        h.StepSeconds(0.5f);

        // Hold the dash key and steer the arrow up for 0.2 s: time runs slowed.
        Hold(Key.D, 0.1f);
        Hold(Key.Up, 0.2f);
        Assert.True(SkillsButtonManager.instance!.DashActive);
        Assert.Equal(0.5f, Time.TimeScale);

        // Pause with the dash key still held and the arrow still turning.
        run.Input.Press(Key.Escape);
        h.Step(2);
        run.Input.Release(Key.Escape);
        h.Step(1);
        Assert.True(Find("StopPanel").ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        var x = run.Ninja.Transform.Position.X;
        var clock = run.Manager.TotalTime;

        h.StepSeconds(3f); // still holding, still steering
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(x, run.Ninja.Transform.Position.X);
        Assert.Equal(clock, run.Manager.TotalTime);
        Assert.False(Find("DashArrow").ActiveSelf);

        // Letting go under the panel launches nothing.
        run.Input.Release(Key.Up);
        run.Input.Release(Key.D);
        h.StepSeconds(2.5f); // past the aiming time limit too
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(x, run.Ninja.Transform.Position.X);
        Assert.False(SkillsButtonManager.instance.DashActive);

        // Resume: the countdown, then the game runs again at full speed with no dash and no dash cooldown.
        run.Input.PressOn(Find("ResumeButton"));
        h.Step(1);
        run.Input.ReleasePointer();
        h.Step(1);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(h.StepUntil(() => Time.TimeScale == 1f, 3.5f), "time runs again after the resume countdown");
        h.StepSeconds(0.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(run.Ninja.IsDashing);
        Assert.False(Find("DashInvisible").ActiveSelf);
        Assert.True(run.Ninja.Transform.Position.X > x + 2f, "the ninja runs on");
        Assert.True(run.Manager.TotalTime > clock);
    }

    [Fact]
    public void ADashAimedAfterAPauseAimsForItsFullTime()
    {
        // The aiming timer of a dash cancelled by the pause does not cut the next aim short.
        var h = run.Harness;
        Assert.True(h.StepUntil(() => run.Manager.IsGameStarted, 4f));
        Hold(Key.D, 0.3f);
        Hold(Key.Up, 0.2f);
        GamePlayUI.instance!.OpenStopPanel();
        h.Step(1);
        run.Input.Release(Key.Up);
        run.Input.Release(Key.D);
        h.Step(1);
        GamePlayUI.instance.BackToTheGameNormal();
        GamePlayUI.instance.stopPanel!.SetActive(false);
        h.Step(1);
        Assert.Equal(1f, Time.TimeScale);

        Hold(Key.D, 0.1f);
        Hold(Key.Up, 1.5f); // well inside the two seconds of aiming
        Assert.True(SkillsButtonManager.instance!.DashActive, "the new aim is still running");
        Assert.False(run.Ninja.IsDashing);
        run.Input.Release(Key.Up);
        run.Input.Release(Key.D);
        h.Step(2);
        Assert.True(run.Ninja.IsDashing);
    }

    [Fact]
    public void TheLevelEndingWhileTheDashIsAimedGivesBackFullSpeedAndLaunchesNothing()
    {
        var h = run.Harness;
        Assert.True(h.StepUntil(() => run.Manager.IsGameStarted, 4f));
        Hold(Key.D, 0.1f);
        Hold(Key.Up, 0.2f);
        Assert.Equal(0.5f, Time.TimeScale);

        run.Manager.GameWin(); // the finish crossed with the arrow out
        run.Input.Release(Key.Up);
        run.Input.Release(Key.D);
        Assert.True(h.StepUntil(() => Time.TimeScale == 1f, 0.5f), "the end panels come up at full speed");
        Assert.False(SkillsButtonManager.instance!.DashActive);
        Assert.False(run.Ninja.IsDashing);
        h.StepSeconds(3f);
        Assert.Equal(1f, Time.TimeScale);
    }
}
