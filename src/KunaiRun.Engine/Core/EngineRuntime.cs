using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// One running game: its objects, clock, routines, physics, scenes and the frame loop.
/// Objects carry the runtime they joined (<see cref="GameObject.Runtime"/>) and engine code goes through it;
/// only the static facades game code calls unqualified (Time, Input, Physics2D, Instantiate, ...) read
/// the runtime of their thread through <see cref="Current"/>.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    [ThreadStatic] private static EngineRuntime? current;

    private readonly List<Behaviour> behaviours = new(1024);
    // The behaviours whose type has the hook, in the order of the list above: a frame visits only those.
    private readonly List<Behaviour> updaters = new(512);
    private readonly List<Behaviour> lateUpdaters = new(256);
    private readonly List<Behaviour> fixedUpdaters = new(256);
    private readonly List<Behaviour> startQueue = new(256);
    private readonly List<(EngineObject Target, float At)> delayedDestroys = new();
    private readonly List<EngineObject> destroyQueue = new(64);
    private readonly Stack<List<GameObject>> objectListPool = new();
    private readonly List<GameObject> allObjects = new(1024);
    private readonly ComponentTracker tracker;
    private long nextOrder;
    private float accumulator;
    private bool stepsEnded;
    private bool behavioursDirty;
    private bool objectsDirty;

    public EngineRuntime(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new DevLogger { WriteToConsole = Options.LogToConsole };
        tracker = new ComponentTracker(allObjects);
        Random = new RandomStream(Options.Seed);
        Routines = new RoutineScheduler(this);
        Project = Options.Project ?? ProjectSettings.Default;
        Assets = Options.Assets ?? AssetRegistry.Shared;
        Scenes = new SceneLoader(this);
        Physics = new PhysicsWorld2D(this);
        Rendering = new RenderSystem(this);
        UI = new UISystem(this);
        Input = new InputSystem(this);
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        MakeCurrent();
    }

    public static EngineRuntime Current => current ?? throw new InvalidOperationException("No engine runtime is running on this thread.");
    public static EngineRuntime? CurrentOrNull => current;

    public EngineOptions Options { get; }
    public EngineTime Time { get; } = new();
    public DevLogger Log { get; }
    public RandomStream Random { get; }
    public RoutineScheduler Routines { get; }
    public ProjectSettings Project { get; }
    public AssetRegistry Assets { get; }

    /// <summary>The progress store; in memory until the host opens the file in the data folder.</summary>
    public KeyValueStore Store { get; set; } = KeyValueStore.InMemory();
    public SceneLoader Scenes { get; }
    public PhysicsWorld2D Physics { get; }
    public RenderSystem Rendering { get; }
    public InputSystem Input { get; }
    public UISystem UI { get; }
    public Scene PersistentScene { get; }

    /// <summary>The game's one-of-a-kind objects (see <see cref="SingleInstance{T}"/>); they die with the runtime.</summary>
    internal SingleInstanceTable SingleInstances { get; } = new();

    /// <summary>Where new objects land: the scene being built, else the active scene.</summary>
    internal Scene? ConstructionScene { get; set; }

    /// <summary>True in tests: an exception in a hook stops the frame. The game logs it and carries on.</summary>
    public bool RethrowExceptions => Options.RethrowExceptions;

    public bool IsQuitting { get; private set; }

    public void MakeCurrent() => current = this;

    public int LiveBehaviourCount => behaviours.Count(static b => !b.IsDestroyed);

    /// <summary>
    /// One frame: scene change, input, clock, fixed steps (starts, FixedUpdate, physics, contacts,
    /// routines waiting for the step), starts, Update, routines, LateUpdate, visibility, drawing, destroys.
    /// </summary>
    /// <summary>While set, counts what each hook and each part of the frame allocates.</summary>
    public AllocationProbe? Probe { get; set; }

    public void Frame(float rawDelta)
    {
        MakeCurrent();
        Probe?.Enter(null, "scene changes");
        Scenes.ApplyPending();
        Probe?.Exit();
        Probe?.Enter(null, "input");
        Input.Poll();
        Probe?.Exit();

        var unscaled = Math.Clamp(float.IsFinite(rawDelta) ? rawDelta : 0f, 0f, EngineTime.MaxFrameDelta);
        var scaled = unscaled * Time.TimeScale * Time.Speed;
        Time.FrameCount++;
        Time.UnscaledDelta = unscaled;
        Time.FrameDelta = scaled;
        Time.UnscaledTime += unscaled;
        Time.FrameTime += scaled;

        if (Time.TimeScale > 0f)
        {
            accumulator += scaled;
            // A small tolerance keeps 1/60 s frames from drifting a step late through rounding.
            stepsEnded = false;
            while (!stepsEnded && accumulator >= Time.FixedDelta - 1e-5f)
            {
                accumulator -= Time.FixedDelta;
                FixedStep();
            }
            stepsEnded = false;
            if (accumulator < 0f) accumulator = 0f;
        }

        RunPendingStarts();
        for (var i = 0; i < updaters.Count; i++)
        {
            var b = updaters[i];
            if (b.Started && b.IsEnabledNow && !b.IsDestroying) Call(b, Hook.Update);
        }
        Probe?.Enter(null, "routines");
        Routines.ResumeAfterUpdate();
        Probe?.Exit();
        for (var i = 0; i < lateUpdaters.Count; i++)
        {
            var b = lateUpdaters[i];
            if (b.Started && b.IsEnabledNow && !b.IsDestroying) Call(b, Hook.LateUpdate);
        }

        Probe?.Enter(null, "visibility");
        Rendering.UpdateVisibility();
        Probe?.Exit();
        Probe?.Enter(null, "drawing");
        Rendering.Draw();
        Probe?.Exit();
        Probe?.Enter(null, "end of frame");
        EndOfFrame();
        Probe?.Exit();
    }

    /// <summary>
    /// Called during a physics step (FixedUpdate, or a routine waiting for the step): the step under way is
    /// the frame's last, and the time still owed to physics carries to the next frame. Scripted input keyed
    /// on a place in the level uses it, so that its press, seen at the next frame's poll, lands at the step
    /// it was meant for and not a long frame later.
    /// </summary>
    public void EndStepsAfterThisOne()
    {
        if (Time.InFixedStep) stepsEnded = true;
    }

    /// <summary>How far the clock is between the last physics step and the next, for drawing interpolated bodies.</summary>
    public float FixedStepBlend => Time.FixedDelta <= 0 ? 1f : Math.Clamp(accumulator / Time.FixedDelta, 0f, 1f);

    private void FixedStep()
    {
        RunPendingStarts();
        Time.InFixedStep = true;
        try
        {
            for (var i = 0; i < fixedUpdaters.Count; i++)
            {
                var b = fixedUpdaters[i];
                if (b.Started && b.IsEnabledNow && !b.IsDestroying) Call(b, Hook.FixedUpdate);
            }
            Probe?.Enter(null, "physics step");
            Physics.Step(Time.FixedDelta);
            Probe?.Exit();
            Time.FixedTime += Time.FixedDelta;
            Time.FixedStepCount++;
            Probe?.Enter(null, "contacts");
            Physics.DeliverContacts();
            Probe?.Exit();
            Probe?.Enter(null, "routines");
            Routines.ResumeAfterFixedStep();
            Probe?.Exit();
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private void RunPendingStarts()
    {
        if (startQueue.Count == 0) return;
        // Starts queued while starting run in the same pass; disabled ones wait for their next enable.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.Started || b.IsDestroying) { b.StartQueued = false; continue; }
            if (!b.IsEnabledNow) { b.StartQueued = false; continue; }
            b.Started = true;
            b.StartQueued = false;
            Call(b, Hook.Start);
        }
        startQueue.Clear();
    }

    private void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, at) = delayedDestroys[i];
                if (Time.FrameTime >= at) { delayedDestroys.RemoveAt(i); QueueDestroy(target); }
            }
        }
        // Destroying can queue more (OnDestroy destroying others): drain until empty.
        for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (behavioursDirty)
        {
            behaviours.RemoveAll(static b => b.IsDestroyed);
            updaters.RemoveAll(static b => b.IsDestroyed);
            lateUpdaters.RemoveAll(static b => b.IsDestroyed);
            fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
            behavioursDirty = false;
        }
        if (objectsDirty)
        {
            allObjects.RemoveAll(static o => o.IsDestroyed);
            objectsDirty = false;
        }
    }

    internal enum Hook { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy, OnApplicationQuit, OnBecameVisible, OnBecameInvisible }

    private static readonly string[] HookNames = Enum.GetNames<Hook>();

    internal void Call(Behaviour b, Hook hook)
    {
        Probe?.Enter(b.GetType(), HookNames[(int)hook]);
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.InvokeAwake(); break;
                case Hook.OnEnable: b.InvokeOnEnable(); break;
                case Hook.Start: b.InvokeStart(); break;
                case Hook.FixedUpdate: b.InvokeFixedUpdate(); break;
                case Hook.Update: b.InvokeUpdate(); break;
                case Hook.LateUpdate: b.InvokeLateUpdate(); break;
                case Hook.OnDisable: b.InvokeOnDisable(); break;
                case Hook.OnDestroy: b.InvokeOnDestroy(); break;
                case Hook.OnApplicationQuit: b.InvokeOnApplicationQuit(); break;
                case Hook.OnBecameVisible: b.InvokeOnBecameVisible(); break;
                case Hook.OnBecameInvisible: b.InvokeOnBecameInvisible(); break;
            }
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Write(LogLevel.Error, $"{hook} of {b} failed: {e}");
        }
        finally
        {
            Probe?.Exit();
        }
    }

    /// <summary>Runs a contact or message handler under the same error policy as the hooks.</summary>
    internal void Guard(Behaviour b, string what, Action<Behaviour> action)
    {
        Probe?.Enter(b.GetType(), what);
        try { action(b); }
        catch (Exception e) when (!RethrowExceptions) { Log.Write(LogLevel.Error, $"{what} of {b} failed: {e}"); }
        finally { Probe?.Exit(); }
    }

    // ---- objects and behaviours -------------------------------------------------------------

    internal List<GameObject> RentObjectList() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<GameObject>(16);

    internal void ReturnObjectList(List<GameObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }

    /// <summary>A new root object made with <c>new GameObject()</c>: live at once, or part of the scene being built.</summary>
    internal void AdoptNewRoot(GameObject obj)
    {
        obj.Runtime = this;
        if (ConstructionScene is { } building)
        {
            obj.Scene = building;
            building.AddRoot(obj);
            return; // goes live with the rest of its scene
        }
        var scene = Scenes.ActiveScene;
        obj.Scene = scene;
        scene.AddRoot(obj);
        obj.Live = true;
        allObjects.Add(obj);
        tracker.ObjectWentLive(obj);
    }

    /// <summary>Makes a hierarchy built offline live: registers its behaviours, then wakes and enables the active ones.</summary>
    internal void GoLive(GameObject root)
    {
        var list = RentObjectList();
        root.CollectPreOrder(list);
        foreach (var obj in list)
        {
            if (obj.Live) continue;
            obj.Live = true;
            obj.Runtime = this;
            allObjects.Add(obj);
            tracker.ObjectWentLive(obj);
            foreach (var c in obj.ComponentList)
                if (c is Behaviour b) RegisterBehaviour(b, sync: false);
        }
        foreach (var obj in list) SyncObject(obj);
        ReturnObjectList(list);
    }

    /// <summary>A component added to a live object: findable at once, and a behaviour joins the lifecycle.</summary>
    internal void ComponentAdded(Component c)
    {
        tracker.ComponentAdded(c);
        if (c is Behaviour b) RegisterBehaviour(b, sync: true);
    }

    internal void RegisterBehaviour(Behaviour b, bool sync)
    {
        b.Hooks = BehaviourHooks.For(b.GetType());
        b.Order = nextOrder++;
        behaviours.Add(b);
        if (b.Hooks.Update) updaters.Add(b);
        if (b.Hooks.LateUpdate) lateUpdaters.Add(b);
        if (b.Hooks.FixedUpdate) fixedUpdaters.Add(b);
        b.Prepare();
        if (sync) SyncBehaviour(b);
    }

    private void SyncObject(GameObject obj)
    {
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (obj.IsDestroying) return;
            if (comps[i] is Behaviour b) SyncBehaviour(b);
        }
    }

    /// <summary>Brings a behaviour's hooks in line with its flags: Awake once the object is active, then OnEnable/OnDisable.</summary>
    internal void SyncBehaviour(Behaviour b)
    {
        if (b.IsDestroying || !b.IsAttached) return;
        var obj = b.GameObject;
        if (!obj.Live || obj.IsDestroying) return;
        if (obj.ActiveInHierarchy && !b.Awoken)
        {
            b.Awoken = true;
            Call(b, Hook.Awake);
            if (b.IsDestroying || obj.IsDestroying) return;
        }
        var shouldRun = b.Enabled && obj.ActiveInHierarchy;
        if (shouldRun && !b.IsEnabledNow)
        {
            b.IsEnabledNow = true;
            Call(b, Hook.OnEnable);
            if (!b.Started && !b.StartQueued && b.IsEnabledNow)
            {
                b.StartQueued = true;
                startQueue.Add(b);
            }
        }
        else if (!shouldRun && b.IsEnabledNow)
        {
            b.IsEnabledNow = false;
            Call(b, Hook.OnDisable);
        }
    }

    internal void BehaviourEnabledChanged(Behaviour b) => SyncBehaviour(b);

    internal void ObjectsActivated(List<GameObject> changed)
    {
        for (var i = 0; i < changed.Count; i++)
        {
            var obj = changed[i];
            if (obj.ActiveInHierarchy) SyncObject(obj);
        }
    }

    internal void ObjectsDeactivated(List<GameObject> changed)
    {
        for (var i = 0; i < changed.Count; i++)
        {
            var obj = changed[i];
            if (obj.ActiveInHierarchy) continue;
            SyncObject(obj);
            Routines.StopAllOnObject(obj);
        }
    }

    // ---- copies --------------------------------------------------------------------------

    internal T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var sourceObject = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };
        var copy = ObjectCloner.CloneHierarchy(sourceObject);
        copy.Name = sourceObject.Name + "(Clone)";
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        PlaceLive(copy, parent);
        if (original is GameObject) return (T)(EngineObject)copy;
        var index = sourceObject.ComponentList.IndexOf((Component)(EngineObject)original);
        return (T)(EngineObject)copy.ComponentList[index];
    }

    private void PlaceLive(GameObject copy, Transform? parent)
    {
        if (parent is null)
        {
            var scene = ConstructionScene ?? Scenes.ActiveScene;
            copy.MoveToScene(scene);
            scene.AddRoot(copy);
            if (ConstructionScene is not null) return;
        }
        else
        {
            copy.MoveToScene(parent.GameObject.Scene);
            copy.SetActiveSelfSilently(copy.ActiveSelf); // refresh the cached flags under the new parent
            if (!parent.GameObject.Live) return;
        }
        GoLive(copy);
    }

    // ---- destroying ----------------------------------------------------------------------

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroying) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its game object.");
        if (delay > 0f) { delayedDestroys.Add((obj, Time.FrameTime + delay)); return; }
        QueueDestroy(obj);
    }

    private void QueueDestroy(EngineObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroying) return;
        obj.IsDestroying = true;
        if (obj is GameObject g) MarkSubtreeDestroying(g);
        destroyQueue.Add(obj);
    }

    private static void MarkSubtreeDestroying(GameObject g)
    {
        g.IsDestroying = true;
        foreach (var c in g.ComponentList) c.IsDestroying = true;
        for (var i = 0; i < g.Transform.ChildCount; i++) MarkSubtreeDestroying(g.Transform.GetChild(i).GameObject);
    }

    internal void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its game object.");
        obj.IsDestroying = true;
        if (obj is GameObject g) MarkSubtreeDestroying(g);
        DestroyNow(obj);
    }

    private void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject g:
                var list = RentObjectList();
                g.CollectPreOrder(list);
                foreach (var o in list)
                    foreach (var c in o.ComponentList)
                        if (c is Behaviour b) Disable(b);
                foreach (var o in list)
                {
                    Routines.StopAllOnObject(o);
                    foreach (var c in o.ComponentList)
                        if (c is Behaviour b) Retire(b);
                    foreach (var c in o.ComponentList) c.IsDestroyed = true;
                    o.IsDestroyed = true;
                    objectsDirty = true;
                }
                ReturnObjectList(list);
                if (g.Transform.Parent is { } parent) parent.Children.Remove(g.Transform);
                g.Scene?.RemoveRoot(g);
                break;
            case Behaviour b:
                Disable(b);
                Routines.StopAllOwnedBy(b);
                Retire(b);
                b.IsDestroyed = true;
                if (b.IsAttached) b.GameObject.RemoveComponent(b);
                break;
            case Component c:
                c.IsDestroyed = true;
                if (c.IsAttached) c.GameObject.RemoveComponent(c);
                break;
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.IsEnabledNow) return;
        b.IsEnabledNow = false;
        Call(b, Hook.OnDisable);
    }

    private void Retire(Behaviour b)
    {
        if (b.Awoken) Call(b, Hook.OnDestroy);
        // The loops skip it from now on (it is being destroyed); the end of the frame takes it out.
        behavioursDirty = true;
    }

    internal void MarkPersistent(GameObject obj)
    {
        if (obj.Transform.Parent is not null)
        {
            Log.Write(LogLevel.Warning, $"Only root objects survive scene loads; '{obj.Name}' has a parent.");
            return;
        }
        obj.Scene?.RemoveRoot(obj);
        obj.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(obj);
    }

    /// <summary>Destroys every object of the given scene at once (scene unloading).</summary>
    internal void DestroySceneObjects(Scene scene)
    {
        var roots = scene.RootObjects.ToArray();
        foreach (var root in roots) DestroyImmediate(root);
        // Anything still queued for the end of the frame from that scene is gone already.
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
        delayedDestroys.RemoveAll(static d => d.Target.IsDestroyed);
    }

    // ---- finding -------------------------------------------------------------------------

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        var list = tracker.ListOf(typeof(T));
        for (var i = 0; i < list.Count; i++)
            if (includeInactive || list[i].GameObject.ActiveInHierarchy) return (T)list[i];
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = tracker.ListOf(typeof(T));
        var count = 0;
        for (var i = 0; i < list.Count; i++)
            if (includeInactive || list[i].GameObject.ActiveInHierarchy) count++;
        var result = new T[count];
        count = 0;
        for (var i = 0; i < list.Count; i++)
            if (includeInactive || list[i].GameObject.ActiveInHierarchy) result[count++] = (T)list[i];
        return result;
    }

    internal void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : Component
    {
        into.Clear();
        var list = tracker.ListOf(typeof(T));
        for (var i = 0; i < list.Count; i++)
            if (includeInactive || list[i].GameObject.ActiveInHierarchy) into.Add((T)list[i]);
    }

    /// <summary>Live objects in creation order (for the renderer, finders and tests).</summary>
    public IReadOnlyList<GameObject> AllObjects => allObjects;

    public GameObject? Find(string name)
    {
        foreach (var obj in allObjects)
            if (!obj.IsDestroyed && obj.ActiveInHierarchy && obj.Name == name) return obj;
        return null;
    }

    /// <summary>Quit handling runs for every behaviour, then every scene is torn down.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        MakeCurrent();
        for (var i = 0; i < behaviours.Count; i++)
            if (!behaviours[i].IsDestroying) Call(behaviours[i], Hook.OnApplicationQuit);
        Scenes.UnloadAll();
        DestroySceneObjects(PersistentScene);
    }

    public void Dispose()
    {
        if (!IsQuitting) Quit();
        Log.Dispose();
        SingleInstances.Clear();
        if (current == this) current = null;
    }
}

/// <summary>How a runtime is set up.</summary>
public sealed class EngineOptions
{
    public int Seed { get; init; } = 1;
    public bool RethrowExceptions { get; init; }
    public bool LogToConsole { get; init; } = true;
    public ProjectSettings? Project { get; init; }
    public AssetRegistry? Assets { get; init; }

    /// <summary>The collision matrix; null lets every layer collide with every layer.</summary>
    public PhysicsSettings? Physics { get; init; }
}
