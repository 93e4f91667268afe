namespace KunaiRun.Game;

/// <summary>A falling stone: kills the ninja on contact, in the air or lying on the ground.</summary>
public class Rock : Behaviour
{
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.CompareTag("Player")) PlayerController.instance?.PlayerDie();
    }
}
