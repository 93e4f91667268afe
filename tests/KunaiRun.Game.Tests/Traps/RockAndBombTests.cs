/*
 * Builds boulders, falling stones and bombs in code, steps a simulated world and checks what each
 * does to the ninja and when. The world w and the player P come from the shared base class, and
 * Run() sets the ninja going. The tests assemble a trap, give it a step or frame so its start-up
 * work is done, then trigger it and read its public state. Those that check a phase to the exact
 * frame advance with Frames, in frames of 1/64 s; the others use Step, StepSeconds or StepUntil
 * and only bound the time.
 */
using KunaiRun.Game.Tests.Fixtures;
using static KunaiRun.Game.Tests.Traps.TrapBuilders;

namespace KunaiRun.Game.Tests.Traps;

/// <summary>
/// The boulder is driven through its spawner alone: OnTrigger shows it, gravity drops it, and
/// contact with the tagged spot gives it the one push that AlreadyForced records.
/// </summary>
public sealed class BoulderTests : RunningWorldTest
{
    /// <summary>A boulder 3 units above the ground at x, hidden by its spawner; a spot tagged "PlatformTrigger" under it when asked.</summary>
    private (BigRockSpawner Spawner, BigRock Rock) Boulder(float x, float lifeTime, bool spot = true)
    {
        // The body, both circles and the dust child exist before BigRock is added, and the spawner
        // gets its rock last. The trigger circle reaches 0.05 beyond the solid one.
        var holder = new GameObject("BigRockSpawner");
        var rockObject = Child(holder, "BigRock");
        rockObject.Layer = Layer("Trap");
        rockObject.Transform.Position = new Vector3(x, 3f, 0f);
        rockObject.AddComponent<Rigidbody2D>().GravityScale = 2f;
        rockObject.AddComponent<CircleCollider2D>().Radius = 0.7f;
        var area = rockObject.AddComponent<CircleCollider2D>();
        area.Radius = 0.75f;
        area.IsTrigger = true;
        var dust = Child(rockObject, "Dust");
        var rock = rockObject.AddComponent<BigRock>();
        rock.particle = dust;
        rock.force = 300f;
        rock.torqPower = 120f;
        rock.lifeTime = lifeTime;
        var spawner = holder.AddComponent<BigRockSpawner>();
        spawner.bigRock = rock;
        if (spot) Spot(x, 0.3f);
        return (spawner, rock);
    }

    /// <summary>
    /// The tag is what makes the boulder react: with no such area under it, it lands without a push
    /// or a shake.
    /// </summary>
    private GameObject Spot(float x, float y)
    {
        var spot = w.Area("Spot", new Vector2(x, y), new Vector2(1f, 0.6f));
        spot.Tag = "PlatformTrigger";
        return spot;
    }

    private Rigidbody2D Body(BigRock rock) => rock.GetComponent<Rigidbody2D>()!;

    [Fact]
    public void ABoulderShownFallsIsSentRollingLeftWithAShakeAndKillsTheNinja()
    {
        // A lifetime of 6 s outlasts the waits below, so the boulder cannot vanish before it has
        // met the ninja.
        var (spawner, rock) = Boulder(14f, lifeTime: 6f);
        w.Step();
        Assert.False(rock.GameObject.ActiveSelf);
        spawner.OnTrigger();
        Assert.True(w.StepUntil(() => rock.AlreadyForced, 2f));
        Assert.True(rock.particle!.ActiveSelf);
        Assert.True(w.Shake.Triggered);
        // The push shows in the velocity only once physics has stepped, hence the two steps before
        // reading it.
        w.Step(2);
        Assert.True(Body(rock).Velocity.X < -3f);
        Assert.True(Body(rock).AngularVelocity > 0f); // counter-clockwise: rolling to the left
        // The ninja is held back until the push has been checked; then the two close on each other
        // from both sides.
        Run();
        Assert.True(w.StepUntil(() => P.PlayerDied, 3f));
        Assert.True(rock.GameObject.ActiveSelf); // it rolls on
    }

