namespace KunaiRun.Engine;

/// <summary>
/// A manager's listener list that listeners join and leave as their objects wake and sleep, without allocating
/// once it has grown to the most listeners it has held at once (a multicast delegate is remade on every join
/// and leave). Delivered to with <c>foreach (var listener in list) listener(value);</c>, keeping a delegate's
/// rules: listeners are called in the order they joined; a delivery calls the listeners there when it began,
/// so one that leaves during it is still called and one that joins during it is not; a delivery begun inside
/// another sees the list as it is then. A handler that joined twice is called twice, and leaving takes off
/// the one that joined last.
/// </summary>
/// <example><code>
/// public readonly Listeners&lt;BoolEventHandler&gt; ChangeSoundVolume = new();
/// foreach (var listener in ChangeSoundVolume) listener(state);
/// </code></example>
public sealed class Listeners<THandler> where THandler : Delegate
{
    private struct Entry
    {
        public THandler Handler;
        public long Joined; // the clock when it joined
        public long Left;   // the clock when it left; long.MaxValue while listening
    }

    private Entry[] entries;
    private int used;       // entries in use, leavers waiting to be taken out included
    private int listening;
    private long clock;     // ticks on every join, leave and delivery, so each knows which came first
    private int deliveries; // deliveries under way: while any runs, a leaver keeps its place, marked

    public Listeners(int capacity = 4) => entries = new Entry[Math.Max(capacity, 1)];

    /// <summary>The listeners listening now.</summary>
    public int Count => listening;

    /// <summary>Adds a listener at the end of the list.</summary>
    public void Add(THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handler.HasSingleTarget) throw new ArgumentException("A listener joins one handler at a time, not a combined delegate.", nameof(handler));
        if (used == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        entries[used++] = new Entry { Handler = handler, Joined = ++clock, Left = long.MaxValue };
        listening++;
    }

    /// <summary>Takes off the last-joined listener equal to <paramref name="handler"/>; false when it was not listening.</summary>
    public bool Remove(THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        for (var i = used - 1; i >= 0; i--)
        {
            ref var entry = ref entries[i];
            if (entry.Left != long.MaxValue || !entry.Handler.Equals(handler)) continue;
            listening--;
            if (deliveries > 0) entry.Left = ++clock;
            else
            {
                Array.Copy(entries, i + 1, entries, i, used - i - 1);
                entries[--used] = default;
            }
            return true;
        }
        return false;
    }

    /// <summary>Begins a delivery; <c>foreach</c> ends it, also when a listener throws.</summary>
    public Delivery GetEnumerator()
    {
        deliveries++;
        return new Delivery(this, ++clock);
    }

    private void EndDelivery()
    {
        if (--deliveries > 0 || used == listening) return;
        var kept = 0;
        for (var i = 0; i < used; i++)
            if (entries[i].Left == long.MaxValue) entries[kept++] = entries[i];
        Array.Clear(entries, kept, used - kept);
        used = kept;
    }

    /// <summary>One delivery: the listeners there when it began, in the order they joined.</summary>
    public struct Delivery : IDisposable
    {
        private readonly Listeners<THandler> list;
        private readonly long began;
        private int next;
        private bool ended;

        internal Delivery(Listeners<THandler> list, long began)
        {
            this.list = list;
            this.began = began;
            next = 0;
            ended = false;
            Current = null!;
        }

        public THandler Current { get; private set; }

        public bool MoveNext()
        {
            // Entries joined during the delivery lie past the ones it calls, and leavers keep their places
            // until the last delivery ends, so an index walks the same entries whatever the listeners do.
            while (next < list.used)
            {
                ref var entry = ref list.entries[next++];
                if (entry.Joined < began && entry.Left > began)
                {
                    Current = entry.Handler;
                    return true;
                }
            }
            return false;
        }

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            list.EndDelivery();
        }
    }
}
