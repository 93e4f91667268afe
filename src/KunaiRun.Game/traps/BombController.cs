namespace KunaiRun.Game;

/// <summary>
/// A bomb thrown forward and up when it first starts: it flashes red for <see cref="explosiondSec"/> seconds,
/// explodes (sound, sprite off, effect and blast area on), stops killing after <see cref="clliderOffTime"/>
/// and removes itself after <see cref="destroyTime"/>. It acts once.
/// </summary>
public class BombController : Behaviour
{
    public float explosiondSec;
    public float forcePower;
    public float destroyTime;
    public float clliderOffTime;
    public float colorChangeSpeed;
    public GameObject? bombParticle;
    public GameObject? expAreaObject;

    private bool increasing;
    private Rigidbody2D? rb;
    private SpriteRenderer? rnderer;
    private AudioSource? asource;
    private float timer;
    private bool beforeExplosion;
    private bool afterExplosion;
    private CircleCollider2D? blastArea;

    /// <summary>The fuse is burning.</summary>
    public bool BeforeExplosion => beforeExplosion;

    /// <summary>The bomb has exploded.</summary>
    public bool AfterExplosion => afterExplosion;

    protected override void Start()
    {
        asource = GetComponent<AudioSource>();
        if (asource is not null) asource.Enabled = false;
        rnderer = GetComponent<SpriteRenderer>();
        rb = GetComponent<Rigidbody2D>();
        rb?.AddForce(new Vector2(forcePower, 0.5f * forcePower));
        beforeExplosion = true;
        bombParticle?.SetActive(false);
        blastArea = expAreaObject?.GetComponent<CircleCollider2D>();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer >= explosiondSec && beforeExplosion) Explode();
        else if (timer < explosiondSec && beforeExplosion) ColorChanging();

        if (!afterExplosion) return;
        if (timer >= destroyTime && !GameObject.IsDestroying) Destroy(GameObject);
        if (timer >= clliderOffTime && blastArea is { Enabled: true }) blastArea.Enabled = false;
    }

    private void Explode()
    {
        if (asource is not null) asource.Enabled = true;
        if (rnderer is not null) rnderer.Enabled = false;
        bombParticle?.SetActive(true);
        expAreaObject?.SetActive(true);
        beforeExplosion = false;
        afterExplosion = true;
        timer = 0f;
    }

    /// <summary>One step of the warning flash on the sprite's red: down to 0, up to 1, and so on.</summary>
    public void ColorChanging()
    {
        if (rnderer is null) return;
        var c = rnderer.Color;
        var r = c.R;
        if (increasing)
        {
            r += Time.DeltaTime * colorChangeSpeed;
            if (r >= 1f)
            {
                r = 1f;
                increasing = false;
            }
        }
        else
        {
            r -= Time.DeltaTime * colorChangeSpeed;
            if (r <= 0f)
            {
                r = 0f;
                increasing = true;
            }
        }
        rnderer.Color = c with { R = r };
    }
}
