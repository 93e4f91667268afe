/*
 * Runs the pooled shot of enemies and traps, and the ballista that fires bolts, inside a simulated
 * arena. Each test builds its own arena, sets objects up, advances the clock step by step and then
 * compares positions, flags and times with ranges a few hundredths of a second wide. The shot
 * tests take an object from the pool, launch it with SetProjectile and wait until it is inactive
 * again. The ballista tests never look for flying bolts to count shots: they sample the ballista's
 * sprite after each step and read a shot from the change to the loaded picture.
 */
namespace KunaiRun.Game.Tests.Enemies;

/// <summary>The one projectile of enemies and traps, on its real templates from the pool.</summary>
public sealed class EnemyProjectileTests : IDisposable
{
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    /// <summary>
    /// Places the object before switching it on, so whatever wakes with it already finds the
    /// starting position. The shot does not fly yet: the caller must still call SetProjectile.
    /// </summary>
    private EnemyProjectile Take(PoolingObjectsTypes kind, Vector2 at)
    {
        var shot = a.Pool.GetObjectFromPool(kind)!;
        shot.Transform.Position = new Vector3(at, 0f);
        shot.SetActive(true);
        return shot.GetComponent<EnemyProjectile>()!;
    }

    [Fact]
    public void AMirroredShurikenFliesItsLifeAndComesBackUnmirrored()
    {
        // Counted before the shot is taken; the same number at the end shows that it went back
        // into the queue exactly once.
        var queued = a.Pool.QueuedCount(PoolingObjectsTypes.enemyShuriken);
        var shot = Take(PoolingObjectsTypes.enemyShuriken, new Vector2(10f, 4f));
        // Read before SetProjectile, because this is the rotation the shot must have again once it
        // is spent.
        var waking = shot.Transform.Rotation;
        shot.SetProjectile(3f, 3f, new Vector2(1f, 0f), true);
        Assert.Equal(new Vector3(-1f, 1f, 1f), shot.Transform.LocalScale);
        a.StepSeconds(1f);
        // Zero decimals compares whole units: 10 plus 3 units/s for 1 s gives 13, with about half
        // a unit of slack for step timing.
        Assert.Equal(13f, shot.Transform.Position.X, 0);
        Assert.Equal(3f, shot.GetComponent<Rigidbody2D>()!.Velocity.X, 3);
        // One second has already been flown, so the start is set back by it and the whole 3 s life
        // is measured, not just the remaining 2 s.
        var start = a.Clock.FixedTime - 1f;
        Assert.True(a.StepUntil(() => !shot.GameObject.ActiveSelf, 3f));
        Assert.InRange(a.Clock.FixedTime - start, 2.98f, 3.06f);
        Assert.Equal(Vector3.One, shot.Transform.LocalScale);
        Assert.Equal(waking, shot.Transform.Rotation);
        Assert.Equal(queued, a.Pool.QueuedCount(PoolingObjectsTypes.enemyShuriken));
    }

