namespace KunaiRun.Game;

/// <summary>A one-shot trigger area that starts traps and platforms; a reset kind re-arms at every death.</summary>
public class PlatformTrigger : Behaviour
{
    public enum TriggerType
    {
        Reset = 0,
        dontReset = 1,
    }

    public TriggerType platformType = TriggerType.Reset;
    public GameEvent platformTriggered = new();
    private bool alreadyTriggered;

    public TriggerType Type => platformType;
    public bool AlreadyTriggered => alreadyTriggered;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Player") || alreadyTriggered) return;
        platformTriggered.Invoke();
        alreadyTriggered = true;
        if (platformType == TriggerType.dontReset) Destroy(GameObject);
    }

    public void ResetTrigger() => alreadyTriggered = false;
}
