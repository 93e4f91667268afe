namespace KunaiRun.Engine;

/// <summary>How a key blends into the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
    Linear,
    /// <summary>Smooth in and out (smoothstep).</summary>
    Ease,
}

/// <summary>One key of a number curve.</summary>
public readonly record struct Keyframe(float Time, float Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);

/// <summary>One key of a sprite curve: a sprite by name, or the sprite itself when a painter made the clip in code.</summary>
public readonly record struct SpriteKeyframe(float Time, string SpriteName, Sprite? Sprite = null);

/// <summary>What an animation curve drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Rotation about z in degrees, counter-clockwise positive.</summary>
    Rotation,
    ScaleX, ScaleY, ScaleZ,
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The game object's active flag (step keys; 0 off, anything else on).</summary>
    Active,
    /// <summary>A behaviour's enabled flag, the behaviour named by <see cref="AnimationCurve.ComponentType"/> (step keys).</summary>
    Enabled,
    /// <summary>The sprite of a sprite renderer (step keys).</summary>
    Sprite,
}

/// <summary>Keys for one property of one object, addressed by path from the animator's object ("" is the object itself).</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;
    private readonly SpriteKeyframe[] spriteKeys;

    public AnimationCurve(string path, AnimatedProperty property, IEnumerable<Keyframe> keys, string? componentType = null)
    {
        if (property == AnimatedProperty.Sprite) throw new ArgumentException("A sprite curve takes sprite keys.", nameof(property));
        if (property == AnimatedProperty.Enabled && string.IsNullOrEmpty(componentType))
            throw new ArgumentException("An enabled curve names the behaviour type it switches.", nameof(componentType));
        Path = path ?? "";
        Property = property;
        ComponentType = componentType;
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        if (this.keys.Length == 0) throw new ArgumentException($"The curve of '{Path}' {property} has no keys.", nameof(keys));
        spriteKeys = Array.Empty<SpriteKeyframe>();
    }

    public AnimationCurve(string path, IEnumerable<SpriteKeyframe> keys)
    {
        Path = path ?? "";
        Property = AnimatedProperty.Sprite;
        spriteKeys = keys.OrderBy(k => k.Time).ToArray();
        if (spriteKeys.Length == 0) throw new ArgumentException($"The sprite curve of '{Path}' has no keys.", nameof(keys));
        this.keys = Array.Empty<Keyframe>();
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }

    /// <summary>For <see cref="AnimatedProperty.Enabled"/>: the behaviour's type name (or a base type's, e.g. "Collider2D").</summary>
    public string? ComponentType { get; }

    public IReadOnlyList<Keyframe> Keys => keys;
    public IReadOnlyList<SpriteKeyframe> SpriteKeys => spriteKeys;

    /// <summary>Active, enabled and sprite curves hold each key; they never cross-fade.</summary>
    public bool IsDiscrete => Property is AnimatedProperty.Active or AnimatedProperty.Enabled or AnimatedProperty.Sprite;

    public float EndTime => Property == AnimatedProperty.Sprite ? spriteKeys[^1].Time : keys[^1].Time;

    /// <summary>The value at a time; before the first key the first value, after the last the last.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        var i = SegmentIndex(time);
        var a = k[i];
        var b = k[i + 1];
        if (a.Interpolation == KeyInterpolation.Step || IsDiscrete) return a.Value;
        var span = b.Time - a.Time;
        var t = span <= 0f ? 1f : (time - a.Time) / span;
        if (a.Interpolation == KeyInterpolation.Ease) t = t * t * (3f - 2f * t);
        return a.Value + (b.Value - a.Value) * t;
    }

    /// <summary>The index of the sprite key in force at a time.</summary>
    public int SpriteKeyIndexAt(float time)
    {
        var k = spriteKeys;
        if (time < k[0].Time) return 0;
        var lo = 0;
        var hi = k.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private int SegmentIndex(float time)
    {
        // The last key whose time is at or before the given time; the caller made sure one after it exists.
        var lo = 0;
        var hi = keys.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Reads a property name as data writes it: "position.x", "rotation", "scale.y", "color.a", "active", "enabled:BoxCollider2D", "sprite".</summary>
    public static bool TryParseProperty(string text, out AnimatedProperty property, out string? componentType)
    {
        componentType = null;
        property = default;
        if (text.StartsWith("enabled:", StringComparison.Ordinal))
        {
            componentType = text["enabled:".Length..].Trim();
            property = AnimatedProperty.Enabled;
            return componentType.Length > 0;
        }
        switch (text)
        {
            case "position.x": property = AnimatedProperty.PositionX; return true;
            case "position.y": property = AnimatedProperty.PositionY; return true;
            case "position.z": property = AnimatedProperty.PositionZ; return true;
            case "rotation": case "rotation.z": property = AnimatedProperty.Rotation; return true;
            case "scale.x": property = AnimatedProperty.ScaleX; return true;
            case "scale.y": property = AnimatedProperty.ScaleY; return true;
            case "scale.z": property = AnimatedProperty.ScaleZ; return true;
            case "color.r": property = AnimatedProperty.ColorR; return true;
            case "color.g": property = AnimatedProperty.ColorG; return true;
            case "color.b": property = AnimatedProperty.ColorB; return true;
            case "color.a": property = AnimatedProperty.ColorA; return true;
            case "active": property = AnimatedProperty.Active; return true;
            case "sprite": property = AnimatedProperty.Sprite; return true;
            default: return false;
        }
    }
}

/// <summary>A named operation called on the behaviours of the animator's object when the clip passes a time.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; }
    public string FunctionName { get; }

    /// <summary>What the operation takes: nothing, an int, a float or a string.</summary>
    public AnimationEventArgument ArgumentKind { get; init; }
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
    public string StringParameter { get; init; } = "";
}

