namespace KunaiRun.Game;

/// <summary>A bomb's blast area: kills the ninja at a touch while its trigger is on.</summary>
public class ExplosionArea : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.CompareTag("Player")) PlayerController.instance?.PlayerDie();
    }
}
