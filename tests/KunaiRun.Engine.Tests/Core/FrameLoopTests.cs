/*
 * Checks how the engine's frame loop divides time between fixed steps and frame updates. Each test
 * advances a headless harness by a chosen number of frames and seconds, then reads the hooks one
 * Recorder wrote to the static journal, and the clock in h.Time. The constructor wakes and starts
 * the recorder in a frame of zero length, so a test begins with no leftover time and an empty
 * journal. Expected counts follow from the fixed step of 0.02 seconds.
 */
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Core;

/// <summary>
/// The journal is static, so the classes that read it share one xunit collection, which keeps them
/// from running in parallel.
/// </summary>
[Collection("journal")]
public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHarness h = new();
    private readonly Recorder r;

    public FrameLoopTests()
    {
        Recorder.Journal.Clear();
        r = new GameObject("r").AddComponent<Recorder>();
        r.label = "r";
        h.Step(1, 0f); // wake and start
        Recorder.Journal.Clear();
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Matches the whole entry, so counting Update leaves out FixedUpdate and LateUpdate.
    /// </summary>
    private int Count(string hook) => Recorder.Journal.Count(s => s == "r." + hook);

    [Fact]
    public void SeveralFixedStepsRunBeforeUpdateInALongFrame()
    {
        h.Step(1, 0.07f); // three whole steps of 0.02, 0.01 left over
        Assert.Equal(new[] { "r.FixedUpdate", "r.FixedUpdate", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, Recorder.Journal);
        Recorder.Journal.Clear();
        h.Step(1, 0.01f); // the leftover completes a fourth
        Assert.Equal(1, Count("FixedUpdate"));
    }

    [Fact]
    public void SixtyHertzFramesRunFiftyStepsASecond()
    {
        h.Step(60, 1f / 60f);
        Assert.Equal(50, Count("FixedUpdate"));
        Assert.Equal(60, Count("Update"));
        Assert.Equal(50, h.Time.FixedStepCount);
    }

    [Fact]
    public void NoStepsWhileTimeScaleIsZeroAndSlowedTimeRunsFewer()
    {
        Time.TimeScale = 0f;
        // Thirty frames of the default length make 0.5 unscaled seconds, so one lasts 1/60 second.
        h.Step(30);
        Assert.Equal(0, Count("FixedUpdate"));
        Assert.Equal(30, Count("Update"));
        Assert.Equal(0f, h.Time.FrameTime);
        Assert.Equal(0.5f, h.Time.UnscaledTime, 3);

        Recorder.Journal.Clear();
        Time.TimeScale = 0.5f;
        h.Step(60);
        Assert.Equal(25, Count("FixedUpdate"));
        Assert.Equal(0.5f, h.Time.FrameTime, 3);
    }

    [Theory]
    // the game's speed, the time scale over it, then the steps and scaled seconds of one real second
    [InlineData(0.7f, 1f, 35, 0.7f)]
    [InlineData(0.7f, 0.5f, 17, 0.35f)]
    [InlineData(0.85f, 1f, 42, 0.85f)]
    [InlineData(0.7f, 0f, 0, 0f)]
    public void TheGameSpeedSlowsScaledTimeUnderTheTimeScale(float speed, float scale, int steps, float seconds)
    {
        Time.Speed = speed;
        Time.TimeScale = scale;
        h.Step(60, 1f / 60f);
        // Only whole steps run: 0.7 * 0.5 gives 0.35 scaled seconds, which is 17.5 steps, so 17.
        Assert.Equal(steps, Count("FixedUpdate"));
        Assert.Equal(seconds, h.Time.FrameTime, 3);
        Assert.Equal(1f, h.Time.UnscaledTime, 3);
        Assert.Equal(scale, Time.TimeScale); // the time scale is the game's own, left as set
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.Speed = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.Speed = 1.5f);
        Assert.Equal(speed, Time.Speed);
    }

    [Fact]
    public void FrameDeltaIsClampedToAThirdOfASecond()
    {
        h.Step(1, 5f);
        Assert.Equal(1f / 3f, h.Time.UnscaledDelta, 5);
        // A third of a second holds 16.67 steps, so 16 run instead of the 250 in five seconds.
        Assert.Equal(16, Count("FixedUpdate"));
    }

    [Fact]
    public void DeltaInsideFixedUpdateIsTheFixedStep()
    {
        var probe = new GameObject("probe").AddComponent<DeltaProbe>();
        h.Step(2, 0.05f);
        Assert.Equal(0.02f, probe.FixedDelta);
        Assert.Equal(0.05f, probe.FrameDelta, 5);
    }

    private sealed class DeltaProbe : Behaviour
    {
        public float FixedDelta, FrameDelta;
        protected override void FixedUpdate() => FixedDelta = Time.DeltaTime;
        protected override void Update() => FrameDelta = Time.DeltaTime;
    }
}
