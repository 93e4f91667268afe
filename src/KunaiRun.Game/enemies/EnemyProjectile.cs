namespace KunaiRun.Game;

/// <summary>
/// Whatever enemies and traps shoot at the ninja: the enemy ninja's shuriken, the archer's arrows, the
/// ballista's bolts. It waits out its delay silently, then flies straight at constant speed with its flight
/// sound, kills the ninja it touches (unless it is dashing), sparks on the three ground kinds and goes back
/// to the pool when it hits or its life is over. It is never destroyed.
/// </summary>
public class EnemyProjectile : Behaviour
{
    public GameObject? particleSpawnPosObject;
    public PoolingObjectsTypes poolObjectType = PoolingObjectsTypes.enemyShuriken;
    public AudioSource? asource;
    private float speed;
    private float lifeTime;
    private float totalTime;
    private float delay;
    private bool shotReady;
    private bool flipped;
    private Vector2 direction = new(-1f, 0f);
    private Rigidbody2D? rb;
    private Vector3 baseScale = Vector3.One;
    private Quaternion baseRotation = Quaternion.Identity;

    public float Speed => speed;
    public float LifeTime => lifeTime;
    public float Delay => delay;
    public bool ShotReady => shotReady;
    public bool Flipped => flipped;
    public Vector2 Direction => direction;

    protected override void Awake()
    {
        baseScale = Transform.LocalScale;
        baseRotation = Transform.Rotation;
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        if (asource is not null) asource.Enabled = false;
    }

    public void SetProjectile(float sped, float lifetime, Vector2 dir)
    {
        speed = sped;
        lifeTime = lifetime;
        direction = dir;
    }

    /// <summary>A mirrored shot flips the picture on x first (shuriken thrown and arrows shot to one side).</summary>
    public void SetProjectile(float sped, float lifetime, Vector2 dir, bool flipIsTrue)
    {
        flipped = flipIsTrue;
        if (flipIsTrue)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        SetProjectile(sped, lifetime, dir);
    }

    /// <summary>The ballista's form: the bolt also waits <paramref name="delay"/> seconds at the muzzle.</summary>
    public void SetProjectile(float sped, float lifetime, Vector2 dir, float delay, bool flipIsTrue)
    {
        SetProjectile(sped, lifetime, dir, flipIsTrue);
        this.delay = delay;
    }

    // Delay and life are counted in physics steps of game time, so a slowed dash stretches them.
    protected override void FixedUpdate()
    {
        var step = Time.FixedDeltaTime;
        if (!shotReady)
        {
            if (totalTime < delay)
            {
                totalTime += step;
                return;
            }
            if (asource is not null) asource.Enabled = true;
            shotReady = true;
            totalTime = 0f;
        }
        if (totalTime >= lifeTime)
        {
            // back in the pool with nothing counted, so its next delay is whole
            ReturnToPool();
            if (rb is not null) rb.Velocity = Vector2.Zero;
            return;
        }
        if (rb is not null) rb.Velocity = direction * speed;
        totalTime += step;
    }

    public void ResetObject()
    {
        if (asource is not null) asource.Enabled = false;
        Transform.Rotation = baseRotation;
        Transform.LocalScale = baseScale;
        shotReady = false;
        flipped = false;
        speed = 0f;
        lifeTime = 0f;
        totalTime = 0f;
        delay = 0f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var hit = other.GameObject;
        if (hit.CompareTag("Player"))
        {
            // a dashing ninja absorbs the shot unharmed
            if (PlayerController.instance is { } player && !player.IsDashing) player.PlayerDie();
            ReturnToPool();
            return;
        }
        var spark = hit.Tag switch
        {
            "Ground" => PoolingObjectsTypes.enemyGroundHitParticle,
            "Ground2" => PoolingObjectsTypes.enemyGround2HitParticle,
            "Ground3" => PoolingObjectsTypes.enemyGround3HitParticle,
            _ => (PoolingObjectsTypes?)null,
        };
        if (spark is not { } kind) return;
        Spark(kind);
        ReturnToPool();
    }

    private void Spark(PoolingObjectsTypes kind)
    {
        if (GamePoolingSystem.instance?.GetObjectFromPool(kind) is not { } effect) return;
        var at = (particleSpawnPosObject ?? GameObject).Transform;
        effect.Transform.Position = at.Position;
        effect.Transform.Rotation = Transform.Rotation;
        effect.SetActive(true);
        if (!flipped) return;
        // planks mirror the whole burst; earth and stone mirror each of its pieces
        if (kind == PoolingObjectsTypes.enemyGround2HitParticle)
        {
            effect.Transform.LocalScale = MirrorX(effect.Transform.LocalScale);
            return;
        }
        for (var i = 0; i < effect.Transform.ChildCount; i++)
        {
            var child = effect.Transform.GetChild(i);
            child.LocalScale = MirrorX(child.LocalScale);
        }
    }

    private static Vector3 MirrorX(Vector3 s) => new(-s.X, s.Y, s.Z);

    private void ReturnToPool()
    {
        ResetObject();
        if (GamePoolingSystem.instance is { } pool) pool.AddToPool(poolObjectType, GameObject);
        else GameObject.SetActive(false);
    }
}
