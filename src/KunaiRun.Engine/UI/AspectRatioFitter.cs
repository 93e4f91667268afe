namespace KunaiRun.Engine;

public enum AspectMode
{
    /// <summary>No fitting: the rect transform lays the element out alone.</summary>
    None,
    /// <summary>The width comes from the layout; the height follows it: height = width / ratio.</summary>
    WidthControlsHeight,
    /// <summary>The height comes from the layout; the width follows it: width = height × ratio.</summary>
    HeightControlsWidth,
    /// <summary>As large as fits inside the parent with the ratio, placed at the parent's pivot point.</summary>
    FitInParent,
    /// <summary>As small as covers the parent with the ratio, placed at the parent's pivot point.</summary>
    EnvelopeParent,
}

/// <summary>
/// Keeps the element on the same object at a width-to-height ratio. Applied whenever the layout is
/// computed, so it follows screen-size and ratio changes at once.
/// </summary>
public sealed class AspectRatioFitter : Behaviour
{
    [SerializeField] private AspectMode aspectMode;
    [SerializeField] private float aspectRatio = 1f;

    public AspectMode AspectMode { get => aspectMode; set => aspectMode = value; }

    /// <summary>Width ÷ height; values of 0 or less switch the fitting off.</summary>
    public float AspectRatio { get => aspectRatio; set => aspectRatio = value; }
}
