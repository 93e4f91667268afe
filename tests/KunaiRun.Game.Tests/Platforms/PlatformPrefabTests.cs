/*
 * Places platform prefabs in an arena of ground and a ninja, steps the simulation and reads back
 * what a player would notice: sprites, angles, active children and the ninja's speed. xUnit builds
 * a new instance of the class for each case, so each gets its own arena and disposes it
 * afterwards. Children are looked up by path, which ties these tests to the child names inside the
 * prefabs. Waiting goes through StepUntil with a time limit, so a device that reacts too late
 * fails an assertion.
 */
using KunaiRun.Content.Visuals;
using KunaiRun.Game.Tests.Enemies;

namespace KunaiRun.Game.Tests.Platforms;

/// <summary>The platform prefabs, in either theme, with the real level kit and ninja.</summary>
public sealed class PlatformPrefabTests : IDisposable
{
    /// <summary>
    /// The ground stops at x 4. Prefabs placed at x 30 or 40 are therefore well clear of it, while
    /// the shuttle test sets its deck just past the edge.
    /// </summary>
    private readonly EnemyArena a = new(ninjaX: 0f, groundFrom: -40f, groundTo: 4f);

    public void Dispose() => a.Dispose();

    /// <summary>
    /// The path starts at the prefab's root, with slashes for deeper children, as in Column/Tile2.
    /// </summary>
    private static string Sprite(GameObject o, string path) => o.Transform.Find(path)!.GetComponent<SpriteRenderer>()!.Sprite!.Name;

    [Theory]
    [InlineData("shuttle", "Deck", "shuttle")]
    [InlineData("shuttle", "WheelL", "shuttle_wheel")]
    [InlineData("lift-column", "Step1", "lift_step")]
    [InlineData("lift-column", "Column/Tile2", "lift_column")]
    [InlineData("turning-bar", "Hub", "turning_hub")]
    [InlineData("turning-bar", "Bar", "turning_bar")]
    [InlineData("flip-floor", "Floor", "flip_floor")]
    [InlineData("crumble-ledge", "Look", "crumble_ledge")]
    [InlineData("rope-swing", "Peg", "rope_peg")]
    public void EachPlatformPrefabIsDressedForTheLevelsTheme(string prefab, string part, string sprite)
    {
        // Placed while the test has made no LevelTheme, so this half covers the dress used by
        // default.
        var bamboo = a.Place(prefab, new Vector2(30f, 4f));
        a.Step();
        Assert.Equal(sprite + "_bamboo", Sprite(bamboo, part));
        // The theme is set before the second prefab is placed, and the first is not read again:
        // the test says nothing about pieces already standing when a theme appears.
        var theme = new GameObject("Theme").AddComponent<KunaiRun.Content.Pieces.LevelTheme>();
        theme.theme = KunaiRun.Content.Pieces.CourseTheme.FrozenTemple;
        var temple = a.Place(prefab, new Vector2(40f, 4f));
        a.Step();
        Assert.Equal(sprite + "_temple", Sprite(temple, part));
    }

    [Fact]
    public void TheNinjaRidesTheShuttleAtItsBonusWhileItsWheelsRoll()
    {
        // Level with the ground's end at x 4; it sets off a second after the run starts, with the ninja on it.
        var shuttle = a.Place("shuttle", new Vector2(5.25f, 0f));
        var platform = shuttle.GetComponent<PhysicDynamicPlatform>()!;
        platform.delayAtFirst = true;
        platform.delayTime = 1f;
        var wheel = shuttle.Transform.Find("WheelL")!;
        var stand = shuttle.GetComponent<DynamicPlatformPlayerStand>()!;
        a.Manager.GameStart = true;
        // The wait ends as soon as the ninja is on the stand, which must be within a second.
        Assert.True(a.StepUntil(() => stand.PlayerOnStand, 1f));
        a.Step(2);
        Assert.Equal(7f + 4.5f, a.Player.GetComponent<Rigidbody2D>()!.Velocity.X, 1); // it is set to go right
        Assert.True(a.StepUntil(() => platform.Activated, 1f));
        a.Step(2);
        // 3 units a second on wheels of radius 0.3: 10 radians, about 573 degrees, each second, clockwise going right
        var before = wheel.EulerAngles.Z;
        a.Step(6);
        // Six steps are a tenth of a second, so 573 degrees a second gives 57.3, compared in whole
        // degrees. DeltaAngle gives the signed short way round, so passing 0 or 360 between the
        // two readings does no harm.
        Assert.Equal(-57.3f * (platform.MovingRight ? 1f : -1f), MathUtil.DeltaAngle(before, wheel.EulerAngles.Z), 0);
    }

