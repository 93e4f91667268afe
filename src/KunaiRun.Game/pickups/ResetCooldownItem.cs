/*
 * On the player's touch it clears the cooldowns through SkillsButtonManager, plays a pooled burst
 * and removes itself. When it is hidden rather than destroyed, OnDisable lists it with
 * PickupsRespawn, and being enabled again rearms it.
 */
namespace KunaiRun.Game;

/// <summary>Ends every running skill cooldown when the ninja touches it.</summary>
public class ResetCooldownItem : Behaviour
{
    public bool dontRespawnDestroy;
    private bool alreadyPicked;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Player") || alreadyPicked) return;
        // Set before the effects, so a second contact in the same life does nothing.
        alreadyPicked = true;
        SkillsButtonManager.instance?.ResetCooldownPanels();
        if (GamePoolingSystem.instance?.GetObjectFromPool(PoolingObjectsTypes.cdParticle) is { } burst)
        {
            burst.Transform.Position = Transform.Position;
            burst.SetActive(true);
        }
        if (dontRespawnDestroy) Destroy(GameObject);
        else GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (!dontRespawnDestroy && !GameObject.IsDestroying) PickupsRespawn.instance?.AddRespawnObject(GameObject);
    }

    protected override void OnEnable() => alreadyPicked = false;
}