    [Fact]
    public void ABoulderWithoutItsSpotStillVanishesAfterItsLifetimeAndASecondTriggerChangesNothing()
    {
        // At 1/64 s a frame, 2 s are 128 frames. 64 + 63 = 127 frames leave the boulder out and
        // the next one hides it. Had the second trigger restarted the count, it would have stayed
        // until frame 192.
        var (spawner, rock) = Boulder(30f, lifeTime: 2f, spot: false);
        w.Step();
        spawner.OnTrigger();
        w.Frames(64);
        spawner.OnTrigger(); // already out: the lifetime keeps counting from the first activation
        w.Frames(63);
        Assert.True(rock.GameObject.ActiveSelf);
        Assert.False(rock.AlreadyForced);
        Assert.False(w.Shake.Triggered);
        w.Frames(1);
        Assert.False(rock.GameObject.ActiveSelf);
        // Vanishing also puts the boulder back at its start, ready for another run.
        Assert.Equal(new Vector3(30f, 3f, 0f), rock.Transform.Position);
    }

    [Fact]
    public void ASecondSpotGivesNoSecondPushAndNoSecondShake()
    {
        var (spawner, rock) = Boulder(30f, lifeTime: 5f);
        // The second spot lies 4 units further along the boulder's way to the left.
        Spot(26f, 0.7f);
        w.Step();
        spawner.OnTrigger();
        Assert.True(w.StepUntil(() => rock.AlreadyForced, 2f));
        // The first shake has to die away first; otherwise the check below could not tell an old
        // shake from a new one.
        Assert.True(w.StepUntil(() => !w.Shake.Triggered, 1f));
        var speed = Body(rock).Velocity.X;
        Assert.True(w.StepUntil(() => rock.Transform.Position.X < 26f, 2f));
        w.Step(3);
        Assert.False(w.Shake.Triggered);
        // Leftward speed is negative, so a second push would take X well below the recorded value.
        // Slowing down is allowed, and 0.01 absorbs small physics differences.
        Assert.True(Body(rock).Velocity.X >= speed - 0.01f);
    }

    [Fact]
    public void ABoulderSentTwiceStartsItsSecondRunFromRest()
    {
        // The short lifetime ends the first run while the boulder is still moving, so there is
        // speed and spin to get rid of.
        var (spawner, rock) = Boulder(30f, lifeTime: 1.5f);
        w.Step();
        spawner.OnTrigger();
        Assert.True(w.StepUntil(() => !rock.GameObject.ActiveSelf, 2f));
        Assert.False(rock.particle!.ActiveSelf);
        // The flag has to be cleared on vanishing, or the second run would never get its push.
        Assert.False(rock.AlreadyForced);

        spawner.OnTrigger();
        // No step lies between the trigger and these checks, so speed, spin and place must already
        // be reset when OnTrigger returns.
        Assert.Equal(Vector2.Zero, Body(rock).Velocity);
        Assert.Equal(0f, Body(rock).AngularVelocity);
        Assert.Equal(30f, rock.Transform.Position.X);
        w.Step();
        Assert.Equal(30f, rock.Transform.Position.X, 3); // falls straight down again
        Assert.True(w.StepUntil(() => rock.AlreadyForced, 2f));
    }
}

/// <summary>
/// The stones hang under a child object that RockPlatform switches off at the start and on when the
/// detector's event fires. The listener is wired by hand here.
/// </summary>
public sealed class FallingStoneTests : RunningWorldTest
{
    [Fact]
    public void StonesHiddenAtTheStartFallWhenTheDetectorSeesTheNinjaAndKillOnContact()
    {
        var holder = new GameObject("RockPlatform");
        holder.Transform.Position = new Vector3(9f, 6f, 0f);
        var stones = Child(holder, "Stones");
        // Stones 0.5 wide stand 0.6 apart, which leaves gaps of 0.1 so that they do not push one
        // another aside as they fall.
        for (var i = 0; i < 3; i++)
        {
            var stone = Child(stones, $"Stone {i}");
            stone.Layer = Layer("Trap");
            stone.Transform.LocalPosition = new Vector3(i * 0.6f, 0f, 0f);
            stone.AddComponent<Rigidbody2D>().GravityScale = 1.5f;
            stone.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.4f);
            stone.AddComponent<Rock>();
        }
        var platform = holder.AddComponent<RockPlatform>();
        var detector = new GameObject("Detector").AddComponent<PlayerDetection>();
        detector.Transform.Position = new Vector3(9f, 0f, 0f);
        // The waiting ninja stands near x = 0, about 9 units from the detector and so just outside
        // 8.5. It is seen only after it has started to run.
        detector.detectDistance = 8.5f;
        detector.onPlayerDetected.AddListener(platform.OnPlayerDetected);
        w.Step();
        Assert.False(stones.ActiveSelf);
        w.StepSeconds(1f);
        Assert.False(stones.ActiveSelf);
        Assert.Equal(6f, stones.Transform.Position.Y); // nothing fell while hidden

