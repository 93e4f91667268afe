/*
 * Start caches the animator and audio source and registers RespawnObject for the chosen checkpoint
 * type; Trigger raises one animator flag and enables the sound, and RespawnObject undoes both.
 */
namespace KunaiRun.Game;

/// <summary>A blade device that an event starts: its motion is its animation, its hum plays while it runs.</summary>
public class BladeTrap : Behaviour
{
    private static readonly int TriggerId = Animator.StringToHash("Trigger");

    public CheckpointTypes respawnCheckpointType = CheckpointTypes.Zero;
    private Animator? anim;
    private AudioSource? asource;
    private RespawnManager.CheckpointRespawn? respawnListener;

    protected override void Start()
    {
        asource = GetComponent<AudioSource>();
        anim = GetComponent<Animator>();
        AddRespawnEvent(respawnCheckpointType);
        if (asource is not null) asource.Enabled = false;
    }

    public void AddRespawnEvent(CheckpointTypes type)
    {
        // Created once and kept, so registering under another type hands over the same delegate.
        respawnListener ??= RespawnObject;
        RespawnManager.instance?.AddToList(type, respawnListener);
    }

    public void Trigger()
    {
        // Until Start has run, anim and asource are null and this call changes nothing.
        anim?.SetBool(TriggerId, true);
        if (asource is not null) asource.Enabled = true;
    }

    public void RespawnObject()
    {
        anim?.SetBool(TriggerId, false);
        if (asource is not null) asource.Enabled = false;
    }
}
