using System.Reflection;

namespace KunaiRun.Engine;

/// <summary>
/// The component classes that data may name, by simple class name. The engine's own assembly is
/// always searched; the host and the tests add the game's assemblies. A name found twice is ambiguous.
/// </summary>
public sealed class ComponentTypes
{
    private readonly object gate = new();
    private readonly List<Assembly> assemblies = new();
    private Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    private Type[] all = Array.Empty<Type>();

    public ComponentTypes() => Add(typeof(Component).Assembly);

    /// <summary>The engine's types plus those of the given assemblies.</summary>
    public ComponentTypes(params Assembly[] extra) : this()
    {
        foreach (var a in extra) Add(a);
    }

    public IReadOnlyList<Assembly> Assemblies
    {
        get { lock (gate) return assemblies.ToArray(); }
    }

    /// <summary>Every component type that can be named, sorted by name.</summary>
    public IReadOnlyList<Type> All
    {
        get { lock (gate) return all; }
    }

    public ComponentTypes Add(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return this;
            assemblies.Add(assembly);
            var map = new Dictionary<string, List<Type>>(byName, StringComparer.Ordinal);
            foreach (var key in map.Keys.ToArray()) map[key] = new List<Type>(map[key]);
            foreach (var t in assembly.GetTypes())
            {
                if (!IsNameable(t)) continue;
                if (!map.TryGetValue(t.Name, out var list)) map[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
            byName = map;
            all = map.Values.SelectMany(l => l).OrderBy(t => t.Name, StringComparer.Ordinal).ThenBy(t => t.FullName, StringComparer.Ordinal).ToArray();
        }
        return this;
    }

    /// <summary>Concrete, visible components with a parameterless constructor; the transform is not added from data.</summary>
    public static bool IsNameable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && t != typeof(Transform) && !t.IsAbstract && !t.IsGenericTypeDefinition
        && (t.IsPublic || t.IsNestedPublic)
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>The type of that simple name, or null with the reason.</summary>
    public Type? Resolve(string name, out string? problem)
    {
        Dictionary<string, List<Type>> map;
        lock (gate) map = byName;
        if (map.TryGetValue(name, out var found))
        {
            if (found.Count == 1) { problem = null; return found[0]; }
            problem = $"the name '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}";
            return null;
        }
        var close = map.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        problem = close is null
            ? $"no component type named '{name}' (searched {string.Join(", ", Assemblies.Select(a => a.GetName().Name))})"
            : $"no component type named '{name}'; did you mean '{close}'?";
        return null;
    }
}
