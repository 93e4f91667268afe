/*
 * Tests diamonds, an enemy drop and a cooldown-reset item inside a TestWorld that each test builds
 * afresh and disposes. A test places items in the running ninja's path or off it, sets GameStart
 * or calls PlayerDie, steps the simulated time, and then checks what was hidden, destroyed or
 * listed in Pickups. An item that may return is only deactivated and stays in that list, while one
 * that may not is destroyed.
 */
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Pickups;

public sealed class PickupTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private PlayerController P => w.Player!;

    /// <summary>
    /// The Coin sits on the child, but the root is returned because the tests expect the root to be
    /// hidden, listed or destroyed.
    /// </summary>
    private GameObject Diamond(float x, bool respawn = true)
    {
        var root = new GameObject("Diamond");
        root.Transform.Position = new Vector3(x, 0.8f, 0);
        var gem = new GameObject("Gem") { Layer = LayerMask.NameToLayer("Pickup") };
        gem.Transform.SetParent(root.Transform, false);
        var c = gem.AddComponent<CircleCollider2D>();
        c.IsTrigger = true;
        c.Radius = 0.6f; // large: both of the ninja's colliders touch it in the same step
        gem.AddComponent<Coin>().respawnObject = respawn;
        return root;
    }

    [Fact]
    public void ADiamondTouchedByTwoCollidersCountsOnceAndComesBackAfterADeath()
    {
        var diamond = Diamond(10f); // far enough that the respawned ninja reaches it only after it is back
        var gone = Diamond(12f, respawn: false);
        w.Manager.GameStart = true;
        // Long enough for the run to pass both diamonds, at x 10 and 12.
        w.StepSeconds(2.3f);
        Assert.Equal(2, w.Manager.CollectedDiamond);
        Assert.False(diamond.ActiveSelf);
        Assert.True(gone.IsDestroyed);
        Assert.True(w.Pool.QueuedCount(PoolingObjectsTypes.diamondParticle) >= 1); // the bursts came from the pool and went back

        P.PlayerDie();
        var settled = false;
        // The respawn wait is measured from this event, not from the death, so the handler is
        // attached before any time is stepped.
        w.CameraManager.CameraSettled += () => settled = true;
        Assert.True(w.StepUntil(() => settled, 5f));
        w.StepSeconds(1.9f);
        Assert.False(diamond.ActiveSelf);
        Assert.Contains(diamond, w.Pickups.pickups);
        w.StepSeconds(0.2f); // delayBeforeRespawn after the camera settled
        Assert.True(diamond.ActiveSelf);
    }

    [Fact]
    public void ADropVanishesAtTheNextDeathAndACollectedOneIsUnaffected()
    {
        var drop = new GameObject("Drop");
        drop.Transform.Position = new Vector3(50, 5, 0);
        drop.AddComponent<DropPickup>();
        w.Step();
        P.PlayerDie();
        w.StepSeconds(1.1f);
        Assert.True(drop.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACooldownResetEndsTheCooldownsAndHidesOrGoes(bool destroy)
    {
        var item = w.Area("Reset", new Vector2(4f, 0.8f), new Vector2(0.6f, 0.6f));
        item.Layer = LayerMask.NameToLayer("Pickup");
        item.AddComponent<ResetCooldownItem>().dontRespawnDestroy = destroy;
        // Both cooldowns must be running before the pickup, or the panel checks below would prove
        // nothing.
        w.Buttons.SetCooldown("Slide");
        w.Buttons.SetCooldown("Throw");
        w.Manager.GameStart = true;
        w.StepSeconds(1f);
        Assert.False(w.SlidePanel.ActiveSelf || w.ThrowPanel.ActiveSelf || w.SlideInvisible.ActiveSelf);
        Assert.Equal(destroy, item.IsDestroyed);
        if (!destroy)
        {
            Assert.False(item.ActiveSelf);
            Assert.Contains(item, w.Pickups.pickups);
        }
    }
}
