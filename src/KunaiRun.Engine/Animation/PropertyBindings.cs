/*
 * Moves single animated values between clips and live objects. Each binding holds one target and
 * one property, and carries its value as a float, except sprites, which go through WriteSprite.
 * Colour and sprite bindings also take a pair of delegates from ComponentAccessors, which picks
 * the component on the object, builds the pair by reflection and caches it by component type. Read
 * and Write do not test IsDead themselves, so that check belongs to whoever holds the binding.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace KunaiRun.Engine;

/// <summary>
/// One animated property of one object, resolved once when an animator binds its clips.
/// Reading and writing go through typed delegates: nothing is looked up or boxed per frame.
/// </summary>
internal abstract class PropertyBinding
{
    /// <summary>Object, property and component this binding drives; two curves with the same key share a binding.</summary>
    public abstract object Key { get; }
    /// <summary>
    /// The bindings below return only their target as Key, so telling PositionX from PositionY on
    /// one transform takes Key and Property together.
    /// </summary>
    public abstract AnimatedProperty Property { get; }

    public abstract float Read();
    public abstract void Write(float value);
    /// <summary>
    /// Does nothing by default, so float bindings ignore sprites; SpriteBinding does the reverse
    /// and ignores floats.
    /// </summary>
    public virtual void WriteSprite(Sprite? sprite) { }

    /// <summary>The object the binding writes to is gone (destroyed while the animator lives).</summary>
    public abstract bool IsDead { get; }

    /// <summary>
    /// Marks values in degrees, where 350 and -10 are the same turn although the numbers lie 360
    /// apart.
    /// </summary>
    public bool IsAngle => Property == AnimatedProperty.Rotation;
}

internal sealed class TransformBinding(Transform target, AnimatedProperty property) : PropertyBinding
{
    public override object Key => target;
    public override AnimatedProperty Property => property;
    public override bool IsDead => target.IsDestroyed;

    /// <summary>
    /// Rotation is recovered from the quaternion, so a written 370 need not read back as 370. The
    /// last arm serves ScaleZ and would also catch any property not listed.
    /// </summary>
    public override float Read() => property switch
    {
        AnimatedProperty.PositionX => target.LocalPosition.X,
        AnimatedProperty.PositionY => target.LocalPosition.Y,
        AnimatedProperty.PositionZ => target.LocalPosition.Z,
        AnimatedProperty.Rotation => MathUtil.ToEulerDegrees(target.LocalRotation).Z,
        AnimatedProperty.ScaleX => target.LocalScale.X,
        AnimatedProperty.ScaleY => target.LocalScale.Y,
        _ => target.LocalScale.Z,
    };

    public override void Write(float value)
    {
        // Each case replaces one component and keeps the others: X = 5 on (1, 2, 3) gives (5, 2,
        // 3). The comparison is exact, and an unchanged value does not reach the setter.
        switch (property)
        {
            case AnimatedProperty.PositionX: { var p = target.LocalPosition; if (p.X != value) target.LocalPosition = p with { X = value }; break; }
            case AnimatedProperty.PositionY: { var p = target.LocalPosition; if (p.Y != value) target.LocalPosition = p with { Y = value }; break; }
            case AnimatedProperty.PositionZ: { var p = target.LocalPosition; if (p.Z != value) target.LocalPosition = p with { Z = value }; break; }
            case AnimatedProperty.Rotation:
            {
                // Builds the whole rotation from the Z angle, so any tilt about X or Y is lost,
                // unlike positions and scales, which keep their other components.
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
                // Compares components, not poses: 0 and 360 degrees give quaternions of opposite
                // sign, so going from one to the other still writes.
                if (target.LocalRotation != q) target.LocalRotation = q;
                break;
            }
            case AnimatedProperty.ScaleX: { var s = target.LocalScale; if (s.X != value) target.LocalScale = s with { X = value }; break; }
            case AnimatedProperty.ScaleY: { var s = target.LocalScale; if (s.Y != value) target.LocalScale = s with { Y = value }; break; }
            default: { var s = target.LocalScale; if (s.Z != value) target.LocalScale = s with { Z = value }; break; }
        }
    }
}

internal sealed class ActiveBinding(GameObject target) : PropertyBinding
{
    public override object Key => target;
    public override AnimatedProperty Property => AnimatedProperty.Active;
    public override bool IsDead => target.IsDestroyed;
    public override float Read() => target.ActiveSelf ? 1f : 0f;
    /// <summary>
    /// Any value but zero activates, so a blended 0.5 counts as on. SetActive is called on every
    /// write, changed or not.
    /// </summary>
    public override void Write(float value) => target.SetActive(value != 0f);
}

internal sealed class EnabledBinding(Behaviour target) : PropertyBinding
{
    public override object Key => target;
    public override AnimatedProperty Property => AnimatedProperty.Enabled;
    public override bool IsDead => target.IsDestroyed;
    public override float Read() => target.Enabled ? 1f : 0f;
    public override void Write(float value) => target.Enabled = value != 0f;
}

/// <summary>
/// The access pair must have been made for the target's own type, because its delegates cast to
/// that type.
/// </summary>
internal sealed class ColorBinding(Component target, ComponentAccessors.ColorAccess access, AnimatedProperty channel) : PropertyBinding
{
    public override object Key => target;
    public override AnimatedProperty Property => channel;
    public override bool IsDead => target.IsDestroyed;

    public override float Read()
    {
        var c = access.Get(target);
        return channel switch { AnimatedProperty.ColorR => c.R, AnimatedProperty.ColorG => c.G, AnimatedProperty.ColorB => c.B, _ => c.A };
    }

    public override void Write(float value)
    {
        // Starts from the current colour so that separate channel bindings on one component do not
        // undo each other: G = 0.5 on (1, 1, 1, 1) gives (1, 0.5, 1, 1).
        var c = access.Get(target);
        var n = channel switch
        {
            AnimatedProperty.ColorR => c with { R = value },
            AnimatedProperty.ColorG => c with { G = value },
            AnimatedProperty.ColorB => c with { B = value },
            _ => c with { A = value },
        };
        if (n != c) access.Set(target, n);
    }
}

internal sealed class SpriteBinding(Component target, ComponentAccessors.SpriteAccess access) : PropertyBinding
{
    public override object Key => target;
    public override AnimatedProperty Property => AnimatedProperty.Sprite;
    public override bool IsDead => target.IsDestroyed;
    public override float Read() => 0f;
    public override void Write(float value) { }

    public override void WriteSprite(Sprite? sprite)
    {
        // Compares by identity, so a different Sprite object is assigned even if it looks the
        // same; null is passed on like any other value.
        if (!ReferenceEquals(access.Get(target), sprite)) access.Set(target, sprite);
    }
}

/// <summary>
/// Finds the components a colour or sprite curve drives: a public read-write <c>Color</c> property of type
/// <see cref="Color"/> or <c>Sprite</c> property of type <see cref="Sprite"/> (sprite renderers, UI images),
/// and turns them into typed delegates once per component type.
/// </summary>
internal static class ComponentAccessors
{
    internal sealed record ColorAccess(Func<Component, Color> Get, Action<Component, Color> Set);
    internal sealed record SpriteAccess(Func<Component, Sprite?> Get, Action<Component, Sprite?> Set);

    /// <summary>
    /// A null entry records that a type has no usable property, which spares repeating the
    /// reflection for it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ColorAccess?> Colors = new();
    private static readonly ConcurrentDictionary<Type, SpriteAccess?> Sprites = new();

    // Sprite renderers first, then UI images, then anything else with the property.
    private static readonly string[] PreferredTypes = { "SpriteRenderer", "Image" };

    public static (Component, ColorAccess)? FindColor(GameObject obj) => Find(obj, Colors, static t => Make<Color>(t, "Color") is { } p ? new ColorAccess(p.Get, p.Set) : null);

    public static (Component, SpriteAccess)? FindSprite(GameObject obj) => Find(obj, Sprites, static t => Make<Sprite?>(t, "Sprite") is { } p ? new SpriteAccess(p.Get, p.Set) : null);

    private static (Component, TAccess)? Find<TAccess>(GameObject obj, ConcurrentDictionary<Type, TAccess?> cache, Func<Type, TAccess?> make) where TAccess : class
    {
        (Component, TAccess)? fallback = null;
        // The name is the outer loop, so preference beats component order: with Image listed
        // before SpriteRenderer, the SpriteRenderer still wins. A name match without a usable
        // property does not end the search.
        foreach (var preferred in PreferredTypes)
        {
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                var c = obj.GetComponentAt(i);
                if (c.IsDestroyed || !IsNamed(c.GetType(), preferred)) continue;
                if (cache.GetOrAdd(c.GetType(), make) is { } access) return (c, access);
            }
        }
        // Takes the first remaining component with a usable property, in component order; the loop
        // ends once fallback is set.
        for (var i = 0; i < obj.ComponentCount && fallback is null; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c is Transform || c.IsDestroyed) continue;
            if (cache.GetOrAdd(c.GetType(), make) is { } access) fallback = (c, access);
        }
        return fallback;
    }

    /// <summary>The behaviour of that type name (its own or a base class's) on the object.</summary>
    public static Behaviour? FindBehaviour(GameObject obj, string typeName)
    {
        // Returns the first match in component order, whether or not it is enabled.
        for (var i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is Behaviour b && !b.IsDestroyed && IsNamed(b.GetType(), typeName)) return b;
        return null;
    }

    private static bool IsNamed(Type type, string name)
    {
        // Walking up the base types lets a subclass of SpriteRenderer match that name. The walk
        // stops before Component, so that name itself matches nothing.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            if (t.Name == name || t.FullName == name) return true;
        return false;
    }

    private sealed record Pair<T>(Func<Component, T> Get, Action<Component, T> Set);

    private static Pair<T>? Make<T>(Type componentType, string propertyName)
    {
        var prop = componentType.GetProperty(propertyName, BindingFlags.Instance | BindingFlags.Public);
        var valueType = typeof(T) == typeof(Sprite) ? typeof(Sprite) : typeof(T);
        // The property type must match exactly; a property declared as a subclass of Sprite is
        // refused. The setter must be public, since a public getter alone is enough for
        // GetProperty to find the property.
        if (prop is null || prop.PropertyType != valueType || prop.GetMethod is null || prop.SetMethod is not { IsPublic: true }) return null;
        // The component type is known only at run time, so MakeTyped is closed over it by
        // reflection. The flags find it only while it stays private or otherwise non-public, and
        // static.
        var method = typeof(ComponentAccessors).GetMethod(nameof(MakeTyped), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(componentType, typeof(T));
        return (Pair<T>)method.Invoke(null, new object[] { prop })!;
    }

    private static Pair<TValue> MakeTyped<TComponent, TValue>(PropertyInfo prop) where TComponent : Component
    {
        // The delegates are not tied to an instance: the component is their first argument, so one
        // pair serves every component of the type.
        var get = prop.GetMethod!.CreateDelegate<Func<TComponent, TValue>>();
        var set = prop.SetMethod!.CreateDelegate<Action<TComponent, TValue>>();
        // The cast hides TComponent behind Component so that pairs for different types share one
        // shape. It throws for a component of an unrelated type, which keying the caches by the
        // component's runtime type avoids.
        return new Pair<TValue>(c => get((TComponent)c), (c, v) => set((TComponent)c, v));
    }
}
