/*
 * Tests three moving pieces: a column of platforms that wraps at its edges, a bar that turns
 * steadily and a floor that rests and then flips. Column, Bar and Floor each build their object
 * inactive, set its fields and then activate it. Columns are stepped by the fixed time step and
 * compared step by step; bars and floors are stepped in frames of 1/64 s, so whole seconds are
 * exact frame counts. Several tests also switch a piece off and on to see which state is reset and
 * which is kept.
 */
using KunaiRun.Game.Tests.Fixtures;
using static KunaiRun.Game.Tests.Platforms.PlatformBuilders;

namespace KunaiRun.Game.Tests.Platforms;

public sealed class ColumnAndTurningTests : RunningWorldTest
{
    /// <summary>A column at x 30 of <paramref name="count"/> platforms two units apart, the top one at y 8.</summary>
    private DynamicPlatformGroup Column(int count, DynamicPlatformGroup.Direction direction, float speedFactor = 100f, float edge = 1f)
    {
        var root = new GameObject("Column");
        // The group reads its children and fields when it wakes, so it stays inactive until the
        // platforms are attached and the fields set.
        root.SetActive(false);
        // Index 0 is the highest: three platforms stand at y 8, 6 and 4.
        for (var i = 0; i < count; i++) Slab($"Step{i}", 30f, 8f - 2f * i).Transform.SetParent(root.Transform);
        var column = root.AddComponent<DynamicPlatformGroup>();
        column.platformSpeed = speedFactor;
        column.direction = direction;
        column.EdgeDistance = edge;
        root.SetActive(true);
        return column;
    }

    private static float[] Heights(DynamicPlatformGroup c) =>
        c.GetComponentsInChildren<Rigidbody2D>().Select(b => b.Position.Y).ToArray();

    [Theory]
    [InlineData(DynamicPlatformGroup.Direction.Up)]
    [InlineData(DynamicPlatformGroup.Direction.Down)]
    public void AThreePlatformColumnMovesTheOnePastTheEdgeToTheOtherEndAndWrapsItsIndicesAfterThreeMoves(DynamicPlatformGroup.Direction direction)
    {
        var c = Column(3, direction);
        w.Step();
        Assert.Equal((0, 2), (c.TopIndex, c.BottomIndex));
        Assert.Equal(2f, c.OffsetPlatforms, 4);
        // Each edge lies EdgeDistance, here 1, outside the end platforms: 8 + 1 and 4 - 1.
        Assert.Equal((9f, 3f), (c.TopEdgeY, c.BottomEdgeY));
        var up = direction == DynamicPlatformGroup.Direction.Up;
        var moves = new List<(int Top, int Bottom)>();
        var last = (c.TopIndex, c.BottomIndex);
        // At 0.04 units a step the first wrap comes after about 25 steps and the others some 50
        // apart, so 400 steps leave ample room for three.
        for (var step = 0; step < 400 && moves.Count < 3; step++)
        {
            var before = Heights(c);
            w.Harness.Step(1, Time.FixedDeltaTime);
            var after = Heights(c);
            // An ordinary step is 0.04 units and a wrap about 6, so half a unit separates the two
            // clearly.
            var jumped = Enumerable.Range(0, 3).Where(i => MathF.Abs(after[i] - before[i]) > 0.5f).ToArray();
            Assert.True(jumped.Length <= 1, "at most one platform is moved a step");
            foreach (var i in jumped)
            {
                // Moved to one spacing beyond the far end of the column.
                var others = Enumerable.Range(0, 3).Where(k => k != i).Select(k => after[k]).ToArray();
                Assert.Equal(up ? others.Min() - 2f : others.Max() + 2f, after[i], 1);
            }
            // The assignment inside Add updates last too, so each change of indices is recorded
            // once.
            if ((c.TopIndex, c.BottomIndex) != last) moves.Add(last = (c.TopIndex, c.BottomIndex));
            foreach (var i in Enumerable.Range(0, 3).Except(jumped))
                Assert.Equal(up ? 2f * Time.FixedDeltaTime : -2f * Time.FixedDeltaTime, after[i] - before[i], 3); // 100 × 0.02 = 2 units a second
        }
        // Going up, platform 0 drops below 2 and becomes the bottom, leaving 1 on top: (1, 0).
        // Going down, platform 2 goes above 0 and becomes the top, leaving 1 at the bottom: (2,
        // 1). After three wraps both return to (0, 2).
        Assert.Equal(up ? new[] { (1, 0), (2, 1), (0, 2) } : new[] { (2, 1), (1, 0), (0, 2) }, moves);
    }

