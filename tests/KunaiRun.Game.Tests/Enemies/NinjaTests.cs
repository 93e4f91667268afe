/*
 * Drives the enemy ninja through its life in a simulated arena by moving the player near or far
 * and stepping the clock. Coming into range makes it appear, face the player and throw on its
 * rhythm; leaving range, or the player's death, hides it again. After hiding for range it stays
 * hidden until its PlayerDetection is armed anew. The tests read its flags, animator state, layer,
 * collider and health, and put the player in place before the enemy, since detection can act
 * within the first steps.
 */
namespace KunaiRun.Game.Tests.Enemies;

/// <summary>The enemy ninja on its real prefab: hidden, appearing, throwing, vanishing, healed and reborn.</summary>
public sealed class NinjaTests : IDisposable
{
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    /// <summary>An enemy ninja at <paramref name="x"/> with the rhythm and shuriken of the plain component.</summary>
    private Ninja Place(float x)
    {
        // The rhythm and shuriken values are written before the first steps, so the ninja never
        // runs on the prefab's own.
        var ninja = a.Place("enemy-ninja", new Vector2(x, 0f)).GetComponent<Ninja>()!;
        ninja.projectileSpeed = 3f;
        ninja.attackEverySec = 2f;
        ninja.lifeTimeProjectile = 3f;
        a.Step(2);
        return ninja;
    }

    /// <summary>
    /// ShotReady leaves out shuriken that have not been released yet, so a hit here means one is
    /// really in flight.
    /// </summary>
    private static List<EnemyProjectile> FlyingShuriken() =>
        EngineObject.FindObjectsOfType<EnemyProjectile>().Where(p => p.poolObjectType == PoolingObjectsTypes.enemyShuriken && p.ShotReady).ToList();

    [Fact]
    public void ShowsItselfFacesTheNinjaAndThrowsTwoSecondsLaterAMirroredShurikenFlyingRight()
    {
        // Sixty units away, so the first steps cannot reveal the ninja before the test wants it.
        a.PutNinja(new Vector2(-40f, 0f));
        var ninja = Place(20f);
        a.Step(10);
        Assert.False(ninja.AppearAlready);
        a.PutNinja(new Vector2(25f, 0f));
        Assert.True(a.StepUntil(() => ninja.AppearAlready, 0.2f), "it never showed itself");
        var appeared = a.Clock.FrameTime;
        Assert.True(ninja.Flipped);
        Assert.Equal(new Vector3(1f, 1f, 1f), ninja.Transform.LocalScale);
        Assert.Equal(new Vector2(1f, 0f), ninja.Direction);
        // the player stands in range on a post the shuriken passes below
        EnemyArena.Block(29.4f, 30.4f, 0f, 2f, "Untagged");
        // 9.9 units from the ninja, still in range: the hiding test shows that 10.5 is too far.
        // Standing 2 units up keeps the player from ending the shuriken's flight early.
        a.PutNinja(new Vector2(29.9f, 2f));
        EnemyProjectile? shot = null;
        Assert.True(a.StepUntil(() => (shot = FlyingShuriken().FirstOrDefault()) is not null, 3f), "it never threw");
        // the attack is triggered 2 s after it appeared and the hand lets go a moment into the throw
        Assert.InRange(a.Clock.FrameTime - appeared, 2f, 2.35f);
        Assert.True(shot!.Transform.LocalScale.X < 0f);
        Assert.Equal(new Vector2(3f, 0f), shot.GetComponent<Rigidbody2D>()!.Velocity);
        var thrown = a.Clock.FixedTime;
        Assert.True(a.StepUntil(() => !shot.GameObject.ActiveSelf, 3.2f));
        // The lower bound lies under the 3 s life because the clock is read only after the
        // shuriken was found flying.
        Assert.InRange(a.Clock.FixedTime - thrown, 2.9f, 3.06f);
    }

