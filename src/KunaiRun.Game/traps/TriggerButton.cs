namespace KunaiRun.Game;

/// <summary>A target that the ninja's shuriken presses, once, opening every door on its list.</summary>
public class TriggerButton : Behaviour
{
    private static readonly int OpenId = Animator.StringToHash("Open");

    public LockedDoors?[] doors = Array.Empty<LockedDoors?>();
    private Animator? anim;
    private bool alreadyTriggered;

    public bool AlreadyTriggered => alreadyTriggered;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Only the shuriken presses it; the shuriken is not used up and flies on under its own rules.
        if (alreadyTriggered || other.GameObject.GetComponent<PlayerProjectile>() is null) return;
        anim?.SetTrigger(OpenId);
        foreach (var door in doors) door?.OpenDoor();
        alreadyTriggered = true;
    }
}
