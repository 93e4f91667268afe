namespace KunaiRun.Game;

/// <summary>
/// A crate or vase: broken by switching its own object off (the shuriken's and the dash's way; debris and
/// its item come then), restored by its checkpoint. A hidden parent or a group that leaves the view leaves it whole.
/// </summary>
public class BreakableObjects : Behaviour
{
    private bool appquit;
    public bool dropOn;
    public GameObject? dropItemPrefab;
    public PoolingObjectsTypes particlePoolObjectType = PoolingObjectsTypes.crateParticle;
    public bool secondDropOn;
    public GameObject? secondDrop;
    public CheckpointTypes respawnCheckpointType = CheckpointTypes.Zero;
    private bool seconDropReady;
    private RespawnManager.CheckpointRespawn? respawnListener;
    private bool started;

    public bool AppQuit { set => appquit = value; }
    public bool DropOn => dropOn;
    public GameObject? DropItem => dropItemPrefab;

    protected override void Start()
    {
        started = true;
        AddRespawnEvent(respawnCheckpointType);
    }

    protected override void OnApplicationQuit() => appquit = true;

    public void AddRespawnEvent(CheckpointTypes type)
    {
        respawnListener ??= RespawnObject;
        RespawnManager.instance?.AddToList(type, respawnListener);
    }

    public void RespawnObject() => GameObject.SetActive(true);

    protected override void OnDisable()
    {
        // Only its own object switched off after its start breaks it: not a parent hidden at the level's start,
        // not a group switched off as it leaves the view, not the level being torn down.
        if (appquit || !started || GameObject.ActiveSelf || IsDestroying || GameObject.IsDestroying) return;
        var position = Transform.Position;
        if (GamePoolingSystem.instance?.GetObjectFromPool(particlePoolObjectType) is { } debris)
        {
            debris.Transform.Position = position;
            debris.SetActive(true);
        }
        if (dropOn)
        {
            var item = secondDropOn ? secondDrop : dropItemPrefab;
            if (item is not null) Instantiate(item, position, Quaternion.Identity);
            if (secondDropOn)
            {
                seconDropReady = true;
                dropOn = false;
            }
        }
        else if (seconDropReady && secondDrop is not null)
        {
            Instantiate(secondDrop, position, Quaternion.Identity);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag("DashObject")) return;
        if (DashHitEffectController.instance?.RequestTheEffect() is { } effect)
        {
            effect.Transform.Position = Transform.Position;
            effect.Transform.LocalScale = Vector3.One;
            effect.SetActive(true);
        }
        CameraShake.instance?.StartShaking(0.1f, 0.08f);
        GameObject.SetActive(false);
    }
}
