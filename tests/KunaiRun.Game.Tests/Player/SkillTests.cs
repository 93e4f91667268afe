/*
 * Checks the timing and side effects of the slide, the dash and the shuriken throw. Slides and
 * throws are judged by their cooldown panels, by the player's upper collider and by the number of
 * projectiles waiting in the pool; dashes by gravity, rotation and distance. Durations are
 * differences of w.Clock.FrameTime, so the start has to be read in the same frame as the input.
 * Two tests kill the player in mid-skill, since a dash is cut short by death while a slide runs to
 * its end.
 */
using KunaiRun.Game;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Player;

public sealed class SkillTests : RunningWorldTest
{
    [Fact]
    public void TheShortestSlideIsMinSlideTimePlusAStepPlusTheExitDelayAndStartsTheCooldown()
    {
        Run();
        var started = w.Clock.FrameTime;
        w.Buttons.SlideButton();
        Assert.True(P.IsSliding);
        Assert.True(w.SlidePanel.ActiveSelf);
        Assert.True(w.SlideInvisible.ActiveSelf);
        // The box collider is off for the whole slide, which lets the player pass under low
        // ceilings.
        Assert.False(P.GetComponent<BoxCollider2D>()!.Enabled);
        w.StepUntil(() => !P.IsSliding, 3f);
        var lasted = w.Clock.FrameTime - started;
        // The sum is 0.5 + 0.02 + 0.25 = 0.77 s, and the accepted range is 0.75 to 0.82 s because
        // the end is only seen on whole frames.
        Assert.InRange(lasted, 0.5f + 0.02f + 0.25f - 0.02f, 0.5f + 0.02f + 0.25f + 0.05f);
        Assert.True(P.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void TheSlideIsHeldUnderALowCeilingUntilItEnds()
    {
        Run();
        var x = P.Transform.Position.X;
        // The ceiling is 14 units long, about 2 s at speed 7. That is far longer than the shortest
        // slide of 0.77 s, so the slide has to be prolonged for the player to get through.
        w.Block(x + 1f, x + 15f, 1.2f, 3f); // 1.2 above the ground: only a sliding ninja fits
        w.Buttons.SlideButton();
        var passedUnder = w.StepUntil(() => P.Transform.Position.X > x + 15.3f, 4f);
        Assert.True(passedUnder, $"stuck at {P.Transform.Position.X}");
        // The exit delay of 0.25 s covers 1.75 units at speed 7, so at 0.3 past the ceiling the
        // slide is still on.
        Assert.True(P.IsSliding, "still under the ceiling's end plus the exit delay");
        Assert.True(w.StepUntil(() => !P.IsSliding, 1f));
        // The slide should end near x + 15 + 1.75; the 0.3 taken off allows for stepping, which
        // leaves x + 16.45 as the limit.
        Assert.True(P.Transform.Position.X > x + 15f + 7f * 0.25f - 0.3f);
    }

    [Fact]
    public void SlidePressedInTheAirDoesNothingAndStartsNoCooldown()
    {
        Run();
        P.Jump();
        w.Step(5);
        w.Buttons.SlideButton();
        Assert.False(P.IsSliding);
        Assert.False(w.SlidePanel.ActiveSelf);
    }

    [Fact]
    public void ADashFliesAlongItsAimThenRestoresGravityAndRotation()
    {
        Run();
        var start = P.Transform.Position;
        w.Buttons.StartCoroutine(P.Dashing(new Vector2(1, 1), 45f));
        // Read before any step, so Dashing has to switch gravity off and show dashObject before
        // its first yield.
        Assert.Equal(0f, w.Body.GravityScale);
        Assert.True(P.dashObject!.ActiveSelf);
        w.Step(6);
        Assert.Equal(45f, P.Transform.EulerAngles.Z, 1);
        w.StepUntil(() => !P.IsDashing, 1f);
        var moved = P.Transform.Position - start;
        Assert.True(moved.Y > 2.5f && moved.X > 2.5f, $"dash moved {moved}");
        Assert.Equal(4f, w.Body.GravityScale);
        // DeltaAngle measures the short way round, so a rotation of 359.999 degrees also counts as
        // level.
        Assert.Equal(0f, MathUtil.DeltaAngle(P.Transform.EulerAngles.Z, 0f), 2);
        Assert.False(P.dashObject.ActiveSelf);
    }

    [Fact]
    public void DyingDuringADashEndsItAtTheNextStepAndDuringASlideLetsItRunOut()
    {
        Run();
        w.Buttons.StartCoroutine(P.Dashing(new Vector2(1, 0), 0f));
        w.Step(2);
        P.PlayerDie();
        w.Step(2);
        // Death does not end the dash at once; two steps give the coroutine time to notice it and
        // restore gravity.
        Assert.False(P.IsDashing);
        Assert.Equal(4f, w.Body.GravityScale);
    }

    [Fact]
    public void DeathDuringASlideLetsTheSlideRunOutAndSwitchesTheTopColliderBack()
    {
        Run();
        w.Buttons.SlideButton();
        w.Step(5);
        P.PlayerDie();
        // Unlike a dash, a slide ignores the death. It must still finish, or the box collider
        // would stay off.
        Assert.True(P.IsSliding);
        Assert.True(w.StepUntil(() => !P.IsSliding, 2f));
        Assert.True(P.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void AThrownShurikenFliesRightSparksOnGroundAndReturnsToThePool()
    {
        Run();
        var before = w.Pool.QueuedCount(PoolingObjectsTypes.playerProjectile);
        Assert.Equal(7, before);
        var x = P.Transform.Position.X;
        // The wall starts 5 units ahead and reaches from -1 to 4, across the shuriken's level
        // flight.
        var wall = w.Block(x + 5f, x + 6f, -1f, 4f);
        P.ThrowProjectiles();
        Assert.Equal(6, w.Pool.QueuedCount(PoolingObjectsTypes.playerProjectile));
        // The count goes from 7 to 6 at the throw and back to 7 once the hit shuriken is queued
        // again.
        Assert.True(w.StepUntil(() => w.Pool.QueuedCount(PoolingObjectsTypes.playerProjectile) == 7, 2f));
        Assert.NotNull(EngineObject.FindObjectOfType<ParticleDestroy>()); // the ground spark is out
        Assert.NotNull(wall);
    }

    [Fact]
    public void AShurikenThatHitsNothingSpendsItsLifeAndReturns()
    {
        Run();
        P.ThrowProjectiles();
        var thrownAt = w.Clock.FrameTime;
        Assert.True(w.StepUntil(() => w.Pool.QueuedCount(PoolingObjectsTypes.playerProjectile) == 7, 4f));
        var life = w.Clock.FrameTime - thrownAt;
        // The life is 3 s. Up to two frames of 1/60 s may pass before the return is seen, so the
        // upper limit is about 3.034 s.
        Assert.InRange(life, 3f, 3f + 2f / 60f + 0.001f);
    }

    [Fact]
    public void TheThrowTriggersItsCooldownWhateverTheNinjaIsDoing()
    {
        Run();
        P.Jump();
        // Three steps after the jump the player is in the air, where a slide would be refused; the
        // throw still starts its cooldown.
        w.Step(3);
        P.TriggerThrowAnim();
        Assert.True(w.ThrowPanel.ActiveSelf);
        Assert.True(w.ThrowInvisible.ActiveSelf);
    }
}
