namespace KunaiRun.Content.Visuals;

/// <summary>
/// A ring that swells out of a button and fades, again and again, to draw the eye to it. It keeps real
/// time, so it beats while a panel has stopped the game too; a delay staggers two rings into a ripple.
/// </summary>
public sealed class AttentionPulse : Behaviour
{
    /// <summary>Real seconds of one beat.</summary>
    public float period = 1.1f;
    /// <summary>Real seconds this ring waits behind the beat.</summary>
    public float delay;
    /// <summary>Scale at the start and at the end of a beat.</summary>
    public float fromScale = 0.95f;
    public float toScale = 1.55f;
    /// <summary>Opacity at the start of a beat; it fades to nothing.</summary>
    public float startAlpha = 0.95f;

    private Image? image;
    private Color baseColor = Color.White;
    private float elapsed;

    protected override void Awake()
    {
        image = GetComponent<Image>();
        if (image is not null) baseColor = image.Color;
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        Show(0f);
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        Show(elapsed);
    }

    private void Show(float time)
    {
        var t = time - delay;
        var phase = t < 0f || period <= 0f ? 0f : t % period / period;
        var eased = 1f - (1f - phase) * (1f - phase);
        Transform.LocalScale = Vector3.One * (fromScale + (toScale - fromScale) * eased);
        if (image is not null) image.Color = baseColor with { A = t < 0f ? 0f : startAlpha * (1f - phase) };
    }
}
