namespace KunaiRun.Engine;

/// <summary>The 2D physics world of a runtime, stepped once per fixed step.</summary>
public sealed class PhysicsWorld2D
{
    private readonly EngineRuntime runtime;

    internal PhysicsWorld2D(EngineRuntime runtime) => this.runtime = runtime;

    internal EngineRuntime Runtime => runtime;

    /// <summary>Advances the solver by one fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Delivers the contacts that began or ended during the last step.</summary>
    internal void DeliverContacts() { }
}
