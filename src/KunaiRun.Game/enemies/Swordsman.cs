namespace KunaiRun.Game;

/// <summary>
/// A sword fighter: it walks to and fro on its stretch, spots the ninja along a sight ray, runs at it at twice
/// its walking speed, stops in reach and swings a sword that kills at a touch. It gives up when the ninja gets
/// away, at a wall, or where the ground ends ahead. It keeps no checkpoint registration: switching it off
/// puts it back at its start, switching it on brings it back to life.
/// </summary>
public class Swordsman : Enemies
{
    public enum StartDirection
    {
        Left = 0,
        Right = 1,
    }

    private static readonly int MovingId = Animator.StringToHash("Moving");
    private static readonly int DieId = Animator.StringToHash("Die");
    private static readonly int ChaseId = Animator.StringToHash("playerChase");
    private static readonly int AttackId = Animator.StringToHash("Attack");

    public float notMovingAttackRange = 1f;
    public float movingAttackRange = 2.5f;
    public float eyeView = 7f;
    public float chaseRange = 5f;
    public float moveSpeed = 2f;
    public float patrolRange = 10f;
    public int platformMask;
    public int playerLiveMask;
    public GameObject? spaceCheckObject;
    public GameObject? weaponObject;
    public StartDirection startDirection = StartDirection.Right;

    /// <summary>
    /// How high above its origin (its soles) the swordsman looks from: the sight and wall rays start there, so
    /// they pass over the ground it stands on and meet the ninja's body.
    /// </summary>
    public float eyeHeight = 0.9f;

    private float leftX;
    private float rightX;
    private readonly float spaceCheckRaydistance = 0.5f;
    private readonly float faceRaylength = 1f;
    private bool patrolling = true;
    private bool towardsRight;
    private bool chasePlayer;
    private Vector3 leftScale = Vector3.One;
    private Vector3 rightScale = Vector3.One;
    private Vector2 rayDir = Vector2.UnitX;
    private Vector3 basePosition;
    private GameObject? playerTransform;
    private PlayerController? player;
    private BoxCollider2D? weaponcollider;
    private EnemySword? sword;
    private bool onAttack;
    private bool alreadyCreated;

    public bool Patrolling => patrolling;
    public bool ChasePlayer => chasePlayer;
    public bool OnAttack => onAttack;
    public bool TowardsRight => towardsRight;
    public float LeftX => leftX;
    public float RightX => rightX;
    public EnemySword? Sword => sword;

    protected override void Start()
    {
        base.Start();
        basePosition = Transform.Position;
        sword = GetComponentInChildren<EnemySword>(includeInactive: true);
        towardsRight = startDirection == StartDirection.Right;
        leftScale = Transform.LocalScale;
        rightScale = new Vector3(-leftScale.X, leftScale.Y, leftScale.Z);
        player = PlayerController.instance;
        playerTransform = player?.GameObject;
        leftX = basePosition.X + patrolRange * -0.5f;
        rightX = basePosition.X + patrolRange * 0.5f;
        weaponcollider = weaponObject?.GetComponent<BoxCollider2D>();
        if (weaponcollider is not null) weaponcollider.Enabled = false;
        alreadyCreated = true;
    }