    [Fact]
    public void ADelayedBoltWaitsSilentlyAndCountsItsLifeFromTheRelease()
    {
        var bolt = Take(PoolingObjectsTypes.ballistaArrow, new Vector2(10f, 4f));
        var sound = bolt.GetComponent<AudioSource>()!;
        var body = bolt.GetComponent<Rigidbody2D>()!;
        // This overload takes the delay as its fourth argument: speed 6, life 1 s, heading left,
        // released after 0.5 s, not mirrored.
        bolt.SetProjectile(6f, 1f, new Vector2(-1f, 0f), 0.5f, false);
        var start = a.Clock.FixedTime;
        // Stops just short of the 0.5 s delay, so the silent and motionless checks do not run into
        // the step of the release.
        while (a.Clock.FixedTime - start < 0.48f)
        {
            a.Step();
            Assert.False(sound.Enabled, "the bolt is heard during its delay");
            Assert.Equal(10f, bolt.Transform.Position.X, 3);
            Assert.Equal(Vector2.Zero, body.Velocity);
        }
        Assert.True(a.StepUntil(() => bolt.ShotReady, 0.1f));
        Assert.True(sound.Enabled);
        Assert.InRange(a.Clock.FixedTime - start, 0.48f, 0.56f);
        // The life is timed from here. Had the delay been counted in, the bolt would vanish after
        // about 0.5 s instead of 1 s.
        var released = a.Clock.FixedTime;
        Assert.True(a.StepUntil(() => !bolt.GameObject.ActiveSelf, 2f));
        Assert.InRange(a.Clock.FixedTime - released, 0.98f, 1.06f);
        Assert.False(sound.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNinjaDiesOfAShotUnlessItDashesAndTheShotIsSpentEitherWay(bool dashing)
    {
        // Three units from x = 0 at 10 units/s, the shot needs about 0.3 s to get there.
        var shot = Take(PoolingObjectsTypes.enemyShuriken, new Vector2(3f, 1.1f));
        shot.SetProjectile(10f, 3f, new Vector2(-1f, 0f), false);
        if (dashing) a.Player.StartCoroutine(a.Player.Dashing(new Vector2(1f, 0f), 0f));
        // The 1 s limit is shorter than the shot's 3 s life, so going inactive in time means it
        // hit something and did not simply expire.
        Assert.True(a.StepUntil(() => !shot.GameObject.ActiveSelf, 1f), "the shot never met the ninja");
        Assert.Equal(!dashing, a.Player.PlayerDied);
    }

    [Theory]
    [InlineData("Ground", PoolingObjectsTypes.enemyGroundHitParticle, false)]
    [InlineData("Ground2", PoolingObjectsTypes.enemyGround2HitParticle, true)]
    [InlineData("Ground3", PoolingObjectsTypes.enemyGround3HitParticle, false)]
    public void AMirroredShotSparksMirroredOnEachGroundKind(string tag, PoolingObjectsTypes kind, bool wholeEffectMirrored)
    {
        // an effect with two pieces, waiting in its queue so the shot takes it
        var effect = new GameObject("Spark");
        // Two children let the test tell a flip of the whole effect from a flip of each piece.
        for (var i = 0; i < 2; i++) new GameObject($"Piece{i}").Transform.SetParent(effect.Transform, worldPositionStays: false);
        a.Pool.AddToPool(kind, effect);
        EnemyArena.Block(20f, 21f, 0f, 6f, tag);
        var shot = Take(PoolingObjectsTypes.ballistaArrow, new Vector2(16f, 3f));
        shot.SetProjectile(8f, 3f, new Vector2(1f, 0f), true);
        // From x = 16 to the block at x = 20 at 8 units/s takes about 0.5 s, well inside the
        // limit.
        Assert.True(a.StepUntil(() => effect.ActiveSelf, 1f), "no spark");
        Assert.False(shot.GameObject.ActiveSelf);
        // The flip sits on either the root or the pieces, never both, since two flips would cancel
        // out. Ground2 gives root -1 and pieces 1; the other two give root 1 and pieces -1.
        Assert.Equal(wholeEffectMirrored ? -1f : 1f, effect.Transform.LocalScale.X);
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(wholeEffectMirrored ? 1f : -1f, effect.Transform.GetChild(i).LocalScale.X));
        Assert.Equal(shot.GetComponent<EnemyProjectile>()!.particleSpawnPosObject!.Transform.Position.Y, effect.Transform.Position.Y, 3);
    }

    [Fact]
    public void AShotFliesOnThroughEnemiesAndUntaggedThings()
    {
        a.Place("archer", new Vector2(14f, 0f));
        var post = EnemyArena.Block(18f, 18.5f, 0f, 6f, "Untagged");
        // Overrides the layer the block was made with, so the post differs from ground in its
        // layer as well as its tag.
        post.Layer = LayerMask.NameToLayer("Default");
        var shot = Take(PoolingObjectsTypes.enemyShuriken, new Vector2(10f, 1.1f));
        shot.SetProjectile(10f, 1.5f, new Vector2(1f, 0f), false);
        // 1.2 s at 10 units/s carries the shot from 10 to about 22, past the archer at 14 and the
        // post at 18, while its 1.5 s life is still running.
        a.StepSeconds(1.2f);
        Assert.True(shot.GameObject.ActiveSelf);
        Assert.True(shot.Transform.Position.X > 20f, $"the shot stopped at {shot.Transform.Position.X}");
    }
}

/// <summary>The ballista's period, its start delay, its switch and its restarts.</summary>
public sealed class BallistaTests : IDisposable
{
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    /// <summary>
    /// Call this before any step: the ballista keeps the times it starts with, so values written
    /// later have no effect on the running rhythm.
    /// </summary>
    private ThrowPlatform PlaceBallista(float frequency, float delay, bool delayAtFirst = false, float delayTime = 0f)
    {
        // out of the camera's view, switched on by hand
        var ballista = a.Place("ballista", new Vector2(30f, 3f)).GetComponent<ThrowPlatform>()!;
        ballista.Enabled = true;
        ballista.throwFrequencySecond = frequency;
        ballista.delayAfterIns = delay;
        ballista.delayAtFirst = delayAtFirst;
        ballista.delayTime = delayTime;
        return ballista;
    }

