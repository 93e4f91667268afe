using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform and a list of components.
/// Created live in the active scene, or as a template (not in any scene, never woken) for copying.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    public GameObject(string name = "GameObject") : this(name, live: true) { }

    private GameObject(string name, bool live)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (live && EngineRuntime.CurrentOrNull is { } runtime) runtime.AdoptNewRoot(this);
    }

    /// <summary>An object outside every scene: never woken or updated, only copied with Instantiate.</summary>
    public static GameObject CreateTemplate(string name) => new(name, live: false);

    /// <summary>
    /// A new object under this one at a local position, for building objects in code: a template's child is a
    /// template too, any other joins this object's game (and its scene, or the scene being built).
    /// </summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new GameObject(name, live: false);
        Runtime?.AdoptNewRoot(child);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }

    /// <summary>Taking part in the lifecycle (woken, updated). Templates and objects under construction are not.</summary>
    internal bool Live { get; set; }

    /// <summary>The running game the object belongs to: set when it joins a scene, null for templates.</summary>
    public EngineRuntime? Runtime { get; internal set; }

    /// <summary>When it went live: the scene order of per-type finds.</summary>
    internal long LiveOrder { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    internal List<Component> ComponentList => components;
    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = activeInHierarchy;
        activeSelf = value;
        HierarchyActivationChanged(wasActive);
    }

    /// <summary>Recomputes the cached active-in-hierarchy flags below this object and runs enable/disable hooks.</summary>
    internal void HierarchyActivationChanged(bool wasActiveInHierarchy)
    {
        var parentActive = Transform.Parent?.GameObject.activeInHierarchy ?? true;
        var nowActive = activeSelf && parentActive;
        if (nowActive == wasActiveInHierarchy && nowActive == activeInHierarchy) return;
        var runtime = Live ? Runtime : null;
        if (runtime is null) { RefreshActiveFlags(parentActive, null); return; }
        var changed = runtime.RentObjectList();
        RefreshActiveFlags(parentActive, changed);
        if (nowActive) runtime.ObjectsActivated(changed);
        else runtime.ObjectsDeactivated(changed);
        runtime.ReturnObjectList(changed);
    }

    private void RefreshActiveFlags(bool parentActive, List<GameObject>? changed)
    {
        var now = activeSelf && parentActive;
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            changed?.Add(this);
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveFlags(now, changed);
    }

    internal void SetActiveSelfSilently(bool value)
    {
        activeSelf = value;
        RefreshActiveFlags(Transform.Parent?.GameObject.activeInHierarchy ?? true, null);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        Transform.StructureChanged();
        if (Live) Runtime!.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        Transform.StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectComponents(list);
        return list.ToArray();
    }

    internal void CollectComponents<T>(List<T> into) where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>First match on this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && Live) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        CollectComponents(list);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First match on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.MoveToScene(scene);
    }

    /// <summary>Calls the action on this object and every descendant, parents before children.</summary>
    internal void VisitPreOrder(Action<GameObject> action)
    {
        action(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.VisitPreOrder(action);
    }

    internal void CollectPreOrder(List<GameObject> into)
    {
        into.Add(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectPreOrder(into);
    }

    public override string ToString() => Name;
}
