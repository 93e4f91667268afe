namespace KunaiRun.Game;

/// <summary>
/// The swordsman's blade (its collider is switched on by the swing). It kills a ninja that is not dashing,
/// once per life of the ninja: the swordsman re-arms it when the ninja comes back and when it is enabled again.
/// </summary>
public class EnemySword : Behaviour
{
    private bool alreadyHitPlayer;

    public bool AlreadyHitPlayer { get => alreadyHitPlayer; set => alreadyHitPlayer = value; }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (alreadyHitPlayer || !other.GameObject.CompareTag("Player")) return;
        // a ninja already dead (or still waiting to run again after a respawn) ignores the blow, and the blade
        // stays armed for its next life
        if (PlayerController.instance is not { } player || player.IsDashing || player.PlayerDied) return;
        player.PlayerDie();
        alreadyHitPlayer = true;
    }
}
