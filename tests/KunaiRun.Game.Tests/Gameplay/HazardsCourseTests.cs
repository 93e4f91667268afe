/*
 * Plays the fire, rock and bomb course without a window and checks both its result line and how
 * each trap behaves where the scene puts it. A SandboxRun drives the ninja through a loaded
 * solution, and stepping its harness advances the game. A trap test finds its object by component
 * type once the run is built, steps until the trap reaches the state in question, and then reads
 * its components. The time limits given to StepUntil are upper bounds in seconds, so a trap that
 * never goes off fails the test instead of hanging it.
 */
using KunaiRun.Content.Autoplay;
using KunaiRun.Content.Visuals;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>The fire, rock and bomb practice course in both themes, played by its solutions, and its traps as placed in it.</summary>
public sealed class HazardsCourseTests
{
    /// <summary>
    /// Solutions are read from the content folder beside the test binaries, so a name such as
    /// "hazards" becomes content/solutions/hazards.json there.
    /// </summary>
    private static Solution Load(string name) => Solution.Load(Path.Combine(AppContext.BaseDirectory, "content", "solutions", name + ".json"));

    /// <summary>The course in that scene, played by the solution without a death (the temple's own scene has none of its own).</summary>
    private static SandboxRun Play(string scene = "hazards") => new(scene, Load("hazards"));

