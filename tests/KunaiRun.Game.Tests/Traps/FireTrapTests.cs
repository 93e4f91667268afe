using KunaiRun.Game.Tests.Fixtures;
using static KunaiRun.Game.Tests.Traps.TrapBuilders;

namespace KunaiRun.Game.Tests.Traps;

public sealed class FireThrowerTests : RunningWorldTest
{
    /// <summary>Steps frames of 1/64 s and notes, after each, whether the thrower burns; checks the kill area, flame and sound follow it.</summary>
    private static List<(int Start, int End)> Burns(TestWorld w, FireThrower t, int frames)
    {
        var burns = new List<(int, int)>();
        var from = -1;
        for (var f = 1; f <= frames; f++)
        {
            w.Frames(1);
            Assert.Equal(t.IsBurning, t.cld!.Enabled);
            Assert.Equal(t.IsBurning, t.GetComponent<AudioSource>()!.Enabled);
            if (t.IsBurning) Assert.True(t.fireParticle!.GameObject.ActiveSelf && t.fireParticle2!.GameObject.ActiveSelf);
            if (t.IsBurning && from < 0) from = f;
            if (!t.IsBurning && from >= 0)
            {
                burns.Add((from, f));
                from = -1;
            }
        }
        if (from >= 0) burns.Add((from, -1)); // still burning
        return burns;
    }

    [Fact]
    public void AFourTwoThrowerBurnsFromTwoToFourSecondsAndFromEightToTenWithItsKillAreaOnExactlyWhileBurning()
    {
        var t = Thrower(30f, every: 4f, fireTime: 2f);
        var burns = Burns(w, t, 11 * 64);
        // Ignition on the frame at which 2 s have passed; the ignition frame counts towards the burn, so the
        // flame goes out on the frame that reaches 2 s of burning, and the next off time starts on the frame after.
        Assert.Equal(new[] { (128, 255), (511, 638) }, burns);
        Assert.InRange(burns[1].Start * Frame, 8f - Frame, 8f);
        Assert.InRange(burns[1].End * Frame, 10f - 2 * Frame, 10f);
    }

    [Fact]
    public void AStartDelayOfThreeMovesTheFirstFlameToThreeSecondsPlusHalfTheOffTime()
    {
        var t = Thrower(30f, every: 4f, fireTime: 2f, delayAtFirst: true, delay: 3f);
        var burns = Burns(w, t, 6 * 64);
        Assert.InRange(burns[0].Start * Frame, 5f - Frame, 5f);
        Assert.False(t.TimeON);
    }

    [Fact]
    public void FireOnWhileBurningRestartsTheBurnAndAnEarlyFireOnDoesNotStopTheCountdown()
    {
        var t = Thrower(30f, every: 4f, fireTime: 2f);
        w.Frames(192); // 3 s: burning since 2 s
        Assert.True(t.IsBurning);
        t.FireOn();
        w.Frames(127);
        Assert.True(t.IsBurning); // it would have gone out at ~4 s
        w.Frames(1);
        Assert.False(t.IsBurning); // 2 s after the second call
        Assert.True(t.TimeON);

        // Lit by hand while the off time runs: the countdown goes on and lights it again on time.
        using var other = new TestWorld();
        var u = Thrower(30f, every: 4f, fireTime: 1f);
        other.Frames(64 * 4); // out since 3 s, next flame due at about 7 s
        Assert.True(u.TimeON);
        u.FireOn();
        Assert.True(u.IsBurning);
        other.Frames(64);
        Assert.False(u.IsBurning);
        other.Frames(2 * 64 - 1);
        Assert.True(u.IsBurning);
    }

    [Fact]
    public void AKillAreaSwitchedOffDuringABurnKeepsTheFlameUntilItIsBackOn()
    {
        var t = Thrower(30f, every: 4f, fireTime: 2f);
        w.Frames(200);
        t.cld!.Enabled = false;
        w.Frames(100); // past the burn's end
        Assert.True(t.IsBurning);
        t.cld.Enabled = true;
        w.Frames(1);
        Assert.False(t.IsBurning);
        Assert.False(t.cld.Enabled);
    }

    [Fact]
    public void FlamesGoingOutLightTheNextThrowerOfTheChain()
    {
        var first = Thrower(30f, every: 4f, fireTime: 1f);
        var second = Thrower(32f, every: 100f, fireTime: 1f);
        first.activateAnotherFire.AddListener(second.FireOn);
        w.Frames(128);
        Assert.True(first.IsBurning);
        Assert.False(second.IsBurning);
        w.Frames(63);
        Assert.False(first.IsBurning);
        Assert.True(second.IsBurning); // in the very frame the first went out
        Assert.True(second.fireMetalEffect!.Lit);
    }

