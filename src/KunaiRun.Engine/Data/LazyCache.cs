using System.Collections.Concurrent;

namespace KunaiRun.Engine;

/// <summary>
/// Values made on first use, one entry per key, safe across threads. A value is made once however many threads
/// ask for it at the same time (the others wait for that one, and only for that one); a look-up of a value
/// already made never waits, whatever else is being made. A value whose making fails is not kept, so the next
/// look-up tries again.
/// </summary>
public sealed class LazyCache<TKey, TValue>(IEqualityComparer<TKey>? comparer = null) where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, Lazy<TValue>> entries = new(comparer);

    /// <summary>The value of the key: made now by <paramref name="make"/>, waited for while another thread makes it, or the one made before.</summary>
    public TValue GetOrMake(TKey key, Func<TKey, TValue> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (entries.TryGetValue(key, out var ready) && ready.IsValueCreated) return ready.Value;
        var entry = entries.GetOrAdd(key, static (k, m) => new Lazy<TValue>(() => m(k), LazyThreadSafetyMode.ExecutionAndPublication), make);
        try
        {
            return entry.Value;
        }
        catch
        {
            entries.TryRemove(new KeyValuePair<TKey, Lazy<TValue>>(key, entry));
            throw;
        }
    }

    /// <summary>Keeps a value made elsewhere, in place of any entry of the key.</summary>
    public void Set(TKey key, TValue value) => entries[key] = new Lazy<TValue>(value);

    /// <summary>The value of the key if it has been made; never waits and never makes one.</summary>
    public bool TryGetMade(TKey key, out TValue value)
    {
        if (entries.TryGetValue(key, out var entry) && entry.IsValueCreated)
        {
            value = entry.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Drops the key's entry if it still holds that value (a made value that turned out to be nothing).</summary>
    public void Forget(TKey key, TValue value)
    {
        if (entries.TryGetValue(key, out var entry) && entry.IsValueCreated && EqualityComparer<TValue>.Default.Equals(entry.Value, value))
            entries.TryRemove(new KeyValuePair<TKey, Lazy<TValue>>(key, entry));
    }

    /// <summary>The keys whose values have been made.</summary>
    public List<TKey> MadeKeys()
    {
        var keys = new List<TKey>();
        foreach (var (key, entry) in entries)
            if (entry.IsValueCreated) keys.Add(key);
        return keys;
    }
}
