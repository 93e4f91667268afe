namespace KunaiRun.Game;

/// <summary>The little bump of a counter's icon when it changes; one bump at a time.</summary>
public class CoinHpUI : Behaviour
{
    private bool trigger;
    private Animator? anim;

    public bool Ready => trigger;

    protected override void Start()
    {
        trigger = true;
        anim = GetComponent<Animator>();
    }

    public void TriggerAnim(bool state)
    {
        if (!state || !trigger) return;
        trigger = false;
        anim?.SetTrigger("trigger");
    }

    /// <summary>Called by the end of the bump animation.</summary>
    public void TriggerReady() => trigger = true;
}
