/*
 * Covers the skill cooldowns and the dash that is aimed by dragging, through the calls made on the
 * buttons object. A dash takes three steps in order: DashButton arms it, DashOnActive begins the
 * aiming and halves the time scale, and ReleaseDashButton launches it and puts time back. The
 * tests leave out or block one of these steps and check what must then not happen. Time.TimeScale
 * is static, so it is read as a result in its own right.
 */
using KunaiRun.Game;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Player;

public sealed class CooldownAndDashAimTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private PlayerController P => w.Player!;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void ACooldownEndsOnTheFirstFrameAtOrAboveItsLength(float cooldown)
    {
        w.Cooldowns.StartCooldown(SkillsCooldownManager.CooldownTypes.ThrowCooldown, cooldown);
        // Shown by hand, so that the end of the cooldown has something to hide.
        w.ThrowInvisible.SetActive(true);
        var frames = 0;
        // The frame limit ends the loop if the panel never goes away; the count then fails the
        // check.
        while (w.ThrowPanel.ActiveSelf && frames < 1000)
        {
            w.Harness.Step(1, 0.125f);
            frames++;
        }
        // The timer is tested before it is added to: at frame n it holds (n - 1) x 0.125, exactly.
        var expected = (int)(cooldown / 0.125f) + 1;
        // For 0.5 that is 4 + 1 = 5 frames, for 2 it is 16 + 1 = 17. An eighth of a second is
        // exact in binary, so neither the sum nor the cast loses anything.
        Assert.Equal(expected, frames);
        Assert.False(w.ThrowInvisible.ActiveSelf);
    }

    [Fact]
    public void ADeathClearsEveryCooldown()
    {
        w.Manager.GameStart = true;
        w.StepSeconds(0.3f);
        w.Buttons.SetCooldown("Dash");
        w.Buttons.SetCooldown("Slide");
        w.Buttons.SetCooldown("Throw");
        P.PlayerDie();
        w.StepSeconds(1.1f); // the death delay, then the manager's half of the flow
        Assert.False(w.DashPanel.ActiveSelf || w.SlidePanel.ActiveSelf || w.ThrowPanel.ActiveSelf);
        Assert.False(w.DashInvisible.ActiveSelf || w.SlideInvisible.ActiveSelf || w.ThrowInvisible.ActiveSelf);
        // Hidden panels alone would not prove it: the timer itself must have stopped as well.
        Assert.False(w.Cooldowns.Timer(SkillsCooldownManager.CooldownTypes.DashCooldown).timerBool);
    }

    [Fact]
    public void SetCooldownWithoutANameLogsTheWarningAndAnUnknownNameIsIgnored()
    {
        w.Buttons.SetCooldown(null);
        // An unknown name must start no cooldown on any of the three panels.
        w.Buttons.SetCooldown("Fly");
        Assert.True(w.Log.Contains("SetCooldown Method Error = Invalid skill name. "));
        Assert.False(w.DashPanel.ActiveSelf || w.SlidePanel.ActiveSelf || w.ThrowPanel.ActiveSelf);
    }

    [Fact]
    public void APressReleasedWithoutADragLaunchesNothing()
    {
        w.Manager.GameStart = true;
        w.StepSeconds(0.3f);
        w.Buttons.DashButton();
        // The press alone arms the dash. Without DashOnActive the release finds no aiming in
        // progress, so there is neither a dash nor a cooldown.
        Assert.True(w.Buttons.DashAvailable);
        w.Buttons.ReleaseDashButton();
        w.Step(2);
        Assert.False(P.IsDashing);
        Assert.False(w.DashPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void DraggingSlowsTimeTurnsTheArrowAndReleaseLaunches()
    {
        w.Manager.GameStart = true;
        w.StepSeconds(0.3f);
        w.Buttons.DashButton();
        w.Buttons.DashOnActive();
        Assert.True(w.Buttons.DashActive);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(w.Buttons.dashTool!.ActiveSelf);
        w.Buttons.ReleaseDashButton();
        // Checked with no step in between: the release itself restores time, launches the ninja
        // and starts the cooldown.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(P.IsDashing);
        Assert.True(w.DashPanel.ActiveSelf);
        Assert.False(w.Buttons.dashTool.ActiveSelf);
    }

    [Fact]
    public void TheAimingTimeLimitReleasesByItself()
    {
        w.Manager.GameStart = true;
        w.StepSeconds(0.3f);
        w.Buttons.DashButton();
        w.Buttons.DashOnActive();
        // Slowed to half: the limit of dashMaxTime x 0.5 scaled seconds is dashMaxTime real seconds.
        w.StepSeconds(1.8f);
        Assert.True(w.Buttons.DashActive);
        // Still aiming after 1.8 seconds and launched within 0.5 more, with no release call in the
        // test: the limit itself lets go.
        Assert.True(w.StepUntil(() => P.IsDashing, 0.5f));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void APressWhileSlidingIsRefusedAndDoesNotArm()
    {
        w.Manager.GameStart = true;
        w.StepSeconds(0.3f);
        w.Buttons.SlideButton();
        w.Buttons.DashButton();
        Assert.False(w.Buttons.DashAvailable);
        // A drag after the refused press must not slow time, as nothing was armed.
        w.Buttons.DashOnActive();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void PressesAreIgnoredWhileTheButtonsAreLocked()
    {
        w.Manager.GameStart = true;
        w.StepSeconds(0.3f);
        // Locked only after the run has started, so the lock is what stops the presses.
        w.Buttons.ButtonsActive = false;
        w.Buttons.SlideButton();
        w.Buttons.JumpButton();
        w.Buttons.ThrowProjectilesButton();
        // One step, so that a jump or slide that was let through would have time to show.
        w.Step();
        Assert.False(P.IsSliding);
        Assert.True(P.IsGrounded);
        Assert.False(w.ThrowPanel.ActiveSelf);
    }
}
