/*
 * The arm's second hit raises OpenGate on the gate; RespawnObject, registered in Start for one
 * checkpoint type, lowers it and resets the arm.
 */
namespace KunaiRun.Game;

/// <summary>The gate of blades with the wooden arm that opens it; a respawn closes the gate and re-arms the arm.</summary>
public class BladeWallSystem : Behaviour, IDesignerDataCheck
{
    private static readonly int OpenGateId = Animator.StringToHash("OpenGate");

    public Animator? bladeWall;
    public ActivationArm? woodenArm;
    public CheckpointTypes respawnCheckpointType = CheckpointTypes.Zero;
    private RespawnManager.CheckpointRespawn? respawnListener;

    protected override void Start() => AddRespawnEvent(respawnCheckpointType);

    public void AddRespawnEvent(CheckpointTypes type)
    {
        respawnListener ??= RespawnObject;
        RespawnManager.instance?.AddToList(type, respawnListener);
    }

    public void CheckDesignerData(DesignerDataProblems problems)
    {
        if (bladeWall is null) problems.Field(nameof(bladeWall), "names no Animator: the gate of blades to close on a respawn");
        if (woodenArm is null) problems.Field(nameof(woodenArm), "names no ActivationArm: nothing could open the gate, nor be re-armed on a respawn");
    }

    public void RespawnObject()
    {
        // The arm raises this flag through its own gateAnim, so both fields must name one Animator
        // for the gate to close.
        bladeWall?.SetBool(OpenGateId, false);
        // Zeroes the hit count and turns the arm's collider back on; without this, shurikens could
        // not reopen the gate.
        woodenArm?.ResetStats();
    }
}
