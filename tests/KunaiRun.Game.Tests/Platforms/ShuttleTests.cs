/*
 * Checks where and when shuttles turn, what switching one off puts back, and how a wheel carried
 * by one spins. Both kinds, with and without physics, are handled through ShuttlePlatform, so the
 * same assertions serve either. The expected numbers come from a speed of 3 units a second and a
 * reach of 5 units to each side of the base. UntilTurn does the timing: it waits for the sense of
 * travel to flip and returns the time taken.
 */
using KunaiRun.Game.Tests.Fixtures;
using static KunaiRun.Game.Tests.Platforms.PlatformBuilders;

namespace KunaiRun.Game.Tests.Platforms;

public sealed class ShuttleTests : RunningWorldTest
{
    /// <summary>Steps until the shuttle's sense of travel flips, and returns how long that took.</summary>
    private float UntilTurn(ShuttlePlatform s, bool vertical, float maxSeconds = 6f)
    {
        var from = w.Clock.FrameTime;
        // The sense is taken at the call, so the same helper times turns from either side. The
        // usual limit of 6 seconds leaves ample room for a full crossing of 3.33.
        var sense = s.Positive(vertical);
        Assert.True(w.StepUntil(() => s.Positive(vertical) != sense, maxSeconds), "the shuttle never turned");
        return w.Clock.FrameTime - from;
    }

    /// <summary>
    /// The first leg runs from the base to one end, 5 units at 3 a second or 1.67 seconds. Later
    /// legs cross from end to end, 10 units or 3.33 seconds. The ranges leave room for turns that
    /// fall on a whole step.
    /// </summary>
    [Theory]
    [InlineData(Kind.Physic, false)]
    [InlineData(Kind.Physic, true)]
    [InlineData(Kind.NonPhysic, false)]
    [InlineData(Kind.NonPhysic, true)]
    public void AThreeFiveShuttleTurnsAfterAboutOneAndTwoThirdsThenEveryThreeAndAThird(Kind kind, bool vertical)
    {
        var s = Shuttle(kind, 30f, 4f, vertical);
        var start = s.Along(vertical);
        w.Step(); // started
        Assert.InRange(UntilTurn(s, vertical), 1.62f, 1.75f);
        Assert.InRange(s.Along(vertical) - start, 5f, 5.12f); // past the turning point by at most a step or two
        Assert.False(s.Positive(vertical));
        Assert.InRange(UntilTurn(s, vertical), 3.28f, 3.42f);
        Assert.InRange(s.Along(vertical) - start, -5.12f, -5f);
        Assert.InRange(UntilTurn(s, vertical), 3.28f, 3.42f);
    }

    [Theory]
    [InlineData(Kind.Physic)]
    [InlineData(Kind.NonPhysic)]
    public void WithAStartDelayOfTwoItStandsStillThenTakesItsTurningPointsFromWhereItStands(Kind kind)
    {
        var s = Shuttle(kind, 30f, 4f, setUp: p => { p.delayAtFirst = true; p.delayTime = 2f; });
        // 64 frames of 1/64 second are one second, half of the delay.
        w.Harness.Step(64, Frame);
        Assert.Equal(30f, s.Transform.Position.X, 4);
        s.Transform.Position = new Vector3(32f, 4f, 0); // moved by hand while it waits
        // 124 frames in all, or 1.94 seconds: just short of the delay, so the shuttle must still
        // stand where it was put.
        w.Harness.Step(60, Frame);
        Assert.False(s.Activated);
        Assert.Equal(32f, s.Transform.Position.X, 4);
        Assert.True(w.StepUntil(() => s.Activated, 0.2f));
        Assert.InRange(w.Clock.FrameTime, 2f, 2.1f);
        Assert.InRange(UntilTurn(s, false), 1.62f, 1.75f);
        // 32 + 5 = 37. Had the turning point been taken from the place it was created, it would
        // have been 35.
        Assert.InRange(s.Transform.Position.X, 37f, 37.12f);
    }

