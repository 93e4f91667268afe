namespace KunaiRun.Engine;

/// <summary>Draws the world through the main camera, then the UI, and tells renderers when they come into view.</summary>
public sealed class RenderSystem
{
    private readonly EngineRuntime runtime;

    internal RenderSystem(EngineRuntime runtime) => this.runtime = runtime;

    internal EngineRuntime Runtime => runtime;

    internal void UpdateVisibility() { }

    internal void Draw() { }
}
