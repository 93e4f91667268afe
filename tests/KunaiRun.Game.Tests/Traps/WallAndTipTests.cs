/*
 * Drops the spiked wall and tips the platform from their prefabs, and checks where they end, how
 * long they take and what a respawn undoes. Wall() and Tip() place a trap in the arena and step it
 * twice, so it is started and hidden before a test triggers it. Movement is then followed through
 * the traps' own flags: Activated and PlayerDetected stay true while a wall or a tip is under way.
 * Times are differences of the arena clock's FrameTime.
 */
using KunaiRun.Game.Tests.Enemies;

namespace KunaiRun.Game.Tests.Traps;

/// <summary>The falling spiked wall and the tipping platform, as their prefabs build them.</summary>
public sealed class WallAndTipTests : IDisposable
{
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    /// <summary>
    /// Returns the trap at rest; the moving part is trap.wall, a separate object that stays
    /// inactive until ActivateWall.
    /// </summary>
    private ThornWall Wall(float x)
    {
        var wall = a.Place("thorn-wall", new Vector2(x, 0f)).GetComponent<ThornWall>()!;
        a.Step(2);
        return wall;
    }

    [Fact]
    public void AWallPushedTwiceStopsExactlyAtItsEndPointAndStaysThereKinematic()
    {
        var trap = Wall(20f);
        var wall = trap.wall!;
        var body = wall.GetComponent<Rigidbody2D>()!;
        Assert.False(wall.ActiveSelf); // hidden until dropped
        trap.ActivateWall();
        a.Step(3);
        trap.ActivateWall(); // dropped again while falling: one more push
        Assert.True(trap.Activated);
        Assert.True(a.StepUntil(() => !trap.Activated, 3f), "the wall lands");
        // Compared without tolerance: even with the speed of two pushes the wall must be set onto
        // the end point, not left wherever its last step took it.
        Assert.Equal(trap.endPoint!.Position, wall.Transform.Position);
        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
        Assert.Equal(Vector2.Zero, body.Velocity);

        // The body is kinematic after landing, so physics ignores forces on it.
        trap.ActivateWall(); // a push on a kinematic wall moves nothing
        a.StepSeconds(1f);
        Assert.Equal(trap.endPoint.Position.X, wall.Transform.Position.X, 4);
        Assert.Equal(trap.endPoint.Position.Y, wall.Transform.Position.Y, 4);
    }

    [Fact]
    public void AWallResetWhileFallingComesBackOnlyOnTheNextDropFromItsStartAtItsFirstPace()
    {
        var trap = Wall(20f);
        var wall = trap.wall!;
        var start = wall.Transform.LocalPosition;
        trap.ActivateWall();
        // The first, undisturbed fall is timed to serve as the measure for the one after the
        // reset.
        var dropped = a.Clock.FrameTime;
        Assert.True(a.StepUntil(() => !trap.Activated, 3f));
        var fall = a.Clock.FrameTime - dropped;

        trap.RespawnObject();
        // This drop starts from a landed and respawned wall, so the respawn must also have made
        // the body dynamic again, or it would not fall.
        trap.ActivateWall();
        a.StepSeconds(fall / 2f); // half way down
        Assert.True(trap.Activated);
        trap.RespawnObject();
        Assert.False(wall.ActiveSelf);
        Assert.Equal(start, wall.Transform.LocalPosition);
        Assert.Equal(RigidbodyType2D.Dynamic, wall.GetComponent<Rigidbody2D>()!.BodyType);
        // The wait shows that the interrupted fall was really called off: nothing shows or moves
        // the wall without a new drop.
        a.StepSeconds(1f);
        Assert.False(wall.ActiveSelf);
        Assert.Equal(start, wall.Transform.LocalPosition);

        trap.ActivateWall();
        dropped = a.Clock.FrameTime;
        Assert.True(a.StepUntil(() => !trap.Activated, 3f));
        Assert.Equal(fall, a.Clock.FrameTime - dropped, 3); // no speed kept from the interrupted fall
    }

    [Theory]
    [InlineData(false, true)] // running, the ninja meets the teeth
    [InlineData(true, false)] // sliding, it passes under them
    public void ALandedWallKillsARunnerAndLetsASlideThrough(bool slide, bool dies)
    {
        var trap = Wall(8f);
        trap.ActivateWall();
        Assert.True(a.StepUntil(() => !trap.Activated, 3f));
        a.Manager.GameStart = true;
        if (slide)
        {
            // The slide starts at x = 5.2, shortly before the wall at 8, so the ninja is still low
            // when it gets there.
            Assert.True(a.StepUntil(() => a.Player.Transform.Position.X > 5.2f, 3f));
            a.Player.StartCoroutine(a.Player.Sliding());
        }
        // Ends on death or once the ninja is 2 units past the wall, so both cases finish without
        // waiting out the 4 s.
        Assert.True(a.StepUntil(() => a.Player.PlayerDied || a.Player.Transform.Position.X > 10f, 4f));
        Assert.Equal(dies, a.Player.PlayerDied);
    }

