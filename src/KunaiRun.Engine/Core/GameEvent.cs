/*
 * Runs calls that the data wires up by name, then the listeners added in code. A GameEventBinding
 * resolves its component and method in TryBind, at the latest on its first Invoke, and keeps the
 * resulting delegate for later calls; once that component is destroyed, the next Invoke searches
 * again. Cloning a GameEvent rebuilds its bindings against remapped targets, so a copy starts
 * unbound.
 */
using System.Globalization;
using System.Reflection;

namespace KunaiRun.Engine;

/// <summary>
/// A designer-wired event: a list of (object, component type, operation, optional argument)
/// chosen in the data and invoked together. Bindings are checked when the scene loads.
/// </summary>
public sealed class GameEvent : IRemappable
{
    private readonly List<GameEventBinding> bindings = new();
    private Action? listeners;

    public IReadOnlyList<GameEventBinding> Bindings => bindings;

    public void AddBinding(GameEventBinding binding) => bindings.Add(binding);

    /// <summary>Listeners added by code at run time; they are not copied with the object.</summary>
    public void AddListener(Action action) => listeners += action;
    public void RemoveListener(Action action) => listeners -= action;

    public void Invoke()
    {
        // The index loop reads Count on each pass, so a call that adds a binding to this event
        // does not break the loop; the new binding runs in the same Invoke.
        for (var i = 0; i < bindings.Count; i++) bindings[i].Invoke();
        listeners?.Invoke();
    }

    public object CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new GameEvent();
        // Each binding caches the component it found, so the copy needs its own or it would call
        // into the source's objects. An argument is remapped only when it is an EngineObject; a
        // number or string carries over.
        foreach (var b in bindings)
            copy.bindings.Add(new GameEventBinding((GameObject)remap(b.Target)!, b.ComponentType, b.Method, b.Argument is EngineObject eo ? remap(eo) : b.Argument));
        return copy;
    }
}

/// <summary>One entry of a designer-wired event.</summary>
public sealed class GameEventBinding
{
    private Action? call;
    private Component? boundTo;

    public GameEventBinding(GameObject target, string componentType, string method, object? argument = null)
    {
        Target = target;
        ComponentType = componentType;
        Method = method;
        Argument = argument;
    }

    public GameObject Target { get; }
    public string ComponentType { get; }
    public string Method { get; }
    public object? Argument { get; }

    /// <summary>Finds the component and operation; returns a description of what is missing, or null when it is bound.</summary>
    public string? TryBind()
    {
        Component? component = null;
        // Compares the exact class name without its namespace, so naming a base class does not
        // find a derived component. Among several matches the first undestroyed one wins.
        foreach (var c in Target.ComponentList)
            if (c.GetType().Name == ComponentType && !c.IsDestroyed) { component = c; break; }
        if (component is null) return $"object '{Target.Name}' has no component '{ComponentType}'";
        var method = FindMethod(component.GetType(), Method, Argument);
        if (method is null)
        {
            var wants = Argument is null ? "no argument" : $"one {Argument.GetType().Name} argument";
            return $"component '{ComponentType}' has no public operation '{Method}' taking {wants}";
        }
        boundTo = component;
        if (method.GetParameters().Length == 0)
            call = (Action)Delegate.CreateDelegate(typeof(Action), component, method);
        else
        {
            // Converted once while binding, so later calls reuse the value and only the reflection
            // call is repeated.
            var arg = ConvertArgument(Argument, method.GetParameters()[0].ParameterType);
            call = () => method.Invoke(component, new[] { arg });
        }
        return null;
    }

    internal void Invoke()
    {
        if (call is null || boundTo is null || boundTo.IsDestroyed)
        {
            // A failed search leaves call and boundTo as they were, so each later Invoke searches
            // again, and warns again, until a match turns up.
            if (TryBind() is { } problem) { DevLog.Write(Target.Runtime, LogLevel.Warning, $"Event binding skipped: {problem}."); return; }
        }
        call!();
    }

    internal static MethodInfo? FindMethod(Type type, string name, object? argument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.ReturnType != typeof(void) && argument is null && m.GetParameters().Length > 0) continue;
            var ps = m.GetParameters();
            if (argument is null && ps.Length == 0) return m;
            if (argument is not null && ps.Length == 1 && CanConvert(argument, ps[0].ParameterType)) return m;
        }
        return null;
    }

    /// <summary>
    /// A value that is not already an instance of the parameter type must be convertible, and the
    /// parameter a primitive, string or enum: an int 3 fits a float parameter.
    /// </summary>
    private static bool CanConvert(object argument, Type to) =>
        to.IsInstanceOfType(argument) || (argument is IConvertible && (to.IsPrimitive || to == typeof(string) || to.IsEnum));

    private static object? ConvertArgument(object? argument, Type to)
    {
        if (argument is null || to.IsInstanceOfType(argument)) return argument;
        if (to.IsEnum) return Enum.ToObject(to, Convert.ToInt32(argument, CultureInfo.InvariantCulture));
        // The invariant culture reads the string "0.5" as one half even where the system uses a
        // decimal comma.
        return Convert.ChangeType(argument, to, CultureInfo.InvariantCulture);
    }
}