    [Fact]
    public void ACrumblingLedgeCracksWhenLandedOnThenPoursDustAsItFallsAndIsGone()
    {
        var ledge = a.Place("crumble-ledge", new Vector2(0f, 1.2f));
        a.PutNinja(new Vector2(0f, 1.5f));
        var cracks = ledge.Transform.Find("Look/Cracks")!.GameObject;
        var dust = ledge.Transform.Find("Dust")!.GameObject;
        a.Step();
        // The ninja starts 0.3 above the ledge's position and has not landed after one step, so
        // the ledge must still look whole.
        Assert.False(cracks.ActiveSelf);
        Assert.True(a.StepUntil(() => cracks.ActiveSelf, 1f));
        // Read at the moment the cracks appear: this fixes the order, cracks first and dust only
        // with the fall.
        Assert.False(dust.ActiveSelf);
        Assert.True(a.StepUntil(() => dust.ActiveSelf, 1.6f));
        Assert.True(ledge.GetComponent<BrokenPlatform>()!.Falling);
        Assert.True(dust.GetComponent<ParticleSystem>()!.IsAlive());
        // Each limit counts from the end of the wait before it, so this one allows 3.2 seconds
        // from the first dust.
        Assert.True(a.StepUntil(() => ledge.IsDestroyed, 3.2f));
    }

    [Fact]
    public void AFlipFloorTurnsUpsideDownAfterItsRestAndBack()
    {
        var floor = a.Place("flip-floor", new Vector2(30f, 3f)).GetComponent<RotatingGround>()!;
        // One cycle is a rest of at most 2.2 seconds and a turn of at most 0.8. Waiting for the
        // start and then the end of the turn makes sure the angle is read at rest.
        Assert.True(a.StepUntil(() => floor.IsRotating, 2.2f));
        Assert.True(a.StepUntil(() => !floor.IsRotating, 0.8f));
        Assert.Equal(180f, floor.Transform.EulerAngles.Z, 2);
        Assert.True(a.StepUntil(() => floor.IsRotating, 2.2f));
        Assert.True(a.StepUntil(() => !floor.IsRotating, 0.8f));
        // After two half turns the angle may read just above 0 or just below 360; DeltaAgainst
        // zero brings both close to 0.
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, floor.Transform.EulerAngles.Z), 2);
    }

    [Fact]
    public void AnAnimatedRopeSwingsToItsSideAndIsCaughtOnce()
    {
        var rope = a.Place("rope-swing", new Vector2(30f, 5f));
        var swing = rope.Transform.Find("Swing")!;
        a.StepSeconds(0.3f);
        var angle = MathUtil.DeltaAngle(0f, swing.EulerAngles.Z);
        Assert.InRange(angle, -35f, -5f); // setting off to the left: clockwise
        Assert.NotNull(swing.GetComponent<RopeCreak>());
        a.StepSeconds(1.2f);
        Assert.InRange(MathUtil.DeltaAngle(0f, swing.EulerAngles.Z), 5f, 35f); // through the middle and out to the right
        // Collected before the catch, so the same five colliders can be checked after it.
        var nodes = swing.GetComponentsInChildren<CapsuleCollider2D>();
        Assert.Equal(5, nodes.Length);
        // Called directly, with no ninja near, to test only what a catch does to the rope.
        swing.GetComponent<LongRope>()!.PlayerOnTheRope();
        Assert.All(nodes, n => Assert.False(n.Enabled));
    }
}
