/*
 * Sets one Animator flag, "Left" or "Right", once per activation, after counting the optional
 * delay in Update.
 */
namespace KunaiRun.Game;

/// <summary>An animated rope: starts its swing to one side, at once or after a delay.</summary>
public class NewRopeController : Behaviour
{
    public enum StartDirection
    {
        Left = 0,
        Right = 1,
    }

    public StartDirection direction = StartDirection.Left;
    public bool delayAtFirst;
    public float delay;
    private float timer;
    private bool activatedAlready;

    public bool Activated => activatedAlready;

    protected override void Update()
    {
        if (activatedAlready) return;
        if (delayAtFirst)
        {
            timer += Time.DeltaTime;
            if (timer < delay) return;
        }
        GetComponent<Animator>()?.SetBool(direction == StartDirection.Right ? "Right" : "Left", true);
        // Set even when there is no Animator, so the lookup is not repeated each frame.
        activatedAlready = true;
    }

    protected override void OnDisable()
    {
        // Clearing both makes the next enable count the full delay and set the flag again.
        timer = 0f;
        activatedAlready = false;
    }
}
