/*
 * A player's touch plays a pooled burst, reports the coin to GamePlayManager and removes the root.
 * For a respawning coin, hiding the root also disables this child, and OnDisable then hands the
 * root to PickupsRespawn to be shown later.
 */
namespace KunaiRun.Game;

/// <summary>A diamond, on a child of the pickup's root: counted once, then hidden for a respawn or gone.</summary>
public class Coin : Behaviour
{
    private bool alreadypicked;
    public bool respawnObject = true;

    private GameObject Root => Transform.Parent?.GameObject ?? GameObject;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Player") || alreadypicked) return;
        alreadypicked = true;
        if (GamePoolingSystem.instance?.GetObjectFromPool(PoolingObjectsTypes.diamondParticle) is { } burst)
        {
            burst.Transform.Position = Transform.Position;
            burst.SetActive(true);
        }
        GamePlayManager.instance?.CoinPicked();
        if (respawnObject) Root.SetActive(false);
        else Destroy(Root);
    }

    protected override void OnDisable()
    {
        // A destroyed object is kept out of the respawn list.
        if (respawnObject && !GameObject.IsDestroying) PickupsRespawn.instance?.AddRespawnObject(Root);
    }

    /// <summary>
    /// Makes a coin that is shown again collectable.
    /// </summary>
    protected override void OnEnable() => alreadypicked = false;
}
