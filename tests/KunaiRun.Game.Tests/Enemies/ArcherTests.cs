/*
 * Drives an archer prefab in an EnemyArena and watches what it does over simulated time. A test
 * puts the ninja somewhere, places the archer, steps the clock until the archer turns or shoots,
 * then reads its public state and the arrows in the scene. Place and NextArrow carry most of this:
 * the first lets the archer start, the second waits for an arrow that was not flying before. Time
 * passes only through the arena's step methods, so a change made by a test shows its effect after
 * the next step.
 */
namespace KunaiRun.Game.Tests.Enemies;

/// <summary>The archer on its real prefab: its arrows on either side, its cone, its turns, its range, its arrows' reuse.</summary>
public sealed class ArcherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// arena, and Dispose closes it.
    /// </summary>
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    private Archer Place(Vector2 at)
    {
        var archer = a.Place("archer", at).GetComponent<Archer>()!;
        // A placed prefab starts on the next frame, so its state can be relied on only after
        // stepping.
        a.Step(2);
        return archer;
    }

    private List<EnemyProjectile> FlyingArrows() =>
        EngineObject.FindObjectsOfType<EnemyProjectile>().Where(p => p.poolObjectType == PoolingObjectsTypes.archerArrow && p.ShotReady).ToList();

    /// <summary>Steps until a new arrow flies; the time it was seen at.</summary>
    private (EnemyProjectile Arrow, float At) NextArrow(float maxSeconds)
    {
        // Arrows are pooled objects and are told apart by identity: one in flight at the call is
        // not returned, even if it lands and is shot again during the wait.
        var before = FlyingArrows();
        EnemyProjectile? found = null;
        Assert.True(a.StepUntil(() => (found = FlyingArrows().FirstOrDefault(p => !before.Contains(p))) is not null, maxSeconds), "no arrow was shot");
        return (found!, a.Clock.FixedTime);
    }

    [Theory]
    [InlineData(-12.5f, -5f, true)]
    [InlineData(12.5f, 7f, false)]
    public void ShootsAtANinjaLevelWithItsBowOnItsRhythmFasterToTheRight(float ninjaOffset, float speed, bool mirrored)
    {
        a.PutNinja(new Vector2(30f + ninjaOffset, 0f));
        var archer = Place(new Vector2(30f, 0f));
        var (arrow, first) = NextArrow(3f);
        Assert.Equal(ninjaOffset < 0, archer.PlayerOnLeft);
        Assert.True(archer.PlayerOnRange);
        var velocity = arrow.GetComponent<Rigidbody2D>()!.Velocity;
        // Compared to one decimal because the bow may be tilted slightly, which takes a little of
        // the speed from X and gives it to Y.
        Assert.Equal(speed, velocity.X, 1);
        Assert.InRange(MathF.Abs(velocity.Y), 0f, 0.8f);
        Assert.Equal(mirrored, arrow.Transform.LocalScale.X < 0f);
        Assert.InRange(MathF.Abs(archer.LastAngle), 0f, 6f);
        var (_, second) = NextArrow(3f);
        // About a second and a half between shots, with a few frames of tolerance.
        Assert.InRange(second - first, 1.46f, 1.58f);
    }

    [Theory]
    [InlineData(-8f)]
    [InlineData(8f)]
    public void HoldsTheBowAtTheEdgeOfItsConeAndDoesNotShootAtANinjaFarBelow(float ninjaOffset)
    {
        // the archer on a tower, the ninja at its foot
        EnemyArena.Block(28f, 32f, 0f, 8f);
        // Measured between their soles, the ninja is 8 across and 8 down, a slope of 45 degrees,
        // which is steeper than the 30 degrees the bow stops at.
        a.PutNinja(new Vector2(30f + ninjaOffset, 0f));
        var archer = Place(new Vector2(30f, 8f));
        // The archer must be ready and facing the ninja first; otherwise the three seconds without
        // an arrow would prove nothing.
        Assert.True(a.StepUntil(() => archer.AttackReady && (archer.PlayerOnLeft || archer.PlayerOnRight), 3f));
        a.StepSeconds(3f);
        Assert.Equal(ninjaOffset < 0 ? 30f : -30f, archer.LastAngle, 3);
        // the pivot turns the same way on both sides: the bow's head down towards the ninja
        Assert.Equal(30f, archer.parentControlObject!.Transform.LocalEulerAngles.Z, 1);
        Assert.False(archer.PlayerOnRange);
        Assert.Empty(FlyingArrows());
    }

    [Fact]
    public void TurnsAtMostOnceASecond()
    {
        // walls on both sides take the arrows
        EnemyArena.Block(26f, 26.5f, 0f, 4f);
        EnemyArena.Block(33.5f, 34f, 0f, 4f);
        a.PutNinja(new Vector2(24f, 0f));
        var archer = Place(new Vector2(30f, 0f));
        Assert.True(a.StepUntil(() => archer.PlayerOnLeft, 3f));
        // Longer than the one-second pause, so the first turn no longer holds back the next one.
        a.StepSeconds(1.2f);
        // it looks again once a second, so the ninja behind it is seen within a second
        a.PutNinja(new Vector2(36f, 0f));
        Assert.True(a.StepUntil(() => archer.PlayerOnRight, 1.05f), "it did not turn to the ninja behind it");
        var turned = a.Clock.FrameTime;
        // The ninja goes back only 0.3 s after the turn, so the archer has to wait out the rest of
        // its second, about 0.7 s.
        a.StepSeconds(0.3f);
        a.PutNinja(new Vector2(24f, 0f));
        Assert.True(a.StepUntil(() => archer.PlayerOnLeft, 1.5f));
        // Timed from the previous turn and not from the ninja's move.
        Assert.InRange(a.Clock.FrameTime - turned, 0.98f, 1.06f);
    }

    [Fact]
    public void LowersItsBowWhenTheNinjaIsOutOfRange()
    {
        a.PutNinja(new Vector2(24f, 0f));
        var archer = Place(new Vector2(30f, 0f));
        Assert.True(a.StepUntil(() => archer.AttackReady && archer.PlayerOnLeft, 3f));
        // The ninja is now 15.5 away; at 12.5 the archer still shoots.
        a.PutNinja(new Vector2(14.5f, 0f));
        a.Step();
        Assert.False(archer.PlayerDetected);
        Assert.False(archer.GetComponent<Animator>()!.GetBool("OnAttack"));
        Assert.True(archer.ikGroup!.ActiveSelf);
        // It keeps facing left, the side where it last saw the ninja.
        Assert.Equal(new Vector3(-1f, 1f, 1f), archer.Transform.LocalScale);
        Assert.NotEqual(archer.parentControlObject!.Transform, archer.controlOnAttack!.Transform.Parent);
    }

    [Fact]
    public void AMinuteOfShootingReusesAFewArrows()
    {
        // a wall between takes every arrow, which sparks and goes back to the pool
        EnemyArena.Block(23f, 24f, 0f, 4f);
        a.PutNinja(new Vector2(20f, 0f));
        Place(new Vector2(30f, 0f));
        var shots = 0;
        var flying = 0;
        var end = a.Clock.FixedTime + 60f;
        var most = 0;
        while (a.Clock.FixedTime < end)
        {
            a.Step();
            var now = FlyingArrows().Count;
            // A rise in the number flying is a shot. The wall is about 6 units off and an arrow
            // flies left at 5 a second, so it is usually gone before the next leaves 1.5 s later.
            if (now > flying) shots += now - flying;
            flying = now;
            // CountNamed does not ask whether an arrow is flying, so spent arrows that pile up
            // would show here.
            most = Math.Max(most, a.CountNamed("Arrow"));
        }
        Assert.False(a.Player.PlayerDied);
        // 60 s at one shot per 1.5 s makes 40, give or take two.
        Assert.InRange(shots, 38, 42);
        Assert.InRange(most, 1, 3);
    }

    [Fact]
    public void ABowWhoseHeadSitsOnItsCentreShootsStraightAhead()
    {
        a.PutNinja(new Vector2(20f, 0f));
        var archer = Place(new Vector2(30f, 0f));
        archer.headOfBow!.Transform.Position = archer.centerOfBow!.Transform.Position;
        // As a child of the centre, the head stays on it while the bow turns, so the direction
        // between the two has no length when the arrow leaves.
        archer.headOfBow.Transform.SetParent(archer.centerOfBow.Transform, worldPositionStays: true);
        var (arrow, _) = NextArrow(3f);
        var velocity = arrow.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(new Vector2(-5f, 0f), velocity);
    }

    [Fact]
    public void ARespawnedArcherKeepsTheHitPointsItDiedWith()
    {
        var archer = Place(new Vector2(40f, 0f));
        var health = archer.GetComponent<EnemyHealth>()!;
        // With 300, a refill on respawn would show: the last hit of 100 would then leave 200 and
        // not kill.
        health.health = 300;
        for (var hit = 0; hit < 3; hit++) health.GetDamage(100);
        Assert.True(archer.Die);
        archer.RespawnObject();
        Assert.False(archer.Die);
        // The three hits used up all the hit points and the respawn gave none back, so one more
        // hit kills again and counts as a second death.
        health.GetDamage(100);
        Assert.True(archer.Die);
        Assert.Equal(2, a.Manager.DiedEnemyCount);
    }
}
