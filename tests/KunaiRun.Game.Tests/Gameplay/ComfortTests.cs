/*
 * Plays level 1 with comfort options already saved in an in-memory store and checks what they
 * change. Each test fills the store, hands it to a SandboxRun, which installs it before the scene
 * loads, and then steps the harness. The camera rig is watched through a death, the level's clock
 * is compared with unscaled time, and finished runs are checked against the records and options
 * left in the store.
 */
using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>The comfort options in a level: the screen shake switch and the game speed assist with its records.</summary>
public sealed class ComfortTests
{
    /// <summary>
    /// An empty action list, so the ninja only runs. Passing it also keeps SandboxRun from using
    /// the level's own solution.
    /// </summary>
    private static readonly Solution NoActions = new(600f, Array.Empty<SolutionAction>());

    /// <summary>
    /// Makes a new store for each call, so no option or record carries over between tests.
    /// </summary>
    private static KeyValueStore Store(params (string Key, int Value)[] values)
    {
        var store = KeyValueStore.InMemory();
        foreach (var (key, value) in values) store.SetInt(key, value);
        return store;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void With_the_screen_shake_off_a_death_leaves_the_camera_still(int shake)
    {
        using var run = new SandboxRun("level01", NoActions, Store(("ScreenShake", shake)));
        var h = run.Harness;
        Assert.True(h.StepUntil(() => run.Manager.IsGameStarted, 5f));
        h.StepSeconds(1f);
        // The rig rests at the origin and the camera hangs below it, so any other position means
        // that a shake is moving the view.
        var rig = CameraShake.instance!.Transform;
        run.Ninja.PlayerDie();
        var moved = 0;
        // through the death, until the ninja's body lies still and the camera sets off back to the checkpoint
        for (var frame = 0; frame < 30; frame++)
        {
            h.Step();
            if (rig.Position != Vector3.Zero) moved++;
        }
        // The case with the shake on proves that this death does move the rig; without it, the
        // zero count below could pass for the wrong reason.
        if (shake == 1)
        {
            Assert.True(moved > 3, $"the view shook on {moved} frames");
            return;
        }
        Assert.Equal(0, moved);
        Assert.False(CameraShake.instance.Triggered);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(85)]
    [InlineData(70)]
    public void The_game_speed_runs_the_levels_clock_at_its_share_of_real_time(int percent)
    {
        using var run = new SandboxRun("level01", NoActions, Store(("GameSpeed", percent)));
        var h = run.Harness;
        // the opening countdown counts real seconds at every speed
        var opened = h.Time.UnscaledTime;
        Assert.True(h.StepUntil(() => run.Manager.IsGameStarted, 5f));
        Assert.InRange(h.Time.UnscaledTime - opened, 2.9f, 3.1f);
        h.StepSeconds(0.3f);
        var clock = run.Manager.TotalTime;
        var real = h.Time.UnscaledTime;
        var x = run.Ninja.Transform.Position.X;
        h.Step(90); // a second and a half of real time, before the first pit
        Assert.False(run.Manager.DiedOnce, "the ninja ran into something: a death's hit stop holds the clock");
        // Level time gained divided by real time gained. At 85 percent, 90 frames are 1.5 real
        // seconds and should add 1.275 to the level's clock, a share of 0.85.
        var share = (run.Manager.TotalTime - clock) / (h.Time.UnscaledTime - real);
        Assert.Equal(percent / 100f, share, 3);
        Assert.Equal(percent < 100, run.Manager.Assisted);
        Assert.True(run.Ninja.Transform.Position.X > x + 1f, "the ninja runs on");

        // the menu runs at full speed again
        GamePlayUI.instance!.MenuButton();
        Assert.True(h.StepUntil(() => SceneManager.GetActiveScene().Name == "menu", 20f));
        Assert.Equal(1f, Time.Speed);
    }

    [Fact]
    public void A_record_set_with_the_game_slowed_is_kept_apart_and_marked()
    {
        // Full-speed records are put in beforehand so that a write to the wrong key would show.
        // Times are kept in hundredths of a second, so 9999 means 99.99 seconds.
        var store = Store(("GameSpeed", 70), ("best1", 9999), ("bestdiamonds1", 99));
        using var run = new SandboxRun("level01", store: store);
        Assert.True(run.PlayToEnd(), "the run did not end");
        Assert.Equal(0, run.Player.ExitCode);
        // No assisted record exists yet, so this run sets both, the time and the diamonds.
        Assert.Equal((true, true), run.Manager.LastRecords);
        Assert.Equal((int)MathF.Round(run.Manager.TotalTime * 100f), store.GetInt("assistbest1"));
        Assert.Equal(run.Manager.CollectedDiamond, store.GetInt("assistbestdiamonds1"));
        // the records of full speed are not touched
        Assert.Equal((9999, 99), (store.GetInt("best1"), store.GetInt("bestdiamonds1")));
        var ribbon = run.Harness.Runtime.AllObjects.Single(o => o.Name == "MissionsPanel").Transform.Find("Summary/TimeBest")!.GameObject;
        // The ribbon isn't up at the moment the run ends, so the test steps on until it appears.
        Assert.True(run.Harness.StepUntil(() => ribbon.ActiveSelf, 6f));
        Assert.Equal("Assisted best!", ribbon.Transform.Find("Label")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_solution_wins_with_the_dash_aimed_by_keys_alone_since_it_plays_its_drags()
    {
        var store = KeyValueStore.InMemory();
        store.SetString("DashAim", "Keys");
        using var run = new SandboxRun("level01", store: store);
        Assert.True(run.PlayToEnd(), "the run did not end");
        Assert.Equal(0, run.Player.ExitCode);
        // Playing the solution switches the live setting to dragging, while the player's saved
        // choice, checked next, stays as it was.
        Assert.False(SkillsButtonManager.instance!.AimByKeys);
        Assert.Equal("Keys", store.GetString("DashAim", ""));
    }
}