    /// <summary>Called by the end of the swing.</summary>
    public void SetOnAttackFalse() => onAttack = false;

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        if (patrolling && !Die && !onAttack) Patrol(rb);
        if (chasePlayer && !Die && !PlayerDeath && !onAttack) Chase(rb);
    }

    private void Patrol(Rigidbody2D body)
    {
        onAttack = false;
        anim?.SetBool(MovingId, true);
        var x = Transform.Position.X;
        var vy = body.Velocity.Y;
        var headLeft = !towardsRight;
        if (towardsRight)
        {
            Face(right: true);
            body.Velocity = new Vector2(moveSpeed, vy);
            // it turns in the very step it reaches the end
            if (x >= rightX)
            {
                towardsRight = false;
                headLeft = true;
            }
        }
        if (headLeft)
        {
            Face(right: false);
            body.Velocity = new Vector2(-moveSpeed, vy);
            if (x <= leftX) towardsRight = true;
        }
        if (!SeesPlayer()) return;
        anim?.SetBool(MovingId, false);
        anim?.SetTrigger(ChaseId);
        chasePlayer = true;
        body.Velocity = new Vector2(0f, vy);
        patrolling = false;
    }

    /// <summary>The ninja is seen when the sight ray meets it and no wall or ground piece lies anywhere within the view.</summary>
    private bool SeesPlayer()
    {
        var eyes = Eyes();
        var toPlayer = Physics2D.Raycast(eyes, rayDir, eyeView, playerLiveMask);
        if (!toPlayer) return false;
        return !Physics2D.Raycast(eyes, rayDir, eyeView, platformMask);
    }

    private Vector2 Eyes()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y + eyeHeight);
    }

    private void Chase(Rigidbody2D body)
    {
        if (playerTransform is null) return;
        var target = playerTransform.Transform.Position;
        var p = Transform.Position;
        var d = MathF.Abs(target.X - p.X);
        if (d > chaseRange)
        {
            chasePlayer = false;
            patrolling = true;
        }
        var reach = player is { Move: true } ? movingAttackRange : notMovingAttackRange;
        if (d < reach && !onAttack && target.Y < p.Y + 1f)
        {
            body.Velocity = Vector2.Zero;
            onAttack = true;
            anim?.SetTrigger(AttackId);
            return;
        }
        if (target.X < p.X)
        {
            Face(right: false);
            if (!onAttack) body.Velocity = new Vector2(-2f * moveSpeed, body.Velocity.Y);
        }
        if (target.X > p.X)
        {
            Face(right: true);
            if (!onAttack) body.Velocity = new Vector2(2f * moveSpeed, body.Velocity.Y);
        }
        var wallAhead = Physics2D.Raycast(Eyes(), rayDir, faceRaylength, platformMask);
        var groundAhead = spaceCheckObject is null || GroundBelow(spaceCheckObject.Transform.Position);
        if (wallAhead || !groundAhead)
        {
            anim?.SetBool(MovingId, true);
            chasePlayer = false;
            patrolling = true;
        }
    }

    private bool GroundBelow(Vector3 from) =>
        Physics2D.Raycast(new Vector2(from.X, from.Y), -Vector2.UnitY, spaceCheckRaydistance, platformMask);

    private void Face(bool right)
    {
        Transform.LocalScale = right ? rightScale : leftScale;
        rayDir = right ? Vector2.UnitX : -Vector2.UnitX;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        base.OnTriggerEnter2D(other);
        if (Die || !patrolling) return;
        if (other.GameObject.CompareTag("PlayerProjectile"))
        {
            // a shuriken that did not kill it turns it on the thrower, seen or not
            anim?.SetBool(MovingId, false);
            anim?.SetTrigger(ChaseId);
            chasePlayer = true;
            if (rb is not null) rb.Velocity = new Vector2(0f, rb.Velocity.Y);
            patrolling = false;
        }
        else if (other.GameObject.CompareTag("Player"))
        {
            DevLog.Info("player collided");
        }
    }

    public override void EnemyDie()
    {
        base.EnemyDie();
        if (rb is not null) rb.Velocity = Vector2.Zero;
        anim?.SetBool(MovingId, false);
        anim?.SetBool(DieId, true);
        if (weaponObject is not null) weaponObject.Layer = LayerMask.NameToLayer(enemyDeathLayerName);
    }

    public override void PlayerDiedMessage()
    {
        base.PlayerDiedMessage();
        chasePlayer = false;
        patrolling = true;
    }

    /// <summary>The ninja is back: the blade may kill it again in this new life.</summary>
    public override void PlayerAliveMessage()
    {
        base.PlayerAliveMessage();
        if (sword is not null) sword.AlreadyHitPlayer = false;
    }

    protected override void OnDisable()
    {
        // before its start it has no start position to go back to
        if (alreadyCreated) ResetObject();
    }

    protected override void OnEnable()
    {
        if (!alreadyCreated) return;
        if (sword is not null) sword.AlreadyHitPlayer = false;
        onAttack = false;
        GetComponent<EnemyHealth>()?.ResetHealth();
        AddPlayerListeners();
        SetLayer("EnemyLive");
        if (weaponObject is not null) weaponObject.Layer = LayerMask.NameToLayer("EnemyProjectile");
        anim?.SetBool(DieId, false);
        anim?.SetBool(MovingId, true);
    }

    /// <summary>Back to its start: alive, patrolling towards its start direction.</summary>
    private void ResetObject()
    {
        RemovePlayerListeners();
        Transform.Position = basePosition;
        patrolling = true;
        chasePlayer = false;
        Die = false;
        towardsRight = startDirection == StartDirection.Right;
        if (weaponcollider is not null) weaponcollider.Enabled = false;
        PlayerDeath = false;
    }
}
