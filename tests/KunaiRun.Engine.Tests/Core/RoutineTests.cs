/*
 * Checks when coroutines start, resume and end. Most tests start a routine from Recorder or
 * StepProbe, step the harness by known amounts of time, and look at the journal, the probe's
 * fields or IsDone. The owner, meaning the behaviour StartCoroutine was called on, decides how
 * long a routine lives. New objects get a frame of zero length first, so they are awake and
 * started before any time passes.
 */
using System.Collections;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Core;

[Collection("journal")]
public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHarness h = new();
    private readonly Recorder r;

    public RoutineTests()
    {
        Recorder.Journal.Clear();
        r = new GameObject("r").AddComponent<Recorder>();
        r.label = "r";
        h.Step(1, 0f);
        Recorder.Journal.Clear();
    }

    public void Dispose() => h.Dispose();

    private List<string> Routine() => Recorder.Journal.Where(s => s.Contains("routine", StringComparison.Ordinal)).ToList();

    [Fact]
    public void StartingRunsAtOnceUpToTheFirstWaitAndNullResumesNextFrameAfterUpdate()
    {
        // Read before stepping, so the resume must report exactly the next frame.
        var frame = h.Time.FrameCount;
        r.StartCoroutine(r.Routine(null));
        Assert.Equal(new[] { "r.routine.begin" }, Recorder.Journal);
        h.Step();
        // The resume falls between Update and LateUpdate of the same frame.
        Assert.Equal(new[] { "r.routine.begin", "r.Update", $"r.routine.resumed@{frame + 1}", "r.routine.end", "r.LateUpdate" },
            Recorder.Journal.Where(s => !s.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void WaitForSecondsUsesScaledTimeAndRealtimeDoesNot()
    {
        r.StartCoroutine(r.Routine(new WaitForSeconds(0.5f)));
        r.StartCoroutine(r.Routine(new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0f;
        // Forty default frames are 0.67 real seconds, enough for the realtime wait, while scaled
        // time stands still.
        h.Step(40);
        Assert.Single(Routine(), s => s.Contains("resumed", StringComparison.Ordinal)); // only the realtime one
        Time.TimeScale = 1f;
        // 29 frames are 0.483 scaled seconds, just short of 0.5; the two after them bring it to
        // 0.517.
        h.Step(29);
        Assert.Single(Routine(), s => s.Contains("resumed", StringComparison.Ordinal));
        h.Step(2);
        Assert.Equal(2, Routine().Count(s => s.Contains("resumed", StringComparison.Ordinal)));
    }

    [Fact]
    public void WaitForFixedUpdateResumesAfterTheNextPhysicsStep()
    {
        var probe = new GameObject("probe").AddComponent<StepProbe>();
        h.Step(1, 0f);
        probe.StartCoroutine(probe.AfterStep());
        h.Step(1, 0.01f); // no step yet
        Assert.Equal(-1, probe.ResumedAtStep);
        // The two halves make one step of 0.02, after which the routine resumes at step count 1.
        h.Step(1, 0.01f);
        Assert.Equal(1, probe.ResumedAtStep);
        Assert.True(probe.ResumedInsideFixedPhase);
    }

    [Fact]
    public void NestedRoutinesAndWaitingForAnotherRoutine()
    {
        var probe = new GameObject("probe").AddComponent<StepProbe>();
        h.Step(1, 0f);
        var inner = probe.StartCoroutine(probe.Frames(3));
        var outer = probe.StartCoroutine(probe.WaitFor(inner));
        // Frames(3) stops at its first yield when started, so after two frames it waits at the
        // third. The third frame ends it, and the fourth leaves the waiting routine time to
        // follow.
        h.Step(2);
        Assert.False(outer.IsDone);
        h.Step(2);
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void RoutinesEndWhenTheOwnerIsDestroyedOrStopped()
    {
        var a = r.StartCoroutine(r.Routine(null, 100));
        var b = r.StartCoroutine(r.Routine(null, 100));
        // Stopping takes effect within the call and leaves b, which has the same owner, to run
        // until the object is destroyed.
        r.StopCoroutine(a);
        Assert.True(a.IsDone);
        h.Step();
        EngineObject.Destroy(r.GameObject);
        h.Step();
        Assert.True(b.IsDone);
        Assert.Equal(0, h.Runtime.Routines.ActiveCount);
    }

    [Fact]
    public void ARoutineCanBeOwnedByAnotherBehaviour()
    {
        var owner = new GameObject("owner").AddComponent<StepProbe>();
        h.Step(1, 0f);
        var routine = owner.StartCoroutine(r.Routine(null, 100));
        // Switching off the object whose method supplied the iterator must not end the routine;
        // only the owner's state counts.
        r.GameObject.SetActive(false); // the routine's code belongs to r, but owner owns it
        h.Step();
        Assert.False(routine.IsDone);
        owner.GameObject.SetActive(false);
        Assert.True(routine.IsDone);
    }

    private sealed class StepProbe : Behaviour
    {
        /// <summary>
        /// Minus one means not resumed yet, as a step count cannot be negative.
        /// </summary>
        public long ResumedAtStep = -1;
        public bool ResumedInsideFixedPhase;

        public IEnumerator AfterStep()
        {
            yield return WaitForFixedUpdate.Instance;
            ResumedAtStep = EngineRuntime.Current.Time.FixedStepCount;
            ResumedInsideFixedPhase = EngineRuntime.Current.Time.InFixedStep;
        }

        public IEnumerator Frames(int n)
        {
            for (var i = 0; i < n; i++) yield return null;
        }

        public IEnumerator WaitFor(Coroutine other)
        {
            yield return other;
        }
    }
}
