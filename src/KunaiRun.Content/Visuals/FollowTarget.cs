namespace KunaiRun.Content.Visuals;

/// <summary>
/// Keeps its object at a target's position plus an offset, without taking the target's turn: the dust
/// under a rolling boulder stays at its foot instead of wheeling round it.
/// </summary>
public sealed class FollowTarget : Behaviour
{
    public GameObject? target;
    public Vector2 offset;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (target is null || target.IsDestroyed) return;
        var at = target.Transform.Position;
        Transform.Position = new Vector3(at.X + offset.X, at.Y + offset.Y, Transform.Position.Z);
    }
}
