namespace KunaiRun.Game;

/// <summary>Tells archers where to aim: ahead of the ninja while it runs, at its body otherwise.</summary>
public class PlayerHitTargets : Behaviour
{
    public GameObject? standHitPoint;
    public GameObject? runningHitPoint;
    public Rigidbody2D? rb;
    public PlayerController? player;

    public Transform GetCurrentHitPoint()
    {
        var running = player is not null && player.IsGrounded && rb is not null && rb.Velocity.X > 0;
        var point = running ? runningHitPoint : standHitPoint;
        return (point ?? GameObject).Transform;
    }
}
