namespace KunaiRun.Game;

/// <summary>A solid log that only a dashing ninja breaks; it is whole again whenever it is disabled.</summary>
public class BreakableLog : Behaviour
{
    public Sprite? afterBreakSprite;
    public GameObject? particle;
    private SpriteRenderer? sprnder;
    private BoxCollider2D? cllider;
    private Sprite? baseSprite;
    private bool started;

    protected override void Start()
    {
        sprnder = GetComponent<SpriteRenderer>();
        cllider = GetComponent<BoxCollider2D>();
        particle?.SetActive(false);
        baseSprite = sprnder?.Sprite;
        started = true;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.GameObject.CompareTag("Player") || PlayerController.instance is not { IsDashing: true }) return;
        CameraShake.instance?.StartShaking(0.1f, 0.12f);
        if (DashHitEffectController.instance?.RequestTheEffect() is { } effect)
        {
            effect.Transform.Position = Transform.Position;
            effect.SetActive(true);
        }
        if (sprnder is not null) sprnder.Sprite = afterBreakSprite;
        if (particle is not null)
        {
            particle.Transform.SetParent(null);
            particle.Transform.Position = Transform.Position;
            particle.SetActive(true);
        }
        if (cllider is not null) cllider.Enabled = false;
    }

    protected override void OnDisable()
    {
        // Switched off before its first frame (a hidden parent): there is nothing to restore yet.
        if (!started) return;
        if (sprnder is not null) sprnder.Sprite = baseSprite;
        particle?.SetActive(false);
        if (cllider is not null) cllider.Enabled = true;
    }
}
