/*
 * Runs iterators as timed routines. RoutineScheduler.Start puts a Coroutine in the active list,
 * and Advance steps its iterator until a yielded value makes it wait, storing the kind of wait in
 * the Coroutine. ResumeAfterUpdate and ResumeAfterFixedStep look for waits that are over and call
 * Advance again. A routine that ends stays in the list marked as done until Compact drops it after
 * a pass, so indices stay valid while routines start and stop one another.
 */
using System.Collections;

namespace KunaiRun.Engine;

/// <summary>Wait this many seconds of scaled time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A running timed routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, Frame, Seconds, Realtime, FixedStep, Routine }

    /// <summary>
    /// Nested iterators, innermost last; only the last one is stepped. Finish empties it.
    /// </summary>
    internal readonly List<IEnumerator> Stack = new(2);
    internal Behaviour Owner = null!;
    internal WaitKind Wait;
    /// <summary>
    /// Read only for the two timed waits: against FrameTime for Seconds, against UnscaledTime for
    /// Realtime.
    /// </summary>
    internal float Until;
    internal int YieldFrame;
    internal long YieldStep;
    internal Coroutine? WaitingFor;

    /// <summary>
    /// True also for a routine that was stopped, failed or could not start, so a routine waiting on
    /// it goes on.
    /// </summary>
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs timed routines. A routine runs at once up to its first wait when started and is then resumed
/// after Update (next frame, scaled or unscaled seconds) or after a physics step.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly EngineRuntime runtime;
    private readonly List<Coroutine> active = new();
    private bool dirty;

    internal RoutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            // Finished routines can still be listed until the next Compact, so the list's own
            // count would be too high.
            foreach (var c in active) if (!c.IsDone) n++;
            return n;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine { Owner = owner };
        c.Stack.Add(routine);
        if (!owner.IsAttached || !owner.GameObject.ActiveInHierarchy || owner.IsDestroying)
        {
            runtime.Log.Write(LogLevel.Warning, $"A routine of {owner} could not start: its object is inactive.");
            c.IsDone = true;
            return c;
        }
        // Listed before the first step, so code run by that step can already stop it through its
        // owner or object.
        active.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        Finish(c);
    }

    internal void StopAllOwnedBy(Behaviour owner)
    {
        for (var i = 0; i < active.Count; i++)
            if (active[i].Owner == owner && !active[i].IsDone) Finish(active[i]);
    }

    internal void StopAllOnObject(GameObject obj)
    {
        for (var i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (!c.IsDone && c.Owner.IsAttached && c.Owner.GameObject == obj) Finish(c);
        }
    }

    /// <summary>After Update: routines waiting a frame or some seconds.</summary>
    internal void ResumeAfterUpdate()
    {
        var frame = runtime.Time.FrameCount;
        var count = active.Count; // routines started during this pass wait for the next one
        for (var i = 0; i < count; i++)
        {
            var c = active[i];
            // A wait begun in frame 10 is passed over until frame 11, even one of zero seconds.
            // Waits on another routine are exempt: they can end in the same pass if the other
            // finished earlier in it.
            if (c.IsDone || c.YieldFrame >= frame && c.Wait != Coroutine.WaitKind.Routine) continue;
            var ready = c.Wait switch
            {
                Coroutine.WaitKind.Frame => true,
                Coroutine.WaitKind.Seconds => runtime.Time.FrameTime >= c.Until,
                Coroutine.WaitKind.Realtime => runtime.Time.UnscaledTime >= c.Until,
                Coroutine.WaitKind.Routine => c.WaitingFor!.IsDone,
                _ => false,
            };
            if (ready) Advance(c);
        }
        Compact();
    }

    /// <summary>After a physics step: routines waiting for it.</summary>
    internal void ResumeAfterFixedStep()
    {
        var step = runtime.Time.FixedStepCount;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = active[i];
            // A wait begun at step count 5 resumes once the count is 6.
            if (!c.IsDone && c.Wait == Coroutine.WaitKind.FixedStep && c.YieldStep < step) Advance(c);
        }
        Compact();
    }

    private void Advance(Coroutine c)
    {
        while (!c.IsDone)
        {
            var top = c.Stack[^1];
            bool moved;
            runtime.Probe?.Enter(c.Owner.GetType(), "routine");
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (!runtime.RethrowExceptions)
            {
                // A failure ends this routine alone and the pass goes on with the others. With
                // RethrowExceptions set, the filter lets the exception reach the caller instead.
                runtime.Log.Write(LogLevel.Error, $"Routine of {c.Owner} failed: {e}");
                Finish(c);
                return;
            }
            finally
            {
                runtime.Probe?.Exit();
            }
            // Finish has emptied the stack by then, so going on would fail at RemoveAt or record a
            // wait for a finished routine.
            if (c.IsDone) return; // stopped from inside
            if (!moved)
            {
                // The inner iterator ended, so the outer one continues in this same call, without
                // losing a frame.
                c.Stack.RemoveAt(c.Stack.Count - 1);
                if (c.Stack.Count == 0) { Finish(c); return; }
                continue;
            }
            c.YieldFrame = runtime.Time.FrameCount;
            c.YieldStep = runtime.Time.FixedStepCount;
            c.WaitingFor = null;
            switch (top.Current)
            {
                case null:
                    c.Wait = Coroutine.WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    c.Wait = Coroutine.WaitKind.Seconds;
                    c.Until = runtime.Time.FrameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.Wait = Coroutine.WaitKind.Realtime;
                    c.Until = runtime.Time.UnscaledTime + r.Seconds;
                    return;
                case WaitForFixedUpdate:
                    c.Wait = Coroutine.WaitKind.FixedStep;
                    return;
                case Coroutine other:
                    // Nothing to wait for, so the iterator is stepped again at once.
                    if (other.IsDone) continue;
                    c.Wait = Coroutine.WaitKind.Routine;
                    c.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    // The nested iterator takes its first step now, on the next turn of the loop,
                    // not in the next frame.
                    c.Stack.Add(nested);
                    continue;
                default:
                    // Any other value, such as a number, counts as a wait of one frame.
                    c.Wait = Coroutine.WaitKind.Frame;
                    return;
            }
        }
    }

    private void Finish(Coroutine c)
    {
        c.IsDone = true;
        c.Stack.Clear();
        dirty = true;
    }

    private void Compact()
    {
        if (!dirty) return;
        active.RemoveAll(static c => c.IsDone);
        dirty = false;
    }
}