    /// <summary>
    /// Compares sprites by name; a renderer without a sprite counts as unloaded.
    /// </summary>
    private static bool ShowsLoaded(ThrowPlatform ballista) =>
        ballista.GetComponent<SpriteRenderer>()!.Sprite?.Name == ballista.ballistaOnAttack!.Name;

    /// <summary>
    /// The times (from <paramref name="from"/>) at which the loaded picture appears, and how long it shows each
    /// time it was seen to appear; a shot already in hand when the watch begins is no new shot.
    /// </summary>
    private (List<float> Shots, List<float> Loaded) Watch(ThrowPlatform ballista, float seconds, float from)
    {
        var shots = new List<float>();
        var loaded = new List<float>();
        // Starting from the current picture keeps a shot already in hand from being taken for a
        // new one.
        var was = ShowsLoaded(ballista);
        var end = a.Clock.FrameTime + seconds;
        while (a.Clock.FrameTime < end)
        {
            a.Step();
            var now = ShowsLoaded(ballista);
            if (now && !was) shots.Add(a.Clock.FrameTime - from);
            // Waits for a first counted shot, so the end of an older one is not measured. Loaded
            // at 2.0 and unloaded at 2.5 gives 0.5; a picture still showing when the watch ends
            // adds a shot but no duration.
            if (!now && was && shots.Count > 0) loaded.Add(a.Clock.FrameTime - from - shots[^1]);
            was = now;
        }
        return (shots, loaded);
    }

    [Fact]
    public void ShootsOnItsPeriodAndShowsLoadedUntilEachRelease()
    {
        var ballista = PlaceBallista(2f, 0.5f);
        var placed = a.Clock.FrameTime;
        var (shots, loaded) = Watch(ballista, 4.5f, placed);
        // With a 2 s period, shots fall at about 0, 2 and 4 s; the next, at 6 s, is outside the
        // 4.5 s watch.
        Assert.Equal(3, shots.Count);
        var first = shots[0];
        Assert.InRange(first, 0f, 0.02f);
        Assert.InRange(shots[1] - first, 1.98f, 2.04f);
        Assert.InRange(shots[2] - first, 3.98f, 4.06f);
        Assert.All(loaded, t => Assert.InRange(t, 0.49f, 0.53f));
    }

    [Fact]
    public void AReloadShorterThanTheReleaseShootsOnceEveryReleaseAndAFrame()
    {
        var ballista = PlaceBallista(0.2f, 0.5f);
        var (shots, _) = Watch(ballista, 2.2f, a.Clock.FrameTime);
        for (var i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 0.5f, 0.54f);
        // The 0.5 s release outlasts the 0.2 s period and sets the pace. Even at the widest
        // allowed gap of 0.54 s the fifth shot comes at 2.16 s, inside the watch, while a sixth
        // needs at least 2.5 s.
        Assert.Equal(5, shots.Count);
    }

    [Fact]
    public void AStartDelayHoldsTheFirstShotUntilItsTimeIsCounted()
    {
        var ballista = PlaceBallista(2f, 0.5f, delayAtFirst: true, delayTime: 1f);
        var (shots, _) = Watch(ballista, 1.5f, a.Clock.FrameTime);
        // The second shot would come a period after the first, at about 3 s, long after the 1.5 s
        // watch.
        Assert.Single(shots);
        Assert.InRange(shots[0], 1f, 1.05f);
    }

