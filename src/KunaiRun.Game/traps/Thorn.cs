namespace KunaiRun.Game;

/// <summary>A kill area: spikes, a blade's edge, the cutting part of a device. Touching it kills the ninja.</summary>
public class Thorn : Behaviour
{
    [RuntimeState] public string playerTag = "Player";

    protected override void Start()
    {
        if (PlayerController.instance is { } player) playerTag = player.Tag;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The death operation ignores a ninja that is already dead, so every touch may call it.
        if (other.GameObject.CompareTag(playerTag)) PlayerController.instance?.PlayerDie();
    }
}
