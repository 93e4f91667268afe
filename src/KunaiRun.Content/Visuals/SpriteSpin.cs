namespace KunaiRun.Content.Visuals;

/// <summary>Turns its object at a steady rate (shuriken, wheels, glints). Scaled time, so it freezes with the game.</summary>
public sealed class SpriteSpin : Behaviour
{
    public float degreesPerSecond = 360f;

    protected override void Update() => Transform.RotateZ(degreesPerSecond * Time.DeltaTime);
}
