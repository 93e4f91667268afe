using System.Numerics;

namespace KunaiRun.Engine;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The placement of a UI element inside its parent's rectangle, in reference units (see <see cref="Canvas"/>).
/// The anchors are fractions of the parent's rectangle; the element's pivot sits at the point between the
/// anchors given by the pivot, moved by <see cref="AnchoredPosition"/>; its size is the span between the
/// anchors plus <see cref="SizeDelta"/>. The object's transform adds to this: its local scale and z rotation
/// turn and scale the element about its pivot (and its children with it), and its local position's x and y
/// add to the anchored position (so animations can move an element). Parenting is the ordinary hierarchy;
/// an object without a rect transform passes its parent's rectangle on unchanged.
/// </summary>
public sealed class RectTransform : Behaviour
{
    [SerializeField] private Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPosition;
    [SerializeField] private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
        }
    }

    /// <summary>The element's rectangle in its own units, relative to its pivot (the pivot is at 0, 0).</summary>
    public Rect Rect => UISystem.LayoutOf(GameObject).Local;

    /// <summary>The element's bounds on the screen, in pixels with the origin bottom-left.</summary>
    public Rect GetScreenRect() => UISystem.LayoutOf(GameObject).ScreenBounds();

    /// <summary>The screen point of the element's pivot.</summary>
    public Vector2 ScreenPivot => Vector2.Transform(Vector2.Zero, UISystem.LayoutOf(GameObject).ToScreen);

    /// <summary>Is the screen point inside the element (its turned and scaled rectangle)?</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => UISystem.LayoutOf(GameObject).Contains(screenPoint);

    /// <summary>Makes the element that wide or high without moving its anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = Transform.Parent is { } p ? UISystem.LayoutOf(p.GameObject).Local : UISystem.ScreenLayout(Runtime, false).Local;
        var i = (int)axis;
        var parentSize = i == 0 ? parent.Width : parent.Height;
        var span = (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * parentSize;
        if (i == 0) sizeDelta.X = size - span;
        else sizeDelta.Y = size - span;
    }

    /// <summary>Lays this element out inside its parent's layout.</summary>
    internal UILayout Place(in UILayout parent)
    {
        var p = parent.Local;
        var aMin = new Vector2(p.X + anchorMin.X * p.Width, p.Y + anchorMin.Y * p.Height);
        var aMax = new Vector2(p.X + anchorMax.X * p.Width, p.Y + anchorMax.Y * p.Height);
        var size = aMax - aMin + sizeDelta;
        var local = Transform.LocalPosition;
        var pivotAt = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition + new Vector2(local.X, local.Y);

        var fitter = GameObject.GetComponent<AspectRatioFitter>();
        if (fitter is { IsEnabledNow: true } && fitter.AspectRatio > 0f && float.IsFinite(fitter.AspectRatio))
        {
            var ratio = fitter.AspectRatio;
            switch (fitter.AspectMode)
            {
                case AspectMode.WidthControlsHeight: size.Y = size.X / ratio; break;
                case AspectMode.HeightControlsWidth: size.X = size.Y * ratio; break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                {
                    var w = p.Height * ratio;
                    var h = p.Height;
                    var tooWide = w > p.Width;
                    if (tooWide == (fitter.AspectMode == AspectMode.FitInParent)) { w = p.Width; h = p.Width / ratio; }
                    size = new Vector2(w, h);
                    pivotAt = new Vector2(p.X + p.Width * pivot.X, p.Y + p.Height * pivot.Y) + new Vector2(local.X, local.Y);
                    break;
                }
            }
        }
        size = Vector2.Max(size, Vector2.Zero);
        var rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        var scale = Transform.LocalScale;
        // a button grows when hovered or focused and shrinks when pressed, about its pivot
        if (GameObject.GetComponent<Button>() is { VisualScale: var grow } && grow != 1f) scale *= grow;
        var q = Transform.LocalRotation;
        var angle = 2f * MathF.Atan2(q.Z, q.W);
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (angle != 0f) m *= Matrix3x2.CreateRotation(angle);
        m *= Matrix3x2.CreateTranslation(pivotAt);
        return new UILayout(m * parent.ToScreen, rect, parent.UnderCanvas, parent.CanvasScale);
    }
}

/// <summary>A laid-out element: its rectangle in its own units and the matrix from those units to screen pixels.</summary>
internal readonly struct UILayout
{
    public readonly Matrix3x2 ToScreen;
    public readonly Rect Local;
    public readonly bool UnderCanvas;
    public readonly float CanvasScale;

    public UILayout(Matrix3x2 toScreen, Rect local, bool underCanvas, float canvasScale)
    {
        ToScreen = toScreen;
        Local = local;
        UnderCanvas = underCanvas;
        CanvasScale = canvasScale;
    }

    public Vector2 ToScreenPoint(float x, float y) => Vector2.Transform(new Vector2(x, y), ToScreen);

    public Rect ScreenBounds()
    {
        var a = ToScreenPoint(Local.X, Local.Y);
        var b = ToScreenPoint(Local.XMax, Local.Y);
        var c = ToScreenPoint(Local.XMax, Local.YMax);
        var d = ToScreenPoint(Local.X, Local.YMax);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    public bool Contains(Vector2 screenPoint)
    {
        if (Local.Width <= 0f || Local.Height <= 0f || !Matrix3x2.Invert(ToScreen, out var inverse)) return false;
        var p = Vector2.Transform(screenPoint, inverse);
        return Local.Contains(p);
    }

    /// <summary>Screen pixels per local unit along x and y (scale of the matrix).</summary>
    public Vector2 PixelScale => new(
        MathF.Sqrt(ToScreen.M11 * ToScreen.M11 + ToScreen.M12 * ToScreen.M12),
        MathF.Sqrt(ToScreen.M21 * ToScreen.M21 + ToScreen.M22 * ToScreen.M22));
}
