using System.Collections.Concurrent;

namespace KunaiRun.Engine;

/// <summary>
/// Named assets (sprites, clips, prefabs, controllers, materials, fonts...) that data refers to by name.
/// Painters and the synthesiser register what they make, or a provider that makes an asset on first use;
/// the scene loader resolves names here. Safe across threads: each name is made once, and a look-up of an
/// asset that is ready never waits for another one being made (a backdrop painted on a worker holds up no
/// frame on the game thread).
/// </summary>
public sealed class AssetRegistry
{
    private readonly LazyCache<(Type Type, string Name), object?> assets = new();
    private readonly ConcurrentDictionary<Type, Func<string, object?>> providers = new();

    public static AssetRegistry Shared { get; } = new();

    public void Register<T>(string name, T asset) where T : class => assets.Set((typeof(T), name), asset);

    /// <summary>A lazy source for a kind of asset (made on first use, then kept); null means it has no asset of that name.</summary>
    public void RegisterProvider<T>(Func<string, T?> provider) where T : class => providers[typeof(T)] = provider;

    public T? Get<T>(string name) where T : class => (T?)Get(typeof(T), name);

    public object? Get(Type type, string name)
    {
        var key = (type, name);
        return assets.TryGetMade(key, out var ready) && ready is not null ? ready : Make(key);
    }

    // Apart from the look-up, so an asset that is ready costs no closure for the provider.
    private object? Make((Type Type, string Name) key)
    {
        if (!providers.TryGetValue(key.Type, out var provider)) return null;
        var made = assets.GetOrMake(key, k => provider(k.Name));
        // Nothing of that name: not kept, so a provider registered later is asked again.
        if (made is null) assets.Forget(key, null);
        return made;
    }

    public T Require<T>(string name) where T : class =>
        Get<T>(name) ?? throw new KeyNotFoundException($"No {typeof(T).Name} named '{name}' is registered.");

    public IEnumerable<string> NamesOf<T>() => NamesOf(typeof(T));

    /// <summary>The names registered for a kind of asset, sorted (lazily made ones once made).</summary>
    public IReadOnlyList<string> NamesOf(Type type)
    {
        var names = new List<string>();
        foreach (var key in assets.MadeKeys())
            if (key.Type == type && assets.TryGetMade(key, out var asset) && asset is not null) names.Add(key.Name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// Makes the named assets of a kind through its provider on worker threads, so they are ready before they
    /// are asked for. A failure is written to the log with the asset's name and the others go on; the task
    /// ends when all are made or have failed. <paramref name="finish"/> completes an asset made lazily in parts
    /// (a sprite whose texture is painted on first use) on the same worker.
    /// </summary>
    public Task WarmUp<T>(IReadOnlyList<string> names, DevLogger log, Action<T>? finish = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(log);
        // A few workers, not one per core: the game thread keeps a core to draw on, and fewer paint buffers are alive at once.
        var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 3) };
        return Task.Run(() => Parallel.ForEach(names, workers, name =>
        {
            try
            {
                if (Get<T>(name) is not { } asset) log.Write(LogLevel.Warning, $"Warm-up: no {typeof(T).Name} named '{name}' to make.");
                else finish?.Invoke(asset);
            }
            catch (Exception e)
            {
                log.Write(LogLevel.Error, $"Warm-up: {typeof(T).Name} '{name}' could not be made: {e.Message}");
            }
        }));
    }
}
