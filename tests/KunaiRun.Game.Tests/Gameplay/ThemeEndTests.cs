using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>The end of Bamboo Dusk's last level: the next level is offered only once the Frozen Temple is open.</summary>
public sealed class ThemeEndTests
{
    [Theory]
    // "secondLock" and "totalmissions" before the run, the win panel shown at its end
    [InlineData(1, 30, "WinPanel")]
    [InlineData(0, 0, "WinPanel2")]
    // the run's own three missions are the 28th to 30th: the temple opens before the panel is chosen
    [InlineData(0, 27, "WinPanel")]
    public void The_last_dusk_level_ends_on_the_panel_with_the_next_level_only_when_the_second_theme_is_open(int secondLock, int totalMissions, string shown)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt("secondLock", secondLock);
        store.SetInt("totalmissions", totalMissions);
        using var run = new SandboxRun("level14", store: store);
        var ui = GamePlayUI.instance!;
        Assert.True(ui.level14, "level 14 is the theme's last level");
        Assert.True(run.PlayToEnd(), "the run did not end");
        Assert.Equal(0, run.Player.ExitCode);

        bool Up(GameObject? panel) => panel is { ActiveInHierarchy: true };
        Assert.True(run.Harness.StepUntil(() => Up(ui.winPanel) || Up(ui.winPanel2), 10f), "a win panel comes up after the missions panel");
        run.Harness.StepSeconds(2f);
        Assert.Equal(shown, Up(ui.winPanel) ? ui.winPanel!.Name : ui.winPanel2!.Name);
        Assert.False(Up(ui.winPanel) && Up(ui.winPanel2), "only one win panel shows");
        Assert.Equal(totalMissions + 3, store.GetInt("totalmissions"));
        Assert.Equal(1, store.GetInt("level15"));
        // The panel for the locked temple offers no way on to its first level, and says what opens it.
        var note = ui.winPanel2!.Transform.Find("TempleLocked")!.GameObject;
        Assert.Equal(shown == "WinPanel2", note.ActiveInHierarchy);
        Assert.Equal("Complete 30 missions to open the Frozen Temple", note.Transform.Find("Text")!.GetComponent<Text>()!.Value);
        Assert.Equal(shown == "WinPanel", ui.winPanel!.GetComponentsInChildren<Button>().Concat(ui.winPanel2!.GetComponentsInChildren<Button>())
            .Any(b => b.GameObject.ActiveInHierarchy && b.GameObject.Name == "NextButton"));
    }
}
