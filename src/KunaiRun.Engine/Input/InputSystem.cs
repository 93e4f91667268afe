namespace KunaiRun.Engine;

/// <summary>Pointer, keys and buttons for one frame, read from the input backend at the start of the frame.</summary>
public sealed class InputSystem
{
    private readonly EngineRuntime runtime;

    internal InputSystem(EngineRuntime runtime) => this.runtime = runtime;

    internal EngineRuntime Runtime => runtime;

    internal void Poll() { }
}
