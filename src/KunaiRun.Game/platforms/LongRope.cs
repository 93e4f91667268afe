/*
 * Turns off all the rope's capsule colliders on the first catch, which a RopeNode reports through
 * PlayerOnTheRope. ResetNodes turns them on again, called by the player death event or by
 * OnDisable.
 */
namespace KunaiRun.Game;

/// <summary>Once the ninja has caught the rope, its catch areas stay off until the ninja dies or the rope is disabled.</summary>
public class LongRope : Behaviour
{
    private CapsuleCollider2D[] nodes = Array.Empty<CapsuleCollider2D>();
    private bool alreadyEnabled;
    private bool playerOnTheRope;
    private Subscription<GamePlayManager, GamePlayManager.VoidEventHandler>? deaths;

    public bool PlayerOnTheRopeNow => playerOnTheRope;

    protected override void Start()
    {
        nodes = GetComponentsInChildren<CapsuleCollider2D>();
        Subscribe();
        alreadyEnabled = true;
    }

    protected override void OnEnable()
    {
        // The first enable comes before Start, which makes the first subscription itself; only
        // later enables need to renew what OnDisable cancelled.
        if (alreadyEnabled) Subscribe();
    }

    protected override void OnDisable()
    {
        deaths?.Cancel();
        ResetNodes();
    }

    private void Subscribe() =>
        (deaths ??= new(ResetNodes, static manager => ref manager.PlayerDeathMessageToEnemies)).To(GamePlayManager.instance);

    public void PlayerOnTheRope()
    {
        // Several nodes can report the same catch; only the first report does the work.
        if (playerOnTheRope) return;
        playerOnTheRope = true;
        foreach (var capsule in nodes) capsule.Enabled = false;
    }

    public void ResetNodes()
    {
        playerOnTheRope = false;
        foreach (var capsule in nodes)
            if (!capsule.IsDestroyed) capsule.Enabled = true;
    }
}
