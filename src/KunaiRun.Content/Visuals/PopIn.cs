namespace KunaiRun.Content.Visuals;

/// <summary>
/// A panel that springs up when shown: it grows from a little smaller to its size with a slight overshoot
/// and its sound plays. It keeps real time, for panels that stop the game.
/// </summary>
public sealed class PopIn : Behaviour
{
    /// <summary>Real seconds of the spring.</summary>
    public float duration = 0.28f;
    public float fromScale = 0.82f;

    private AudioSource? sound;
    private float elapsed;

    protected override void Awake() => sound = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        elapsed = 0f;
        Transform.LocalScale = Vector3.One * fromScale;
        sound?.Play();
    }

    protected override void Update()
    {
        if (elapsed >= duration) return;
        elapsed += Time.UnscaledDeltaTime;
        var t = Math.Clamp(elapsed / duration, 0f, 1f);
        // ease out with a small overshoot
        const float overshoot = 1.7f;
        var u = t - 1f;
        var eased = 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
        Transform.LocalScale = Vector3.One * (fromScale + (1f - fromScale) * eased);
    }
}
