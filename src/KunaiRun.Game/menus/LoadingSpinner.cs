namespace KunaiRun.Game;

/// <summary>
/// The loading scene's turning shuriken. It turns in unscaled time: a level left from its pause panel
/// hands over a stopped clock, and the next scene sets its own.
/// </summary>
public class LoadingSpinner : Behaviour
{
    public float degreesPerSecond = -360f;

    protected override void Update() => Transform.RotateZ(degreesPerSecond * Time.UnscaledDeltaTime);
}