    /// <summary>
    /// The temple row plays the dusk course's solution in the temple scene, so both scenes must
    /// stay the same to play: moving a trap in only one of them can break this row.
    /// </summary>
    [Theory]
    [InlineData("hazards", "hazards", 0)]
    [InlineData("hazards", "hazards-one-death", 1)]
    [InlineData("hazards-temple", "hazards", 0)]
    public void TheSolutionsWinTheCourseWithTheirDeaths(string scene, string solution, int deaths)
    {
        using var run = new SandboxRun(scene, Load(solution));
        Assert.True(run.PlayToEnd(), "the run did not end");
        Assert.Equal(0, run.Player.ExitCode);
        var line = Assert.Single(run.Lines);
        Assert.StartsWith($"RESULT level={scene} won=true ", line, StringComparison.Ordinal);
        // The diamond count is 15 in the run with a death too, so that solution has to end with as
        // many diamonds as the deathless one.
        Assert.Contains($" diamonds=15 kills=0 deaths={deaths} ", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("hazards", "boulder_rough", "rock_ledge", "mortar", "#a08a80")]
    [InlineData("hazards-temple", "boulder_rough_snow", "rock_ledge_snow", "mortar_snow", "#e4eef8")]
    public void TheRockPropsAreDressedForTheTheme(string scene, string boulder, string ledge, string mortar, string dust)
    {
        using var run = Play(scene);
        // The scene runs two frames before a sprite is read, so the dressing has to be done by
        // then.
        run.Harness.Step(2);
        static string Sprite(Component c) => c.GetComponent<SpriteRenderer>()!.Sprite!.Name;
        // The lookup splits the rock platforms by name: key true holds the mortars, key false the
        // ledge. A key with no entries gives an empty sequence, so a missing ledge fails in
        // Assert.Single instead of throwing at the lookup.
        var holders = EngineObject.FindObjectsOfType<RockPlatform>().ToLookup(p => p.GameObject.Name.StartsWith("Mortar", StringComparison.Ordinal));
        Assert.Equal(ledge, Sprite(Assert.Single(holders[false])));
        Assert.Equal(2, holders[true].Count());
        Assert.All(holders[true], m => Assert.Equal(mortar, Sprite(m)));
        // The boulder is hidden from the start; it is dressed by the time it is first seen.
        var rock = EngineObject.FindObjectOfType<BigRock>(includeInactive: true)!;
        // The solution has to bring the ninja far enough for the boulder to be switched on, hence
        // the long limit of 30 s; one more frame then passes before its sprite is read.
        Assert.True(run.Harness.StepUntil(() => rock.GameObject.ActiveSelf, 30f));
        run.Harness.Step(1);
        Assert.Equal(boulder, Sprite(rock));
        // Its dust, raised once it rolls, is the theme's.
        Assert.True(run.Harness.StepUntil(() => rock.AlreadyForced, 3f));
        run.Harness.Step(1);
        Assert.True(Color.TryParseHex(dust, out var expected));
        Assert.Equal(expected, rock.particle!.GetComponent<ParticleSystem>()!.startColor);
    }

    [Fact]
    public void AFlameThrowersRoarIsHeardOnlyWhileItsNozzleIsInView()
    {
        using var run = Play();
        // The ninja runs towards greater X, so the thrower with the smallest X is the first one it
        // meets and there is time to see it before, in and out of view.
        var first = EngineObject.FindObjectsOfType<FireThrower>().OrderBy(t => t.Transform.Position.X).First();
        var roar = first.GetComponent<AudioSource>()!;
        var nozzle = first.GetComponentInChildren<QuietOutOfView>()!.GetComponent<SpriteRenderer>()!;
        run.Harness.Step(2);
        Assert.False(nozzle.IsVisible);
        Assert.True(roar.Mute, "out of view at the start: quiet");
        Assert.True(run.Harness.StepUntil(() => nozzle.IsVisible, 10f));
        // The mute follows the nozzle's visibility, so a frame is run after the nozzle appears
        // before the sound is read.
        run.Harness.Step(1);
        Assert.False(roar.Mute);
        // Twenty units past the thrower is far enough for the nozzle to have left the view behind
        // the ninja.
        Assert.True(run.Harness.StepUntil(() => run.Ninja.Transform.Position.X > first.Transform.Position.X + 20f, 20f));
        Assert.False(nozzle.IsVisible);
        Assert.True(roar.Mute, "left behind: quiet again");
    }

    [Fact]
    public void TheFireballsSpinAsTheyLeapAndLeaveATrailOfFlame()
    {
        using var run = Play();
        var balls = EngineObject.FindObjectsOfType<FireBall>();
        Assert.Equal(3, balls.Length);
        // Taken before the first step, these are the heights the fireballs are placed at, and each
        // ball is compared with its own: one placed at -3 must be above -1 after a second.
        var lowest = balls.Select(b => b.Transform.Position.Y).ToArray();
        run.Harness.StepSeconds(1f);
        for (var i = 0; i < balls.Length; i++)
        {
            Assert.True(balls[i].Transform.Position.Y > lowest[i] + 2f, $"ball {i} leaps up");
            // set to roll left, so counter-clockwise, and heavy enough to keep turning at a good clip
            Assert.True(balls[i].GetComponent<Rigidbody2D>()!.AngularVelocity > 5f, $"ball {i} spins");
            Assert.True(balls[i].GetComponentInChildren<ParticleSystem>()!.ParticleCount > 3, $"ball {i} sheds its trail");
        }
    }

    [Fact]
    public void TheRollingBoulderShakesTheCameraAndDragsItsDustAndRumbleAlongUnturned()
    {
        using var run = Play();
        var rock = EngineObject.FindObjectOfType<BigRock>(includeInactive: true)!;
        var dust = rock.particle!;
        Assert.True(run.Harness.StepUntil(() => rock.AlreadyForced, 30f), "the boulder never rolled");
        Assert.True(CameraShake.instance!.Triggered);
        // Twenty frames give the boulder time to gather speed and move more than one unit from
        // BasePos.
        run.Harness.Step(20);
        var rolled = rock.Transform.Position;
        Assert.True(rolled.X < rock.BasePos.X - 1f, $"the boulder rolls left (it is at {rolled.X:0.00})");
        Assert.True(rock.GetComponent<Rigidbody2D>()!.AngularVelocity > 1f, "it turns counter-clockwise as it rolls left");
        Assert.True(dust.ActiveInHierarchy);
        var offset = dust.GetComponent<FollowTarget>()!.offset;
        // The dust must sit at the boulder's position plus its fixed world offset, and its Z angle
        // must stay 0. If it took on the boulder's rotation, both checks would fail as soon as the
        // boulder turned.
        Assert.Equal(rolled.X + offset.X, dust.Transform.Position.X, 3);
        Assert.Equal(rolled.Y + offset.Y, dust.Transform.Position.Y, 3);
        Assert.Equal(0f, dust.Transform.EulerAngles.Z, 3);
        Assert.True(dust.GetComponent<AudioSource>()!.IsPlaying, "the rumble plays while it rolls");

        // Its lifetime over, it is hidden again with its dust and rumble.
        Assert.True(run.Harness.StepUntil(() => !rock.GameObject.ActiveSelf, rock.lifeTime + 1f));
        Assert.False(dust.ActiveSelf);
    }

    [Fact]
    public void AMortarsBombSparksAndFlashesUntilItsBlastThenTheFuseIsOutAndTheBlastAreaGoesOffBeforeTheBombIsGone()
    {
        using var run = Play();
        // The bomb is inactive until its mortar fires, so the search has to include inactive
        // objects; the smallest X picks the first mortar on the course.
        var bomb = EngineObject.FindObjectsOfType<BombController>(includeInactive: true).OrderBy(b => b.Transform.Position.X).First();
        var fuse = bomb.Transform.Find("Fuse")!.GameObject;
        var shell = bomb.GetComponent<SpriteRenderer>()!;
        var area = bomb.expAreaObject!.GetComponent<CircleCollider2D>()!;
        Assert.True(run.Harness.StepUntil(() => bomb.BeforeExplosion, 40f), "the mortar never fired");
        var fired = bomb.Transform.Position;
        var reds = new List<float>();
        // The loop goes frame by frame to catch the shell's red both high and low. The step can
        // itself end the fuse phase, so BeforeExplosion is asked again before the fuse is checked.
        while (bomb.BeforeExplosion)
        {
            run.Harness.Step(1);
            reds.Add(shell.Color.R);
            if (bomb.BeforeExplosion) Assert.True(fuse.ActiveInHierarchy, "the fuse burns until the blast");
        }
        Assert.True(bomb.Transform.Position.X > fired.X + 1f, "the bomb was thrown forward");
        Assert.True(reds.Max() > 0.9f && reds.Min() < 0.1f, "the shell flashes red");
        Assert.True(bomb.AfterExplosion);
        // The blast is flagged at the end of the loop, but its effects on the fuse, shell,
        // particles and area are read one frame later.
        run.Harness.Step(1);
        Assert.False(fuse.ActiveSelf);
        Assert.False(shell.Enabled);
        Assert.True(bomb.bombParticle!.ActiveSelf);
        Assert.True(area.GameObject.ActiveSelf && area.Enabled);
        // The order matters here: the blast area switches off within clliderOffTime while the bomb
        // object still exists, and only later is the bomb destroyed.
        Assert.True(run.Harness.StepUntil(() => !area.Enabled, bomb.clliderOffTime + 0.1f));
        Assert.False(bomb.IsDestroyed);
        Assert.True(run.Harness.StepUntil(() => bomb.IsDestroyed, bomb.destroyTime));
    }
}
