/*
 * Plays the sandbox level in two ways and checks what the game does. The first class feeds a
 * recorded solution to SandboxRun, once as it stands and once with a wait put in so that the ninja
 * falls and has to respawn. The second class gives the run an empty solution, so the tests' own
 * pointer and key presses are what drive the ninja. Input only takes effect when the harness
 * steps, so each press is followed by stepped frames before its result is asserted.
 */
using KunaiRun.Content.Autoplay;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

public sealed class SandboxTests
{
    [Fact]
    public void TheSolutionWinsTheSandboxWithoutADeath()
    {
        using var run = new SandboxRun();
        Assert.True(run.PlayToEnd(), "the run did not end");
        Assert.Equal(0, run.Player.ExitCode);
        var line = Assert.Single(run.Lines);
        Assert.StartsWith("RESULT level=sandbox won=true ", line, StringComparison.Ordinal);
        Assert.Contains(" deaths=0", line, StringComparison.Ordinal);
        Assert.True(run.Ninja.Transform.Position.X > 189f);
    }

    /// <summary>
    /// Follows one death in order: the fall, the message delay, the camera's move back to the
    /// checkpoint, the camera settling, and control returning. Each stage is timed from the one
    /// before it, so a change to one delay shows up at its own assertion.
    /// </summary>
    [Fact]
    public void RunningIntoAPitAfterTheFirstCheckpointGoesThroughTheWholeDeathFlow()
    {
        // The jumps over the second gap are missing the first time round; after the respawn they are made.
        var full = Solution.Load(Path.Combine(AppContext.BaseDirectory, "content", "solutions", "sandbox.json"));
        // The wait sits between the first recorded action and the rest, which keep their order.
        // The list must hold at least one action, or Actions[0] throws.
        var actions = new List<SolutionAction> { full.Actions[0], new(null, 14f, "Wait", 0, 0, 1) };
        actions.AddRange(full.Actions.Skip(1));
        using var run = new SandboxRun(solution: new Solution(full.TimeLimit, actions));
        var camera = CameraManager.instance!;
        var checkpoints = CheckpointManager.instance!;
        var settled = new List<float>();
        var moving = new List<float>();
        // Subscribed before the first step so that no camera event is missed. The lists hold the
        // frame time of each event, and their counts serve below as the conditions to step
        // towards.
        camera.CameraMoving += () => moving.Add(run.Harness.Time.FrameTime);
        camera.CameraSettled += () => settled.Add(run.Harness.Time.FrameTime);

        Assert.True(run.Harness.StepUntil(() => checkpoints.currentCheckpoint == CheckpointTypes.First, 20f));
        Assert.True(run.Harness.StepUntil(() => run.Ninja.PlayerDied, 10f));
        var diedAt = run.Harness.Time.FrameTime;
        Assert.False(SkillsButtonManager.instance!.ButtonsActive);
        Assert.Equal(LayerMask.NameToLayer("PlayerDeath"), run.Ninja.GameObject.Layer);

        Assert.True(run.Harness.StepUntil(() => moving.Count == 1, 3f));
        // The precision of 1 compares the times rounded to one decimal place, which leaves room
        // for events landing on whole frames.
        Assert.Equal(diedAt + run.Ninja.dieMessageDelay, moving[0], 1);
        Assert.True(SkillsButtonManager.instance.ButtonsActive);
        Assert.Equal(40f, run.Ninja.Transform.Position.X, 1);
        // Diamonds picked up after the checkpoint are lost: the count must be back at what the
        // checkpoint stored.
        Assert.Equal(checkpoints.CheckpointDiamondCount, run.Manager.CollectedDiamond);

        Assert.True(run.Harness.StepUntil(() => settled.Count == 1, 4f));
        Assert.Equal(camera.secondCamGoingCheckpoint, settled[0] - moving[0], 1);
        // The ninja is already back at the checkpoint but still counts as dead here; that ends
        // only after the checkpoint delay plus the message delay, measured from the camera
        // settling.
        Assert.True(run.Ninja.PlayerDied);
        Assert.True(run.Harness.StepUntil(() => !run.Ninja.PlayerDied, 3f));
        Assert.Equal(camera.delayOnCheckpoint + run.Ninja.dieMessageDelay, run.Harness.Time.FrameTime - settled[0], 1);

        // Carries on the same run from the respawn, so deaths=1 also proves that the remaining
        // actions clear the gap without a second fall.
        Assert.True(run.PlayToEnd());
        Assert.Equal(0, run.Player.ExitCode);
        Assert.Contains(" deaths=1", run.Lines.Single(), StringComparison.Ordinal);
    }
}

