using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// A ballista: a fixed crossbow that shoots pooled bolts in one of four directions on a fixed period while it
/// is enabled and switched on. Each bolt waits at the muzzle for a moment (the loaded picture shows) and then
/// flies; the bolt's flight, its kill and its return to the pool are the bolt's own.
/// </summary>
public class ThrowPlatform : Behaviour
{
    public enum BallistaDirection
    {
        Left = 0,
        Right = 1,
        Up = 2,
        Down = 3,
    }

    public BallistaDirection throwDirection = BallistaDirection.Left;
    public GameObject? projectileSpawnPosObject;
    public Sprite? ballistaOffAttack;
    public Sprite? ballistaOnAttack;
    public bool isFlippedXaxis;
    public float throwFrequencySecond = 1f;
    public float throwSpeed = 3f;
    public float delayAfterIns = 0.5f;
    public float lifeTimeProjectiles = 2f;
    public bool delayAtFirst;
    public float delayTime;
    private bool throwOn = true;
    private bool activated;
    private float timer;
    private Vector2 dir;
    private WaitForSeconds frequency = null!;
    private WaitForSeconds delay = null!;
    private SpriteRenderer? sprenderer;

    public bool ThrowOn { get => throwOn; set => throwOn = value; }
    public bool Activated => activated;

    protected override void Start()
    {
        // the waits are made once, from the values at start
        frequency = new WaitForSeconds(throwFrequencySecond - delayAfterIns);
        delay = new WaitForSeconds(delayAfterIns);
        sprenderer = GetComponent<SpriteRenderer>();
        Show(ballistaOffAttack);
    }

    protected override void Update()
    {
        if (activated) return;
        if (!delayAtFirst)
        {
            StartCoroutine(StartThrow());
            activated = true;
            return;
        }
        if (timer >= delayTime)
        {
            StartCoroutine(StartThrow());
            activated = true;
        }
        timer += Time.DeltaTime;
    }

    public IEnumerator StartThrow()
    {
        dir = Unit(throwDirection);
        while (throwOn)
        {
            Show(ballistaOnAttack);
            Shoot();
            yield return delay;
            Show(ballistaOffAttack);
            yield return frequency;
        }
    }

    private void Shoot()
    {
        if (GamePoolingSystem.instance?.GetObjectFromPool(PoolingObjectsTypes.ballistaArrow) is not { } bolt) return;
        var muzzle = (projectileSpawnPosObject ?? GameObject).Transform;
        bolt.Transform.Position = muzzle.Position;
        bolt.Transform.Rotation = muzzle.Rotation;
        bolt.SetActive(true);
        bolt.GetComponent<EnemyProjectile>()?.SetProjectile(throwSpeed, lifeTimeProjectiles, dir, delayAfterIns, isFlippedXaxis);
    }

    private static Vector2 Unit(BallistaDirection direction) => direction switch
    {
        BallistaDirection.Left => new Vector2(-1f, 0f),
        BallistaDirection.Right => new Vector2(1f, 0f),
        BallistaDirection.Up => new Vector2(0f, 1f),
        BallistaDirection.Down => new Vector2(0f, -1f),
        _ => Vector2.Zero,
    };

    private void Show(Sprite? sprite)
    {
        if (sprenderer is not null) sprenderer.Sprite = sprite;
    }

    /// <summary>Starts over with the start delay. The running routine ends here, so a restart never shoots twice as often.</summary>
    public void ResetObject()
    {
        StopAllCoroutines();
        timer = 0f;
        activated = false;
    }

    // Switching only this component off would leave its routine running; the next enable starts another.
    protected override void OnDisable() => ResetObject();
}
