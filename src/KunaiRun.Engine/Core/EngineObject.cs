namespace KunaiRun.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// Carries the static helpers behaviours call unqualified (Instantiate, Destroy, ...).
/// </summary>
public abstract class EngineObject
{
    private static long nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextId);

    /// <summary>Unique, increasing with creation: the tie-breaker of every ordering rule.</summary>
    public long InstanceId { get; }

    /// <summary>True once destroyed (at the end of the frame, or at once for DestroyImmediate).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment Destroy is asked until the object is gone.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Not null and not destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static T Instantiate<T>(T original) where T : EngineObject =>
        EngineRuntime.Current.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : EngineObject =>
        EngineRuntime.Current.Instantiate(original, position, rotation, null);

    public static T Instantiate<T>(T original, Transform parent) where T : EngineObject =>
        EngineRuntime.Current.Instantiate(original, null, null, parent);

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => EngineRuntime.Current.Destroy(obj, 0f);

    /// <summary>Destroys after the given seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => EngineRuntime.Current.Destroy(obj, delaySeconds);

    public static void DestroyImmediate(EngineObject? obj) => EngineRuntime.Current.DestroyImmediate(obj);

    /// <summary>Keeps a root game object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => EngineRuntime.Current.MarkPersistent(obj);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        EngineRuntime.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of the type in the open scenes, in scene order (a per-type list is read, not the whole scene).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component =>
        EngineRuntime.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Fills the list with every component of the type, in scene order, without allocating (for code that searches often).</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(results);
        EngineRuntime.Current.FindObjectsOfType(results, includeInactive);
    }
}
