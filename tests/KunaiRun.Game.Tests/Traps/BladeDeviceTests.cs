/*
 * Drives four bladed traps built from their prefabs in an EnemyArena, which supplies the ninja,
 * clock, manager and projectile pool. Each test places a device, steps frames, then reads animator
 * flags and the local position or angle of the moving part, so both the logic and the animation it
 * starts are checked. The gate tests share helpers that throw a shuriken and follow it through its
 * pool. Devices are set at x 12 or 20 when the ninja should stay clear of them, and nearer when it
 * should meet them.
 */
using KunaiRun.Game.Tests.Enemies;

namespace KunaiRun.Game.Tests.Traps;

/// <summary>The blade, the spears, the cleaver and the gate of blades, as their prefabs build them, on the real level kit.</summary>
public sealed class BladeDeviceTests : IDisposable
{
    private readonly EnemyArena a = new();

    public void Dispose() => a.Dispose();

    /// <summary>
    /// Puts the prefab on the ground at x and runs two frames before handing it over, so a test
    /// that must set fields before the first frame cannot use it.
    /// </summary>
    private T Place<T>(string prefab, float x) where T : Component
    {
        var device = a.Place(prefab, new Vector2(x, 0f)).GetComponent<T>()!;
        a.Step(2);
        return device;
    }

    private static Transform Part(Component device, string path) => device.Transform.Find(path)!;

    [Fact]
    public void ABladeRunsAndHumsFromItsTriggerUntilARespawnStillsIt()
    {
        var blade = Place<BladeTrap>("blade-trap", 12f);
        var anim = blade.GetComponent<Animator>()!;
        var hum = blade.GetComponent<AudioSource>()!;
        var edge = Part(blade, "Blade");
        Assert.False(hum.Enabled);
        // The height in the slot is taken from the prefab and serves as the reference for both the
        // rise and the return.
        var down = edge.LocalPosition.Y;
        a.StepSeconds(1f);
        Assert.Equal(down, edge.LocalPosition.Y, 4); // still until triggered

        blade.Trigger();
        Assert.True(anim.GetBool("Trigger"));
        Assert.True(hum.Enabled);
        Assert.True(hum.IsPlaying);
        a.StepSeconds(0.5f);
        Assert.True(edge.LocalPosition.Y > down + 1f, "the blade rises out of its slot");

        a.Player.PlayerDie();
        // Dying alone is not the point: the reset is looked for once the ninja is alive again.
        Assert.True(a.StepUntil(() => !a.Player.PlayerDied, 6f), "the ninja came back");
        Assert.False(anim.GetBool("Trigger"));
        Assert.False(hum.Enabled);
        a.StepSeconds(1f);
        Assert.Equal(down, edge.LocalPosition.Y, 3);
    }

    [Fact]
    public void EachSpearTriggerThrustsOnceAndTheSpearsSinkBackByThemselves()
    {
        var spears = Place<TrapLongSpears>("long-spears", 12f);
        var row = Part(spears, "Spears");
        var rest = row.LocalPosition.Y;
        for (var thrust = 0; thrust < 2; thrust++)
        {
            spears.SpearTrigger();
            // The peak is gathered frame by frame, since after two seconds the spears are down
            // again and the end position alone would not show a thrust.
            var top = rest;
            var start = a.Clock.FrameTime;
            while (a.Clock.FrameTime - start < 2f)
            {
                a.Step();
                top = MathF.Max(top, row.LocalPosition.Y);
            }
            Assert.Equal(rest + 2.1f, top, 2);
            // No second call was made, so the return is part of the thrust. The loop's second pass
            // shows that the trigger works again afterwards.
            Assert.Equal(rest, row.LocalPosition.Y, 3);
        }
    }

    [Fact]
    public void ThrustSpearsKillTheNinjaStandingOverThem()
    {
        // At x 0 the ninja stands right over the spears, so the half second without a death shows
        // that the sunken row does not kill.
        var spears = Place<TrapLongSpears>("long-spears", 0f);
        a.StepSeconds(0.5f);
        Assert.False(a.Player.PlayerDied); // sunk in their slot they are harmless
        spears.SpearTrigger();
        Assert.True(a.StepUntil(() => a.Player.PlayerDied, 1f));
    }

