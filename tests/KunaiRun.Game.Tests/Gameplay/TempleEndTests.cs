using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>
/// The Frozen Temple's last level ends the game's course: its win panel is the last one (Retry and Menu, no next
/// level), whether or not the second theme is stored as unlocked; the level before it ends on the usual panel.
/// </summary>
public sealed class TempleEndTests
{
    [Theory]
    [InlineData("level28", 1, "WinPanel2")]
    [InlineData("level28", 0, "WinPanel2")]
    [InlineData("level27", 1, "WinPanel")]
    public void The_end_of_a_temple_level_shows_its_win_panel(string scene, int secondLock, string shown)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("secondLock", secondLock);
        using var run = new SandboxRun(scene, store: store);
        Assert.Equal(scene == "level28", GamePlayUI.instance!.level28);
        Assert.False(GamePlayUI.instance.level14);

        Assert.True(run.PlayToEnd(), "the run did not end");
        Assert.Equal(0, run.Player.ExitCode);
        GameObject Panel(string name) => run.Harness.Runtime.AllObjects.Single(o => o.Name == name);
        var (winPanel, lastPanel) = (Panel("WinPanel"), Panel("WinPanel2"));
        Assert.True(run.Harness.StepUntil(() => winPanel.ActiveInHierarchy || lastPanel.ActiveInHierarchy, 8f), "a win panel shows");
        run.Harness.StepSeconds(1f);
        Assert.Equal(shown, winPanel.ActiveInHierarchy ? "WinPanel" : "WinPanel2");
        Assert.False(winPanel.ActiveInHierarchy && lastPanel.ActiveInHierarchy, "one win panel at a time");
        var shownPanel = shown == "WinPanel" ? winPanel : lastPanel;
        Assert.Equal(shown == "WinPanel", shownPanel.Transform.Find("NextButton") is not null);
        Assert.NotNull(shownPanel.Transform.Find("RetryButton"));
        Assert.NotNull(shownPanel.Transform.Find("MenuButton"));
    }
}
