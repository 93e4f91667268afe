/*
 * Tests the object pool and the timed effects that return to it, in a TestWorld without a player.
 * GetObjectFromPool hands out a queued object, or a new copy when that kind's queue is empty, and
 * AddToPool puts it back. The caller activates what it takes; an effect's ParticleDestroy then
 * counts its life, deactivates it and queues it again. One further test checks that HitParticle
 * starts no effect for an ordinary moving body.
 */
using KunaiRun.Game;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Pickups;

public sealed class PoolTests : IDisposable
{
    private readonly TestWorld w = new(withPlayer: false);

    public void Dispose() => w.Dispose();

    [Fact]
    public void EightShurikenAreSevenMadeBeforehandAndOneNewCopyAndAllEightComeBack()
    {
        var taken = new List<GameObject>();
        // Nothing is returned during the loop, so the eighth request finds the seven prepared ones
        // gone and forces a copy.
        for (var i = 0; i < 8; i++) taken.Add(w.Pool.GetObjectFromPool(PoolingObjectsTypes.playerProjectile)!);
        Assert.All(taken.Take(7), s => Assert.False(s.ActiveSelf));
        // Eight distinct references rule out one object being handed out twice.
        Assert.Equal(8, taken.Distinct().Count());
        Assert.Equal(w.Pool.Transform.Position, taken[7].Transform.Position);
        foreach (var s in taken) w.Pool.AddToPool(PoolingObjectsTypes.playerProjectile, s);
        Assert.Equal(8, w.Pool.QueuedCount(PoolingObjectsTypes.playerProjectile));
    }

    [Fact]
    public void AnEmptyEffectQueueMakesACopyAndGivesTheSameOneBackOnceReturned()
    {
        var first = w.Pool.GetObjectFromPool(PoolingObjectsTypes.playerJumpParticle)!;
        w.Pool.AddToPool(PoolingObjectsTypes.playerJumpParticle, first);
        var again = w.Pool.GetObjectFromPool(PoolingObjectsTypes.playerJumpParticle);
        Assert.Same(first, again);
        Assert.False(again!.ActiveSelf);
    }

    [Theory]
    [InlineData(PoolingObjectsTypes.playerGround3HitParticle, "Ground3Spark")]
    [InlineData(PoolingObjectsTypes.playerGround2HitParticle, "Ground2Spark")]
    [InlineData(PoolingObjectsTypes.playerGroundHitParticle, "GroundSpark")]
    public void EachKindGivesCopiesOfItsOwnTemplate(PoolingObjectsTypes kind, string template)
    {
        // The numbers are pinned as well as the templates: the Ground3 kind is 7 and the Ground2
        // kind is 8, against the order their names suggest.
        Assert.Equal(7, (int)PoolingObjectsTypes.playerGround3HitParticle);
        Assert.Equal(8, (int)PoolingObjectsTypes.playerGround2HitParticle);
        Assert.Equal(template + "(Clone)", w.Pool.GetObjectFromPool(kind)!.Name);
    }

    [Fact]
    public void AnEffectWithLifeTimeZeroEndsInTheFirstUpdateAndComesBackRestored()
    {
        var effect = w.Pool.GetObjectFromPool(PoolingObjectsTypes.crateParticle)!;
        var timer = effect.GetComponent<ParticleDestroy>()!;
        // With no life to wait for, a single frame is enough to end the effect and queue it.
        timer.lifeTime = 0f;
        timer.resetScale = true;
        var child = new GameObject("shard");
        child.Transform.SetParent(effect.Transform, false);
        child.Transform.LocalScale = new Vector3(2, 2, 1);
        effect.SetActive(true);
        w.Step(1);
        Assert.False(effect.ActiveSelf);
        Assert.Equal(1, w.Pool.QueuedCount(PoolingObjectsTypes.crateParticle));

        // The queue holds just the effect returned above, so this is the same object, and child
        // and timer still refer to its parts.
        var reused = w.Pool.GetObjectFromPool(PoolingObjectsTypes.crateParticle)!;
        reused.Transform.LocalScale = new Vector3(-1, 1, 1);
        reused.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        // The scales and angle are spoiled while the effect is inactive; the child must come back
        // to its own 2, 2, 1 and not to one.
        child.Transform.LocalScale = new Vector3(5, 5, 1);
        reused.SetActive(true);
        w.Step(1);
        Assert.Equal(Vector3.One, reused.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LocalScale);
        Assert.Equal(0f, MathUtil.DeltaAngle(reused.Transform.EulerAngles.Z, 0f), 3);
        // One frame's worth shows the timer restarted from zero; carried over from the first use
        // it would read 2/60.
        Assert.Equal(1f / 60f, timer.Timer, 4);
    }

    [Fact]
    public void HitParticleIgnoresEverythingButTheShuriken()
    {
        var target = w.Area("target", new Vector2(30, 1), new Vector2(1, 1));
        target.AddComponent<HitParticle>().particleType = PoolingObjectsTypes.crateParticle;
        var rock = new GameObject("rock");
        rock.Transform.Position = new Vector3(28, 1, 0);
        rock.AddComponent<Rigidbody2D>().GravityScale = 0f;
        rock.AddComponent<CircleCollider2D>().Radius = 0.2f;
        // At 5 units a second the rock goes from x 28 to 33 in the second stepped, right through
        // the target at x 30.
        rock.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
        w.StepSeconds(1f);
        Assert.Null(EngineObject.FindObjectOfType<ParticleDestroy>());
    }
}
