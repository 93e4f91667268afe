/*
 * Plays the first level to its end or through a retry, and checks what is stored, what the panels
 * show and what a fresh start resets. Tests that look at records pass an in-memory KeyValueStore
 * to the run, seed it before the run is built and read it afterwards, so no saved game is touched.
 * Panel tests play to the end first and then keep stepping, because stars and ribbons appear over
 * time. The retry tests instead interrupt a run and follow the scene changes frame by frame until
 * a new manager is in place.
 */
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

public sealed class Level01Tests
{
    [Fact]
    public void TheSolutionWinsLevelOneWithAllThreeMissionsAndStoresThemOnce()
    {
        // Both runs share this store, which stands for one player's saved progress across two
        // plays of the level.
        var store = KeyValueStore.InMemory();
        // The block disposes the first run before the store is read and before the second run is
        // built.
        using (var run = new SandboxRun("level01", store: store))
        {
            Assert.True(run.PlayToEnd(), "the run did not end");
            Assert.Equal(0, run.Player.ExitCode);
            var line = Assert.Single(run.Lines);
            Assert.StartsWith("RESULT level=1 won=true ", line, StringComparison.Ordinal);
            Assert.EndsWith(" deaths=0 missions=111", line, StringComparison.Ordinal);
            Assert.True(run.Manager.CollectedDiamond >= 15);
        }
        // A win stores a 1 under the next level's key, one digit per mission under this level's
        // key, and the number of missions completed in total.
        Assert.Equal(1, store.GetInt("level2"));
        Assert.Equal("111", store.GetString("mission1"));
        Assert.Equal(3, store.GetInt("totalmissions"));

        using (var again = new SandboxRun("level01", store: store))
        {
            Assert.True(again.PlayToEnd());
            Assert.Equal(0, again.Player.ExitCode);
        }
        // The second win completes the same three missions again, yet the total stays at 3 and
        // does not become 6: a mission counts only the first time.
        Assert.Equal(3, store.GetInt("totalmissions"));
    }

    [Fact]
    public void TheMissionsPanelShowsTheRunsTimeAndDiamondsAndLightsAStarPerMissionEverCompleted()
    {
        var store = KeyValueStore.InMemory();
        // With every mission stored as not done, any star that lights must come from this run.
        store.SetString("mission1", "000");
        using var run = new SandboxRun("level01", store: store);
        Assert.True(run.PlayToEnd(), "the run did not end");
        // The panel is searched for among all objects, active or not, and Single makes the test
        // fail if a second object takes the same name.
        var panel = run.Harness.Runtime.AllObjects.Single(o => o.Name == "MissionsPanel").Transform;
        Text Read(string path) => panel.Find(path)!.GetComponent<Text>()!;
        string Star(int i) => panel.Find($"Stars/Star{i}")!.GetComponent<Image>()!.Sprite!.Name;
        run.Harness.Step(2);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal("Level complete", Read("Title").Value);
        Assert.Equal(GamePlayManager.AdjustTheTime(run.Manager.TotalTime), Read("Summary/Time").Value);
        Assert.Equal(run.Manager.CollectedDiamond.ToString(System.Globalization.CultureInfo.InvariantCulture), Read("Summary/Diamonds").Value);
        Assert.Equal($"Collected {run.Manager.CollectedDiamond} / 15", Read("Row1/Text").Value);
        Assert.Equal("icon_clock", panel.Find("Row2/Icon")!.GetComponent<Image>()!.Sprite!.Name);
        // The stars wait for the three marks, then light up: all three missions are now stored as done.
        Assert.Equal("icon_star_empty", Star(1));
        // Waiting for the third star is enough if the stars light in order; the next line then
        // checks that the first two are lit as well.
        Assert.True(run.Harness.StepUntil(() => Star(3) == "icon_star", 5f), "the third star lights up");
        Assert.Equal(new[] { "icon_star", "icon_star", "icon_star" }, new[] { Star(1), Star(2), Star(3) });
    }

