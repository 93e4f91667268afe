namespace KunaiRun.Engine;

/// <summary>
/// Base of everything drawn in the world. Renderers register while enabled; the render system sorts
/// them by sorting layer, then order, then creation, and tells them when they enter or leave the camera's view.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private string sortingLayerName = "Default";
    [SerializeField] private int sortingOrder;

    public string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Inside the main camera's view after the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>World-space bounds, for visibility and culling.</summary>
    public abstract Rect Bounds { get; }

    /// <summary>Draws in world space through the backend.</summary>
    protected internal abstract void Render(IGraphicsBackend graphics);

    protected override void OnEnable() => EngineRuntime.Current.Rendering.Add(this);
    protected override void OnDisable() => EngineRuntime.Current.Rendering.Remove(this);
}
