/*
 * Turns checked ObjectSpec trees into GameObjects in two passes over one shared list. Make walks a
 * tree depth first, creates objects and components, and queues each field value with its component
 * and the id scope of the file that wrote it; AssignFields then works through the queue.
 * BuildRoots and BuildTemplate run both passes. Template runs only the first, because it serves
 * values being made while the queue is already being worked through.
 */
using System.Reflection;

namespace KunaiRun.Engine;

/// <summary>
/// Makes checked specs into objects on the game thread: all objects and components first (as templates,
/// not live), then every field, so references may point forward. Prefab templates are made once per build.
/// </summary>
internal sealed class SceneBuild
{
    /// <summary>
    /// Written in list order, so a later entry for the same field wins. Overrides depend on this:
    /// they are queued after the prefab's own fields.
    /// </summary>
    private readonly List<(Component Component, FieldInfo Field, ValueNode Value, Dictionary<string, GameObject> Scope)> assignments = new();
    private readonly Dictionary<PrefabDoc, GameObject> templates = new();

    /// <summary>The objects of the scene file by id, once <see cref="BuildRoots"/> has run.</summary>
    public IReadOnlyDictionary<string, GameObject> Ids { get; private set; } = new Dictionary<string, GameObject>();

    /// <summary>
    /// All roots share one scope, so a reference may cross from one root to another. Ids inside
    /// prefab instances stay in their own scopes and do not show up in Ids.
    /// </summary>
    public List<GameObject> BuildRoots(IReadOnlyList<ObjectSpec> specs)
    {
        var scope = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var roots = new List<GameObject>(specs.Count);
        foreach (var spec in specs) roots.Add(Make(spec, null, scope));
        AssignFields();
        Ids = scope;
        return roots;
    }

    /// <summary>A prefab as a standalone template with every field set.</summary>
    public GameObject BuildTemplate(PrefabDoc prefab)
    {
        var t = Template(prefab);
        AssignFields();
        return t;
    }

    /// <summary>
    /// Leaves the new fields queued, so outside a running AssignFields use BuildTemplate. Root must
    /// not be null here.
    /// </summary>
    public GameObject Template(PrefabDoc prefab)
    {
        if (templates.TryGetValue(prefab, out var made)) return made;
        made = Make(prefab.Root!, null, new Dictionary<string, GameObject>(StringComparer.Ordinal));
        templates[prefab] = made; // before its fields are set, so a prefab may refer to itself
        return made;
    }

    private void AssignFields()
    {
        // Setting a field can make a template, which adds more assignments: run until none are left.
        for (var i = 0; i < assignments.Count; i++)
        {
            // The loop goes by index because a foreach over a list throws once the list has grown.
            var (component, field, value, scope) = assignments[i];
            field.SetValue(component, value.Make(this, scope));
        }
        assignments.Clear();
    }

    private GameObject Make(ObjectSpec spec, Transform? parent, Dictionary<string, GameObject> scope)
    {
        GameObject obj;
        if (spec.Prefab is { } prefab)
        {
            // The fresh scope lets two instances of one prefab hold the same ids without clashing.
            // The instance's own settings, components and children follow, using the outer scope.
            obj = Make(prefab.Root!, parent, new Dictionary<string, GameObject>(StringComparer.Ordinal));
            ApplySettings(obj, spec);
            AddComponents(obj, spec, scope);
            foreach (var child in spec.Children) Make(child, obj.Transform, scope);
            // Last, because an override may address children and components the instance itself
            // has just added.
            foreach (var o in spec.Overrides) ApplyOverride(obj, o, scope);
        }
        else
        {
            obj = GameObject.CreateTemplate(spec.EffectiveName);
            if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
            ApplySettings(obj, spec);
            AddComponents(obj, spec, scope);
            foreach (var child in spec.Children) Make(child, obj.Transform, scope);
        }
        if (spec.Id is not null) scope[spec.Id] = obj;
        return obj;
    }

    /// <summary>
    /// Writes only what the spec gives: an instance with just a position keeps its prefab's tag,
    /// layer and scale.
    /// </summary>
    private static void ApplySettings(GameObject obj, ObjectSpec spec)
    {
        if (spec.Name is not null) obj.Name = spec.Name;
        if (spec.Tag is not null) obj.Tag = spec.Tag;
        if (spec.Layer is { } layer) obj.Layer = layer;
        if (spec.Position is { } p) obj.Transform.LocalPosition = p;
        if (spec.Rotation is { } r) obj.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, r);
        if (spec.Scale is { } s) obj.Transform.LocalScale = s;
        if (spec.Active is { } a) obj.SetActiveSelfSilently(a);
    }

    private void AddComponents(GameObject obj, ObjectSpec spec, Dictionary<string, GameObject> scope)
    {
        foreach (var c in spec.Components)
        {
            var component = (Component)Activator.CreateInstance(c.Type, nonPublic: true)!;
            if (c.Enabled is { } enabled && component is Behaviour b) b.SetEnabledSilently(enabled);
            obj.AddComponent(component);
            // Queued, since the value may refer to an object that Make has not reached yet.
            foreach (var (field, value) in c.Fields) assignments.Add((component, field, value, scope));
        }
    }

    private void ApplyOverride(GameObject root, OverrideSpec o, Dictionary<string, GameObject> scope)
    {
        var target = root;
        // Indexes go down one level each: [1, 0] is the first child of the second child.
        foreach (var index in o.ChildPath) target = target.Transform.GetChild(index).GameObject;
        if (o.Setting is null)
        {
            var component = target.GetComponentAt(o.ComponentIndex + 1); // the transform comes first
            assignments.Add((component, o.Field!, o.Value!, scope));
            return;
        }
        switch (o.Setting)
        {
            // The casts unbox exactly the types SceneReader.ReadSetting returns, so change both
            // together.
            case "name": target.Name = (string)o.SettingValue!; break;
            case "tag": target.Tag = (string)o.SettingValue!; break;
            case "layer": target.Layer = (int)o.SettingValue!; break;
            case "active": target.SetActiveSelfSilently((bool)o.SettingValue!); break;
            case "position": target.Transform.LocalPosition = (System.Numerics.Vector3)o.SettingValue!; break;
            case "rotation": target.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, (float)o.SettingValue!); break;
            case "scale": target.Transform.LocalScale = (System.Numerics.Vector3)o.SettingValue!; break;
        }
    }

    /// <summary>The object, its transform, or the wanted component of it.</summary>
    internal static object? Pick(GameObject target, Type fieldType, Type? component)
    {
        if (component is not null)
        {
            // Exact type match: a subclass does not count, and the first match wins.
            for (var i = 0; i < target.ComponentCount; i++)
                if (target.GetComponentAt(i).GetType() == component) return target.GetComponentAt(i);
            return null;
        }
        if (fieldType.IsAssignableFrom(typeof(GameObject))) return target;
        if (fieldType == typeof(Transform)) return target.Transform;
        return target.GetComponent(fieldType);
    }
}
