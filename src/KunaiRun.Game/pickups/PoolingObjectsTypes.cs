namespace KunaiRun.Game;

/// <summary>The pooled kinds. The third ground kind has the lower numbers (7 and 10).</summary>
public enum PoolingObjectsTypes
{
    playerProjectile = 0,
    playerJumpParticle = 1,
    diamondParticle = 2,
    healthPickupParticle = 3,
    crateParticle = 4,
    vaseParticle = 5,
    playerGroundHitParticle = 6,
    playerGround3HitParticle = 7,
    playerGround2HitParticle = 8,
    enemyGroundHitParticle = 9,
    enemyGround3HitParticle = 10,
    enemyGround2HitParticle = 11,
    ballistaArrow = 12,
    enemyShuriken = 13,
    cdParticle = 14,

    /// <summary>The archer's arrows: their own queue, so ballistas keep firing their own bolts.</summary>
    archerArrow = 15,
}
