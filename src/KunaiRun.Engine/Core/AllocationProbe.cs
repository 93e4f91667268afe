namespace KunaiRun.Engine;

/// <summary>
/// Says which hook of which component type, or which part of the frame, allocated memory on the game thread,
/// by reading the thread's allocation counter as each one begins and ends (bytes count for the innermost one
/// running). For finding what makes steady frames allocate; set on <see cref="EngineRuntime.Probe"/> only
/// while measuring, since reading the counter costs a little on every hook.
/// </summary>
public sealed class AllocationProbe
{
    private readonly Dictionary<(Type? Type, string Part), Total> totals = new();
    private readonly (Type? Type, string Part)[] stack = new (Type?, string)[64];
    private int depth;
    private long last;

    /// <summary>Bytes and the number of runs that allocated, for each (component type, part) that allocated.</summary>
    public sealed class Total
    {
        public long Bytes;
        public int Times;
    }

    public IReadOnlyDictionary<(Type? Type, string Part), Total> Totals => totals;

    /// <summary>Forgets what was counted so far (after the first second, say).</summary>
    public void Clear()
    {
        totals.Clear();
        last = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void Enter(Type? type, string part)
    {
        Charge();
        if (depth < stack.Length) stack[depth] = (type, part);
        depth++;
    }

    internal void Exit()
    {
        Charge();
        if (depth > 0) depth--;
    }

    // What was allocated since the last mark belongs to the innermost part running.
    private void Charge()
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var bytes = now - last;
        if (bytes > 0)
        {
            var key = depth == 0 ? ((Type?)null, "outside any part") : stack[Math.Min(depth, stack.Length) - 1];
            if (!totals.TryGetValue(key, out var total)) totals[key] = total = new Total();
            total.Bytes += bytes;
            total.Times++;
        }
        last = GC.GetAllocatedBytesForCurrentThread(); // the probe's own bookkeeping is not charged
    }
}