    private TrapPlatform Tip(float x, float y, float rotateSecond = 2f, float rotateDegree = 90f, TrapPlatform.Direction direction = TrapPlatform.Direction.negative, float z = 0f)
    {
        var copy = EngineObject.Instantiate(a.Template("trap-platform"), new Vector3(x, y, 0f), MathUtil.FromEulerDegrees(new Vector3(0f, 0f, z)));
        var tip = copy.GetComponent<TrapPlatform>()!;
        // The prefab's values are replaced before the first step, while the start angle z is
        // already given to Instantiate, from where the trap takes its BaseDegree.
        tip.rotateSecond = rotateSecond;
        tip.rotateDegree = rotateDegree;
        tip.direction = direction;
        a.Step(2);
        return tip;
    }

    [Theory]
    [InlineData(TrapPlatform.Direction.positive, 0f, 90f, 2f)]
    [InlineData(TrapPlatform.Direction.negative, 0f, 90f, 2f)]
    [InlineData(TrapPlatform.Direction.negative, 30f, 45f, 0.7f)]  // a tip that passes 0 degrees is followed unwrapped
    [InlineData(TrapPlatform.Direction.positive, 300f, 90f, 1.3f)] // and one that passes 360
    public void ATipEndsExactlyAtItsTargetAfterItsTime(TrapPlatform.Direction direction, float z, float degree, float seconds)
    {
        var tip = Tip(30f, 4f, seconds, degree, direction, z);
        var platform = tip.Transform.GetChild(0).GameObject;
        Assert.False(platform.ActiveSelf); // hidden until the ninja is detected
        Assert.Equal(z, tip.BaseDegree, 3);
        var sign = direction == TrapPlatform.Direction.positive ? 1f : -1f;
        // Left unwrapped on purpose: 30 - 45 gives -15 and 300 + 90 gives 390, and the tip has to
        // pass 0 or 360 degrees to get there.
        var target = z + sign * degree;

        tip.OnPlayerDetected();
        var detected = a.Clock.FrameTime;
        a.Step();
        Assert.True(platform.ActiveSelf);
        while (tip.PlayerDetected)
        {
            a.Step();
            // The limit inside the loop turns a tip that never ends into a failure instead of an
            // endless test.
            Assert.True(a.Clock.FrameTime - detected < seconds + 0.1f, "the tip ends in its time");
        }
        // The end can only fall on a frame, so one frame of 1/60 s is allowed either way, plus a
        // little for rounding.
        Assert.InRange(a.Clock.FrameTime - detected, seconds - 1f / 60f, seconds + 1f / 60f + 1e-4f);
        // In C# the remainder keeps the sign, so 360 is added before the second one: -15 becomes
        // 345, and 390 becomes 30.
        var expected = ((target % 360f) + 360f) % 360f;
        Assert.Equal(expected, tip.Transform.EulerAngles.Z, 3); // exactly, the last frame's overshoot dropped
        a.StepSeconds(1f);
        Assert.Equal(expected, tip.Transform.EulerAngles.Z, 3); // and it stays tipped

        tip.OnPlayerDetected(); // a second detection: the target is met at once
        a.Step(2);
        Assert.False(tip.PlayerDetected);
        Assert.Equal(expected, tip.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void ARespawnMidTipHidesItLevelAndTheTipStartsOverOnTheNextFrame()
    {
        var tip = Tip(30f, 4f);
        var platform = tip.Transform.GetChild(0).GameObject;
        var dust = tip.particleEffect!;
        tip.OnPlayerDetected();
        a.Step();
        Assert.True(dust.ActiveSelf);
        a.StepSeconds(1f);
        Assert.True(tip.PlayerDetected);
        // Half of the 2 s has passed, so about half of the 90 degrees is done. DeltaAngle reads
        // the stored 315 as -45.
        Assert.InRange(MathUtil.DeltaAngle(0f, tip.Transform.EulerAngles.Z), -50f, -40f);

        tip.RespawnObject();
        Assert.False(platform.ActiveSelf);
        Assert.False(dust.ActiveSelf);
        Assert.Equal(0f, tip.Transform.EulerAngles.Z, 3);
        // The respawn resets angle and visibility but leaves the detection standing, so the tip
        // begins again without a new call.
        Assert.True(tip.PlayerDetected); // still under way: shown again at once
        a.Step();
        Assert.True(platform.ActiveSelf);
        Assert.True(tip.ObjectTriggered);
        // One frame at 90 / 2 = 45 degrees a second is 45 / 60 = 0.75 degrees, so the tip
        // restarted from level and not from where it was.
        Assert.InRange(MathUtil.DeltaAngle(0f, tip.Transform.EulerAngles.Z), -1f, -0.5f);
        // The restarted tip needs its full 2 s again, less the frame already taken; 2.1 s leaves a
        // small margin.
        Assert.True(a.StepUntil(() => !tip.PlayerDetected, 2.1f));
        Assert.Equal(270f, tip.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void TheNinjaStandsOnTheShownPlatformUntilItTipsAway()
    {
        var tip = Tip(30f, 3f);
        tip.OnPlayerDetected();
        // The platform has to be shown before the ninja is put on it, as it is hidden until then.
        a.Step();
        a.PutNinja(new Vector2(31f, 3.05f));
        // After 0.3 s the platform has tipped only about 14 of its 90 degrees; the 2 s further
        // down finish the tip.
        a.StepSeconds(0.3f);
        Assert.InRange(a.Player.Transform.Position.Y, 2.6f, 3.1f); // the shown platform bears the ninja
        a.StepSeconds(2f);
        Assert.True(a.Player.Transform.Position.Y < 0.5f, "the tipped platform lets it fall to the ground below");
    }
}