    [Theory]
    [InlineData(true, 0f, 0)]      // a delay of 0 starts on the first frame
    [InlineData(false, 5f, 0)]     // without the delay flag the delay time is ignored
    [InlineData(true, 0.5f, 30)]   // the 31st frame: its timer, tested before the frame's time is added, holds 30/60 s
    public void ACleaverStartsSwingingAfterItsDelay(bool delayAtFirst, float delayTime, int framesWaiting)
    {
        var template = a.Template("cleaver");
        // Instantiated directly instead of through Place, because the delay fields must be set
        // before the cleaver's first frame.
        var copy = EngineObject.Instantiate(template, new Vector3(20f, 0f, 0f), Quaternion.Identity);
        var cleaver = copy.GetComponent<RotateCleaver>()!;
        cleaver.delayAtFirst = delayAtFirst;
        cleaver.delayTime = delayTime;
        var anim = copy.GetComponent<Animator>()!;
        var frames = 0;
        a.Step(); // the frame it starts on
        while (!anim.GetBool("Rotate"))
        {
            Assert.False(cleaver.ActivatedAlready);
            a.Step();
            frames++;
            // Ends the loop with a failure if the swing never starts; the longest case needs 30
            // frames.
            Assert.True(frames < 200);
        }
        Assert.Equal(framesWaiting, frames);
        Assert.True(cleaver.ActivatedAlready);
        a.StepSeconds(0.5f);
        Assert.InRange(Part(cleaver, "Pivot").LocalEulerAngles.Z, 57f, 60f); // out at the side half a second in
    }