    [Theory]
    // the records kept before the run (none, or a time in hundredths and diamonds), the language, and which ribbons pop up
    [InlineData(null, null, "English", true, true, "New best!")]
    [InlineData(1, 999, "English", false, false, null)]
    [InlineData(999999, 999, "Turkish", true, false, "Yeni rekor!")]
    [InlineData(1, 0, "Turkish", false, true, "Yeni rekor!")]
    public void TheMissionsPanelSaysNewBestByEachRecordTheRunBeat(int? bestTime, int? mostDiamonds, string language, bool timeRibbon, bool diamondsRibbon, string? words)
    {
        var store = KeyValueStore.InMemory();
        store.SetString("Language", language);
        store.SetInt("LanguageChecked", 1);
        // A null leaves the key unset, which is the case of a level never won before. A stored
        // time of 1 is 0.01 s, which no run can beat, while 999999 is 9999.99 s, which this run
        // does beat; likewise 999 diamonds cannot be beaten and 0 can.
        if (bestTime is { } t) store.SetInt("best1", t);
        if (mostDiamonds is { } d) store.SetInt("bestdiamonds1", d);
        using var run = new SandboxRun("level01", store: store);
        Assert.True(run.PlayToEnd(), "the run did not end");
        var summary = run.Harness.Runtime.AllObjects.Single(o => o.Name == "MissionsPanel").Transform.Find("Summary")!;
        var time = summary.Find("TimeBest")!.GameObject;
        var diamonds = summary.Find("DiamondsBest")!.GameObject;
        Assert.False(time.ActiveSelf || diamonds.ActiveSelf, "the ribbons wait for the stars");
        // the ribbons come after the stars: by then every one the run earned is up
        Assert.True(run.Harness.StepUntil(() => run.Harness.Runtime.AllObjects.Any(o => o.Name == "WinPanel" && o.ActiveInHierarchy), 6f));
        // The win panel's appearance marks the end of the star sequence, and one more second lets
        // the ribbons pop up.
        run.Harness.StepSeconds(1f);
        Assert.Equal((timeRibbon, diamondsRibbon), (time.ActiveSelf, diamonds.ActiveSelf));
        Assert.Equal((timeRibbon, diamondsRibbon), run.Manager.LastRecords);
        foreach (var ribbon in new[] { time, diamonds }.Where(r => r.ActiveSelf))
            Assert.Equal(words, ribbon.Transform.Find("Label")!.GetComponent<Text>()!.Value);
        // A beaten time is stored in rounded hundredths, so 45.678 s would be kept as 4568; a time
        // that was not beaten leaves the old record as it was.
        Assert.Equal(timeRibbon ? (int)MathF.Round(run.Manager.TotalTime * 100f) : bestTime, store.GetInt("best1"));
    }

    [Fact]
    public void HeartsAreNeverSeenAndDiamondsComeBackAfterADeath()
    {
        using var run = new SandboxRun("level01");
        run.Harness.Step(2);
        Assert.Empty(EngineObject.FindObjectsOfType<AddHealthItem>());
        // This search finds only active objects, so a diamond that is hidden when taken drops out
        // of the count without being destroyed.
        var diamonds = EngineObject.FindObjectsOfType<Coin>().Length;
        Assert.True(diamonds >= 24, $"{diamonds} diamonds");

        // Run until a few diamonds are taken, then die: they hide, and come back after the camera settles.
        Assert.True(run.Harness.StepUntil(() => run.Manager.CollectedDiamond >= 3, 15f));
        // The count is read again because the wait may end with more than three taken. With 24
        // diamonds and 3 taken, 21 must still be active.
        var taken = run.Manager.CollectedDiamond;
        Assert.Equal(diamonds - taken, EngineObject.FindObjectsOfType<Coin>().Length);
        run.Ninja.PlayerDie();
        // PlayerDied turns false again at the respawn; the extra half second leaves time for the
        // diamonds to return.
        Assert.True(run.Harness.StepUntil(() => !run.Ninja.PlayerDied, 8f));
        run.Harness.StepSeconds(0.5f);
        Assert.Equal(0, run.Manager.CollectedDiamond);
        Assert.Equal(diamonds, EngineObject.FindObjectsOfType<Coin>().Length);
    }
}

