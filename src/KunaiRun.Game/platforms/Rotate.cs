namespace KunaiRun.Game;

/// <summary>A decoration that spins about the vertical axis at 100 degrees a second (seen edge-on, then mirrored).</summary>
public class Rotate : Behaviour
{
    private const float DegreesPerSecond = 100f;

    // Kept here rather than read back, so it grows without wrapping.
    [RuntimeState] public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += Time.DeltaTime * DegreesPerSecond;
        Transform.EulerAngles = angle;
    }
}
