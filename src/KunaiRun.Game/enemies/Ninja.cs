namespace KunaiRun.Game;

/// <summary>
/// The enemy ninja waits hidden until its detector reports the player, then shows itself, faces the player and
/// throws pooled shuriken on a fixed rhythm; it vanishes again when the player gets too far or dies. Hidden,
/// its animation switches its collider off, so it can be neither hit nor dashed. A killed ninja comes back
/// with full health when the player respawns at its checkpoint.
/// </summary>
public class Ninja : Enemies
{
    private static readonly int OnAttackId = Animator.StringToHash("OnAttack");
    private static readonly int AppearId = Animator.StringToHash("Appear");
    private static readonly int AttackId = Animator.StringToHash("Attack");
    private static readonly int DieId = Animator.StringToHash("Die");
    private static readonly int RebornId = Animator.StringToHash("Reborn");

    public float projectileSpeed = 3f;
    public float attackEverySec = 2f;
    public float attackRange = 10f;
    public float lifeTimeProjectile = 3f;
    public GameObject? projectileSpawnPos;
    public EnemyHealth? health;
    public CheckpointTypes respawnCheckpointType = CheckpointTypes.Zero;
    private float timer;
    private bool appearAlready;
    private bool flipped;
    private bool respawnReady;
    private GameObject? player;
    private Vector3 leftScale = Vector3.One;
    private Vector3 rightScale = Vector3.One;
    private Vector2 direction = new(-1f, 0f);

    public bool AppearAlready => appearAlready;
    public bool Flipped => flipped;
    public bool RespawnReady => respawnReady;
    public Vector2 Direction => direction;

    protected override void Start()
    {
        base.Start();
        leftScale = Transform.LocalScale;
        rightScale = new Vector3(-leftScale.X, leftScale.Y, leftScale.Z);
        player = PlayerController.instance?.GameObject;
        DisAppear();
        AddRespawnEvent(respawnCheckpointType);
    }

    public void AddRespawnEvent(CheckpointTypes type) => RespawnManager.instance?.AddToList(type, RespawnObject);

    public override void OnPlayerDetected()
    {
        base.OnPlayerDetected();
        health?.ResetHealth();
    }

    protected override void Update()
    {
        if (!PlayerDetected || Die || PlayerDeath || player is null) return;
        if (!appearAlready)
        {
            Appear();
            appearAlready = true;
            anim?.SetBool(OnAttackId, true);
        }
        var px = player.Transform.Position.X;
        var x = Transform.Position.X;
        if (px < x)
        {
            Transform.LocalScale = leftScale;
            direction = new Vector2(-1f, 0f);
            flipped = false;
        }
        else if (px > x)
        {
            Transform.LocalScale = rightScale;
            direction = new Vector2(1f, 0f);
            flipped = true;
        }
        if (timer >= attackEverySec)
        {
            anim?.SetTrigger(AttackId);
            timer = 0f;
        }
        timer += Time.DeltaTime;
        if (MathF.Abs(x - px) > attackRange)
        {
            DisAppear();
            timer = 0f;
        }
    }

    /// <summary>Called by the attack animation as the hand lets go.</summary>
    public void ThrowProjectile()
    {
        if (GamePoolingSystem.instance?.GetObjectFromPool(PoolingObjectsTypes.enemyShuriken) is not { } shuriken) return;
        shuriken.Transform.Position = (projectileSpawnPos ?? GameObject).Transform.Position;
        shuriken.SetActive(true);
        shuriken.GetComponent<EnemyProjectile>()?.SetProjectile(projectileSpeed, lifeTimeProjectile, direction, flipped);
    }

    public void Appear() => anim?.SetTrigger(AppearId);

    /// <summary>Hides the ninja; it needs a new detection to show itself again.</summary>
    public void DisAppear()
    {
        timer = 0f;
        Transform.LocalScale = Vector3.One;
        anim?.SetBool(OnAttackId, false);
        PlayerDetected = false;
        appearAlready = false;
    }

    public override void EnemyDie()
    {
        base.EnemyDie();
        anim?.SetTrigger(DieId);
        if (rb is not null) rb.Velocity = Vector2.Zero;
        respawnReady = true;
    }

    public override void PlayerDiedMessage()
    {
        base.PlayerDiedMessage();
        health?.ResetHealth();
        DisAppear();
    }

    /// <summary>The checkpoint's reset: a dead ninja is reborn with full health; a living one is left alone.</summary>
    public void RespawnObject()
    {
        if (!respawnReady) return;
        timer = 0f;
        anim?.SetTrigger(RebornId);
        Die = false;
        PlayerDeath = false;
        AddPlayerListeners();
        SetLayer("EnemyLive");
        health?.ResetHealth();
        respawnReady = false;
    }
}