        Run();
        // Nothing is stepped between Run() and this check, so Run() itself has to bring the ninja
        // into the detector's range.
        Assert.True(stones.ActiveSelf);
        Assert.True(w.StepUntil(() => P.PlayerDied, 3f));
        // The range lies around the stones, which start at x = 9 to 10.2, so a death elsewhere
        // would not pass.
        Assert.InRange(P.Transform.Position.X, 7f, 10f);
        w.StepSeconds(3f);
        Assert.True(stones.ActiveSelf); // shown for good
    }
}

/// <summary>
/// A bomb goes from flashing to exploded to removed. The time its area stays on and the time until
/// removal both count from the explosion, not from the start.
/// </summary>
public sealed class BombTests : RunningWorldTest
{
    private BombController Bomb(float x, float y, float explode = 2f, float off = 0.5f, float destroy = 1f, float flash = 2f, float force = 0f, float red = 1f)
    {
        var bomb = new GameObject("Bomb") { Layer = Layer("TransparentFX") };
        // The bomb stays inactive while it is put together and is switched on last, so the
        // controller wakes with its timings, smoke and blast already set.
        bomb.SetActive(false);
        bomb.Transform.Position = new Vector3(x, y, 0f);
        bomb.AddComponent<Rigidbody2D>();
        bomb.AddComponent<CircleCollider2D>().Radius = 0.3f;
        bomb.AddComponent<SpriteRenderer>().Color = new Color(red, 0.2f, 0.2f, 1f);
        bomb.AddComponent<AudioSource>();
        var smoke = Child(bomb, "Smoke");
        var blast = Child(bomb, "Blast");
        // Only the blast child is on the Trap layer; the bomb's own solid circle sits on another
        // one. The blast starts switched off and is shown by the explosion.
        blast.Layer = Layer("Trap");
        var area = blast.AddComponent<CircleCollider2D>();
        area.Radius = 1.5f;
        area.IsTrigger = true;
        blast.AddComponent<ExplosionArea>();
        blast.SetActive(false);
        var c = bomb.AddComponent<BombController>();
        c.explosiondSec = explode;
        c.clliderOffTime = off;
        c.destroyTime = destroy;
        c.colorChangeSpeed = flash;
        c.forcePower = force;
        c.bombParticle = smoke;
        c.expAreaObject = blast;
        bomb.SetActive(true);
        return c;
    }

    [Fact]
    public void TheBombFlashesForTwoSecondsExplodesKillsForHalfASecondAndIsGoneASecondAfter()
    {
        var bomb = Bomb(30f, 0.3f);
        var sprite = bomb.GetComponent<SpriteRenderer>()!;
        var sound = bomb.GetComponent<AudioSource>()!;
        var blast = bomb.expAreaObject!;
        // Counted in frames of 1/64 s: the explosion comes on frame 128 (1 + 126 + 1), the area
        // goes off on frame 160 (32 later, 0.5 s) and the bomb is gone on frame 192 (64 after the
        // explosion, 1 s). Each change is checked one frame before it and on it.
        w.Frames(1);
        Assert.False(sound.Enabled);
        Assert.False(bomb.bombParticle!.ActiveSelf);
        w.Frames(126);
        Assert.True(bomb.BeforeExplosion);
        Assert.True(sprite.Enabled);
        w.Frames(1); // 2 s
        Assert.True(bomb.AfterExplosion);
        Assert.False(sprite.Enabled);
        Assert.True(sound.Enabled);
        Assert.True(bomb.bombParticle.ActiveSelf);
        Assert.True(blast.ActiveSelf);
        var area = blast.GetComponent<CircleCollider2D>()!;
        w.Frames(31);
        Assert.True(area.Enabled);
        w.Frames(1); // 0.5 s after the explosion
        Assert.False(area.Enabled);
        w.Frames(31);
        Assert.False(bomb.IsDestroyed);
        w.Frames(1); // 1 s after: removed at the end of the frame
        Assert.True(bomb.IsDestroyed);
    }

