/*
 * Checks what the player sees when the ninja dies on level 1, and how the short freeze shares the
 * time scale with the pause. The tests load the real level with no actions, let the ninja run,
 * call PlayerDie and step the harness while reading the time scale and the colours and text of the
 * screen elements. Hit-stop and pause both hold the time scale at 0, so the order in which they
 * begin matters, and each order has its own test.
 */
using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>A death on level 1 reads as one: a hit-stop, a red flash, and the diamonds it cost shown going.</summary>
public sealed class DeathReadsTests
{
    [Fact]
    public void A_death_stops_the_game_for_a_blink_flashes_red_and_shows_the_diamonds_it_took()
    {
        using var run = new SandboxRun("level01", solution: new Solution(600f, Array.Empty<SolutionAction>()));
        var h = run.Harness;
        // Objects that are being destroyed are skipped, so an old one of the same name isn't
        // returned. A missing name throws and fails the test.
        GameObject Find(string name) => h.Runtime.AllObjects.First(o => o.Name == name && !o.IsDestroying);
        Assert.True(h.StepUntil(() => run.Manager.CollectedDiamond >= 3, 15f), "three diamonds on the way");
        // Remembered before the death, because the respawn sets the counter back and the loss text
        // has to show this number.
        var taken = run.Manager.CollectedDiamond;
        var flash = Find("DeathFlash").GetComponent<Image>()!;
        var loss = Find("DiamondLoss").GetComponent<Text>()!;
        Assert.Equal(0f, flash.Color.A);
        Assert.Equal(0f, loss.Color.A);

        run.Ninja.PlayerDie();
        h.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(flash.Color.A > 0.3f, "the red flash");
        var x = run.Ninja.Transform.Position.X;
        Assert.True(h.StepUntil(() => Time.TimeScale == 1f, 0.5f), "the game goes on after the hit-stop");
        // Compared exactly: the ninja must not have moved at all while time stood still.
        Assert.Equal(x, run.Ninja.Transform.Position.X);
        Assert.True(h.StepUntil(() => flash.Color.A == 0f, 1f), "the flash fades");

        // the respawn takes the diamonds back to the checkpoint's count: "-3" shows by the counter, then goes
        Assert.True(h.StepUntil(() => run.Manager.CollectedDiamond == 0, 3f));
        // No checkpoint had saved any diamonds, so the counter drops to 0 and the loss equals all
        // that were taken.
        Assert.Equal("x 0", Find("CoinText").GetComponent<Text>()!.Value);
        Assert.Equal("-" + taken, loss.Value);
        h.Step(3);
        Assert.True(loss.Color.A > 0.5f, "the loss is in sight");
        Assert.True(h.StepUntil(() => loss.Color.A == 0f, 2f), "the loss fades away");
        Assert.True(h.StepUntil(() => !run.Ninja.PlayerDied, 8f), "the ninja comes back");
    }

    [Fact]
    public void A_death_under_the_pause_leaves_the_pause_frozen()
    {
        using var run = new SandboxRun("level01", solution: new Solution(600f, Array.Empty<SolutionAction>()));
        var h = run.Harness;
        Assert.True(h.StepUntil(() => run.Manager.IsGameStarted, 5f));
        GamePlayUI.instance!.OpenStopPanel();
        h.Step();
        Assert.Equal(0f, Time.TimeScale);
        run.Ninja.PlayerDie();
        // Twice the half second within which the hit-stop has to end in the test above, so its end
        // falls inside this wait and must not set time going under the pause.
        h.StepSeconds(1f);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_pause_during_the_hit_stop_keeps_the_game_frozen_under_the_panel()
    {
        using var run = new SandboxRun("level01", solution: new Solution(600f, Array.Empty<SolutionAction>()));
        var h = run.Harness;
        Assert.True(h.StepUntil(() => run.Manager.IsGameStarted, 5f));
        run.Ninja.PlayerDie();
        h.Step();
        // The freeze here comes from the hit-stop alone; the panel opens on top of it.
        Assert.Equal(0f, Time.TimeScale);
        GamePlayUI.instance!.OpenStopPanel();
        var clock = run.Manager.TotalTime;
        h.StepSeconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        // The level's clock confirms that no game time slipped through, even between the frames
        // where the time scale is read.
        Assert.Equal(clock, run.Manager.TotalTime);

        // the resume's countdown starts the game again
        GamePlayUI.instance.BackToTheGameCountdown();
        Assert.True(h.StepUntil(() => Time.TimeScale == 1f, 3.5f), "the game goes on after the countdown");
    }
}
