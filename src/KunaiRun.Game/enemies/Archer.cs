using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// An archer stands in one place. Once its detector reports the player it raises its bow, turns towards the
/// player (at most once a second), swings the bow within its cone to point at the player's hit point and
/// shoots an arrow along it on a fixed rhythm; arrows to the right fly faster. It lowers the bow when the
/// player is out of range or dies, and comes back when the player respawns at its checkpoint.
/// While idle its pose group holds the body; while aiming the bow arm's control object hangs under a pivot
/// that the archer turns.
/// </summary>
public class Archer : Enemies
{
    private static readonly int OnAttackId = Animator.StringToHash("OnAttack");
    private static readonly int DieId = Animator.StringToHash("Die");
    private static readonly int AttackId = Animator.StringToHash("Attack");

    public GameObject? archerProjectile;
    public GameObject? controlOnAttack;
    public GameObject? parentControlObject;
    public GameObject? ikGroup;
    public GameObject? centerOfBow;
    public GameObject? headOfBow;
    public PlayerHitTargets? targetController;
    public float attackEverySecond = 1.5f;
    public float attackRadius = 60f;
    public float attackRange = 15f;
    public float rightSideArrowSpeedUp = 2f;
    public CheckpointTypes respawnCheckpointType = CheckpointTypes.Zero;
    public float arrowSpeed = 5f;
    public float arrowLifeTime = 3f;
    private WaitForSeconds delayChangeFace = null!;
    private Transform? baseTransform;
    private float maxRotate;
    private float minRotate;
    private float attackTimer;
    private bool changeFaceReady;
    private bool playeronRight;
    private bool playeronLeft;
    private bool attackReady;
    private bool playerOnRange;
    private bool respawnReady;
    private PlayerController? player;
    private Vector3 leftScale = Vector3.One;
    private Vector3 rightScale = Vector3.One;
    private Vector2 arrowDirection;
    private float lastAngle;

    public bool AttackReady => attackReady;
    public bool PlayerOnRange => playerOnRange;
    public bool PlayerOnLeft => playeronLeft;
    public bool PlayerOnRight => playeronRight;
    public bool ChangeFaceReady => changeFaceReady;
    public bool RespawnReady => respawnReady;
    public float LastAngle => lastAngle;
    public float AttackTimer => attackTimer;

    protected override void Start()
    {
        base.Start();
        baseTransform = controlOnAttack?.Transform.Parent;
        AddRespawnEvent(respawnCheckpointType);
        delayChangeFace = new WaitForSeconds(1f);
        maxRotate = attackRadius * 0.5f;
        minRotate = attackRadius * -0.5f;
        player = PlayerController.instance;
        // the ninja's hit points are the usual target; a level may name another
        targetController ??= player?.GetComponent<PlayerHitTargets>();
        leftScale = Transform.LocalScale;
        rightScale = new Vector3(-leftScale.X, leftScale.Y, leftScale.Z);
    }

    public void AddRespawnEvent(CheckpointTypes type) => RespawnManager.instance?.AddToList(type, RespawnObject);

    public override void OnPlayerDetected()
    {
        PlayerDetected = true;
        anim?.SetBool(OnAttackId, true);
        changeFaceReady = true;
        // the first shot comes on the first frame in which everything else holds
        attackTimer = attackEverySecond;
    }

    /// <summary>Called by the bow-raising animation: from now on the pivot aims the bow arm.</summary>
    public void SetAttackReady()
    {
        ikGroup?.SetActive(false);
        if (controlOnAttack is not null && parentControlObject is not null)
            controlOnAttack.Transform.SetParent(parentControlObject.Transform, worldPositionStays: false);
        attackReady = true;
    }

    protected override void Update()
    {
        if (!attackReady || Die || PlayerDeath || !PlayerDetected || player is null) return;
        attackTimer += Time.DeltaTime;
        var px = player.Transform.Position.X;
        var x = Transform.Position.X;
        if (px < x && changeFaceReady)
        {
            changeFaceReady = false;
            StartCoroutine(ChangeFaceDirectionTimer());
            playeronRight = false;
            playeronLeft = true;
        }
        else if (px > x && changeFaceReady)
        {
            changeFaceReady = false;
            StartCoroutine(ChangeFaceDirectionTimer());
            playeronRight = true;
            playeronLeft = false;
        }
        Aim();
        if (attackTimer > attackEverySecond && playerOnRange)
        {
            anim?.SetTrigger(AttackId);
            attackTimer = 0f;
        }
        if (MathF.Abs(px - x) > attackRange)
        {
            PlayerDetected = false;
            LowerBow();
        }
    }

