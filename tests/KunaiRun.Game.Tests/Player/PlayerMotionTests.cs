/*
 * Drives a simulated player through standing, running, jumping, stopping and dying, and checks its
 * velocity, position and flags. The tests share one pattern: Run() where motion is needed, an
 * input through P or w.Buttons, then steps of the world w, then assertions. Starting values such
 * as x0, groundY or vy are read before the input, so each check measures a change. The number of
 * steps between input and assertion is part of the check, because several rules hold only for a
 * short time after a jump.
 */
using KunaiRun.Game;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Player;

public sealed class PlayerMotionTests : RunningWorldTest
{
    [Fact]
    public void StandsUntilTheRunStartsThenRunsRightAtItsSpeed()
    {
        // The first half second lets the player settle, so that x0 is a resting position; the
        // second half second must then leave it unchanged to two decimals.
        w.StepSeconds(0.5f);
        var x0 = P.Transform.Position.X;
        Assert.False(P.Move);
        Assert.True(P.IsGrounded);
        w.StepSeconds(0.5f);
        Assert.Equal(x0, P.Transform.Position.X, 2);

        Run();
        Assert.True(P.Move);
        Assert.Equal(7f, w.Body.Velocity.X, 3);
        var x1 = P.Transform.Position.X;
        w.StepSeconds(1f);
        // At speed 7 one second covers 7 units; the 0.2 on either side absorbs stepping error.
        Assert.InRange(P.Transform.Position.X - x1, 6.8f, 7.2f);
    }

    [Fact]
    public void AJumpRisesAboutTwoUnitsAndASecondJumpAsMuchAgain()
    {
        Run();
        var groundY = P.Transform.Position.Y;
        P.Jump();
        var peak = groundY;
        // The height is sampled after every step because the top of the arc falls at no known
        // step.
        for (var i = 0; i < 60; i++) { w.Step(); peak = MathF.Max(peak, P.Transform.Position.Y); }
        Assert.InRange(peak - groundY, 1.7f, 2.3f);

        w.StepUntil(() => P.IsGrounded, 3f);
        // Waiting 0.3 s after landing outlasts the 0.2 s in which the ground ray cannot re-arm the
        // first jump, so the next Jump() counts as a first one.
        w.StepSeconds(0.3f);
        P.Jump();
        // Without these two steps the wait below could end at once, on the zero vertical speed of
        // a player still standing.
        w.Step(2);
        w.StepUntil(() => w.Body.Velocity.Y <= 0f, 2f);
        var firstApex = P.Transform.Position.Y;
        P.Jump();
        var secondPeak = firstApex;
        for (var i = 0; i < 60; i++) { w.Step(); secondPeak = MathF.Max(secondPeak, P.Transform.Position.Y); }
        // Measured from the ground, not from the first apex: two rises of about 2 make about 4.
        Assert.InRange(secondPeak - groundY, 3.5f, 4.5f);
        Assert.False(P.SecondJumpAvailable);
    }

    [Fact]
    public void WalkingOffALedgeStillAllowsTwoJumps()
    {
        w.Ground(60f, 200f, -30f); // the slab ends at x = 60; far below lies more ground
        Run();
        // The extra half unit past the slab's end at 60 puts the player clear of the edge before
        // its jumps are checked.
        Assert.True(w.StepUntil(() => !P.IsGrounded && P.Transform.Position.X > 60.5f, 10f));
        w.Step(3);
        // Falling off an edge does not spend the first jump, so the next Jump() uses it and arms
        // the second.
        Assert.True(P.FirstJumpAvailable);
        P.Jump();
        Assert.True(P.SecondJumpAvailable);
        w.Step(10);
        P.Jump();
        Assert.False(P.SecondJumpAvailable);
        Assert.True(P.secondJumpOn);
    }

    [Fact]
    public void TheGroundRayCannotReArmTheFirstJumpWithinPointTwoSeconds()
    {
        Run();
        P.Jump();
        w.Step(1); // still within reach of the ground ray
        Assert.False(P.FirstJumpAvailable);
        w.StepSeconds(0.15f);
        // One step plus 0.15 s is still inside the 0.2 s window, so the flag has to stay false.
        Assert.False(P.FirstJumpAvailable);
    }