    [Fact]
    public void TheNinjaStandingInTheNozzlesAreaDiesAtIgnitionAndAWalkIntoABurningOneKills()
    {
        var t = Thrower(0f, every: 2f, fireTime: 1f);
        w.Frames(63);
        Assert.False(P.PlayerDied);
        w.Frames(2);
        Assert.True(t.IsBurning);
        Assert.True(P.PlayerDied);

        using var run = new TestWorld();
        var burning = Thrower(6f, every: 0.2f, fireTime: 10f);
        run.Manager.GameStart = true;
        Assert.True(run.StepUntil(() => run.Player!.PlayerDied, 3f));
        Assert.True(burning.IsBurning);
        Assert.InRange(run.Player!.Transform.Position.X, 5f, 6f);
    }

    [Fact]
    public void DisablingAndEnablingStartsTheCycleOverWithTheFlameHiddenAndItsAreaOff()
    {
        var t = Thrower(30f, every: 4f, fireTime: 2f);
        w.Frames(150);
        Assert.True(t.IsBurning);
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        Assert.False(t.IsBurning);
        Assert.False(t.cld!.Enabled);
        Assert.False(t.fireParticle!.GameObject.ActiveSelf);
        Assert.False(t.fireMetalEffect!.Lit);
        Assert.False(t.GetComponent<AudioSource>()!.Enabled); // no roar from a cold nozzle
        var burns = Burns(w, t, 3 * 64);
        Assert.Equal(128, burns.Count > 0 ? burns[0].Start : -1);
    }

    [Fact]
    public void TheGlowFadesInWhileBurningAndOutAfterAndARelightTakesOverTheFade()
    {
        var t = Thrower(30f, every: 4f, fireTime: 2f, effectTime: 0.5f);
        var glow = t.fireMetalEffect!;
        w.Frames(1);
        Assert.False(glow.Lit);
        Assert.Equal(0f, glow.Alpha);
        w.Frames(127); // ignition frame: the first step is taken at once
        Assert.True(glow.Lit);
        Assert.Equal(2f * Frame, glow.Alpha, 5);
        w.Frames(32);
        Assert.True(glow.Alpha >= 1f);
        w.Frames(100); // out at frame 255
        Assert.True(glow.Lit);
        Assert.InRange(glow.Alpha, 0.1f, 0.9f);
        // Relit half-way through cooling: the glow climbs back from where it was, steadily, to full.
        var before = glow.Alpha;
        t.FireOn();
        w.Frames(1);
        Assert.True(glow.Alpha > before);
        w.Frames(32);
        Assert.True(glow.Alpha >= 1f);
        w.Frames(2 * 64);
        Assert.False(t.IsBurning);
        w.Frames(40);
        Assert.False(glow.Lit);
        Assert.Equal(0f, glow.Alpha);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AFadeOfNoLengthSetsItsEndValueAtOnce(float time)
    {
        var t = Thrower(30f);
        w.Frames(1);
        var glow = t.fireMetalEffect!;
        glow.FireEffect(true, time);
        Assert.True(glow.Lit);
        Assert.Equal(1f, glow.Alpha);
        w.Frames(3);
        Assert.Equal(1f, glow.Alpha);
        glow.FireEffect(false, time);
        Assert.False(glow.Lit);
        Assert.Equal(0f, glow.Alpha);
        // Also while the game is paused (no frame time at all).
        glow.FireEffect(true, 0.5f);
        Time.TimeScale = 0f;
        glow.FireEffect(false, time);
        w.Frames(2);
        Assert.Equal(0f, glow.Alpha);
        Assert.True(float.IsFinite(glow.Alpha));
        Time.TimeScale = 1f;
    }
}

public sealed class OneTimeFireThrowerTests : RunningWorldTest
{
    [Fact]
    public void TheKillAreaGoesOffAtFireTimeWhileTheFlameAndItsSoundLiveOnUntilTheEmitterDies()
    {
        var t = OneTime(30f, fireTime: 1f, flameLifetime: 0.75f);
        var sound = t.GetComponent<AudioSource>()!;
        w.Frames(10);
        Assert.False(t.cld!.Enabled);
        Assert.False(t.fireParticle!.GameObject.ActiveSelf);
        Assert.False(sound.Enabled);

        t.StartFire();
        Assert.True(t.cld.Enabled);
        Assert.True(t.fireMetalEffect!.Lit);
        w.Frames(63);
        Assert.True(t.cld.Enabled);
        w.Frames(1); // 1 s of burning
        Assert.False(t.cld.Enabled);
        Assert.True(t.Activated);
        Assert.True(sound.Enabled);
        Assert.True(t.fireParticle.IsAlive());
        Assert.True(t.fireParticle.GameObject.ActiveSelf);

        Assert.True(w.StepUntil(() => !t.Activated, 2f));
        Assert.InRange(w.Clock.FrameTime, 1.7f, 2f); // the last particles lived 0.75 s past the emission
        Assert.False(sound.Enabled);
        Assert.False(t.fireParticle.GameObject.ActiveSelf);
        Assert.False(t.fireParticle2!.GameObject.ActiveSelf);

        // A second start runs the whole sequence again, and the flame kills while its area is on.
        t.Transform.Position = new Vector3(0f, 0f, 0f);
        w.Step();
        Assert.False(P.PlayerDied);
        t.StartFire();
        w.Step(2);
        Assert.True(P.PlayerDied);
    }