    private void Aim()
    {
        if (!playeronLeft && !playeronRight) return;
        if (headOfBow is null || centerOfBow is null || targetController is null) return;
        var head = headOfBow.Transform.Position.XY();
        var centre = centerOfBow.Transform.Position.XY();
        var target = targetController.GetCurrentHitPoint().Position.XY();
        Transform.LocalScale = playeronLeft ? leftScale : rightScale;
        var v = playeronLeft ? head - target : target - head;
        arrowDirection = head - centre;
        var angle = MathF.Atan2(v.Y, v.X) * 57.29578f;
        // the two sides differ at the lower edge of the cone, as the bow always has
        var inCone = playeronLeft ? minRotate < angle && angle <= maxRotate : minRotate <= angle && angle <= maxRotate;
        if (inCone) playerOnRange = true;
        angle = Math.Clamp(angle, minRotate, maxRotate);
        if (angle != -lastAngle) lastAngle = angle;
        if (parentControlObject is not null)
            parentControlObject.Transform.LocalEulerAngles = new Vector3(0f, 0f, playeronLeft ? lastAngle : -lastAngle);
    }

    private IEnumerator ChangeFaceDirectionTimer()
    {
        yield return delayChangeFace;
        changeFaceReady = true;
    }

    /// <summary>Called by the shot animation as the string is let go.</summary>
    public void ThrowArrow()
    {
        if (archerProjectile is null || headOfBow is null) return;
        var speed = arrowSpeed;
        if (!playeronLeft) speed += rightSideArrowSpeedUp;
        // a bow whose head sits on its centre gives no direction: shoot straight ahead
        var direction = arrowDirection.LengthSquared() > 1e-12f
            ? Vector2.Normalize(arrowDirection)
            : new Vector2(playeronLeft ? -1f : 1f, 0f);
        var arrow = TakeArrow(archerProjectile, headOfBow.Transform.Position, ArrowRotation(direction, playeronLeft));
        arrow.SetActive(true);
        arrow.GetComponent<EnemyProjectile>()?.SetProjectile(speed, arrowLifeTime, direction, playeronLeft);
    }

    /// <summary>
    /// The arrow's picture points along +x, and a mirrored arrow along −x: it is turned so that its point leads
    /// the flight on either side.
    /// </summary>
    private static Quaternion ArrowRotation(Vector2 direction, bool mirrored)
    {
        var d = mirrored ? -direction : direction;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
    }

    /// <summary>
    /// A spent arrow waits in the pool under its own kind; a new one is made only when none waits, so a long
    /// fight keeps reusing the same few arrows.
    /// </summary>
    private static GameObject TakeArrow(GameObject template, Vector3 at, Quaternion rotation)
    {
        var kind = template.GetComponent<EnemyProjectile>()?.poolObjectType ?? PoolingObjectsTypes.archerArrow;
        if (GamePoolingSystem.instance is { } pool && pool.QueuedCount(kind) > 0 && pool.GetObjectFromPool(kind) is { } pooled)
        {
            pooled.Transform.Position = at;
            pooled.Transform.Rotation = rotation;
            return pooled;
        }
        return Instantiate(template, at, rotation);
    }

    public override void EnemyDie()
    {
        base.EnemyDie();
        ikGroup?.SetActive(true);
        respawnReady = true;
        ReparentToBase();
        anim?.SetBool(OnAttackId, false);
        anim?.SetBool(DieId, true);
    }

    public override void PlayerDiedMessage()
    {
        PlayerDeath = true;
        PlayerDetected = false;
        LowerBow();
    }

    public override void PlayerAliveMessage() => PlayerDeath = false;

    /// <summary>The checkpoint's reset: a dead archer stands again, bow lowered; a living one is left alone.</summary>
    public void RespawnObject()
    {
        if (!respawnReady) return;
        SetLayer("EnemyLive");
        Die = false;
        AddPlayerListeners();
        PlayerDetected = false;
        ikGroup?.SetActive(true);
        ReparentToBase();
        anim?.SetBool(OnAttackId, false);
        anim?.SetBool(DieId, false);
        Transform.LocalScale = leftScale;
        respawnReady = false;
    }

    private void LowerBow()
    {
        ikGroup?.SetActive(true);
        ReparentToBase();
        anim?.SetBool(OnAttackId, false);
        Transform.LocalScale = leftScale;
    }

    private void ReparentToBase()
    {
        if (controlOnAttack is not null && baseTransform is not null)
            controlOnAttack.Transform.SetParent(baseTransform, worldPositionStays: false);
    }
}