    [Fact]
    public void HidesBeyondItsRangeAndStaysHiddenUntilItsDetectorIsArmedAgain()
    {
        a.PutNinja(new Vector2(15f, 0f));
        var ninja = Place(20f);
        Assert.True(a.StepUntil(() => ninja.AppearAlready, 0.2f));
        // Puts the player 10.5 units away, just out of range; one step is enough to hide the
        // ninja.
        a.PutNinja(new Vector2(9.5f, 0f));
        a.Step();
        Assert.False(ninja.AppearAlready);
        Assert.False(ninja.PlayerDetected);
        Assert.Equal(Vector3.One, ninja.Transform.LocalScale);
        a.PutNinja(new Vector2(15f, 0f));
        // Longer than the 2 s attack rhythm, so a ninja still attacking unseen would have thrown
        // by now.
        a.StepSeconds(3f);
        Assert.False(ninja.AppearAlready, "it showed itself again without a new detection");
        Assert.Empty(FlyingShuriken());
        ninja.GetComponent<PlayerDetection>()!.ActivateDetection();
        a.Step(2);
        Assert.True(ninja.AppearAlready);
    }

    [Fact]
    public void TheNinjasDeathHidesItAndHealsIt()
    {
        a.PutNinja(new Vector2(15f, 0f));
        var ninja = Place(20f);
        var health = ninja.GetComponent<EnemyHealth>()!;
        Assert.True(a.StepUntil(() => ninja.AppearAlready, 0.2f));
        health.GetDamage(40);
        Assert.Equal(60, health.health);
        a.Player.PlayerDie();
        // No step lies between the death and this check: healing and hiding happen within the
        // PlayerDie call.
        Assert.Equal(100, health.health);
        Assert.False(ninja.AppearAlready);
        Assert.False(ninja.PlayerDetected);
    }

    [Fact]
    public void OnlyADeadNinjaIsRebornAndThenWithFullHealthOnTheLiveLayer()
    {
        a.PutNinja(new Vector2(15f, 0f));
        var ninja = Place(20f);
        var animator = ninja.GetComponent<Animator>()!;
        var health = ninja.GetComponent<EnemyHealth>()!;
        Assert.True(a.StepUntil(() => animator.IsInState("Ready"), 2f));
        // Called on a living ninja this must do nothing; a rebirth would show as the Reborn state
        // two steps later.
        ninja.RespawnObject();
        a.Step(2);
        // Either state is right, since the attack rhythm goes on and may have begun a throw
        // meanwhile.
        Assert.True(animator.IsInState("Ready") || animator.IsInState("Attack"), animator.GetCurrentStateName());
        // Raised above the full 100, so the 100 read after the rebirth shows that health is set to
        // full and not given back as it was.
        health.health = 250;
        ninja.GetComponent<EnemyHealth>()!.GetDamage(250);
        Assert.True(ninja.Die);
        Assert.True(ninja.RespawnReady);
        Assert.Equal(LayerMask.NameToLayer("EnemyDeath"), ninja.GameObject.Layer);
        a.StepSeconds(0.5f);
        Assert.Equal("Die", animator.GetCurrentStateName());
        ninja.RespawnObject();
        Assert.False(ninja.Die);
        Assert.False(ninja.RespawnReady);
        Assert.Equal(LayerMask.NameToLayer("EnemyLive"), ninja.GameObject.Layer);
        Assert.Equal(100, health.health);
        // Flags, layer and health change within RespawnObject, but the animator needs steps to
        // reach its new state.
        a.Step(2);
        Assert.Equal("Reborn", animator.GetCurrentStateName());
    }

    [Fact]
    public void AHiddenNinjaTakesNoShurikenAndCountsNoKill()
    {
        a.PutNinja(new Vector2(-40f, 0f));
        var ninja = Place(20f);
        a.Throw(new Vector2(16f, 0f));
        a.StepSeconds(0.6f);
        Assert.False(ninja.Die);
        Assert.Equal(0, a.Manager.DiedEnemyCount);
        // The disabled collider is what lets the shuriken pass through a hidden ninja.
        Assert.False(ninja.GetComponent<CapsuleCollider2D>()!.Enabled);
        // shown, the same throw kills it
        a.PutNinja(new Vector2(14f, 0f));
        // Waits for the collider and not for AppearAlready, because only an enabled collider can
        // be hit.
        Assert.True(a.StepUntil(() => ninja.GetComponent<CapsuleCollider2D>()!.Enabled, 1f));
        a.Throw(new Vector2(16f, 0f));
        Assert.True(a.StepUntil(() => ninja.Die, 1f));
        // The count is one over both throws, so the first added nothing.
        Assert.Equal(1, a.Manager.DiedEnemyCount);
    }
}
