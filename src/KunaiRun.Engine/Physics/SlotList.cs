namespace KunaiRun.Engine;

/// <summary>Something kept in a <see cref="SlotList{T}"/>: it remembers where, so it can leave at once.</summary>
internal interface ISlotted
{
    /// <summary>The index in the list it is in, or -1.</summary>
    int Slot { get; set; }
}

/// <summary>
/// An unordered list with adding and removing in constant time: each item keeps its index, and a removed
/// item's place is taken by the last one. Whoever needs an order sorts by something of its own.
/// </summary>
internal sealed class SlotList<T>(int capacity) where T : class, ISlotted
{
    private T[] items = new T[Math.Max(capacity, 4)];

    public int Count { get; private set; }

    public T this[int index] => items[index];

    public bool Contains(T item) => item.Slot >= 0 && item.Slot < Count && items[item.Slot] == item;

    public void Add(T item)
    {
        if (Contains(item)) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.Slot = Count;
        items[Count++] = item;
    }

    public void Remove(T item)
    {
        if (!Contains(item)) return;
        var slot = item.Slot;
        var last = items[--Count];
        items[slot] = last;
        last.Slot = slot;
        items[Count] = null!;
        item.Slot = -1;
    }
}
