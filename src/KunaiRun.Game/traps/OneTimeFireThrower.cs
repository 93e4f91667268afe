namespace KunaiRun.Game;

/// <summary>
/// A nozzle that burns once when an event starts it. Its kill area is on for <see cref="fireTime"/>; the
/// flame and its roar go on until the emitter has died out, a moment later. Enabling it puts it back to idle.
/// </summary>
public class OneTimeFireThrower : Behaviour
{
    public FireMetalEffect? fireMetalEffect;
    public ParticleSystem? fireParticle;
    public ParticleSystem? fireParticle2;
    public BoxCollider2D? cld;
    public float metalFireEffectTime;
    public float fireTime;

    private static readonly int ActivatedId = Animator.StringToHash("activated");

    private float timer;
    private bool activated;
    private Animator? anim;
    private AudioSource? asource;

    /// <summary>The flame has been started and the emitter is still alive.</summary>
    public bool Activated => activated;

    protected override void Start()
    {
        asource = GetComponent<AudioSource>();
        anim = GetComponent<Animator>();
        if (asource is not null) asource.Enabled = false;
        Prepare(fireParticle);
        Prepare(fireParticle2);
        SetEmittersActive(false);
        if (cld is not null) cld.Enabled = false;
    }

    private void Prepare(ParticleSystem? emitter)
    {
        if (emitter is null) return;
        emitter.Stop();
        emitter.EmissionDuration = fireTime;
    }

    protected override void OnEnable()
    {
        timer = 0f;
        activated = false;
        if (cld is not null) cld.Enabled = false;
        SetEmittersActive(false);
    }

    /// <summary>Starts the single flame.</summary>
    public void StartFire()
    {
        if (cld is not null) cld.Enabled = true;
        anim?.SetBool(ActivatedId, true);
        SetEmittersActive(true);
        fireMetalEffect?.FireEffect(true, metalFireEffectTime);
        activated = true;
    }

    /// <summary>Silences and hides the flame.</summary>
    public void StopFire()
    {
        if (asource is not null) asource.Enabled = false;
        SetEmittersActive(false);
        timer = 0f;
        activated = false;
    }

    protected override void Update()
    {
        if (!activated) return;
        if (asource is not null) asource.Enabled = true;
        timer += Time.DeltaTime;
        if (fireParticle is not null && !fireParticle.IsAlive()) StopFire();
        if (timer >= fireTime && cld is { Enabled: true })
        {
            anim?.SetBool(ActivatedId, false);
            cld.Enabled = false;
            fireMetalEffect?.FireEffect(false, metalFireEffectTime);
        }
    }

    private void SetEmittersActive(bool active)
    {
        fireParticle?.GameObject.SetActive(active);
        fireParticle2?.GameObject.SetActive(active);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.CompareTag("Player")) PlayerController.instance?.PlayerDie();
    }
}
