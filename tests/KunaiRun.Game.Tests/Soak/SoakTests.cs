/*
 * Runs the game's soak, a random player working from a seed, and checks both that it stays quiet
 * on sound scenes and that it speaks up on planted faults. SoakWorld loads a scene, optionally
 * plants an object that survives scene changes, and steps the game until the run sets its
 * ExitCode. The run's output is collected in Lines: a summary first, then a line per reported
 * problem. The nested behaviours are the faults, most of them built on PlantedOnce, and are chosen
 * by class name through PlantedFaults.
 */
using KunaiRun.Content;
using KunaiRun.Content.Soak;

namespace KunaiRun.Game.Tests.Soak;

/// <summary>
/// Random play over every scene finds nothing wrong, plays the same game for the same
/// seed, and reports what it is there to find: faults planted in a scene, each with the frame it came on.
/// </summary>
public sealed class SoakTests
{
    /// <summary>Every scene of the content folder (the levels, the courses in both themes, the menu and the rest), each with two seeds.</summary>
    public static TheoryData<string, int> EveryScene()
    {
        // The names are read from the content folder, so a new scene file is tested without a
        // change here. Ten scenes would give twenty cases.
        var data = new TheoryData<string, int>();
        foreach (var scene in JsonSceneSource.SceneNames(GameContent.DefaultRoot))
            foreach (var seed in new[] { 1, 2 })
                data.Add(scene, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryScene))]
    public void A_minute_of_random_play_finds_no_problem(string scene, int seed)
    {
        using var soak = new SoakWorld(scene, seed);
        soak.Play(1f);
        var report = string.Join(Environment.NewLine, soak.Lines);
        Assert.True(soak.Run.ExitCode == 0, report);
        Assert.Matches($"^SOAK scene={scene} minutes=1 seed={seed} deaths=[0-9]+ ends=[0-9]+ problems=0$", soak.Lines[0]);
        // The summary must be the only line, since problems are listed below it.
        Assert.Single(soak.Lines);
        // Unscaled time is compared because a pause or slow motion changes the scaled clock; a
        // minute of play has to last 60 real-time seconds of the simulation.
        Assert.True(soak.Harness.Time.UnscaledTime >= 60f, report);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        (string Line, int Frame, Vector3? Ninja, string Scene) Play()
        {
            using var soak = new SoakWorld("sandbox", 4);
            soak.Play(0.75f);
            // Everything is read before the using declaration disposes the world. The ninja is
            // reached through a static instance, which the next Play() will set for its own game.
            return (soak.Lines[0], soak.Harness.Time.FrameCount, PlayerController.instance?.Transform.Position, soak.Harness.Runtime.Scenes.ActiveScene.Name);
        }

        var first = Play();
        var second = Play();
        // The tuples compare summary, frame count, position and scene exactly, without a
        // tolerance, so the smallest drift between the two games fails.
        Assert.Equal(first, second);
        Assert.Matches("deaths=[1-9]", first.Line); // a game with something in it
    }

    [Fact]
    public void A_behaviour_that_throws_every_thousand_frames_is_reported_with_each_frame()
    {
        using var soak = new SoakWorld("sandbox", 1, planted => planted.AddComponent<ThrowsEveryThousandFrames>());
        soak.Play(1f);
        Assert.Equal(1, soak.Run.ExitCode);
        // One minute at 60 frames a second is 3600 frames, so the fault strikes on frames 1000,
        // 2000 and 3000.
        Assert.EndsWith(" problems=3", soak.Lines[0], StringComparison.Ordinal);
        // The summary plus one line for each of the three faults; equal faults on different frames
        // are not merged.
        Assert.Equal(4, soak.Lines.Count);
        for (var k = 1; k <= 3; k++)
        {
            var line = soak.Lines[k];
            Assert.StartsWith($"  frame {k * 1000}: error logged: ", line, StringComparison.Ordinal);
            Assert.Contains($"planted fault on frame {k * 1000}", line, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Pairs a nested class with words from the report it should cause. The name is turned back
    /// into a type by reflection, so each entry must be a private class nested in SoakTests.
    /// </summary>
    public static TheoryData<string, string> PlantedFaults => new()
    {
        { nameof(LogsAWarning), "warning logged: a planted warning" },
        { nameof(MakesTheNinjaNotFinite), "is not finite" },
        { nameof(HoldsTheTimeScaleDown), "the time scale has stayed at 0.5 for 3.5 s with no pause panel shown" },
        { nameof(RunsTheGameUnderThePause), "the game runs under the pause panel (time scale 1)" },
        { nameof(DropsTheNinjaBelowTheCourse), "far below the course" },
        { nameof(AddsASecondRespawnManager), "2 live RespawnManager objects, where the game keeps one" },
        { nameof(LittersAtEveryDeath), "grew from" },
        { nameof(QuitsTheGame), "the game quit in the middle of play" },
    };

    [Theory]
    [MemberData(nameof(PlantedFaults))]
    public void A_planted_fault_is_reported_with_its_frame(string fault, string expected)
    {
        var type = typeof(SoakTests).GetNestedType(fault, System.Reflection.BindingFlags.NonPublic)!;
        using var soak = new SoakWorld("sandbox", 2, planted => planted.AddComponent(type));
        soak.Play(1f);
        var report = string.Join(Environment.NewLine, soak.Lines);
        Assert.Equal(1, soak.Run.ExitCode);
        Assert.Matches("problems=[1-9]", soak.Lines[0]);
        // At least one line must give both a frame and the expected words.
        Assert.Contains(soak.Lines, l => l.StartsWith("  frame ", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
        // After the summary, each line must be about the planted fault or start with dots. A fault
        // that sets off a different report fails the test.
        Assert.True(soak.Lines.Skip(1).All(l => l.Contains(expected, StringComparison.Ordinal) || l.StartsWith("  ...", StringComparison.Ordinal)), report);
    }

    /// <summary>A scene loaded with all the game's content, a planted object that outlives its scenes, and the soak.</summary>
    private sealed class SoakWorld : IDisposable
    {
        public SoakWorld(string scene, int seed, Action<GameObject>? plant = null)
        {
            // With rethrow off, a planted exception is logged and the game goes on, so the soak
            // can report it; rethrown, it would end the test at once.
            Harness = new HeadlessHarness(GameContent.Options(seed: seed, rethrow: false, logToConsole: false));
            GameContent.Install(Harness.Runtime);
            Assert.True(Harness.Runtime.Scenes.LoadImmediately(scene), string.Join(Environment.NewLine, Harness.Log.RecentLines));
            if (plant is not null)
            {
                var planted = new GameObject("Planted");
                // Dying or ending a run may load another scene. Without this the planted object
                // would go with the old one, and the fault would stop before it is reported.
                EngineObject.DontDestroyOnLoad(planted);
                plant(planted);
            }
            this.seed = seed;
        }

        private readonly int seed;

        public HeadlessHarness Harness { get; }
        public SoakRun Run { get; private set; } = null!;
        public List<string> Lines { get; } = new();

        public void Play(float minutes)
        {
            Run = GameContent.StartSoak(Harness.Runtime, minutes, seed, new ScriptedInput());
            // Attached before the first step, so that no line of the run is missed.
            Run.Output = Lines.Add;
            // ExitCode stays null while the soak runs. The 5 s on top of the asked time are a
            // margin: Play(1f) gives up after 65 s.
            Assert.True(Harness.StepUntil(() => Run.ExitCode is not null, minutes * 60f + 5f), "the soak should end after its minutes");
        }

        public void Dispose() => Harness.Dispose();
    }

    private sealed class ThrowsEveryThousandFrames : Behaviour
    {
        protected override void Update()
        {
            if (Time.FrameCount % 1000 == 0) throw new InvalidOperationException($"planted fault on frame {Time.FrameCount}");
        }
    }

    /// <summary>A planted fault that strikes once, at the first frame from 600 on where it can.</summary>
    private abstract class PlantedOnce : Behaviour
    {
        private bool done;

        protected override void Update()
        {
            // At 60 frames a second, frame 600 is 10 s into the game. When Strike returns false,
            // done stays false and the next frame tries again.
            if (done || Time.FrameCount < 600) return;
            done = Strike();
        }

        /// <summary>
        /// Returns true once the fault is in place, or false when the game is not yet in a state
        /// where it can be planted.
        /// </summary>
        protected abstract bool Strike();
    }

    private sealed class LogsAWarning : PlantedOnce
    {
        protected override bool Strike()
        {
            DevLog.Warning("a planted warning");
            return true;
        }
    }

    private sealed class MakesTheNinjaNotFinite : PlantedOnce
    {
        protected override bool Strike()
        {
            // Fails to match both when there is no player and when it has no body, so a scene
            // without a ninja only postpones the fault.
            if (PlayerController.instance?.GetComponent<Rigidbody2D>() is not { } body) return false;
            body.Velocity = new Vector2(float.NaN, 0f);
            return true;
        }
    }

    private sealed class HoldsTheTimeScaleDown : Behaviour
    {
        protected override void Update()
        {
            // Set again on every frame, so that the game cannot put the scale back. Frames with a
            // visible stop panel are left out, since the expected report is about a slow game with
            // no panel shown; a null UI counts as no panel.
            if (Time.FrameCount >= 600 && GamePlayUI.instance?.stopPanel is not { ActiveInHierarchy: true }) Time.TimeScale = 0.5f;
        }
    }

    private sealed class RunsTheGameUnderThePause : PlantedOnce
    {
        protected override bool Strike()
        {
            if (GamePlayUI.instance is not { } ui || GamePlayManager.instance is not { IsGameStarted: true }) return false;
            ui.OpenStopPanel();
            // The scale is set after the panel opens, so nothing the panel does to it on opening
            // can undo the fault.
            Time.TimeScale = 1f;
            return true;
        }
    }

    private sealed class DropsTheNinjaBelowTheCourse : PlantedOnce
    {
        protected override bool Strike()
        {
            // A dead ninja does not qualify: the fault waits for a living one, then keeps its x
            // and moves only its height.
            if (PlayerController.instance is not { PlayerDied: false } ninja || ninja.GetComponent<Rigidbody2D>() is not { } body) return false;
            body.Position = new Vector2(body.Position.X, -1000f);
            return true;
        }
    }

    private sealed class QuitsTheGame : PlantedOnce
    {
        protected override bool Strike()
        {
            Application.Quit();
            return true;
        }
    }

    private sealed class AddsASecondRespawnManager : PlantedOnce
    {
        protected override bool Strike()
        {
            // Waits until the scene has its own manager, so that the added one makes two.
            if (RespawnManager.instance is null) return false;
            new GameObject("SecondRespawnManager").AddComponent<RespawnManager>();
            return true;
        }
    }

    /// <summary>Kills the ninja every five seconds and leaves 25 objects behind each time, never cleared.</summary>
    private sealed class LittersAtEveryDeath : Behaviour
    {
        private int next = 300;

        protected override void Update()
        {
            // Counted from the actual death: if the ninja is still dead at frame 600 and alive
            // again at 640, it dies at 640 and next at 940 at the earliest.
            if (Time.FrameCount < next || PlayerController.instance is not { PlayerDied: false } ninja) return;
            next = Time.FrameCount + 300;
            ninja.PlayerDie();
            // Kept across scene loads, the litter adds up: 25 objects after the first death, 100
            // after the fourth.
            for (var i = 0; i < 25; i++) DontDestroyOnLoad(new GameObject("Litter").AddComponent<SoakLitter>().GameObject);
        }
    }

    /// <summary>
    /// Does nothing itself; it gives the litter a component type of its own, apart from the game's
    /// objects.
    /// </summary>
    private sealed class SoakLitter : Behaviour;
}
