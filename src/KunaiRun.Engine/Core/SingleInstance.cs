namespace KunaiRun.Engine;

/// <summary>
/// The one object of a kind in a running game (its player, its managers), kept by the runtime so that it
/// lives and dies with that game: two games side by side each see their own, and a new game starts with none.
/// Game classes expose it as their static <c>instance</c>, read on the thread's running game.
/// </summary>
public static class SingleInstance<T> where T : class
{
    private static readonly int Slot = SingleInstanceTable.NewSlot();

    /// <summary>The running game's one <typeparamref name="T"/>; null when it has none or no game runs on this thread.</summary>
    public static T? Current
    {
        get => EngineRuntime.CurrentOrNull?.SingleInstances.Get(Slot) as T;
        set
        {
            if (EngineRuntime.CurrentOrNull is { } runtime) runtime.SingleInstances.Set(Slot, value);
            else if (value is not null) throw new InvalidOperationException($"No engine runtime is running on this thread to keep the {typeof(T).Name}.");
        }
    }

    /// <summary>The given game's one <typeparamref name="T"/>.</summary>
    public static T? In(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.SingleInstances.Get(Slot) as T;
    }

    /// <summary>Keeps the given game's one <typeparamref name="T"/> (null forgets it).</summary>
    public static void Set(EngineRuntime runtime, T? value)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SingleInstances.Set(Slot, value);
    }
}

/// <summary>One runtime's single instances, one slot per kind (slots are numbered once for the process).</summary>
internal sealed class SingleInstanceTable
{
    private static int slotCount;
    private object?[] slots = new object?[32];

    internal static int NewSlot() => Interlocked.Increment(ref slotCount) - 1;

    internal object? Get(int slot) => slot < slots.Length ? slots[slot] : null;

    internal void Set(int slot, object? value)
    {
        if (slot >= slots.Length)
        {
            if (value is null) return;
            Array.Resize(ref slots, Math.Max(slot + 1, slots.Length * 2));
        }
        slots[slot] = value;
    }

    /// <summary>Forgets every instance: the game is over and nothing may reach its objects through here.</summary>
    internal void Clear() => Array.Clear(slots);
}
