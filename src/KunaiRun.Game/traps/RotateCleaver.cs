namespace KunaiRun.Game;

/// <summary>A swinging cleaver that starts on its own, at once or after a delay (cleavers side by side swing out of step).</summary>
public class RotateCleaver : Behaviour
{
    private static readonly int RotateId = Animator.StringToHash("Rotate");

    public bool delayAtFirst;
    public float delayTime;
    private Animator? anim;
    private float timer;
    private bool activatedAlready;

    public bool ActivatedAlready => activatedAlready;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void Update()
    {
        if (activatedAlready) return;
        if (delayAtFirst)
        {
            // Tested before the frame's time is added: a delay of 0 starts on the first frame.
            if (timer >= delayTime) StartSwing();
            timer += Time.DeltaTime;
        }
        else
        {
            StartSwing();
        }
    }

    private void StartSwing()
    {
        anim?.SetBool(RotateId, true);
        activatedAlready = true;
    }

    /// <summary>Re-arms the start delay; "Rotate" stays set and is set once more when the delay ends.</summary>
    public void ResetObject()
    {
        activatedAlready = false;
        timer = 0f;
    }

    protected override void OnDisable() => ResetObject();
}
