namespace KunaiRun.Game;

/// <summary>A rope node: tells its rope that the ninja has caught it.</summary>
public class RopeNode : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.CompareTag("Player")) GetComponentInParent<LongRope>()?.PlayerOnTheRope();
    }
}
