namespace KunaiRun.Game;

/// <summary>
/// Beside a <see cref="PhysicDynamicPlatform"/>: while the ninja touches the platform it hands the
/// platform's speed to the ninja as a run-speed bonus, and takes it back when the touch ends.
/// </summary>
public class DynamicPlatformPlayerStand : Behaviour, IDesignerDataCheck
{
    private PhysicDynamicPlatform? platform;
    private bool playeronstand;

    public bool PlayerOnStand => playeronstand;

    protected override void Start() => platform = GetComponent<PhysicDynamicPlatform>();

    public void CheckDesignerData(DesignerDataProblems problems)
    {
        if (GetComponent<PhysicDynamicPlatform>() is null) problems.Component("needs a PhysicDynamicPlatform on its object: that platform's speed is the bonus it hands over");
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.CompareTag("Player")) playeronstand = true;
    }

    protected override void Update()
    {
        if (!playeronstand || platform is null || PlayerController.instance is not { } player) return;
        player.PlatformSpeed = platform.Speed;
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.GameObject.CompareTag("Player")) Leave();
    }

    // Switched off with the ninja on it: no contact end will come.
    protected override void OnDisable() => PlatformLeft();

    /// <summary>The platform is switched off: if the ninja was on it, the bonus goes back to 0.</summary>
    public void PlatformLeft()
    {
        if (playeronstand) Leave();
    }

    private void Leave()
    {
        playeronstand = false;
        if (PlayerController.instance is { } player) player.PlatformSpeed = 0f;
    }
}
