/*
 * Builds breakable objects from their prefabs in an EnemyArena and breaks them with thrown
 * shuriken, dashes or by switching them off. For crates and vases the tests then count active
 * debris and dropped items, while for logs and walls they read sprites, colliders and whether the
 * object still exists. Objects are placed first and the arena is stepped before anything hits
 * them, so that their components have started. Several tests also cover being hidden or switched
 * off without being broken, which must leave no debris or drops.
 */
using KunaiRun.Game.Tests.Enemies;

namespace KunaiRun.Game.Tests.Pickups;

/// <summary>Crates, vases, logs and brittle walls, as their prefabs build them, broken by the ninja's shuriken and dash.</summary>
public sealed class BreakableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so pools, drops and the ninja's
    /// position do not carry over.
    /// </summary>
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    private GameObject Place(string prefab, float x, float y = 0f, Transform? parent = null)
    {
        var copy = EngineObject.Instantiate(a.Template(prefab), new Vector3(x, y, 0f), Quaternion.Identity);
        // Keeping the world position means x and y stay world coordinates, wherever the parent is.
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: true);
        return copy;
    }

    /// <summary>
    /// Pooled debris that has gone back is inactive, so only bursts still showing are counted.
    /// </summary>
    private List<GameObject> Debris(PoolingObjectsTypes kind) => a.Harness.Runtime.AllObjects
        .Where(o => o.ActiveInHierarchy && o.GetComponent<ParticleDestroy>() is { } p && p.poolPrefabType == kind).ToList();

    private static GameObject DropTemplate(string name) => GameObject.CreateTemplate(name);

    /// <summary>
    /// dropOn decides whether anything falls at all, and secondDropOn only which item: both set
    /// give B, dropOn alone gives A, and without dropOn nothing falls.
    /// </summary>
    [Theory]
    [InlineData(true, true, "B B B")]
    [InlineData(true, false, "A A A")]
    [InlineData(false, false, "- - -")]
    [InlineData(false, true, "- - -")]
    public void ACrateBrokenThreeTimesDropsAsItsFlagsSayWithOneBurstOfDebrisEachTime(bool dropOn, bool secondDropOn, string expected)
    {
        var crate = Place("crate", 20f, 0.55f);
        var breakable = crate.GetComponent<BreakableObjects>()!;
        breakable.dropOn = dropOn;
        breakable.secondDropOn = secondDropOn;
        breakable.dropItemPrefab = DropTemplate("DropA");
        breakable.secondDrop = DropTemplate("DropB");
        a.Step(2);
        var seen = new List<string>();
        for (var time = 0; time < 3; time++)
        {
            // Drops from earlier rounds may still be lying about, so each break is judged by how
            // far the counts rise.
            int before = a.CountNamed("DropA"), beforeB = a.CountNamed("DropB");
            crate.SetActive(false); // what a shuriken does on contact
            var debris = Debris(PoolingObjectsTypes.crateParticle);
            Assert.Single(debris);
            Assert.Equal(crate.Transform.Position, debris[0].Transform.Position);
            seen.Add(a.CountNamed("DropA") > before ? "A" : a.CountNamed("DropB") > beforeB ? "B" : "-");
            // A single break may not drop both items.
            Assert.True(a.CountNamed("DropA") + a.CountNamed("DropB") - before - beforeB <= 1);
            a.StepSeconds(1f); // the debris goes back to its pool
            // Makes the crate whole again for the next round, which must drop the same as this
            // one.
            breakable.RespawnObject();
            Assert.True(crate.ActiveSelf);
            a.Step();
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void AVaseHitByAShurikenShattersIntoItsOwnShardsAndTheShurikenIsSpent()
    {
        var vase = Place("vase", 6f);
        a.Step(2);
        // Counted before the throw; a spent shuriken is back in its pool when the count reaches
        // this number again.
        var shurikens = a.Pool.QueuedCount(PoolingObjectsTypes.playerProjectile);
        a.Player.ThrowProjectiles();
        Assert.True(a.StepUntil(() => !vase.ActiveSelf, 1f));
        Assert.Single(Debris(PoolingObjectsTypes.vaseParticle));
        Assert.Empty(Debris(PoolingObjectsTypes.crateParticle));
        a.Step();
        Assert.Equal(shurikens, a.Pool.QueuedCount(PoolingObjectsTypes.playerProjectile));
    }

    [Fact]
    public void ACrateUnderAHiddenParentMakesNothingAtTheStartAndOneShurikenBreakMakesOneOfEach()
    {
        var group = new GameObject("Hidden stretch");
        // The parent hides itself at the start and takes the crate with it, which must not count
        // as a break.
        group.AddComponent<DisableAtFirst>().disableAtFirst = true;
        var crate = Place("crate", 6f, 0.55f, group.Transform);
        var breakable = crate.GetComponent<BreakableObjects>()!;
        breakable.dropOn = true;
        breakable.dropItemPrefab = a.Template("diamond-drop");
        a.Step(3);
        Assert.False(group.ActiveSelf);
        Assert.Empty(Debris(PoolingObjectsTypes.crateParticle));
        Assert.Equal(0, a.CountNamed("DroppedDiamond"));

        group.SetActive(true); // the event that shows the stretch
        a.Step(2);
        group.SetActive(false); // and a visibility switch that hides it again: the crate stays whole
        Assert.Empty(Debris(PoolingObjectsTypes.crateParticle));
        Assert.Equal(0, a.CountNamed("DroppedDiamond"));
        // Hiding the parent leaves the crate's own ActiveSelf true, unlike a shuriken hit, which
        // switches off the crate itself.
        Assert.True(crate.ActiveSelf);

        group.SetActive(true);
        a.Step();
        a.Player.ThrowProjectiles();
        Assert.True(a.StepUntil(() => !crate.ActiveSelf, 1f));
        Assert.Single(Debris(PoolingObjectsTypes.crateParticle));
        Assert.Equal(1, a.CountNamed("DroppedDiamond"));
    }

    [Fact]
    public void LeavingTheLevelBreaksNoStandingCrate()
    {
        var crate = Place("crate", 6f, 0.55f);
        crate.GetComponent<BreakableObjects>()!.dropOn = true;
        crate.GetComponent<BreakableObjects>()!.dropItemPrefab = DropTemplate("DropA");
        a.Step(2);
        // The same SetActive(false) breaks a crate in the drop test; with AppQuit set first it
        // must make neither debris nor a drop.
        crate.GetComponent<BreakableObjects>()!.AppQuit = true;
        crate.SetActive(false);
        Assert.Empty(Debris(PoolingObjectsTypes.crateParticle));
        Assert.Equal(0, a.CountNamed("DropA"));
    }

    [Fact]
    public void ADashThroughACrateBreaksItAndShakesTheCameraBriefly()
    {
        var crate = Place("crate", 3f, 0.55f);
        a.Step(2);
        var shake = CameraShake.instance!;
        a.Player.StartCoroutine(a.Player.Dashing(new Vector2(1f, 0f), 0f));
        Assert.True(a.StepUntil(() => !crate.ActiveSelf, 1f));
        Assert.True(shake.Triggered);
        Assert.Single(Debris(PoolingObjectsTypes.crateParticle));
        // Timing starts once the shake has been seen running. The loop checks the sideways offset
        // in each frame and ends when Triggered clears, after 0.05 to 0.12 seconds.
        var start = a.Clock.FrameTime;
        while (shake.Triggered)
        {
            Assert.InRange(MathF.Abs(shake.Transform.Position.X), 0f, 0.08f);
            a.Step();
        }
        Assert.InRange(a.Clock.FrameTime - start, 0.05f, 0.12f);
    }

    [Fact]
    public void ALogStopsARunnerAndADashSplitsItForTheNinjaToPassUntilItIsSwitchedOff()
    {
        var log = Place("log", 6f);
        var breaker = log.GetComponent<BreakableLog>()!;
        var sprite = log.GetComponent<SpriteRenderer>()!;
        var box = log.GetComponent<BoxCollider2D>()!;
        a.Step(2);
        // Kept to check later that the log gets back this very sprite.
        var whole = sprite.Sprite;
        var chunks = breaker.particle!;
        Assert.False(chunks.ActiveSelf);

        // Starts the run. Two seconds later the ninja must be standing just short of the log at x
        // 6, alive and with no forward speed.
        a.Manager.GameStart = true;
        a.StepSeconds(2f);
        Assert.False(a.Player.PlayerDied);
        Assert.InRange(a.Player.Transform.Position.X, 5f, 5.6f); // stopped at the log
        Assert.Equal(0f, a.Player.GetComponent<Rigidbody2D>()!.Velocity.X, 1);

        a.PutNinja(new Vector2(3f, 0f)); // a dash from a run-up meets the log
        a.Step();
        a.Player.StartCoroutine(a.Player.Dashing(new Vector2(1f, 0f), 0f));
        // The disabled collider is the sign of the split, and also what lets the ninja through to
        // x 8.
        Assert.True(a.StepUntil(() => !box.Enabled, 1f), "the dash splits the log");
        Assert.Equal("log_post_bamboo_broken", sprite.Sprite!.Name);
        Assert.True(chunks.ActiveSelf);
        Assert.Null(chunks.Transform.Parent); // the chunks fly free of the log
        Assert.True(CameraShake.instance!.Triggered);
        Assert.True(a.StepUntil(() => a.Player.Transform.Position.X > 8f, 3f), "the ninja runs on past the stump");

        // Switching the log off and on restores it. The chunks are no longer its children, so
        // hiding the log does not hide them by itself; they have to be put away separately.
        log.SetActive(false);
        log.SetActive(true);
        Assert.Same(whole, sprite.Sprite);
        Assert.True(box.Enabled);
        Assert.False(chunks.ActiveSelf);
    }

    [Fact]
    public void ALogHiddenBeforeItsFirstFrameKeepsItsLookWhenShown()
    {
        var group = new GameObject("Hidden stretch");
        // The log is hidden before its first frame, so being switched off must not leave it with a
        // missing or broken sprite when it is shown.
        group.AddComponent<DisableAtFirst>().disableAtFirst = true;
        var log = Place("log", 6f, 0f, group.Transform);
        a.Step(2);
        group.SetActive(true);
        a.Step();
        Assert.Equal("log_post_bamboo", log.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.True(log.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void ABrittleWallShowsADamageStageAfterEachHitButTheLastWhichDestroysIt(int hitLife)
    {
        var wall = Place("brittle-wall", 6f);
        var platform = wall.GetComponent<BreakablePlatform>()!;
        platform.hitLife = hitLife;
        var sprite = wall.GetComponent<SpriteRenderer>()!;
        a.Step(2);
        var looks = new List<string>();
        for (var hit = 0; hit < hitLife; hit++)
        {
            var shurikens = a.Pool.QueuedCount(PoolingObjectsTypes.playerProjectile);
            a.Player.ThrowProjectiles();
            // The queue is one short while the shuriken flies, so an equal count means it has hit
            // and gone back.
            Assert.True(a.StepUntil(() => a.Pool.QueuedCount(PoolingObjectsTypes.playerProjectile) == shurikens, 1f));
            a.Step();
            // Destruction is checked first, because the sprite belongs to the wall and can be read
            // only while the wall exists.
            looks.Add(wall.IsDestroyed ? "gone" : sprite.Sprite!.Name);
        }
        // Three hits show stages 1 and 2 and then destroy the wall; with a hitLife of 1 the first
        // hit is also the last, so no stage appears.
        var expected = hitLife == 3
            ? new[] { "brittle_wall_bamboo_1", "brittle_wall_bamboo_2", "gone" }
            : new[] { "gone" };
        Assert.Equal(expected, looks);
    }
}
