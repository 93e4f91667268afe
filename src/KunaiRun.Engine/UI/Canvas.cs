namespace KunaiRun.Engine;

/// <summary>
/// The root of a UI tree, covering the whole screen. Layout is in reference pixels of a 1920 x 1080
/// screen scaled so that the whole reference fits: on a screen of 16:9 or wider the canvas is 1080
/// units high and as wide as the screen's shape makes it; on a narrower one (4:3, 5:4, square) it is
/// 1920 units wide and taller than 1080. One unit is <see cref="ScaleFactor"/> screen pixels. Canvases draw after the world,
/// lower <see cref="SortingOrder"/> first (ties in creation order); within a canvas later siblings and
/// children draw on top and take the pointer first. A canvas below another canvas is an ordinary element.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    [SerializeField] private int sortingOrder;

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Screen pixels per reference unit: the smaller of screen height / 1080 and screen width / 1920.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = UISystem.ScreenSizeOf(Runtime);
            return UISystem.ScaleFactorFor(w, h);
        }
    }

    /// <summary>The canvas size in reference units: at least 1920 x 1080, and the screen's shape.</summary>
    public System.Numerics.Vector2 ReferenceSize
    {
        get
        {
            var (w, h) = UISystem.ScreenSizeOf(Runtime);
            var s = UISystem.ScaleFactorFor(w, h);
            return new System.Numerics.Vector2(w / s, h / s);
        }
    }

    protected override void OnEnable() => LiveRuntime.UI.AddCanvas(this);
    protected override void OnDisable() => LiveRuntime.UI.RemoveCanvas(this);
}
