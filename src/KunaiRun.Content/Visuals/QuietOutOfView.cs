namespace KunaiRun.Content.Visuals;

/// <summary>
/// Mutes a sound while the thing making it is out of the camera's view, so a flame thrower roaring far
/// back along the course or a boulder rolled away is not heard over what is on screen. The mute is the
/// source's own, apart from its volume, which the sound option sets.
/// </summary>
public sealed class QuietOutOfView : Behaviour
{
    public AudioSource? source;
    /// <summary>The renderer whose visibility counts; the one on this object when not set.</summary>
    public Renderer? seenBy;

    protected override void Awake() => seenBy ??= GetComponent<Renderer>();

    protected override void LateUpdate()
    {
        if (source is null || seenBy is null) return;
        var quiet = !seenBy.IsVisible;
        if (source.Mute != quiet) source.Mute = quiet;
    }
}