/// <summary>
/// Restarts a level already in progress by each way the player has, and checks that the level is
/// loaded anew with nothing carried over. The run first collects diamonds, dies and lets the clock
/// run, so that a counter left unreset would show.
/// </summary>
public sealed class RetryTests
{
    [Theory]
    [InlineData("retry")]          // the retry button's operation
    [InlineData("R")]              // the restart key in play
    [InlineData("gamepad")]        // the restart button of a gamepad
    [InlineData("R paused")]       // the restart key on the pause panel
    [InlineData("pause button")]   // the pause panel's retry button, tapped
    public void RetryReloadsTheLevelThroughTheLoadingSceneWithEveryCounterAtZero(string how)
    {
        using var run = new SandboxRun("level01");
        var h = run.Harness;
        h.Step(2);
        // The start position and first checkpoint are noted before the ninja moves on, to be
        // compared with the retried level's.
        var start = run.Ninja.Transform.Position;
        var firstRespawn = CheckpointManager.instance!.LastCheckpoint;
        Assert.True(h.StepUntil(() => run.Manager.CollectedDiamond >= 4, 15f));
        run.Ninja.PlayerDie();
        // back at the checkpoint and running again, so that the pause panel can open
        Assert.True(h.StepUntil(() => !run.Ninja.PlayerDied, 8f));
        h.StepSeconds(1f);
        // The old manager is kept because the scene name is the same before and after the retry;
        // only a different manager shows that the level was reloaded.
        var old = run.Manager;
        Assert.True(old.DiedOnce);
        Assert.True(old.TotalTime > 3f);

        var scenes = new List<string>();
        // From here on frames go through this local function, so the scene list has an entry for
        // each frame and a short stay in the loading scene is not missed.
        void Step()
        {
            h.Step();
            scenes.Add(SceneManager.GetActiveScene().Name);
        }
        // Press and release each get a frame of their own, so that the game sees the button go
        // down and then up; without the step between them the press could go unnoticed.
        void Press(Action press, Action release)
        {
            press();
            Step();
            release();
            Step();
        }
        void Pause() => Press(() => run.Input.Press(Key.Escape), () => run.Input.Release(Key.Escape));
        GameObject Find(string name) => h.Runtime.AllObjects.First(o => o.Name == name && o.ActiveInHierarchy);
        switch (how)
        {
            case "retry": GamePlayUI.instance!.RetryButton(); break;
            case "R": Press(() => run.Input.Press(Key.R), () => run.Input.Release(Key.R)); break;
            case "gamepad": Press(() => run.Input.Press(GamepadButton.LeftShoulder), () => run.Input.Release(GamepadButton.LeftShoulder)); break;
            case "R paused":
                Pause();
                // Pausing stops game time, so the restart key has to be handled even while the
                // time scale is 0.
                Assert.Equal(0f, Time.TimeScale);
                Press(() => run.Input.Press(Key.R), () => run.Input.Release(Key.R));
                break;
            default:
                Pause();
                var button = Find("StopPanel").Transform.Find("RetryButton")!.GameObject;
                Press(() => run.Input.PressOn(button), () => run.Input.ReleasePointer());
                break;
        }
        // The wait ends when level01 is active under a manager other than the old one. It is
        // limited to 2000 frames, and a retry that never happens then fails in the checks below.
        for (var i = 0; i < 2000 && !(SceneManager.GetActiveScene().Name == "level01" && GamePlayManager.instance is { } m && m != old); i++) Step();
        Assert.Contains("loading", scenes);
        // Only the first frame of each stay in the loading scene is counted: level01, loading,
        // loading, level01 counts as one. Two separate visits would fail.
        Assert.Single(scenes.Where((s, i) => s == "loading" && (i == 0 || scenes[i - 1] != "loading")));
        var fresh = GamePlayManager.instance!;
        Assert.True(old.IsDestroyed);
        h.Step(2);
        Assert.Equal(0, fresh.CollectedDiamond);
        Assert.Equal(0, fresh.DiedEnemyCount);
        // The clock must still be at exactly 0 after two frames, since it does not run during the
        // countdown.
        Assert.Equal(0f, fresh.TotalTime);
        Assert.False(fresh.DiedOnce);
        Assert.False(fresh.IsGameStarted, "a retried level opens with its countdown");
        Assert.Equal(3, SceneManager.GetActiveScene().BuildIndex);
        // the ninja stands where the level starts, and a death now would bring it back there
        var at = PlayerController.instance!.Transform.Position;
        // X must match exactly because the ninja has not started running, while Y may differ by
        // 0.1 for how it settles on the ground.
        Assert.Equal(start.X, at.X);
        Assert.InRange(at.Y, start.Y - 0.1f, start.Y + 0.1f);
        Assert.Equal(firstRespawn, CheckpointManager.instance!.LastCheckpoint);
        // In the two paused cases the time scale was 0 when the retry began, so the reload has to
        // bring it back to 1 or the new level would stand still.
        Assert.Equal(1f, Time.TimeScale);
        var hud = GamePlayUI.instance!;
        Assert.Equal("00 : 00", hud.timerText!.Value);
        Assert.EndsWith("0", hud.coinCountText!.Value, StringComparison.Ordinal);
        // and the fresh level plays on: its clock starts after the countdown
        Assert.True(h.StepUntil(() => fresh.TotalTime > 1f, 6f));
        Assert.Equal("level01", SceneManager.GetActiveScene().Name);
    }
}
