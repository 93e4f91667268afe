namespace KunaiRun.Game;

/// <summary>A kill area: touching it kills the ninja.</summary>
public class LoseCollider : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.CompareTag("Player")) PlayerController.instance?.PlayerDie();
    }
}
