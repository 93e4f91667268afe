/*
 * Checks the behaviour enemies have in common, with an archer standing in for them, then the
 * detector that triggers on the ninja's position, then the temple variants of the prefabs. Each
 * class owns an EnemyArena, and its tests place objects there, cause damage, a dash or a message,
 * step the clock and read the results. Kills are read from the arena's manager, drops by counting
 * objects by name, and sounds and flashes from the enemy's own components. Damage and manager
 * messages take effect within the call, while dashes, drops and detection are checked after
 * stepping.
 */
namespace KunaiRun.Game.Tests.Enemies;

/// <summary>What every enemy shares: hit points, the death sequence, the drops, the dash, the ninja's death and return.</summary>
public sealed class EnemyBaseTests : IDisposable
{
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    private Archer PlaceArcher(float x = 40f)
    {
        var archer = a.Place("archer", new Vector2(x, 0f)).GetComponent<Archer>()!;
        a.Step(2);
        return archer;
    }

    private static GameObject DropTemplate(string name) => GameObject.CreateTemplate(name);

    /// <summary>
    /// dropOn governs all drops. With secondDropOn as well, the first death gives the first prefab
    /// and later deaths the second; without it, each death gives the first.
    /// </summary>
    [Theory]
    [InlineData(true, true, "DropA DropB DropB")]
    [InlineData(false, true, "- - -")]
    [InlineData(true, false, "DropA DropA DropA")]
    public void ThreeDeathsDropAsTheFlagsSay(bool dropOn, bool secondDropOn, string expected)
    {
        var archer = PlaceArcher();
        archer.dropOn = dropOn;
        archer.secondDropOn = secondDropOn;
        archer.dropPrefab = DropTemplate("DropA");
        archer.secondDropPrefab = DropTemplate("DropB");
        var health = archer.GetComponent<EnemyHealth>()!;
        var seen = new List<string>();
        for (var death = 0; death < 3; death++)
        {
            // Drops of earlier deaths may still lie in the scene, so a rise in the count marks a
            // new one and mere presence does not.
            int before = a.CountNamed("DropA"), beforeB = a.CountNamed("DropB");
            health.GetDamage(100);
            a.Step();
            seen.Add(a.CountNamed("DropA") > before ? "DropA" : a.CountNamed("DropB") > beforeB ? "DropB" : "-");
            // The respawn brings the enemy back but not its hit points, so the same hit kills it
            // in the next round too.
            archer.RespawnObject();
            a.Step();
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 60 from 60 leaves 0 and kills, 249 from 250 leaves
    /// 1 and does not.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(60, 60, true)]
    [InlineData(100, 40, false)]
    [InlineData(250, 249, false)]
    public void DamageEqualToHealthKillsAndLessFlashes(int health, int damage, bool dies)
    {
        var archer = PlaceArcher();
        var hp = archer.GetComponent<EnemyHealth>()!;
        hp.health = health;
        var flash = archer.GetComponent<SpriteHitEffect>()!;
        var source = archer.GetComponent<AudioSource>()!;
        // Read before the hit, so the check is on the change in the manager's count.
        var kills = a.Manager.DiedEnemyCount;
        hp.GetDamage(damage);
        Assert.Equal(dies, archer.Die);
        Assert.Equal(dies ? kills + 1 : kills, a.Manager.DiedEnemyCount);
        // Death moves the enemy to another layer at once, within GetDamage and without a step.
        Assert.Equal(LayerMask.NameToLayer(dies ? "EnemyDeath" : "EnemyLive"), archer.GameObject.Layer);
        // a death plays the death sound and the death flash; a lesser hit the hit sound and the flash
        Assert.Equal(dies ? "enemy_death" : "hit", source.Clip?.Name);
        Assert.True(flash.Triggered);
        // The public field sets the hit points and the Health property reads what is left after
        // the hit.
        Assert.Equal(health - damage, hp.Health);
    }

    [Fact]
    public void ADashKillsAtAnyHealthWithItsBurstRightOfTheEnemyAndAShortShake()
    {
        var archer = PlaceArcher(6f);
        // Far more hit points than the hits of 100 used elsewhere, so the death has to come from
        // the dash itself.
        archer.GetComponent<EnemyHealth>()!.health = 10_000;
        var shake = CameraShake.instance!.Transform;
        // The dash coroutine is started directly, to the right from x = 0 towards the archer at 6,
        // so no input or button is involved.
        a.Player.StartCoroutine(a.Player.Dashing(new Vector2(1f, 0f), 0f));
        Assert.True(a.StepUntil(() => archer.Die, 1f), "the dash did not kill the archer");
        Assert.Equal(1, a.Manager.DiedEnemyCount);
        // Filtering on active objects passes over bursts that are switched off; Single then
        // demands exactly one showing.
        var burst = a.Harness.Runtime.AllObjects.Single(o => o.ActiveInHierarchy && o.GetComponent<DashHitEffect>() is not null);
        Assert.Equal(archer.Transform.Position.X + 0.3f, burst.Transform.Position.X, 3);
        Assert.Equal(archer.Transform.Position.Y, burst.Transform.Position.Y, 3);
        // the shake keeps within 0.12 of the rest and is over a tenth of a second later
        var start = a.Clock.FrameTime;
        var moved = false;
        // The small margin keeps rounding in the summed frame times from adding one more pass
        // after the shake has ended.
        while (a.Clock.FrameTime - start < 0.1f - 1e-4f)
        {
            Assert.InRange(MathF.Abs(shake.Position.X), 0f, 0.12f);
            Assert.InRange(MathF.Abs(shake.Position.Y), 0f, 0.12f);
            // A camera that never moved would meet both bounds above, so any movement is
            // remembered and checked after the loop.
            moved |= shake.Position != Vector3.Zero;
            a.Step();
        }
        Assert.True(moved, "the camera did not shake");
        a.Step(2);
        // The camera must return to its rest exactly; a leftover offset would add up over many
        // shakes.
        Assert.Equal(Vector3.Zero, shake.Position);
    }

    [Fact]
    public void OneDashThroughAnEnemyWithTwoCollidersCountsOneKillAndOneDrop()
    {
        var archer = PlaceArcher(6f);
        // a second body collider on the enemy's own object: one dash touches both in the same step
        var extra = archer.GameObject.AddComponent<BoxCollider2D>();
        // A trigger reports contact without blocking, so the dash can touch this collider and the
        // original one on its way through.
        extra.IsTrigger = true;
        extra.Offset = new Vector2(0f, 1.2f);
        extra.Size = new Vector2(0.5f, 0.6f);
        archer.dropOn = true;
        archer.dropPrefab = DropTemplate("Drop");
        a.Step();
        a.Player.StartCoroutine(a.Player.Dashing(new Vector2(1f, 0f), 0f));
        Assert.True(a.StepUntil(() => archer.Die, 1f));
        Assert.Equal(1, a.Harness.Runtime.AllObjects.Count(o => o.GetComponent<DashHitEffect>() is not null && o.ActiveInHierarchy));
        // Half a second more gives a second kill or a late drop time to appear before the
        // counting.
        a.StepSeconds(0.5f);
        Assert.Equal(1, a.Manager.DiedEnemyCount);
        Assert.Equal(1, a.CountNamed("Drop"));
    }

    [Fact]
    public void AShurikenAndADashInTheSameStepKillOnce()
    {
        var archer = PlaceArcher(6f);
        archer.dropOn = true;
        archer.dropPrefab = DropTemplate("Drop");
        // the death comes from the dash; a hit arriving in the same step finds the enemy dead
        a.Player.StartCoroutine(a.Player.Dashing(new Vector2(1f, 0f), 0f));
        Assert.True(a.StepUntil(() => archer.Die, 1f));
        // This hit would be enough to kill a fresh archer, so only the enemy's being dead already
        // keeps the kill and the drop at one.
        archer.GetComponent<EnemyHealth>()!.GetDamage(100);
        a.Step();
        Assert.Equal(1, a.Manager.DiedEnemyCount);
        Assert.Equal(1, a.CountNamed("Drop"));
    }

    [Fact]
    public void ADeadEnemyNoLongerHearsTheNinjaDieOrComeBack()
    {
        var living = PlaceArcher(40f);
        var dead = PlaceArcher(50f);
        // Killed before the message is sent; from then on only the living archer should react to
        // the manager.
        dead.GetComponent<EnemyHealth>()!.GetDamage(100);
        a.Manager.PLayerDeathMessageEventInvoke();
        Assert.True(living.PlayerDeath);
        Assert.False(dead.PlayerDeath);
        // Set by hand because the message of the ninja's return clears this flag: if the dead
        // archer still listened, it would become false.
        dead.PlayerDeath = true;
        a.Manager.PlayerAliveMessageToEnemies?.Invoke();
        Assert.False(living.PlayerDeath);
        Assert.True(dead.PlayerDeath, "a dead enemy heard the ninja come back");
        // brought back by its checkpoint, it hears both again
        dead.RespawnObject();
        a.Manager.PLayerDeathMessageEventInvoke();
        Assert.True(dead.PlayerDeath);
    }
}

/// <summary>The detector that starts enemies and traps: a test of the ninja's x against its own, once until re-armed.</summary>
public sealed class PlayerDetectionTests : IDisposable
{
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    /// <summary>
    /// The detector is at x = 10 with a distance of 5. Right fires from 15 upwards, Left from 5
    /// upwards with no upper bound, and All only from 5 to 15, both ends included.
    /// </summary>
    [Theory]
    [InlineData(PlayerDetection.Directions.Right, 14.9f, false)]
    [InlineData(PlayerDetection.Directions.Right, 15f, true)]
    [InlineData(PlayerDetection.Directions.Right, 30f, true)]
    [InlineData(PlayerDetection.Directions.Left, 4.9f, false)]
    [InlineData(PlayerDetection.Directions.Left, 5f, true)]
    [InlineData(PlayerDetection.Directions.Left, 40f, true)]
    [InlineData(PlayerDetection.Directions.All, 4.9f, false)]
    [InlineData(PlayerDetection.Directions.All, 5f, true)]
    [InlineData(PlayerDetection.Directions.All, 15f, true)]
    [InlineData(PlayerDetection.Directions.All, 15.1f, false)]
    public void FiresAtTheBoundsOfItsDirectionOnceUntilReArmed(PlayerDetection.Directions direction, float px, bool fires)
    {
        var holder = new GameObject("Detector");
        // The detector hangs 3 above the ninja's soles. At x = 15 the straight distance is about
        // 5.8, yet the All row fires, so height does not count.
        holder.Transform.Position = new Vector3(10f, 3f, 0f);
        var detector = holder.AddComponent<PlayerDetection>();
        detector.direction = direction;
        detector.detectDistance = 5f;
        var fired = 0;
        detector.onPlayerDetected.AddListener(() => fired++);
        a.PutNinja(new Vector2(px, 0f));
        a.Step(3);
        Assert.Equal(fires ? 1 : 0, fired);
        // The ninja stays within the bounds for ten more frames, which would raise the count if
        // the detector did not switch itself off.
        a.Step(10);
        Assert.Equal(fires ? 1 : 0, fired);
        Assert.Equal(!fires, detector.DetectingOn);
        if (!fires) return;
        // The ninja has not moved, so once re-armed the detector fires again on the next frame,
        // which makes two.
        detector.ActivateDetection();
        a.Step();
        Assert.Equal(2, fired);
    }
}

/// <summary>The Frozen Temple's enemies are the forest's ones in the temple's colours.</summary>
public sealed class TempleEnemyTests : IDisposable
{
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    [Theory]
    [InlineData("swordsman", "swordsman_frost")]
    [InlineData("archer", "archer_frost")]
    [InlineData("enemy-ninja", "enemy_ninja_frost")]
    public void ATempleEnemyWearsTheTemplesSkeletonAndActsAsTheForestOne(string prefab, string skeleton)
    {
        var forest = a.Place(prefab, new Vector2(30f, 0f));
        // The temple prefab carries the forest one's name with a suffix, so a new row needs both
        // prefabs in the content.
        var temple = a.Place(prefab + "-temple", new Vector2(40f, 0f));
        a.Step(2);
        Assert.Equal(skeleton, temple.GetComponent<SkinnedMeshRenderer>()!.skeleton!.Name);
        // Guards against both prefabs sharing the frost skeleton, which the line above would not
        // notice.
        Assert.NotEqual(skeleton, forest.GetComponent<SkinnedMeshRenderer>()!.skeleton!.Name);
        // The base class is written with its full name because, inside this namespace, plain
        // Enemies would mean the namespace itself.
        Assert.Equal(forest.GetComponent<KunaiRun.Game.Enemies>()!.GetType(), temple.GetComponent<KunaiRun.Game.Enemies>()!.GetType());
        Assert.Equal(forest.Tag, temple.Tag);
        Assert.Equal(forest.Layer, temple.Layer);
    }

    [Fact]
    public void ATempleBallistaShowsItsSnowyPictures()
    {
        var ballista = a.Place("ballista-temple", new Vector2(30f, 3f)).GetComponent<ThrowPlatform>()!;
        a.Step(2);
        Assert.Equal("ballista_temple_loaded", ballista.ballistaOnAttack!.Name);
        Assert.Equal("ballista_temple", ballista.ballistaOffAttack!.Name);
        // The ballista may show its loaded or its empty picture at this moment; both names begin
        // the same way, so the prefix fits either.
        Assert.StartsWith("ballista_temple", ballista.GetComponent<SpriteRenderer>()!.Sprite!.Name, StringComparison.Ordinal);
    }
}
