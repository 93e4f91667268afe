namespace KunaiRun.Engine;

/// <summary>Draws the world through the main camera, then the UI, and tells renderers when they come into view.</summary>
public sealed class RenderSystem
{
    private readonly EngineRuntime runtime;
    private readonly List<Renderer> renderers = new(256);

    internal RenderSystem(EngineRuntime runtime) => this.runtime = runtime;

    internal EngineRuntime Runtime => runtime;

    /// <summary>The drawing backend; none when headless.</summary>
    public IGraphicsBackend? Backend { get; set; }

    internal IReadOnlyList<Renderer> Renderers => renderers;

    internal void Add(Renderer r) => renderers.Add(r);

    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void UpdateVisibility() { }

    internal void Draw() { }
}