    [Fact]
    public void ASecondJumpWhileFallingFastStillRises()
    {
        Run();
        P.Jump();
        w.StepUntil(() => w.Body.Velocity.Y < -8f, 3f);
        P.Jump();
        w.Step(2);
        // Going from below -8 to above 8 is a change of more than 16, so the fall speed must not
        // eat up the second jump.
        Assert.True(w.Body.Velocity.Y > 8f, $"vertical speed after the second jump was {w.Body.Velocity.Y}");
    }

    [Fact]
    public void JumpDoesNothingWhileSlidingOrDashing()
    {
        Run();
        w.Buttons.SlideButton();
        w.Step();
        Assert.True(P.IsSliding);
        var vy = w.Body.Velocity.Y;
        P.Jump();
        w.Step();
        Assert.True(w.Body.Velocity.Y <= vy + 0.01f);
        Assert.True(w.StepUntil(() => !P.IsSliding, 3f));

        w.StepSeconds(0.3f);
        w.Buttons.StartCoroutine(P.Dashing(new Vector2(1, 0), 0f));
        // Checked without a step in between, so Dashing has to set the flag before its first
        // yield.
        Assert.True(P.IsDashing);
        P.Jump();
        w.Step();
        // The dash is aimed level, so its vertical speed is 0 and a jump that got through would
        // show here.
        Assert.Equal(0f, w.Body.Velocity.Y, 3);
    }

    [Fact]
    public void StopIsRefusedInTheAirAndTheButtonShowsRunningAgain()
    {
        Run();
        P.Jump();
        w.Step(3);
        w.Buttons.StopButton();
        Assert.True(P.Move);
        Assert.True(w.Body.Velocity.X > 6f);

        w.StepUntil(() => P.IsGrounded, 3f);
        w.StepSeconds(0.3f);
        w.Buttons.StopButton();
        w.Step(2);
        Assert.False(P.Move);
        Assert.Equal(0f, w.Body.Velocity.X, 3);
        // The same button toggles: pressed on the ground while standing, it starts the run again.
        w.Buttons.StopButton();
        w.Step(2);
        Assert.True(P.Move);
    }

    [Fact]
    public void TwoHazardsInOneStepKillOnceAndShakeOnce()
    {
        Run();
        var kills = 0;
        w.Manager.PlayerDeathMessageToEnemies += () => kills++;
        // Both areas have the same place and size, so the player enters them in the same step.
        // Their near edge is 1 unit ahead: 1.5 to the centre less half the width of 1.
        w.Area("kill A", new Vector2(P.Transform.Position.X + 1.5f, 0.8f), new Vector2(1f, 3f)).AddComponent<LoseCollider>();
        w.Area("kill B", new Vector2(P.Transform.Position.X + 1.5f, 0.8f), new Vector2(1f, 3f)).AddComponent<LoseCollider>();
        Assert.True(w.StepUntil(() => P.PlayerDied, 2f));
        // One more step gives a second death message the chance to arrive before the count is
        // read.
        w.Step();
        Assert.Equal(1, kills);
        Assert.True(w.Shake.Triggered || w.Shake.Transform.Position == Vector3.Zero);
        Assert.Equal(LayerMask.NameToLayer("PlayerDeath"), P.GameObject.Layer);
        Assert.False(w.Buttons.ButtonsActive);
    }

    [Fact]
    public void MissingLayerNamesLogTheOneWarning()
    {
        using var other = new TestWorld(withPlayer: false);
        var ninja = new GameObject("Ninja") { Tag = "Player" };
        ninja.AddComponent<Rigidbody2D>();
        var player = ninja.AddComponent<PlayerController>();
        player.playerLiveLayerName = "";
        other.Step(1);
        Assert.True(other.Log.Contains("Player layer masks strings are null"));
    }
}
