/*
 * Copies a tree of game objects in two passes that share one map from source to copy. CloneObjects
 * builds the objects, transforms and components and fills the map. CopyFields then copies the
 * designer fields of the mapped components through CopyValue, which looks references up in the
 * map. The field list of a type is worked out by reflection and cached for the process.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace KunaiRun.Engine;

/// <summary>Lets a designer-data type copy itself with references into the copied hierarchy remapped.</summary>
public interface IRemappable
{
    object CloneRemapped(Func<object?, object?> remap);
}

/// <summary>
/// Copies a template hierarchy: objects, transforms and components with their designer fields.
/// References that point into the template point into the copy; anything else is shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    /// <summary>The fields a component or data record keeps as designer data.</summary>
    public static FieldInfo[] DesignerFields(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        var chain = new List<Type>();
        // Walks one class at a time, because reflection on a derived type does not return the
        // private fields of its bases. Fields declared on Behaviour, Component or object are left
        // out.
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(object); c = c.BaseType) chain.Add(c);
        chain.Reverse(); // base fields first, then declaration order
        foreach (var c in chain)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsDesignerField(f)) fields.Add(f);
        return fields.ToArray();
    });

    private static bool IsDesignerField(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        // The exclusions come before the public test below, so this attribute wins over both
        // public and SerializeField.
        if (f.IsDefined(typeof(RuntimeStateAttribute))) return false;
        if (f.Name.Contains('<', StringComparison.Ordinal)) return false; // compiler-made backing fields
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false; // listener lists are wired at run time
        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
    }

    public static GameObject CloneHierarchy(GameObject source)
    {
        // Keys compare by identity, so an Equals override on a component cannot merge two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneObjects(source, null, map);
        // Fields wait until the whole tree is in the map: a parent's component may refer to a
        // child that is created after it.
        foreach (var (from, to) in map)
            if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);
        return copy;
    }

    private static GameObject CloneObjects(GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = GameObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var component in source.ComponentList)
        {
            // The copy already has its transform. A destroyed component gets no map entry, so
            // references to it keep pointing at the source's.
            if (component is Transform || component.IsDestroyed) continue;
            var c = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            // Set before AddComponent, so the component joins the object with its flag already in
            // place.
            if (component is Behaviour sb && c is Behaviour cb) cb.SetEnabledSilently(sb.Enabled);
            copy.AddComponent(c);
            map[component] = c;
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
            CloneObjects(source.Transform.GetChild(i).GameObject, copy.Transform, map);
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in DesignerFields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // The value copies itself and calls back here for what it wants remapped. A struct
            // needs this to have its references remapped, since plain structs are returned as they
            // are below.
            case IRemappable r: return r.CloneRemapped(v => CopyValue(v, map));
            case Array array:
            {
                var elementType = array.GetType().GetElementType()!;
                var result = Array.CreateInstance(elementType, array.Length);
                for (var i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), map), i);
                return result;
            }
            // Only List itself matches, not a subclass. Lists and arrays are not entered in the
            // map, so two fields sharing one list end up with a list each.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var result = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) result.Add(CopyValue(item, map));
                return result;
            }
        }
        var type = value.GetType();
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false)) return value; // structs copy by value; assets are shared
        // A serializable class is copied by the same designer field rules as a component. It needs
        // a parameterless constructor, which may be private.
        var clone = Activator.CreateInstance(type, nonPublic: true)!;
        CopyFields(value, clone, map);
        return clone;
    }
}
