namespace KunaiRun.Content.Visuals;

/// <summary>
/// Hides its object for good once a renderer it belongs to is switched off: a bomb's fuse spark and
/// sizzle end when the bomb's shell vanishes in its blast.
/// </summary>
public sealed class ShownWithRenderer : Behaviour
{
    public Renderer? renderer;

    protected override void LateUpdate()
    {
        if (renderer is not null && (renderer.IsDestroyed || !renderer.Enabled)) GameObject.SetActive(false);
    }
}
