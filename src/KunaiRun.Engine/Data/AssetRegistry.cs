namespace KunaiRun.Engine;

/// <summary>
/// Named assets (sprites, clips, prefabs, controllers, materials, fonts...) that data refers to by name.
/// Painters and the synthesiser register what they make; the scene loader resolves names here.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<(Type, string), object> assets = new();
    private readonly Dictionary<Type, Func<string, object?>> providers = new();

    public static AssetRegistry Shared { get; } = new();

    public void Register<T>(string name, T asset) where T : class
    {
        lock (assets) assets[(typeof(T), name)] = asset;
    }

    /// <summary>A lazy source for a kind of asset (made on first use, then kept).</summary>
    public void RegisterProvider<T>(Func<string, T?> provider) where T : class
    {
        lock (assets) providers[typeof(T)] = provider;
    }

    public T? Get<T>(string name) where T : class => (T?)Get(typeof(T), name);

    public object? Get(Type type, string name)
    {
        lock (assets)
        {
            if (assets.TryGetValue((type, name), out var found)) return found;
            if (providers.TryGetValue(type, out var provider) && provider(name) is { } made)
            {
                assets[(type, name)] = made;
                return made;
            }
            return null;
        }
    }

    public T Require<T>(string name) where T : class =>
        Get<T>(name) ?? throw new KeyNotFoundException($"No {typeof(T).Name} named '{name}' is registered.");

    public IEnumerable<string> NamesOf<T>() => NamesOf(typeof(T));

    /// <summary>The names registered for a kind of asset, sorted (lazily made ones once made).</summary>
    public IReadOnlyList<string> NamesOf(Type type)
    {
        lock (assets) return assets.Keys.Where(k => k.Item1 == type).Select(k => k.Item2).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }
}
