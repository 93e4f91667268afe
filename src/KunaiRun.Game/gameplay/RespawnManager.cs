namespace KunaiRun.Game;

/// <summary>The four checkpoint respawn lists; the one of the current checkpoint runs after a death.</summary>
public class RespawnManager : Behaviour
{
    public delegate void CheckpointRespawn();

    /// <summary>The running game's one RespawnManager (kept by the runtime, so it ends with its game).</summary>
    public static RespawnManager? instance
    {
        get => SingleInstance<RespawnManager>.Current;
        set => SingleInstance<RespawnManager>.Current = value;
    }

    public CheckpointRespawn? Checkpoint0;
    public CheckpointRespawn? Checkpoint1;
    public CheckpointRespawn? Checkpoint2;
    public CheckpointRespawn? Checkpoint3;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The registration every resettable object makes on its start; other values add nothing.</summary>
    public void AddToList(CheckpointTypes type, CheckpointRespawn listener)
    {
        switch (type)
        {
            case CheckpointTypes.Zero: Checkpoint0 += listener; break;
            case CheckpointTypes.First: Checkpoint1 += listener; break;
            case CheckpointTypes.Second: Checkpoint2 += listener; break;
            case CheckpointTypes.Third: Checkpoint3 += listener; break;
        }
    }

    public void RespawnObjects()
    {
        var list = (CheckpointManager.instance?.currentCheckpoint ?? CheckpointTypes.Zero) switch
        {
            CheckpointTypes.Zero => Checkpoint0,
            CheckpointTypes.First => Checkpoint1,
            CheckpointTypes.Second => Checkpoint2,
            CheckpointTypes.Third => Checkpoint3,
            _ => null,
        };
        list?.Invoke();
    }
}
