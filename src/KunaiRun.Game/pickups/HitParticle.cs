namespace KunaiRun.Game;

/// <summary>Spawns a pooled effect where the player's shuriken touches this object.</summary>
public class HitParticle : Behaviour
{
    public PoolingObjectsTypes particleType = PoolingObjectsTypes.playerProjectile;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag("PlayerProjectile")) return;
        if (GamePoolingSystem.instance?.GetObjectFromPool(particleType) is not { } effect) return;
        effect.Transform.Position = other.Transform.Position;
        effect.SetActive(true);
    }
}