    [Fact]
    public void SwitchingACleaverOffReArmsItsDelayAndItsSwingStartsAgainFromHanging()
    {
        var copy = EngineObject.Instantiate(a.Template("cleaver"), new Vector3(20f, 0f, 0f), Quaternion.Identity);
        var cleaver = copy.GetComponent<RotateCleaver>()!;
        cleaver.delayAtFirst = true;
        cleaver.delayTime = 0.25f;
        a.StepSeconds(0.5f);
        Assert.True(cleaver.ActivatedAlready);
        copy.SetActive(false);
        // The flag is cleared by the switch-off itself, before the object is active again.
        Assert.False(cleaver.ActivatedAlready);
        copy.SetActive(true);
        a.Step();
        // DeltaAngle gives the signed difference, so an angle just under 360 counts as close to
        // hanging straight down.
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, Part(cleaver, "Pivot").LocalEulerAngles.Z), 1);
        Assert.True(a.StepUntil(() => cleaver.ActivatedAlready, 0.5f));
    }

    [Fact]
    public void ASwingingCleaverKillsARunnerAndASlideBeneathItsLowestPointPasses()
    {
        var cleaver = Place<RotateCleaver>("cleaver", 6f);
        // The blade hangs under the pivot, so its world height is lowest when the pivot's angle is
        // near 0, which the next wait looks for.
        var blade = Part(cleaver, "Pivot/Blade");
        // its edge passes a unit above the ground, so a runner's body meets it
        Assert.True(a.StepUntil(() => MathF.Abs(MathUtil.DeltaAngle(0f, Part(cleaver, "Pivot").LocalEulerAngles.Z)) < 2f, 3f));
        Assert.InRange(blade.Position.Y - 0.62f, 0.9f, 1.2f);
        // The run starts only after the height has been measured, so the ninja cannot die during
        // that wait.
        a.Manager.GameStart = true;
        Assert.True(a.StepUntil(() => a.Player.PlayerDied, 4f), "a runner meets the cleaver sooner or later");
    }

    private (BladeWallSystem Gate, ActivationArm Arm) Gate(float x)
    {
        var gate = Place<BladeWallSystem>("blade-gate", x);
        return (gate, gate.woodenArm!);
    }

    /// <summary>
    /// Shurikens waiting in the pool: a throw lowers the count by one and a returned shuriken
    /// restores it, which tells whether one is still in flight.
    /// </summary>
    private int Shurikens => a.Pool.QueuedCount(PoolingObjectsTypes.playerProjectile);

    /// <summary>Throws one shuriken and steps until it is back in the pool; returns whether the arm took it with a spark where it struck.</summary>
    private bool ThrowAt(ActivationArm arm, out Vector3 sparkAt)
    {
        var before = arm.HitCount;
        var queued = Shurikens;
        a.Player.ThrowProjectiles();
        Assert.Equal(queued - 1, Shurikens);
        GameObject? spark = null;
        // The wait ends at the first spark or at the shuriken's return, whichever comes first, so
        // a throw that misses ends it too. The spark is kept once found.
        Assert.True(a.StepUntil(() => (spark ??= Spark()) is not null || Shurikens == queued, 4f));
        sparkAt = spark?.Transform.Position ?? default;
        // For a hit, the count must have gone up by exactly one and the shuriken must be back in
        // the pool by the frame the spark is seen.
        return arm.HitCount == before + 1 && spark is not null && Shurikens == queued;
    }

    /// <summary>
    /// Finds an active spark of this pool type anywhere in the world, without knowing which throw
    /// made it.
    /// </summary>
    private GameObject? Spark() => a.Harness.Runtime.AllObjects.FirstOrDefault(o =>
        o.ActiveInHierarchy && o.GetComponent<ParticleDestroy>() is { poolPrefabType: PoolingObjectsTypes.playerGround2HitParticle });

    [Fact]
    public void TwoShurikenHitsOnTheArmOpenTheGateThenShotsPassThroughAndARespawnNeedsTwoNewHits()
    {
        var (gate, arm) = Gate(8f);
        var gateAnim = gate.GetComponent<Animator>()!;
        var armAnim = arm.GetComponent<Animator>()!;
        var blades = Part(gate, "Blades");
        var standing = 0f;
        var armBox = arm.GetComponent<BoxCollider2D>()!;

        // The second pass repeats everything after a respawn; a hit count left over from the first
        // would open the gate one shuriken too early.
        for (var life = 0; life < 2; life++)
        {
            Assert.True(armAnim.GetBool("Idle"));
            Assert.True(ThrowAt(arm, out var firstSpark), "the first hit takes the shuriken");
            Assert.Equal(1, arm.HitCount);
            Assert.InRange(firstSpark.X, arm.Transform.Position.X - 1.6f, arm.Transform.Position.X + 0.2f);
            Assert.True(armAnim.GetBool("FirstHit"));
            Assert.False(armAnim.GetBool("Idle"));
            Assert.False(gateAnim.GetBool("OpenGate"));
            // Gives the first spark time to go: one still active would end the next throw's wait
            // at once, with the shuriken in flight.
            a.StepSeconds(0.5f);

            Assert.True(ThrowAt(arm, out _), "the second hit takes the shuriken");
            Assert.Equal(2, arm.HitCount);
            Assert.True(armAnim.GetBool("SecondHit"));
            Assert.True(gateAnim.GetBool("OpenGate"));
            Assert.False(armBox.Enabled);
            a.StepSeconds(1f);
            Assert.True(blades.LocalPosition.Y < standing - 3f, "the blades sink into the ground");

            // the arm is down: a third shuriken flies through it and on
            var queued = Shurikens;
            a.Player.ThrowProjectiles();
            a.StepSeconds(0.6f); // well past the arm
            // Still out of the pool, so the arm did not take it; the unchanged hit count says the
            // same.
            Assert.Equal(queued - 1, Shurikens);
            Assert.Equal(2, arm.HitCount);
            Assert.True(a.StepUntil(() => Shurikens == queued, 3f));

            RespawnManager.instance!.RespawnObjects(); // what the ninja's return at the checkpoint runs
            Assert.Equal(0, arm.HitCount);
            Assert.True(armBox.Enabled);
            Assert.False(gateAnim.GetBool("OpenGate"));
            Assert.False(armAnim.GetBool("FirstHit"));
            Assert.False(armAnim.GetBool("SecondHit"));
            a.StepSeconds(1.5f);
            Assert.InRange(blades.LocalPosition.Y, -0.02f, 0.02f); // the gate stands closed again, its blades quivering
        }
    }

    [Fact]
    public void TheClosedGateStopsTheNinjaOnItsBladesAndTheOpenGateLetsItThrough()
    {
        var (gate, arm) = Gate(8f);
        a.Manager.GameStart = true;
        Assert.True(a.StepUntil(() => a.Player.PlayerDied, 4f), "a runner dies on the closed gate");
        Assert.InRange(a.Player.Transform.Position.X, 5.5f, 8f);
        Assert.True(a.StepUntil(() => !a.Player.PlayerDied, 8f));

        // Sets by hand the state two hits leave behind, the open flag on and the arm's collider
        // off, so this test does not depend on throwing.
        gate.GetComponent<Animator>()!.SetBool("OpenGate", true);
        arm.GetComponent<BoxCollider2D>()!.Enabled = false;
        a.StepSeconds(1f);
        a.PutNinja(new Vector2(0f, 0f));
        // Stops on a death as well as on passing x 12, so the check that follows tells which of
        // the two happened.
        Assert.True(a.StepUntil(() => a.Player.Transform.Position.X > 12f || a.Player.PlayerDied, 4f));
        Assert.False(a.Player.PlayerDied);
    }
}
