namespace KunaiRun.Game;

/// <summary>
/// What every enemy shares: live and death layers, the death sequence (sound, flash, drop, layer, kill
/// count), hearing the player die and come back, and dying at a touch of the player's dash.
/// </summary>
public abstract class Enemies : Behaviour
{
    protected Rigidbody2D? rb;
    protected Animator? anim;
    protected CapsuleCollider2D? cllider;
    protected EnemiesSound? esound;
    public string enemyLiveLayerName = "EnemyLive";
    public string enemyDeathLayerName = "EnemyDeath";
    public SpriteHitEffect? spriteHit;
    public bool dropOn;
    public GameObject? dropPrefab;
    public bool secondDropOn;
    public GameObject? secondDropPrefab;

    private bool playerdetected;
    private bool die;
    private bool playerDied;
    private bool secondDropReady;

    private Subscription<GamePlayManager, GamePlayManager.VoidEventHandler>? aliveListener;
    private Subscription<GamePlayManager, GamePlayManager.VoidEventHandler>? deathListener;

    public bool PlayerDetected { get => playerdetected; set => playerdetected = value; }
    public bool Die { get => die; set => die = value; }
    public bool PlayerDeath { get => playerDied; set => playerDied = value; }
    public bool DropOn => dropOn;
    public GameObject? DropItem => dropPrefab;

    protected override void Start()
    {
        AddPlayerListeners();
        rb = GetComponent<Rigidbody2D>();
        anim = GetComponent<Animator>();
        cllider = GetComponent<CapsuleCollider2D>();
        esound = GetComponent<EnemiesSound>();
        SetLayer(enemyLiveLayerName);
    }

    /// <summary>Joins the gameplay manager's lists; the delegates name the most-derived handlers.</summary>
    protected void AddPlayerListeners()
    {
        var manager = GamePlayManager.instance;
        (aliveListener ??= new(PlayerAliveMessage, static m => ref m.PlayerAliveMessageToEnemies)).To(manager);
        (deathListener ??= new(PlayerDiedMessage, static m => ref m.PlayerDeathMessageToEnemies)).To(manager);
    }

    protected void RemovePlayerListeners()
    {
        aliveListener?.Cancel();
        deathListener?.Cancel();
    }

    public virtual void OnPlayerDetected() => playerdetected = true;

    public virtual void EnemyDie()
    {
        esound?.EnemyDeathSound();
        die = true;
        RemovePlayerListeners();
        spriteHit?.HitEffect();
        var position = Transform.Position;
        if (dropOn)
        {
            if (dropPrefab is not null) Instantiate(dropPrefab, position, Quaternion.Identity);
            if (secondDropOn)
            {
                dropOn = false;
                secondDropReady = true;
            }
        }
        else if (secondDropReady && secondDropPrefab is not null)
        {
            Instantiate(secondDropPrefab, position, Quaternion.Identity);
        }
        SetLayer(enemyDeathLayerName);
        GamePlayManager.instance?.EnemyDeathIncrement();
    }

    public virtual void PlayerDiedMessage() => playerDied = true;

    public virtual void PlayerAliveMessage() => playerDied = false;

    // A dead enemy still lies in the scene until it is reset; a second contact in the same step (two of its
    // colliders under one dash) must not kill it twice.
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (die || !other.GameObject.CompareTag("DashObject")) return;
        if (DashHitEffectController.instance?.RequestTheEffect() is { } effect)
        {
            var p = Transform.Position;
            effect.Transform.Position = new Vector3(p.X + 0.3f, p.Y, p.Z);
            effect.SetActive(true);
        }
        CameraShake.instance?.StartShaking(0.1f, 0.12f);
        EnemyDie();
    }

    protected void SetLayer(string layerName)
    {
        var layer = LayerMask.NameToLayer(layerName);
        if (layer >= 0) GameObject.Layer = layer;
    }
}
