namespace KunaiRun.Game;

/// <summary>
/// One first-in-first-out queue of ready, inactive objects per pooled kind, and the template each kind
/// is copied from when its queue runs dry. Nothing pooled is ever destroyed.
/// </summary>
public class GamePoolingSystem : Behaviour
{
    /// <summary>The running game's one GamePoolingSystem (kept by the runtime, so it ends with its game).</summary>
    public static GamePoolingSystem? instance
    {
        get => SingleInstance<GamePoolingSystem>.Current;
        set => SingleInstance<GamePoolingSystem>.Current = value;
    }

    private readonly Dictionary<int, Queue<GameObject>> objectsofArray = new();
    private readonly Dictionary<int, GameObject?> gameprefabs = new();

    // Room for as many of a kind as are usually out at once, so returning the first ones grows no queue in play.
    private const int Room = 8;

    private readonly Queue<GameObject> playerprojectiles = new(Room);
    private readonly Queue<GameObject> playerjumpparticles = new(Room);
    private readonly Queue<GameObject> diamondparticles = new(Room);
    private readonly Queue<GameObject> healthpickupparticles = new(Room);
    private readonly Queue<GameObject> crateparticles = new(Room);
    private readonly Queue<GameObject> vaseparticles = new(Room);
    private readonly Queue<GameObject> playergroundhits = new(Room);
    private readonly Queue<GameObject> playerground2hits = new(Room);
    private readonly Queue<GameObject> playerground3hits = new(Room);
    private readonly Queue<GameObject> enemygroundhits = new(Room);
    private readonly Queue<GameObject> enemyground2hits = new(Room);
    private readonly Queue<GameObject> enemyground3hits = new(Room);
    private readonly Queue<GameObject> ballistaarrows = new(Room);
    private readonly Queue<GameObject> enemyshurikens = new(Room);
    private readonly Queue<GameObject> cdParticles = new(Room);
    private readonly Queue<GameObject> archerarrows = new(Room);

    public GameObject? playerProjectilePrefab;
    public GameObject? playerJumpParticlePrefab;
    public GameObject? diamondParticlePrefab;
    public GameObject? healthParticlePrefab;
    public GameObject? crateParticlePrefab;
    public GameObject? vaseParticlePrefab;
    public GameObject? playerGroundHitPrefab;
    public GameObject? playerGround2HitPrefab;
    public GameObject? playerGround3HitPrefab;
    public GameObject? enemyGroundHitPrefab;
    public GameObject? enemyGround2HitPrefab;
    public GameObject? enemyGround3HitPrefab;
    public GameObject? ballistaArrowPrefab;
    public GameObject? enemyShurikenPrefab;
    public GameObject? cdParticlePrefab;
    public GameObject? archerArrowPrefab;

    /// <summary>How many objects wait in the queue of a kind.</summary>
    public int QueuedCount(PoolingObjectsTypes kind) => objectsofArray[(int)kind].Count;

    protected override void Awake()
    {
        instance = this;
        Add(0, playerprojectiles, playerProjectilePrefab);
        Add(1, playerjumpparticles, playerJumpParticlePrefab);
        Add(2, diamondparticles, diamondParticlePrefab);
        Add(3, healthpickupparticles, healthParticlePrefab);
        Add(4, crateparticles, crateParticlePrefab);
        Add(5, vaseparticles, vaseParticlePrefab);
        Add(6, playergroundhits, playerGroundHitPrefab);
        Add(8, playerground2hits, playerGround2HitPrefab);
        Add(7, playerground3hits, playerGround3HitPrefab);
        Add(9, enemygroundhits, enemyGroundHitPrefab);
        Add(11, enemyground2hits, enemyGround2HitPrefab);
        Add(10, enemyground3hits, enemyGround3HitPrefab);
        Add(12, ballistaarrows, ballistaArrowPrefab);
        Add(13, enemyshurikens, enemyShurikenPrefab);
        Add(14, cdParticles, cdParticlePrefab);
        Add(15, archerarrows, archerArrowPrefab);
    }

    private void Add(int key, Queue<GameObject> queue, GameObject? template)
    {
        objectsofArray[key] = queue;
        gameprefabs[key] = template;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // Seven of each shuriken are made before play so the first throws copy nothing.
    protected override void Start()
    {
        for (var i = 0; i < 7; i++)
        {
            var mine = playerProjectilePrefab is null ? null : Instantiate(playerProjectilePrefab, Transform.Position, Quaternion.Identity);
            var theirs = enemyShurikenPrefab is null ? null : Instantiate(enemyShurikenPrefab, Transform.Position, Quaternion.Identity);
            if (mine is not null) AddToPool(PoolingObjectsTypes.playerProjectile, mine);
            if (theirs is not null) AddToPool(PoolingObjectsTypes.enemyShuriken, theirs);
        }
    }

    /// <summary>The oldest waiting object of that kind (inactive), or a new copy of its template.</summary>
    public GameObject? GetObjectFromPool(PoolingObjectsTypes objectType)
    {
        var queue = objectsofArray[(int)objectType];
        if (queue.Count > 0) return queue.Dequeue();
        var template = gameprefabs[(int)objectType];
        return template is null ? null : Instantiate(template, Transform.Position, template.Transform.Rotation);
    }

    public void AddToPool(PoolingObjectsTypes objectType, GameObject poolobject)
    {
        poolobject.SetActive(false);
        objectsofArray[(int)objectType].Enqueue(poolobject);
    }
}