public enum AnimationEventArgument { None, Int, Float, String }

/// <summary>
/// An animation: curves by relative path and property, and events. Loaded from data
/// (content/animations/clips) or built in code; registered by name in the asset registry.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurve> curves = new();
    private readonly List<AnimationEvent> events = new();
    private float? length;
    private float lastKeyTime;

    public AnimationClip(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Plays again from the start when it reaches its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds; by default the time of the last key or event (at least one frame of 1/60 s).</summary>
    public float Length
    {
        get
        {
            return length ?? MathF.Max(lastKeyTime, 1f / 60f);
        }
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The length of clip '{Name}' must be positive.");
            length = value;
        }
    }

    public IReadOnlyList<AnimationCurve> Curves => curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Bumped on every change so animators bound to the clip bind again.</summary>
    internal int Version { get; private set; }

    public AnimationClip AddCurve(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        curves.Add(curve);
        lastKeyTime = MathF.Max(lastKeyTime, curve.EndTime);
        Version++;
        return this;
    }

    /// <summary>A number curve; <paramref name="property"/> as data writes it ("position.x", "rotation", "color.a", "active", "enabled:BoxCollider2D").</summary>
    public AnimationClip AddCurve(string path, string property, params Keyframe[] keys)
    {
        if (!AnimationCurve.TryParseProperty(property, out var p, out var type) || p == AnimatedProperty.Sprite)
            throw new ArgumentException($"'{property}' is not a number property an animation can drive.", nameof(property));
        return AddCurve(new AnimationCurve(path, p, keys, type));
    }

    public AnimationClip AddSpriteCurve(string path, params SpriteKeyframe[] keys) => AddCurve(new AnimationCurve(path, keys));

    /// <summary>Sprites shown one after another, each for 1/fps seconds.</summary>
    public AnimationClip AddSpriteCurve(string path, float framesPerSecond, params Sprite[] sprites)
    {
        if (!(framesPerSecond > 0f)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        var keys = new SpriteKeyframe[sprites.Length];
        for (var i = 0; i < sprites.Length; i++) keys[i] = new SpriteKeyframe(i / framesPerSecond, sprites[i].Name, sprites[i]);
        length ??= sprites.Length / framesPerSecond;
        return AddSpriteCurve(path, keys);
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        var i = events.Count;
        while (i > 0 && events[i - 1].Time > animationEvent.Time) i--;
        events.Insert(i, animationEvent);
        lastKeyTime = MathF.Max(lastKeyTime, animationEvent.Time);
        Version++;
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public override string ToString() => Name;
}
