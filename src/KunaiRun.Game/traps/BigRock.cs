namespace KunaiRun.Game;

/// <summary>
/// A boulder: shown by its spawner, it falls, is sent rolling to the left when it lands on a spot tagged
/// "PlatformTrigger", kills on contact, and after <see cref="lifeTime"/> seconds out vanishes back to where
/// it first stood. Its reset also stills it, so a boulder sent again starts its run from rest.
/// </summary>
public class BigRock : Behaviour
{
    public GameObject? particle;
    public float force;
    public float torqPower;
    public float lifeTime;

    private bool alreadyForced;
    private float timer;
    private Vector3 basePos;
    private Rigidbody2D? rb;

    public bool AlreadyForced => alreadyForced;
    public Vector3 BasePos => basePos;

    protected override void Awake() => rb = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        particle?.SetActive(false);
        basePos = Transform.Position;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer >= lifeTime) ResetStats();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (alreadyForced || !other.GameObject.CompareTag("PlatformTrigger")) return;
        particle?.SetActive(true);
        rb?.AddForce(new Vector2(-force, 0f));
        rb?.AddTorque(torqPower);
        alreadyForced = true;
        CameraShake.instance?.StartShaking(0.2f, 0.15f);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.CompareTag("Player")) PlayerController.instance?.PlayerDie();
    }

    /// <summary>Back to the start point, at rest and hidden.</summary>
    public void ResetStats()
    {
        timer = 0f;
        particle?.SetActive(false);
        alreadyForced = false;
        Transform.Position = basePos;
        if (rb is not null)
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
        }
        GameObject.SetActive(false);
    }
}
