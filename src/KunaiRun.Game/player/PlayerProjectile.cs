/*
 * Sends a pooled shuriken along a level path until it hits something it reacts to or its flight
 * time runs out, then hands it back to GamePoolingSystem. Start launches it the first time and
 * OnEnable on each later use. Every way back clears totalTime first, so a reused shuriken does not
 * inherit the time of its last flight.
 */
namespace KunaiRun.Game;

/// <summary>The thrown shuriken: flies right, damages, breaks, sparks, and goes back to the pool.</summary>
public class PlayerProjectile : Behaviour
{
    public float speed = 14f;
    public float lifeTimeSecond = 3f;
    public int damage = 100;
    private Rigidbody2D? rb;
    private float totalTime;
    /// <summary>
    /// OnEnable runs before Start on first use, when rb is not yet fetched; this flag leaves that
    /// launch to Start.
    /// </summary>
    private bool alreadyCreated;

    public float TotalTime => totalTime;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        Launch();
        alreadyCreated = true;
    }

    protected override void OnEnable()
    {
        if (alreadyCreated) Launch();
    }

    private void Launch()
    {
        if (rb is not null) rb.Velocity = new Vector2(speed, 0);
    }

    protected override void Update()
    {
        if (totalTime >= lifeTimeSecond)
        {
            totalTime = 0f;
            ReturnToPool();
        }
        totalTime += Time.DeltaTime;
    }

    public void SendToGamePool()
    {
        totalTime = 0f;
        ReturnToPool();
    }

    private void ReturnToPool() => GamePoolingSystem.instance?.AddToPool(PoolingObjectsTypes.playerProjectile, GameObject);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var target = other.GameObject;
        var returned = false;
        if (target.CompareTag("Enemy"))
        {
            target.GetComponent<EnemyHealth>()?.GetDamage(damage);
            Return(ref returned);
        }
        if (target.GetComponent<BreakableObjects>() is not null)
        {
            target.SetActive(false);
            Return(ref returned);
        }
        // A platform hit alone does not use up the shuriken; it flies on unless another case here
        // applies too.
        target.GetComponent<BreakablePlatform>()?.GetHit();
        if (target.CompareTag("Ground")) Spark(PoolingObjectsTypes.playerGroundHitParticle, ref returned);
        if (target.CompareTag("Ground2")) Spark(PoolingObjectsTypes.playerGround2HitParticle, ref returned);
        if (target.CompareTag("Ground3")) Spark(PoolingObjectsTypes.playerGround3HitParticle, ref returned);
    }

    private void Spark(PoolingObjectsTypes kind, ref bool returned)
    {
        // If the pool yields nothing, only the spark is lost and the shuriken still goes back.
        if (GamePoolingSystem.instance?.GetObjectFromPool(kind) is { } spark)
        {
            spark.Transform.Position = Transform.Position;
            spark.SetActive(true);
        }
        Return(ref returned);
    }

    // One contact returns the shuriken at most once, even when several cases apply.
    private void Return(ref bool returned)
    {
        totalTime = 0f;
        if (returned) return;
        returned = true;
        ReturnToPool();
    }
}
