namespace KunaiRun.Game;

/// <summary>A locked door: its opening is its animation, which moves it (and its solid collider) out of the way for good.</summary>
public class LockedDoors : Behaviour
{
    private static readonly int OpenId = Animator.StringToHash("Open");

    private Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    // A door may be opened before its first frame (a button hit while the door's group was still hidden).
    public void OpenDoor() => (anim ??= GetComponent<Animator>())?.SetBool(OpenId, true);
}
