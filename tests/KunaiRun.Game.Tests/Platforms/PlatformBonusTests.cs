using KunaiRun.Game.Tests.Fixtures;
using static KunaiRun.Game.Tests.Platforms.PlatformBuilders;

namespace KunaiRun.Game.Tests.Platforms;

public sealed class PlatformBonusTests : RunningWorldTest
{
    /// <summary>A long physic shuttle (speed 3) the ninja stands on from the start, just above the ground.</summary>
    private PhysicDynamicPlatform Under(bool positive) =>
        (PhysicDynamicPlatform)Shuttle(Kind.Physic, 15f, -0.1f, positive: positive, width: 50f);

    private float RunSpeed() => w.Body.Velocity.X;

    [Theory]
    [InlineData(true, 7f + 4.5f)] // travelling right: half as much again
    [InlineData(false, 7f + 3f)]  // travelling left: the bonus is still positive
    public void StandingOnAShuttleAddsItsSpeedAndJumpingOffTakesItAway(bool positive, float expected)
    {
        var platform = Under(positive);
        Run();
        var stand = platform.GetComponent<DynamicPlatformPlayerStand>()!;
        Assert.True(stand.PlayerOnStand);
        Assert.True(P.IsGrounded);
        Assert.Equal(expected, RunSpeed(), 2);
        P.Jump();
        Assert.True(w.StepUntil(() => !stand.PlayerOnStand, 0.5f));
        w.Step(2);
        Assert.Equal(7f, RunSpeed(), 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingTheShuttleOffUnderTheNinjaTakesTheBonusAwayWithinOneStep(bool componentOnly)
    {
        var platform = Under(true);
        Run();
        Assert.Equal(11.5f, RunSpeed(), 2);
        if (componentOnly) platform.Enabled = false; else platform.GameObject.SetActive(false);
        w.Harness.Step(1, Time.FixedDeltaTime);
        Assert.Equal(7f, RunSpeed(), 2);
        w.StepSeconds(0.5f);
        Assert.Equal(7f, RunSpeed(), 2);
    }

    [Fact]
    public void DyingOnAShuttleEndsTheBonusAndTheNinjaRunsOnAtItsOwnSpeed()
    {
        // Flush with the ground from x 6 to 26, shuttling 2 either way, so the start point stays off it.
        var platform = Shuttle(Kind.Physic, 16f, -0.15f, width: 20f, setUp: s => s.distance = 2f);
        var stand = platform.GetComponent<DynamicPlatformPlayerStand>()!;
        Run();
        Assert.True(w.StepUntil(() => stand.PlayerOnStand && P.Transform.Position.X > 10f, 3f));
        w.Step(2);
        Assert.Equal(7f + ((PhysicDynamicPlatform)platform).Speed, RunSpeed(), 2); // 4.5 or 3 by the leg it is on
        var respawned = false;
        w.Manager.PlayerAliveMessageToEnemies += () => respawned = true;
        P.PlayerDie();
        Assert.True(w.StepUntil(() => respawned, 5f));
        Assert.True(w.StepUntil(() => P.Move && !P.PlayerDied && w.Body.Velocity.X > 0.1f, 6f));
        w.Step(2);
        Assert.True(P.Transform.Position.X < 1.5f, "still short of the platform");
        Assert.False(stand.PlayerOnStand);
        Assert.Equal(7f, RunSpeed(), 2);
    }
}
