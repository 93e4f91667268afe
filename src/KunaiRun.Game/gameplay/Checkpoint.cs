/*
 * Records a respawn point once, when a collider tagged Player enters. Start fetches the components
 * and disables the sound source, and the first touch enables it, passes position and type to
 * CheckpointManager, and fires the animation.
 */
namespace KunaiRun.Game;

/// <summary>A checkpoint marker: the first touch makes it the respawn point and saves the counters.</summary>
public class Checkpoint : Behaviour
{
    public CheckpointTypes checkpointType = CheckpointTypes.First;
    private Animator? anim;
    private bool triggered;
    private AudioSource? asource;

    public bool Triggered => triggered;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        asource = GetComponent<AudioSource>();
        if (asource is not null) asource.Enabled = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Nothing here clears triggered, so walking back through after a death cannot save later
        // counters.
        if (triggered || !other.GameObject.CompareTag("Player")) return;
        if (asource is not null) asource.Enabled = true;
        var p = Transform.Position;
        CheckpointManager.instance?.SetCheckpoint(new Vector2(p.X, p.Y), checkpointType);
        anim?.SetTrigger("Trigger");
        triggered = true;
    }
}