    [Fact]
    public void SwitchedOffItFinishesTheShotInHandAndStops()
    {
        var ballista = PlaceBallista(2f, 0.5f);
        Assert.True(a.StepUntil(() => ShowsLoaded(ballista), 0.1f), "no first shot");
        ballista.ThrowOn = false;
        // the shot in hand is released on time, then the ballista shows unloaded for good
        var released = a.StepUntil(() => !ShowsLoaded(ballista), 0.6f);
        Assert.True(released, "the shot in hand was never released");
        // Five seconds spans two full periods, so a routine still running would show itself.
        var (shots, _) = Watch(ballista, 5f, a.Clock.FrameTime);
        Assert.Empty(shots);
        Assert.False(a.Pool.GetObjectFromPool(PoolingObjectsTypes.ballistaArrow)!.ActiveSelf);
    }

    [Fact]
    public void ChangingItsTimesAfterItStartedChangesNothing()
    {
        var ballista = PlaceBallista(2f, 0.5f);
        Assert.True(a.StepUntil(() => ShowsLoaded(ballista), 0.1f), "no first shot");
        ballista.throwFrequencySecond = 0.5f;
        ballista.delayAfterIns = 0.1f;
        var (shots, loaded) = Watch(ballista, 4.1f, a.Clock.FrameTime);
        // The shot in hand is not counted, which leaves those at about 2 and 4 s. A period of 0.5
        // s would have given many more.
        Assert.Equal(2, shots.Count);
        Assert.InRange(shots[1] - shots[0], 1.98f, 2.04f);
        Assert.All(loaded, t => Assert.InRange(t, 0.49f, 0.53f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchedOffAndOnItStartsOverAtItsOwnRate(bool wholeObject)
    {
        var ballista = PlaceBallista(2f, 0.5f);
        // By 0.7 s the first bolt is released and the routine is waiting for its next shot, so the
        // switch-off catches it in mid-wait.
        a.StepSeconds(0.7f);
        if (wholeObject) ballista.GameObject.SetActive(false);
        else ballista.Enabled = false;
        a.Step();
        if (wholeObject) ballista.GameObject.SetActive(true);
        else ballista.Enabled = true;
        // The restart shoots at about 0, 2, 4 and 6 s. A routine surviving from before would add a
        // shot about 1.3 s in and break the gaps checked below.
        var (shots, _) = Watch(ballista, 6.1f, a.Clock.FrameTime);
        // one routine: a shot on the restart and one every two seconds, never twice as often
        Assert.Equal(4, shots.Count);
        for (var i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 1.98f, 2.04f);
    }

    [Fact]
    public void ItShootsOnlyWhileInViewStartingAfreshEachTimeItComesIntoView()
    {
        // Placed without the helper, because that switches the ballista on by hand and here the
        // view must do it.
        var ballista = a.Place("ballista", new Vector2(30f, 3f)).GetComponent<ThrowPlatform>()!;
        var (shots, _) = Watch(ballista, 2f, a.Clock.FrameTime);
        Assert.Empty(shots);
        Assert.False(ballista.Enabled);
        // the camera follows the ninja over to it
        a.PutNinja(new Vector2(24f, 0f));
        Assert.True(a.StepUntil(() => ballista.Enabled, 3f), "it never came into view");
        var seen = a.Clock.FrameTime;
        (shots, _) = Watch(ballista, 4.1f, seen);
        // Timed from the moment it came into view: shots at about 0, 2 and 4 s, so no earlier
        // rhythm carries over.
        Assert.Equal(3, shots.Count);
        Assert.InRange(shots[0], 0f, 0.05f);
        a.PutNinja(new Vector2(-20f, 0f));
        Assert.True(a.StepUntil(() => !ballista.Enabled, 3f), "it never went out of view");
        (shots, _) = Watch(ballista, 3f, a.Clock.FrameTime);
        Assert.Empty(shots);
    }
}