public sealed class SandboxControlTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets a run of its own
    /// and Dispose ends it.
    /// </summary>
    private readonly SandboxRun run = new(solution: new KunaiRun.Content.Autoplay.Solution(600f, Array.Empty<KunaiRun.Content.Autoplay.SolutionAction>()));

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Also finds inactive objects, which the cooldown checks need once a panel is hidden again. A
    /// name that is missing throws, and the first match wins if several objects share it.
    /// </summary>
    private GameObject Find(string name) => run.Harness.Runtime.AllObjects.First(o => o.Name == name);

    /// <summary>
    /// Holds the pointer down for two frames and steps one more after the release, so the press and
    /// the release are seen in separate frames and callers can assert at once.
    /// </summary>
    private void Tap(string button)
    {
        run.Input.PressOn(Find(button));
        run.Harness.Step(2);
        run.Input.ReleasePointer();
        run.Harness.Step(1);
    }

    [Fact]
    public void TheOnScreenButtonsAndTheirKeysDriveTheNinjaAndTheCooldownPanelsBlock()
    {
        Assert.True(run.Harness.StepUntil(() => run.Manager.IsGameStarted, 4f), "the countdown ends");
        Tap("JumpButton");
        Assert.False(run.Ninja.IsGrounded);
        Assert.True(run.Harness.StepUntil(() => run.Ninja.IsGrounded, 2f));
        run.Harness.StepSeconds(0.3f);

        run.Input.Press(Key.Space); // the same button, from the keyboard
        run.Harness.Step(2);
        run.Input.Release(Key.Space);
        run.Harness.Step(1);
        Assert.False(run.Ninja.IsGrounded);
        Assert.True(run.Harness.StepUntil(() => run.Ninja.IsGrounded, 2f));

        var pool = GamePoolingSystem.instance!;
        // The throws are measured against this count rather than a fixed pool size: one projectile
        // in flight leaves before - 1 in the queue.
        var before = pool.QueuedCount(PoolingObjectsTypes.playerProjectile);
        Tap("ThrowButton");
        run.Harness.StepSeconds(0.2f); // the throw's release
        Assert.Equal(before - 1, pool.QueuedCount(PoolingObjectsTypes.playerProjectile));
        Assert.True(Find("ThrowInvisible").ActiveSelf);
        Tap("ThrowButton"); // the invisible panel takes this one
        run.Harness.StepSeconds(0.2f);
        Assert.Equal(before - 1, pool.QueuedCount(PoolingObjectsTypes.playerProjectile));
        Assert.True(run.Harness.StepUntil(() => !Find("ThrowInvisible").ActiveSelf, 1f));
        run.Input.Press(Key.F); // and from the keyboard once the cooldown is over
        run.Harness.Step(2);
        run.Input.Release(Key.F);
        run.Harness.StepSeconds(0.2f);
        // The first projectile may or may not be back in the queue by now. If it is, this throw
        // leaves before - 1; if it is still out, before - 2.
        Assert.True(pool.QueuedCount(PoolingObjectsTypes.playerProjectile) <= before - 1);
        Assert.True(Find("ThrowInvisible").ActiveSelf);

        Tap("StopButton");
        Assert.False(run.Ninja.Move);
        Tap("StopButton");
        Assert.True(run.Ninja.Move);
    }

    [Fact]
    public void TheDashIsAimedByDraggingWithTimeSlowedAndLaunchedOnRelease()
    {
        Assert.True(run.Harness.StepUntil(() => run.Manager.IsGameStarted, 4f));
        var dash = Find("DashButton");
        run.Input.PressOn(dash);
        run.Harness.Step(2);
        // Read after the press, so the drag is measured from the point where the button was
        // actually pressed.
        var at = run.Input.PointerPosition;
        run.Input.MovePointer(at + new Vector2(60, 120)); // up and right: the arrow turns upwards
        run.Harness.Step(2);
        // Both offsets lie in one direction, since 120/60 and 160/80 are both 2, or about 63
        // degrees above level. The angle check below only asks for more than 20, so the arrow need
        // not have turned all the way.
        run.Input.MovePointer(at + new Vector2(80, 160));
        run.Harness.Step(2);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.True(SkillsButtonManager.instance!.DashAngle > 20f);
        Assert.True(Find("DashArrow").ActiveSelf);
        run.Input.ReleasePointer();
        run.Harness.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(run.Ninja.IsDashing);
        // The upward speed shows that the launch followed the aimed angle and was not just a level
        // dash.
        Assert.True(run.Ninja.GetComponent<Rigidbody2D>()!.Velocity.Y > 3f);
        Assert.True(Find("DashInvisible").ActiveSelf);
    }
}
