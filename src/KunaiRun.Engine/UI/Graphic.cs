using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Something the UI draws on its object's rectangle: an image or a text. A graphic that is a raycast
/// target takes the pointer where it is, even when fully transparent (that is how an invisible panel
/// keeps a button from being pressed). Disabled graphics and graphics on inactive objects neither draw
/// nor take the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool raycastTarget = true;

    private RectTransform? rectTransform;
    private UILayout layout;

    public Color Color { get => color; set => color = value; }
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>Multiplied into the colour when drawn; a button's pressed and disabled tints.</summary>
    internal Color Tint = Color.White;

    public RectTransform? RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed || !ReferenceEquals(rectTransform.GameObject, GameObject))
                rectTransform = GetComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The colour it is drawn with: colour × tint, alpha clamped to 0..1.</summary>
    protected Color DrawColor
    {
        get
        {
            var c = color * Tint;
            return c with { A = Math.Clamp(c.A, 0f, 1f) };
        }
    }

    /// <summary>The element's rectangle in its own units (pivot at 0, 0) for the draw in progress.</summary>
    protected Rect LocalRect => layout.Local;

    /// <summary>Maps a point of the element's own units to screen pixels, for the draw in progress.</summary>
    protected Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, layout.ToScreen);

    /// <summary>Screen pixels per local unit, for the draw in progress.</summary>
    protected Vector2 PixelScale => layout.PixelScale;

    internal void DrawWith(IGraphicsBackend graphics, in UILayout at)
    {
        layout = at;
        Draw(graphics);
    }

    /// <summary>Draws in screen pixels through the backend (between BeginScreen and End).</summary>
    protected internal abstract void Draw(IGraphicsBackend g);
}
