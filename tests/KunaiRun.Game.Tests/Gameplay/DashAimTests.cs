using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>
/// The dash flies where the arrow points, at every angle, in every played scene: aimed with the pointer
/// on the on-screen button and with the keyboard's dash key and arrow keys.
/// </summary>
public sealed class DashAimTests
{
    private static readonly Solution NoActions = new(600f, Array.Empty<SolutionAction>());

    // The arrow turns by half the drag's angle, so a drag straight left (just above it, as straight left
    // itself may read as -180) aims straight up.
    [Theory]
    [InlineData("level01", 0f, 0f)]
    [InlineData("level01", 45f, 22.5f)]
    [InlineData("level01", 90f, 45f)]
    [InlineData("level01", 179.6f, 90f)]
    [InlineData("level01", -90f, -45f)]
    [InlineData("sandbox", 0f, 0f)]
    [InlineData("sandbox", 60f, 30f)]
    [InlineData("sandbox", 179.6f, 90f)]
    [InlineData("sandbox", -120f, -60f)]
    public void APointerAimLaunchesAlongTheArrow(string scene, float dragAngle, float angle)
    {
        using var run = StartedRun(scene);
        var button = run.Harness.Runtime.AllObjects.First(o => o.Name == "DashButton");
        run.Input.PressOn(button);
        run.Harness.Step(1);
        // A long drag, so the camera's travel between the press and the drag hardly turns it.
        var drag = dragAngle * MathF.PI / 180f;
        run.Input.MovePointer(run.Input.PointerPosition + new Vector2(MathF.Cos(drag), MathF.Sin(drag)) * 800f);
        run.Harness.Step(1);
        Assert.Equal(angle, SkillsButtonManager.instance!.DashAngle, 1f);
        AssertArrowPointsAt(angle);
        run.Input.ReleasePointer();
        run.Harness.Step(1);
        AssertLaunchedAt(run, angle);
    }

    // The keys move the finger on the screen while the camera follows the ninja, so the arrow they set
    // leans forward of the key's own direction; wherever it points, the dash follows it.
    [Theory]
    [InlineData("level01", Key.Right, 0f, 0f)]
    [InlineData("level01", Key.Up, 10f, 45f)]
    [InlineData("level01", Key.Down, -45f, -10f)]
    [InlineData("level01", Key.Left, 80f, 90f)]
    [InlineData("sandbox", Key.Up, 10f, 45f)]
    public void AKeyboardAimLaunchesAlongTheArrow(string scene, Key steer, float lowest, float highest)
    {
        using var run = StartedRun(scene);
        run.Input.Press(Key.D);
        run.Harness.Step(2);
        run.Input.Press(steer);
        run.Harness.Step(6);
        run.Input.Release(steer);
        run.Harness.Step(1);
        var angle = SkillsButtonManager.instance!.DashAngle;
        Assert.InRange(angle, lowest, highest);
        AssertArrowPointsAt(angle);
        run.Input.Release(Key.D);
        run.Harness.Step(2);
        AssertLaunchedAt(run, angle);
    }

    // Aimed by keys alone: the press shows the arrow straight ahead and slows time, the pointer's drag turns
    // nothing, the up and down keys turn it; by drag (the default) the same drag turns it.
    [Theory]
    [InlineData("Keys", "pointer")]
    [InlineData("Keys", "key")]
    [InlineData("Drag", "pointer")]
    public void AimedByKeysAloneThePointerDragDoesNotAimAndTheKeysDo(string aim, string press)
    {
        var store = KeyValueStore.InMemory();
        store.SetString("DashAim", aim);
        using var run = StartedRun("level01", store);
        var buttons = SkillsButtonManager.instance!;
        Assert.Equal(aim == "Keys", buttons.AimByKeys);
        var button = run.Harness.Runtime.AllObjects.First(o => o.Name == "DashButton");
        if (press == "pointer") run.Input.PressOn(button);
        else run.Input.Press(Key.D);
        run.Harness.Step(1);
        if (press == "pointer")
        {
            run.Input.MovePointer(run.Input.PointerPosition + new Vector2(0f, 800f)); // a long drag straight up
            run.Harness.Step(2);
            if (aim == "Drag")
            {
                Assert.Equal(45f, buttons.DashAngle, 1f);
                return;
            }
        }
        Assert.True(buttons.DashActive);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0f, buttons.DashAngle);
        AssertArrowPointsAt(0f);

        run.Input.Press(Key.Up);
        run.Harness.Step(12); // a fifth of a second of real time
        run.Input.Release(Key.Up);
        run.Harness.Step(1);
        Assert.Equal(buttons.keyTurnSpeed * 12f / 60f, buttons.DashAngle, 1f);
        AssertArrowPointsAt(buttons.DashAngle);
        run.Input.Press(Key.Down);
        run.Harness.Step(6);
        run.Input.Release(Key.Down);
        run.Harness.Step(1);
        var angle = buttons.DashAngle;
        Assert.Equal(buttons.keyTurnSpeed * 6f / 60f, angle, 1f);
        if (press == "pointer") run.Input.ReleasePointer();
        else run.Input.Release(Key.D);
        run.Harness.Step(2);
        AssertLaunchedAt(run, angle);
    }

    /// <summary>The level's countdown is over and the ninja is in the air, so no ground bends the launch.</summary>
    private static SandboxRun StartedRun(string scene, KeyValueStore? store = null)
    {
        var run = new SandboxRun(scene, NoActions, store);
        // level 1 brings the dash in with its lesson further on: shown here as the lesson shows it
        var dash = run.Harness.Runtime.AllObjects.First(o => o.Name == "DashButton");
        dash.SetActive(true);
        dash.Transform.Find("Icon")!.GameObject.SetActive(true);
        Assert.True(run.Harness.StepUntil(() => run.Manager.IsGameStarted, 5f), "the countdown ends");
        run.Harness.StepSeconds(0.3f);
        run.Input.Press(Key.Space);
        run.Harness.Step(2);
        run.Input.Release(Key.Space);
        run.Harness.StepSeconds(0.15f);
        Assert.False(run.Ninja.IsGrounded);
        return run;
    }

    private static void AssertArrowPointsAt(float angle)
    {
        var arrow = SkillsButtonManager.instance!.dashTool!;
        Assert.True(arrow.ActiveInHierarchy);
        var shown = arrow.Transform.GetChild(0).Position - arrow.Transform.Position;
        Assert.Equal(angle, MathF.Atan2(shown.Y, shown.X) * 180f / MathF.PI, 1f);
    }

    private static void AssertLaunchedAt(SandboxRun run, float angle)
    {
        Assert.True(run.Ninja.IsDashing);
        var velocity = run.Ninja.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.True(velocity.Length() > 1f, $"the dash moves ({velocity})");
        Assert.Equal(angle, MathF.Atan2(velocity.Y, velocity.X) * 180f / MathF.PI, 1f);
    }
}