    [Theory]
    [InlineData(Kind.Physic, false)]
    [InlineData(Kind.Physic, true)]
    [InlineData(Kind.NonPhysic, false)]
    public void ADisabledShuttleStartsOverFromItsBaseWithItsDelayAndStartSenseWithoutDrifting(Kind kind, bool componentOnly)
    {
        var s = Shuttle(kind, 30f, 4f, setUp: p => { p.delayAtFirst = true; p.delayTime = 0.5f; });
        w.StepSeconds(2f); // 1.5 s of travel right, then a turn
        Assert.True(w.StepUntil(() => !s.MovingRight, 1f));
        w.StepSeconds(0.3f);
        if (componentOnly) s.Enabled = false; else s.GameObject.SetActive(false);
        // No step has passed since the switch-off, so the return to base, the start sense and the
        // stop all belong to the disabling itself.
        Assert.Equal(30f, s.Transform.Position.X, 4);
        Assert.True(s.MovingRight);
        // The kind without physics may have no body, so speed is checked only where there is one.
        if (s.GetComponent<Rigidbody2D>() is { } body) Assert.Equal(Vector2.Zero, body.Velocity);
        w.StepSeconds(0.5f);
        if (componentOnly) s.Enabled = true; else s.GameObject.SetActive(true);
        // 28 frames are 0.44 seconds of the 0.5 delay. The half second spent switched off must not
        // have counted towards it.
        w.Harness.Step(28, Frame); // inside the delay again: it stands at its base
        Assert.False(s.Activated);
        Assert.Equal(30f, s.Transform.Position.X, 3);
        // About 0.06 seconds of waiting are left, and 5 units take 1.67, together 1.73.
        Assert.InRange(UntilTurn(s, false), 1.68f, 1.82f); // the rest of the wait, then 5 units at 3 a second
        Assert.InRange(s.Transform.Position.X, 35f, 35.12f);
    }

    [Theory]
    [InlineData(false, true)]  // right first, then left
    [InlineData(false, false)] // left first
    [InlineData(true, true)]   // up first, then down
    [InlineData(true, false)]  // down first
    public void TheWheelOnAShuttleSpinsClockwiseAndMirroredGoingRightOrUpAndTheOtherWayGoingLeftOrDown(bool vertical, bool positive)
    {
        var s = Shuttle(Kind.Physic, 30f, 4f, vertical, positive);
        var wheel = new GameObject("Wheel") { Layer = LayerMask.NameToLayer("Trap") };
        wheel.Transform.SetParent(s.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var thorn = wheel.AddComponent<ThornWheel>();
        s.childThornActive = true;
        s.childThornObject = thorn;
        // The first leg goes the way the shuttle was set, the second the opposite way, so each
        // case sees both spins.
        foreach (var leg in new[] { positive, !positive })
        {
            // Half a second to settle, then half a second measured. The first leg needs 1.67
            // seconds to its end, so no turn can fall inside the measurement.
            w.StepSeconds(0.5f);
            var before = wheel.Transform.EulerAngles.Z;
            w.StepSeconds(0.5f);
            var turned = MathUtil.DeltaAngle(before, wheel.Transform.EulerAngles.Z);
            Assert.Equal(leg, thorn.RotationRight);
            Assert.Equal(!leg, thorn.RotationLeft);
            // 50 degrees a second for half a second, with clockwise negative.
            Assert.Equal(leg ? -25f : 25f, turned, 0);
            Assert.Equal(leg ? -1f : 1f, MathF.Sign(wheel.Transform.LocalScale.X));
            // Waits for the turn, so the next leg is measured from its beginning.
            Assert.True(w.StepUntil(() => s.Positive(vertical) != leg, 8f));
        }
    }

    [Fact]
    public void ATurningPartSwitchedOffBeforeItEverStartedKeepsItsDesignedPlaceAndAngle()
    {
        var parent = new GameObject("Holder");
        parent.Transform.Position = new Vector3(10f, 2f, 0);
        // World x 13 under a holder at x 10 gives the local place (3, 0) expected below. It and
        // the two angles are not zero, so a reset to zero would show.
        var s = Shuttle(Kind.Physic, 13f, 2f);
        s.Transform.SetParent(parent.Transform);
        var bar = new GameObject("Bar");
        bar.Transform.EulerAngles = new Vector3(0, 0, 30f);
        bar.AddComponent<RotatingPlatform>().rotateSpeed = 90f;
        var floor = new GameObject("Floor");
        floor.Transform.EulerAngles = new Vector3(0, 0, 45f);
        floor.AddComponent<RotatingGround>().changeFrequencySecond = 1f;
        // Woken and enabled but not started: switched off first, as a visibility switch does at the first frame.
        s.GameObject.SetActive(false);
        bar.SetActive(false);
        floor.SetActive(false);
        w.Step();
        Assert.Equal(new Vector3(3f, 0, 0), s.Transform.LocalPosition);
        Assert.Equal(30f, bar.Transform.EulerAngles.Z, 3);
        Assert.Equal(45f, floor.Transform.EulerAngles.Z, 3);
    }
}
