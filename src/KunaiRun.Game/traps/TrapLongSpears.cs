namespace KunaiRun.Game;

/// <summary>A row of long spears that an event thrusts once; the animation brings them back, so nothing resets.</summary>
public class TrapLongSpears : Behaviour
{
    private static readonly int TriggerId = Animator.StringToHash("Trigger");

    private Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    public void SpearTrigger() => anim?.SetTrigger(TriggerId);
}