    [Fact]
    public void EnablingItReturnsItToIdleWithTheKillAreaOff()
    {
        var t = OneTime(30f, fireTime: 2f, flameLifetime: 0.5f);
        w.Frames(2);
        t.StartFire();
        w.Frames(20);
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        Assert.False(t.Activated);
        Assert.False(t.cld!.Enabled);
        Assert.False(t.fireParticle!.GameObject.ActiveSelf);
    }
}

public sealed class FireBallTests : RunningWorldTest
{
    [Fact]
    public void TheSetDepartsAgainOnlyAfterItsSlowestBallHasArrivedAndThePauseHasPassed()
    {
        FireBall fast = null!, slow = null!;
        var creator = Creator(30f, 5f, pause: 1f, (holder, _) =>
        {
            fast = Ball(holder, 34f, 5f, speed: 4f);  // 1 s to go
            slow = Ball(holder, 36f, 5f, speed: 3f);  // 2 s to go
        });
        w.Frames(1);
        Assert.Equal(2, creator.TotalBalls);
        Assert.True(fast.Moving && slow.Moving);
        Assert.Equal(new Vector3(30f, 5f, 0f), slow.TargetPos);
        Assert.True(fast.Transform.Position.X < 34f);

        w.Frames(64);
        Assert.False(fast.Moving);
        Assert.Equal(34f, fast.Transform.Position.X); // jumped back to its start
        Assert.Equal(1, creator.BallsAtEnd);
        Assert.True(slow.Moving);

        w.Frames(64);
        Assert.False(slow.Moving);
        Assert.Equal(36f, slow.Transform.Position.X);
        Assert.True(creator.TimerOn);
        Assert.Equal(0, creator.BallsAtEnd);

        w.Frames(62); // the pause counts from the frame after the last arrival
        Assert.False(fast.Moving);
        w.Frames(1);
        Assert.True(fast.Moving && slow.Moving);
        Assert.False(creator.TimerOn);
    }

    [Theory]
    [InlineData(20)]  // mid-leap: the ball a fifth of the way up
    [InlineData(96)]  // after its arrival, in the pause before the next leap
    public void ASetSwitchedOffAndOnAgainLeapsAfreshFromThePit(int framesBeforeOff)
    {
        FireBall ball = null!;
        var creator = Creator(30f, 5f, pause: 1f, (holder, _) => ball = Ball(holder, 34f, 5f, speed: 4f)); // 1 s to go
        w.Frames(framesBeforeOff);
        creator.GameObject.SetActive(false);
        w.Frames(10);
        creator.GameObject.SetActive(true);

        Assert.Equal(34f, ball.Transform.Position.X);
        Assert.True(ball.Moving);
        Assert.False(creator.TimerOn);
        Assert.Equal(0, creator.BallsAtEnd);
        // The same cycle as the set's first: up in a second, then the whole pause before the next leap.
        w.Frames(63);
        Assert.True(ball.Moving);
        w.Frames(1);
        Assert.False(ball.Moving);
        Assert.True(creator.TimerOn);
        w.Frames(63);
        Assert.False(ball.Moving);
        w.Frames(1);
        Assert.True(ball.Moving);
    }

    [Fact]
    public void BallsSpinTheWayTheyRollAndKillOnContactWithoutStopping()
    {
        FireBall left = null!, right = null!;
        Creator(-20f, 0.6f, pause: 0.5f, (holder, _) =>
        {
            left = Ball(holder, 12f, 0.6f, speed: 6f, FireBall.Direction.left);
            right = Ball(holder, 40f, 8f, speed: 0.5f, FireBall.Direction.right);
        });
        w.Step(3);
        Assert.True(left.GetComponent<Rigidbody2D>()!.AngularVelocity > 0f); // counter-clockwise
        Assert.True(right.GetComponent<Rigidbody2D>()!.AngularVelocity < 0f); // clockwise
        Assert.True(w.StepUntil(() => P.PlayerDied, 3f));
        var x = left.Transform.Position.X;
        w.Step(10);
        Assert.True(left.Transform.Position.X < x - 0.5f);
    }

    [Fact]
    public void ASetWithoutBallsNeverPausesAndABallWithoutSpeedHoldsItsSetForever()
    {
        var empty = Creator(30f, 5f, pause: 0.1f);
        FireBall stuck = null!;
        var held = Creator(30f, 8f, pause: 0.1f, (holder, _) =>
        {
            Ball(holder, 32f, 8f, speed: 8f);
            stuck = Ball(holder, 33f, 8f, speed: 0f);
        });
        w.StepSeconds(3f);
        Assert.Equal(0, empty.TotalBalls);
        Assert.False(empty.TimerOn);
        Assert.True(stuck.Moving);
        Assert.Equal(33f, stuck.Transform.Position.X);
        Assert.Equal(1, held.BallsAtEnd);
        Assert.False(held.TimerOn);
    }
}
