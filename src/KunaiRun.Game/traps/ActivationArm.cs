namespace KunaiRun.Game;

/// <summary>
/// A wooden arm that the ninja hits twice with thrown shurikens: each of the two hits takes the shuriken
/// back to the pool with a spark; the second opens the gate of blades and switches the arm's collider off.
/// </summary>
public class ActivationArm : Behaviour
{
    private static readonly int IdleId = Animator.StringToHash("Idle");
    private static readonly int FirstHitId = Animator.StringToHash("FirstHit");
    private static readonly int SecondHitId = Animator.StringToHash("SecondHit");
    private static readonly int OpenGateId = Animator.StringToHash("OpenGate");

    public Animator? gateAnim;
    private Animator? main_anim;
    private int hitCount;

    public int HitCount => hitCount;

    protected override void Start() => main_anim = GetComponent<Animator>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag("PlayerProjectile")) return;
        var before = hitCount;
        hitCount++;
        // Shurikens that arrive before the collider is off count, and fly on.
        if (before > 1) return;
        Strike(other.GameObject);
        if (before == 0)
        {
            main_anim?.SetBool(IdleId, false);
            main_anim?.SetBool(FirstHitId, true);
            return;
        }
        main_anim?.SetBool(SecondHitId, true);
        gateAnim?.SetBool(OpenGateId, true);
        if (GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
    }

    private static void Strike(GameObject shuriken)
    {
        if (GamePoolingSystem.instance?.GetObjectFromPool(PoolingObjectsTypes.playerGround2HitParticle) is { } spark)
        {
            spark.Transform.Position = shuriken.Transform.Position;
            spark.SetActive(true);
        }
        shuriken.GetComponent<PlayerProjectile>()?.SendToGamePool();
    }

    public void ResetStats()
    {
        hitCount = 0;
        main_anim?.SetBool(FirstHitId, false);
        main_anim?.SetBool(SecondHitId, false);
        main_anim?.SetBool(IdleId, true);
        if (GetComponent<BoxCollider2D>() is { } box) box.Enabled = true;
    }
}