    [Fact]
    public void AColumnOfOnePlatformKeepsMovingAndNeverJumps()
    {
        var c = Column(1, DynamicPlatformGroup.Direction.Up);
        w.Step();
        var body = c.GetComponentInChildren<Rigidbody2D>()!;
        var last = body.Position.Y;
        // 300 steps of 0.04 make 12 units, from y 8 to about 20, far past the edge one unit above
        // the start.
        for (var step = 0; step < 300; step++)
        {
            w.Harness.Step(1, Time.FixedDeltaTime);
            Assert.Equal(0.04f, body.Position.Y - last, 3);
            last = body.Position.Y;
        }
        Assert.True(last > 8f + 5f);
    }

    private RotatingPlatform Bar(float speed, RotatingPlatform.Direction direction, bool delay = false, float delayTime = 0f)
    {
        var bar = new GameObject("Bar");
        bar.SetActive(false);
        bar.Transform.Position = new Vector3(30f, 4f, 0);
        var r = bar.AddComponent<RotatingPlatform>();
        r.rotateSpeed = speed;
        r.direction = direction;
        r.delayAtFirst = delay;
        r.delayTime = delayTime;
        bar.SetActive(true);
        return r;
    }

    [Theory]
    [InlineData(RotatingPlatform.Direction.Right, 270f)] // a quarter turn clockwise
    [InlineData(RotatingPlatform.Direction.Left, 90f)]
    public void ATurningBarAtNinetyDegreesASecondMakesAQuarterTurnASecond(RotatingPlatform.Direction direction, float after)
    {
        var r = Bar(90f, direction);
        // 64 frames are one second, so 90 degrees. Right turns the Z angle downwards, and 0 - 90
        // reads back as 270.
        w.Harness.Step(64, Frame); // it turns from its first frame on
        Assert.Equal(after, r.Transform.EulerAngles.Z, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReEnabledTurningBarIsBackAtItsStartAngleAndWaitsItsDelayAgain(bool componentOnly)
    {
        var r = Bar(90f, RotatingPlatform.Direction.Left, delay: true, delayTime: 1f);
        w.Harness.Step(64, Frame);
        Assert.Equal(0f, r.Transform.EulerAngles.Z, 3); // still waiting
        w.Harness.Step(64, Frame);
        Assert.InRange(r.Transform.EulerAngles.Z, 85f, 95f);
        Switch(r, componentOnly, false);
        Assert.Equal(0f, r.Transform.EulerAngles.Z, 3);
        Switch(r, componentOnly, true);
        // Half of the one-second delay is used up before the bar is switched off again.
        w.Harness.Step(32, Frame);
        Switch(r, componentOnly, false); // off again half way through the delay
        Switch(r, componentOnly, true);
        // 60 frames fall just short of a fresh 64-frame delay, but would be well past the 32
        // frames left of the interrupted one.
        w.Harness.Step(60, Frame);
        Assert.False(r.StartRotation, "a delay that was cut short does not start the turn early");
        Assert.Equal(0f, r.Transform.EulerAngles.Z, 3);
        Assert.True(w.StepUntil(() => r.StartRotation, 0.2f));
    }

    private static void Switch(Behaviour b, bool componentOnly, bool on)
    {
        // Disabling the component and deactivating the whole object are separate routes, and both
        // must reset the bar.
        if (componentOnly) b.Enabled = on; else b.GameObject.SetActive(on);
    }

    private RotatingGround Floor(float startAngle = 0f)
    {
        var floor = new GameObject("Floor");
        floor.SetActive(false);
        floor.Transform.Position = new Vector3(30f, 4f, 0);
        floor.Transform.EulerAngles = new Vector3(0, 0, startAngle);
        var g = floor.AddComponent<RotatingGround>();
        g.changeFrequencySecond = 2f;
        g.rotateTime = 1f;
        floor.SetActive(true);
        return g;
    }

    /// <summary>Frames (of 1/64 s) until the floor's flipping state changes.</summary>
    private int FramesUntil(RotatingGround g, bool rotating)
    {
        // Five seconds exceeds both the two-second rest and the one-second flip, so a floor that
        // never changes fails here and does not hang the test.
        for (var n = 1; n <= 64 * 5; n++)
        {
            w.Harness.Step(1, Frame);
            if (g.IsRotating == rotating) return n;
        }
        throw new Xunit.Sdk.XunitException("the floor never changed");
    }

    [Fact]
    public void ATwoOneFloorRestsTwoSecondsAndFlipsClockwiseInOneToExactlyOneEightyThenBackToExactlyZero()
    {
        var g = Floor();
        // The list holds the angle each flip ends at: the first goes from 0 to 180, the second
        // from 180 back to 0.
        foreach (var rest in new[] { 180f, 0f })
        {
            Assert.InRange(FramesUntil(g, true) * Frame, 2f - 2 * Frame, 2f + 2 * Frame);
            w.Harness.Step(31, Frame); // the flip's first frame turned it too
            // Half of a clockwise flip takes 90 degrees off: 0 becomes 270, and 180 becomes 90.
            Assert.Equal(rest == 180f ? 270f : 90f, g.Transform.EulerAngles.Z, 1); // half way, going clockwise
            Assert.InRange(FramesUntil(g, false) * Frame, 0.5f - 2 * Frame, 0.5f + 2 * Frame);
            AssertAngles(new Vector3(0, 0, rest), g.Transform.EulerAngles); // snapped: no overshoot left
        }
    }

    [Fact]
    public void AFlipThatEndsOutsideOneSeventyFiveToOneEightyFiveSnapsToZero()
    {
        // Half a turn clockwise from 30 ends near 210, outside the 175 to 185 band that snaps to
        // 180.
        var g = Floor(startAngle: 30f);
        FramesUntil(g, true);
        FramesUntil(g, false);
        AssertAngles(Vector3.Zero, g.Transform.EulerAngles);
    }

    // Read back from the rotation, "exactly" is to a thousandth of a degree.
    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        // DeltaAngle measures the shortest way round, so 359.9999 counts as equal to 0.
        Assert.Equal(0f, MathUtil.DeltaAngle(expected.X, actual.X), 3);
        Assert.Equal(0f, MathUtil.DeltaAngle(expected.Y, actual.Y), 3);
        Assert.Equal(0f, MathUtil.DeltaAngle(expected.Z, actual.Z), 3);
    }

    [Fact]
    public void ADisabledFloorIsBackAtItsStartAngleAndNeverWaitsItsStartDelayAgain()
    {
        var g = Floor();
        g.delayAtFirst = true; // read from the first frame on: the floor has not counted a frame yet
        g.delayTime = 3f;
        w.Harness.Step(64, Frame);
        Assert.False(g.Started);
        // One second of the three-second delay has passed; re-enabling drops the remaining two.
        g.GameObject.SetActive(false);
        g.GameObject.SetActive(true);
        Assert.True(g.Started);
        // No delay again; the second already counted goes towards the rest, so the flip comes a second later.
        Assert.InRange(FramesUntil(g, true) * Frame, 1f - 2 * Frame, 1f + 2 * Frame);
        w.Harness.Step(16, Frame);
        g.Enabled = false; // mid-flip: back upright, and the flip does not go on turning it
        AssertAngles(Vector3.Zero, g.Transform.EulerAngles);
        w.Harness.Step(16, Frame);
        AssertAngles(Vector3.Zero, g.Transform.EulerAngles);
        Assert.False(g.IsRotating);
    }
}
