namespace KunaiRun.Engine;

/// <summary>Something attached to a game object. Look-up helpers forward to the object.</summary>
public abstract class Component : EngineObject
{
    private static long nextAttachOrder;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;

    /// <summary>The running game of the object, or null while it is a template.</summary>
    public EngineRuntime? Runtime => gameObject?.Runtime;

    /// <summary>The running game, for hooks and calls that only make sense once the object is in a scene.</summary>
    internal EngineRuntime LiveRuntime => gameObject?.Runtime ?? throw new InvalidOperationException($"{this} is not in a running scene.");
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        AttachOrder = Interlocked.Increment(ref nextAttachOrder);
    }

    /// <summary>Increases with every component attached: the order of components within their object.</summary>
    internal long AttachOrder { get; private set; }
    internal bool IsAttached => gameObject is not null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
