namespace KunaiRun.Game;

/// <summary>A heart. Lives are unlimited, so it only shows its burst and is gone for good.</summary>
public class AddHealthItem : Behaviour
{
    private bool alreadypicked;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag("Player") || alreadypicked) return;
        alreadypicked = true;
        if (GamePoolingSystem.instance?.GetObjectFromPool(PoolingObjectsTypes.healthPickupParticle) is { } burst)
        {
            burst.Transform.Position = Transform.Position;
            burst.SetActive(true);
        }
        Destroy(Transform.Parent?.GameObject ?? GameObject);
    }
}