    [Fact]
    public void TheBlastKillsTheNinjaOnlyWhileItsAreaIsOnAndTheBombItselfNeverKills()
    {
        // The fuse is 0.5 s: after 0.4 s the bomb has only been touched, and at 0.6 s it has
        // exploded.
        var bomb = Bomb(0f, 0.3f, explode: 0.5f);
        w.StepSeconds(0.4f);
        Assert.False(P.PlayerDied); // standing on the bomb's spot: the bomb itself is harmless
        w.StepSeconds(0.2f);
        Assert.True(bomb.AfterExplosion);
        Assert.True(P.PlayerDied);

        // The second world is made before its bomb, because Bomb() passes no world to the objects
        // it creates.
        using var late = new TestWorld();
        var b = Bomb(0f, 0.3f, explode: 0.2f, off: 0.1f, destroy: 2f);
        late.Harness.Step(1);
        // Eight units away is well outside the blast radius of 1.5, so the ninja survives the
        // explosion itself.
        late.Player!.Transform.Position = new Vector3(-8f, 0.85f, 0f);
        late.StepSeconds(0.5f); // exploded, area already off
        // The area went off at about 0.3 s and the bomb is removed only at about 2.2 s. The ninja
        // therefore walks into a blast that still exists but is switched off.
        late.Player.Transform.Position = new Vector3(0f, 0.85f, 0f);
        late.StepSeconds(0.3f);
        Assert.False(late.Player.PlayerDied);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void ABombRemovedBeforeItsAreaWouldGoOffTakesTheAreaWithIt()
    {
        // Removal comes at 1 + 0.5 = 1.5 s, frame 96, long before the area would go off at 3 s.
        // The blast is a child of the bomb and goes with it.
        var bomb = Bomb(30f, 0.3f, explode: 1f, off: 2f, destroy: 0.5f);
        var blast = bomb.expAreaObject!;
        w.Frames(64);
        Assert.True(blast.GetComponent<CircleCollider2D>()!.Enabled);
        w.Frames(32);
        Assert.True(bomb.IsDestroyed);
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void TheFlashAtSpeedTwoTakesRedDownInHalfASecondAndBackInTheNext()
    {
        // The fuse of 5 s is longer than the 96 frames (1.5 s) sampled, so no explosion interrupts
        // the flashing.
        var bomb = Bomb(30f, 0.3f, explode: 5f, flash: 2f, red: 1f);
        var sprite = bomb.GetComponent<SpriteRenderer>()!;
        var reds = new List<float>();
        for (var i = 0; i < 96; i++)
        {
            w.Frames(1);
            // reds[i] is the value after i + 1 frames. Each frame changes red by 2/64 = 0.03125,
            // so 32 frames cover the whole range: 0 at index 31, 1 at index 63, and half way down
            // again, 1 - 16 x 0.03125 = 0.5, at index 79.
            reds.Add(sprite.Color.R);
        }
        Assert.Equal(1f - 2f * Frame, reds[0], 5); // it starts by lowering red
        Assert.Equal(0f, reds[31]); // 0.5 s
        Assert.True(reds[30] > 0f);
        Assert.Equal(2f * Frame, reds[32], 5);
        Assert.Equal(1f, reds[63]); // 1 s
        Assert.True(reds[64] < 1f);
        Assert.Equal(0.5f, reds[79], 4);
        Assert.Equal(0f, reds[95]); // 1.5 s: down again
        Assert.Equal(0.2f, sprite.Color.G); // green, blue and alpha stay
        Assert.Equal(1f, sprite.Color.A);
    }

    [Fact]
    public void TheBombIsThrownForwardAndUpWhenItStarts()
    {
        // Starting 3 units up keeps the bomb clear of the ground during the two steps, so only the
        // throw and gravity shape its velocity.
        var bomb = Bomb(30f, 3f, force: 200f);
        w.Step(2);
        var v = bomb.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(4f, v.X, 1); // 200 x 0.02 s / 1 kg
        Assert.True(v.Y > 1.5f && v.Y < 2f); // half the push, less the first steps of gravity
    }
}
