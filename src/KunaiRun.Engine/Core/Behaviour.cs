using System.Collections;

namespace KunaiRun.Engine;

/// <summary>
/// A component with an enabled flag and the lifecycle hooks the engine calls:
/// woken, then enabled, then started once before its first Update; disabled when
/// it or its object is switched off; destroyed at the end of the frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool IsEnabledNow;
    internal BehaviourHooks Hooks = null!;
    internal long Order; // scene order, then creation order

    /// <summary>Whether the behaviour wants to run. Switching it calls OnEnable/OnDisable while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached && !IsDestroying) Runtime?.BehaviourEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>
    /// Called when the behaviour joins the running game (its scene going live as it loads, or added or copied
    /// in play), before it wakes: an engine component makes here what its first wake would otherwise make
    /// in the middle of play.
    /// </summary>
    internal virtual void Prepare() { }

    public bool IsActiveAndEnabled => enabled && IsAttached && GameObject.ActiveInHierarchy;

    // Lifecycle hooks. Game classes override the ones they need.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    // The engine calls the hooks through these, so game classes override them as plain protected members.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnBecameVisible() => OnBecameVisible();
    internal void InvokeOnBecameInvisible() => OnBecameInvisible();
    internal void InvokeTriggerEnter(Collider2D other) => OnTriggerEnter2D(other);
    internal void InvokeTriggerExit(Collider2D other) => OnTriggerExit2D(other);
    internal void InvokeCollisionEnter(Collision2D c) => OnCollisionEnter2D(c);
    internal void InvokeCollisionExit(Collision2D c) => OnCollisionExit2D(c);

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => LiveRuntime.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Runtime?.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime?.Routines.StopAllOwnedBy(this);
}
