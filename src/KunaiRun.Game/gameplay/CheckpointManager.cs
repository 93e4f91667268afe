/*
 * Holds the respawn position with the diamond and kill counts that belong to it. Checkpoint writes
 * them through SetCheckpoint, and GamePlayManager.PlayerDie reads them back to place the ninja and
 * roll its own counters back.
 */
namespace KunaiRun.Game;

/// <summary>Where the ninja comes back after a death, and the counters saved there.</summary>
public class CheckpointManager : Behaviour
{
    /// <summary>The running game's one CheckpointManager (kept by the runtime, so it ends with its game).</summary>
    public static CheckpointManager? instance
    {
        get => SingleInstance<CheckpointManager>.Current;
        set => SingleInstance<CheckpointManager>.Current = value;
    }

    public CheckpointTypes currentCheckpoint;
    private Vector2 lastCheckpoint;
    private int diamondCount;
    private int enemyDeathCount;

    public Vector2 LastCheckpoint => lastCheckpoint;
    public int CheckpointDiamondCount => diamondCount;
    public int CheckpointEnemyCount => enemyDeathCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this object, so a manager that has already
        // taken over stays registered.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // Until a checkpoint is touched, a death returns the ninja to where it stood at this
        // moment, with both counts at 0.
        if (PlayerController.instance is { } player)
        {
            var p = player.Transform.Position;
            lastCheckpoint = new Vector2(p.X, p.Y);
        }
        currentCheckpoint = CheckpointTypes.Zero;
    }

    public void SetCheckpoint(Vector2 checkpoint, CheckpointTypes type)
    {
        lastCheckpoint = checkpoint;
        currentCheckpoint = type;
        UpdateValues();
    }

    public void UpdateValues()
    {
        // Without a running level the previously saved counts stay as they are.
        if (GamePlayManager.instance is not { } manager) return;
        diamondCount = manager.CollectedDiamond;
        enemyDeathCount = manager.DiedEnemyCount;
    }
}
