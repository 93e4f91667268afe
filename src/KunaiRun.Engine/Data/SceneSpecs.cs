using System.Collections;
using System.Numerics;
using System.Reflection;

namespace KunaiRun.Engine;

// What a scene or prefab file says, read and checked, ready to be made into objects on the game thread.

/// <summary>The ids of one file. References in a file point at objects of the same file.</summary>
internal sealed class FileScope(string file)
{
    public string File { get; } = file;
    public Dictionary<string, ObjectSpec> Ids { get; } = new(StringComparer.Ordinal);
}

/// <summary>A prefab file, read once per load.</summary>
internal sealed class PrefabDoc(string name, string file)
{
    public string Name { get; } = name;
    public string File { get; } = file;

    /// <summary>Null when the file is missing or not readable at all.</summary>
    public ObjectSpec? Root { get; set; }

    /// <summary>True when the file had problems; checks against its contents are skipped to avoid echoes.</summary>
    public bool Broken { get; set; }
    public bool Parsing { get; set; }
}

internal sealed class ObjectSpec
{
    public string Label = "";
    public string? Name;
    public string? Id;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3? Position;
    public float? Rotation;
    public Vector3? Scale;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<ObjectSpec> Children = new();

    /// <summary>Set for a prefab instance: the prefab's root is made, then this spec's settings apply.</summary>
    public PrefabDoc? Prefab;
    public readonly List<OverrideSpec> Overrides = new();

    /// <summary>A component of this object named a type that does not exist; checks that depend on its components are skipped.</summary>
    public bool HasUnknownComponent;

    public string EffectiveName => Name ?? Prefab?.Root?.EffectiveName ?? "GameObject";

    /// <summary>False when the contents cannot be known (a broken prefab).</summary>
    public bool ShapeKnown => !HasUnknownComponent && (Prefab is null || (Prefab.Root is not null && !Prefab.Broken && Prefab.Root.ShapeKnown));

    /// <summary>Components in the order the made object has them (after its transform).</summary>
    public void CollectComponents(List<Type> into)
    {
        if (Prefab?.Root is { } root) root.CollectComponents(into);
        foreach (var c in Components) into.Add(c.Type);
    }

    public void CollectChildren(List<ObjectSpec> into)
    {
        if (Prefab?.Root is { } root) root.CollectChildren(into);
        into.AddRange(Children);
    }
}

internal sealed class ComponentSpec(Type type)
{
    public Type Type { get; } = type;
    public bool? Enabled;
    public readonly List<(FieldInfo Field, ValueNode Value)> Fields = new();
}

/// <summary>A change to an object inside a prefab instance: a component field or an object setting.</summary>
internal sealed class OverrideSpec
{
    /// <summary>Child indexes from the instance root.</summary>
    public int[] ChildPath = Array.Empty<int>();

    /// <summary>Index among the object's components (transform not counted), or -1 for an object setting.</summary>
    public int ComponentIndex = -1;
    public FieldInfo? Field;
    public ValueNode? Value;

    /// <summary>For object settings: name, active, position, rotation, scale, tag, layer.</summary>
    public string? Setting;
    public object? SettingValue;
}

/// <summary>A checked value that makes the field's value when the scene is built.</summary>
internal abstract class ValueNode
{
    public abstract object? Make(SceneBuild build, Dictionary<string, GameObject> scope);
}

/// <summary>Immutable values: numbers, strings, enums, vectors, colours, assets.</summary>
internal sealed class ConstNode(object? value) : ValueNode
{
    public object? Value { get; } = value;
    public override object? Make(SceneBuild build, Dictionary<string, GameObject> scope) => Value;
}

internal sealed class ArrayNode(Type elementType, ValueNode[] items) : ValueNode
{
    public override object? Make(SceneBuild build, Dictionary<string, GameObject> scope)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++) array.SetValue(items[i].Make(build, scope), i);
        return array;
    }
}

internal sealed class ListNode(Type listType, ValueNode[] items) : ValueNode
{
    public override object? Make(SceneBuild build, Dictionary<string, GameObject> scope)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Make(build, scope));
        return list;
    }
}

/// <summary>A nested plain class or struct given as a JSON object.</summary>
internal sealed class RecordNode(Type type, (FieldInfo Field, ValueNode Value)[] fields) : ValueNode
{
    public override object? Make(SceneBuild build, Dictionary<string, GameObject> scope)
    {
        var record = Activator.CreateInstance(type, nonPublic: true)!; // boxed for structs, so the fields stick
        foreach (var (field, value) in fields) field.SetValue(record, value.Make(build, scope));
        return record;
    }
}

/// <summary>An object of the same file by id; the object itself, its transform or one of its components.</summary>
internal sealed class RefNode(string id, Type fieldType, Type? component) : ValueNode
{
    public override object? Make(SceneBuild build, Dictionary<string, GameObject> scope)
    {
        var target = scope[id];
        return SceneBuild.Pick(target, fieldType, component);
    }
}

/// <summary>A prefab as a template to copy at run time (made once per load, never live).</summary>
internal sealed class TemplateNode(PrefabDoc prefab, Type fieldType) : ValueNode
{
    public override object? Make(SceneBuild build, Dictionary<string, GameObject> scope) =>
        SceneBuild.Pick(build.Template(prefab), fieldType, null);
}

internal sealed class BindingSpec
{
    public string Target = "";
    public string Component = "";
    public string Method = "";
    public ValueNode? Argument;
    public bool HasArgument;
}

internal sealed class EventNode(BindingSpec[] bindings) : ValueNode
{
    public override object? Make(SceneBuild build, Dictionary<string, GameObject> scope)
    {
        var e = new GameEvent();
        foreach (var b in bindings)
        {
            var binding = new GameEventBinding(scope[b.Target], b.Component, b.Method, b.Argument?.Make(build, scope));
            if (binding.TryBind() is { } problem) throw new InvalidOperationException($"A checked event binding failed to bind: {problem}.");
            e.AddBinding(binding);
        }
        return e;
    }
}
