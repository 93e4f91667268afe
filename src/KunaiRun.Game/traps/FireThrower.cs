namespace KunaiRun.Game;

/// <summary>
/// A nozzle that shoots a flame on a fixed cycle: half its off time (after an optional start delay) until the
/// first flame, then <see cref="fireTime"/> burning and <see cref="activateEverySec"/> off, over and over.
/// The kill area is on only while the flame burns. Each time the flame goes out it raises
/// <see cref="activateAnotherFire"/>, so throwers can be chained. Enabling it starts the cycle over, cold and
/// silent: a nozzle switched off mid-burn does not roar on without a flame when it comes back.
/// </summary>
public class FireThrower : Behaviour
{
    public float activateEverySec;
    public float fireTime = 2f;
    public float fireEffectTime;
    public FireMetalEffect? fireMetalEffect;
    public ParticleSystem? fireParticle;
    public ParticleSystem? fireParticle2;
    public BoxCollider2D? cld;
    public bool delayAtFirst;
    public float delay;
    public GameEvent activateAnotherFire = new();

    private static readonly int ActivatedId = Animator.StringToHash("activated");

    private Animator? anim;
    private AudioSource? asource;
    private float delayTimer;
    private float periodTimer;
    private float fireOnTimer;
    private bool timeON;
    private bool fireOn;
    private bool activatedAlready;

    /// <summary>A flame is burning.</summary>
    public bool IsBurning => fireOn;

    /// <summary>The off-time countdown is running.</summary>
    public bool TimeON => timeON;

    /// <summary>The start delay is over.</summary>
    public bool ActivatedAlready => activatedAlready;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        asource = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        anim?.SetBool(ActivatedId, false);
        if (asource is not null) asource.Enabled = false;
        SetEmittersActive(false);
        if (cld is not null) cld.Enabled = false;
        delayTimer = 0f;
        activatedAlready = false;
        timeON = false;
        fireOn = false;
        periodTimer = 0.5f * activateEverySec;
        fireOnTimer = 0f;
    }

    protected override void Start()
    {
        periodTimer = 0.5f * activateEverySec;
        anim = GetComponent<Animator>();
        asource = GetComponent<AudioSource>();
        if (asource is not null) asource.Enabled = false;
        if (cld is not null) cld.Enabled = false;
        Prepare(fireParticle);
        Prepare(fireParticle2);
        SetEmittersActive(false);
    }

    private void Prepare(ParticleSystem? emitter)
    {
        if (emitter is null) return;
        emitter.Stop();
        emitter.EmissionDuration = fireTime;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (!activatedAlready)
        {
            if (delayAtFirst)
            {
                delayTimer += dt;
                if (delayTimer >= delay)
                {
                    timeON = true;
                    activatedAlready = true;
                }
            }
            else
            {
                timeON = true;
                activatedAlready = true;
            }
        }

        if (timeON)
        {
            periodTimer += dt;
            if (periodTimer >= activateEverySec)
            {
                FireOn();
                timeON = false;
                periodTimer = 0f;
            }
        }

        if (fireOn)
        {
            fireOnTimer += dt;
            if (fireOnTimer >= fireTime && cld is { Enabled: true }) GoOut();
        }
    }

    private void GoOut()
    {
        fireOn = false;
        activateAnotherFire.Invoke();
        anim?.SetBool(ActivatedId, false);
        if (asource is not null) asource.Enabled = false;
        if (cld is not null) cld.Enabled = false;
        fireMetalEffect?.FireEffect(false, fireEffectTime);
        timeON = true;
    }

    /// <summary>Ignites the flame; a burning flame starts over, so it lasts <see cref="fireTime"/> from the last call.</summary>
    public void FireOn()
    {
        anim?.SetBool(ActivatedId, true);
        if (asource is not null) asource.Enabled = true;
        fireOnTimer = 0f;
        SetEmittersActive(false);
        fireParticle2?.GameObject.SetActive(true);
        fireParticle?.GameObject.SetActive(true);
        if (cld is not null) cld.Enabled = true;
        fireMetalEffect?.FireEffect(true, fireEffectTime);
        fireOn = true;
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
