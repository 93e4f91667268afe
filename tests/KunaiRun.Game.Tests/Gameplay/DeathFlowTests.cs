/*
 * Follows a death from the fatal moment through the camera's journey back to the ninja running
 * again, and checks what is restored on the way. Tests start the run through GameStart, place
 * checkpoints, triggers or a finish area in the ninja's path, and step until the event they need.
 * PlayerDie starts the flow: after a delay the ninja is put back and the camera travels, then
 * CameraSettled is raised and control returns a little later. Small counting behaviours show which
 * respawn list was raised. The finish area and the clock's text are tested here as well.
 */
using KunaiRun.Game;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

public sealed class DeathFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own world
    /// and disposes it afterwards.
    /// </summary>
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private PlayerController P => w.Player!;

    /// <summary>
    /// Counts how often the respawn list of its checkpoint is raised. It registers in Start, so the
    /// checkpoint type has to be set before the next step; left alone, it is the enum's zero value.
    /// </summary>
    private sealed class Resettable : Behaviour
    {
        public int Resets;
        public CheckpointTypes respawnCheckpointType;
        protected override void Start() => RespawnManager.instance!.AddToList(respawnCheckpointType, () => Resets++);
    }

    [Fact]
    public void ADeathBeforeAnyCheckpointSendsTheNinjaToItsStartAndRaisesTheZeroList()
    {
        var zero = new GameObject("zero").AddComponent<Resettable>();
        var first = new GameObject("first").AddComponent<Resettable>();
        first.respawnCheckpointType = CheckpointTypes.First;
        var settled = 0;
        w.CameraManager.CameraSettled += () => settled++;
        w.Manager.GameStart = true;
        w.StepSeconds(2f);
        // Picked up before any checkpoint, so nothing has saved it and the respawn takes the count
        // back to 0.
        w.Manager.CoinPicked();
        P.PlayerDie();
        Assert.True(w.StepUntil(() => w.CameraManager.DeathCam, 2f));
        Assert.Equal(0f, P.Transform.Position.X, 1);
        Assert.True(w.StepUntil(() => settled == 1, 3f));
        Assert.Equal(1, zero.Resets);
        // No checkpoint was reached, so the list of the first one must stay quiet.
        Assert.Equal(0, first.Resets);
        Assert.Equal(0, w.Manager.CollectedDiamond);
        Assert.True(w.Manager.DiedOnce);
    }

    [Fact]
    public void TheWholeFlowAfterACheckpointRestoresCountersAndGivesControlBack()
    {
        var second = new GameObject("second").AddComponent<Resettable>();
        second.respawnCheckpointType = CheckpointTypes.First;
        // The ninja is put back at the area's centre, x = 10, and not at the edge where it touched
        // it.
        var checkpoint = w.Area("Checkpoint", new Vector2(10f, 1f), new Vector2(1f, 3f));
        checkpoint.AddComponent<Checkpoint>().checkpointType = CheckpointTypes.First;
        var moving = 0;
        var settled = 0;
        w.CameraManager.CameraMoving += () => moving++;
        w.CameraManager.CameraSettled += () => settled++;
        w.Manager.GameStart = true;
        w.Manager.CoinPicked();
        Assert.True(w.StepUntil(() => P.Transform.Position.X > 11f, 3f));
        Assert.Equal(CheckpointTypes.First, w.Checkpoints.currentCheckpoint);
        Assert.Equal(1, w.Checkpoints.CheckpointDiamondCount);
        // This second coin and the enemy below come after the save, so the death has to undo them:
        // the coins go from 2 back to 1 and the enemies from 1 to 0.
        w.Manager.CoinPicked();
        w.Manager.EnemyDeathIncrement();
        // The ninja runs well past the checkpoint, which gives the camera a real distance to
        // travel back.
        w.StepSeconds(3f);

        P.PlayerDie();
        Assert.False(w.Buttons.ButtonsActive);
        Assert.Equal(LayerMask.NameToLayer("PlayerDeath"), P.GameObject.Layer);
        // One frame more than the delay, so that it has surely run out when the checks begin.
        w.StepSeconds(1f + 1f / 60f); // dieMessageDelay
        Assert.True(w.CameraManager.DeathCam);
        Assert.True(w.Buttons.ButtonsActive);
        Assert.Equal(1, moving);
        Assert.Equal(10f, P.Transform.Position.X, 1);
        Assert.Equal(LayerMask.NameToLayer("Player"), P.GameObject.Layer);
        Assert.Equal(1, w.Manager.CollectedDiamond);
        Assert.Equal(0, w.Manager.DiedEnemyCount);

        var travelStart = w.Clock.FrameTime;
        Assert.True(w.StepUntil(() => settled == 1, 4f));
        Assert.InRange(w.Clock.FrameTime - travelStart, 1.9f, 2.1f); // secondCamGoingCheckpoint
        Assert.Equal(1, second.Resets);
        // The camera has arrived, but the ninja still counts as dead until the delays after it
        // have passed.
        Assert.True(P.PlayerDied);

        // delayOnCheckpoint, then dieMessageDelay again, then the ninja runs on.
        Assert.True(w.StepUntil(() => !P.PlayerDied, 2f));
        w.StepSeconds(0.2f);
        Assert.True(P.Move);
        Assert.True(w.Body.Velocity.X > 6f);
    }

    [Fact]
    public void ADeathStandingOnTheRespawnPointSettlesInTimeAndGivesControlBack()
    {
        var checkpoint = w.Area("Checkpoint", new Vector2(12f, 1f), new Vector2(1f, 3f)).AddComponent<Checkpoint>();
        var settled = 0;
        w.CameraManager.CameraSettled += () => settled++;
        w.Manager.GameStart = true;
        Assert.True(w.StepUntil(() => checkpoint.Triggered, 4f));
        P.IsCharacterMoving(false);
        // The camera now has hardly any way to go. The journey must still take its two seconds and
        // raise CameraSettled, or the ninja would never get control back.
        w.StepSeconds(4f); // the camera comes to rest on the standing ninja
        P.PlayerDie();
        Assert.True(w.StepUntil(() => w.CameraManager.DeathCam, 2f));
        var travelStart = w.Clock.FrameTime;
        Assert.True(w.StepUntil(() => settled == 1, w.CameraManager.secondCamGoingCheckpoint + 0.1f));
        Assert.InRange(w.Clock.FrameTime - travelStart, 1.9f, 2.1f);
        Assert.True(w.StepUntil(() => !P.PlayerDied, 2f));
        w.StepSeconds(0.2f);
        Assert.True(P.Move);
    }

    [Fact]
    public void ACheckpointTouchedAgainChangesNothing()
    {
        var checkpoint = w.Area("Checkpoint", new Vector2(5f, 1f), new Vector2(1f, 3f)).AddComponent<Checkpoint>();
        w.Manager.GameStart = true;
        Assert.True(w.StepUntil(() => checkpoint.Triggered, 2f));
        w.Manager.CoinPicked();
        P.PlayerDie();
        w.StepSeconds(6f); // back at the checkpoint, inside its area again
        // The coin was picked after the checkpoint had saved a count of 0, and coming back into
        // the area must not save again or move the respawn point.
        Assert.Equal(0, w.Checkpoints.CheckpointDiamondCount);
        Assert.Equal(5f, w.Checkpoints.LastCheckpoint.X, 3);
    }

    [Fact]
    public void AResetPlatformTriggerFiresOncePerLifeAndADontResetOneOncePerRun()
    {
        var resetFires = 0;
        var onceFires = 0;
        PlatformTrigger? once = null;
        // The manager collects the trigger areas present when it starts.
        using var w = new TestWorld(beforeStart: world =>
        {
            // Both areas lie at the same place, so one pass of the ninja enters both and only
            // their types make the difference.
            var reset = world.Area("reset", new Vector2(4f, 1f), new Vector2(1f, 3f)).AddComponent<PlatformTrigger>();
            reset.platformTriggered.AddListener(() => resetFires++);
            once = world.Area("once", new Vector2(4f, 1f), new Vector2(1f, 3f)).AddComponent<PlatformTrigger>();
            once.platformType = PlatformTrigger.TriggerType.dontReset;
            once.platformTriggered.AddListener(() => onceFires++);
        });
        // Hides the property of the same name, which would give the ninja of the field's world
        // instead of this one.
        var P = w.Player!;
        w.Manager.GameStart = true;
        w.StepSeconds(1.5f);
        Assert.Equal(1, resetFires);
        Assert.Equal(1, onceFires);
        // A trigger that doesn't reset is destroyed once it has fired, so the second life can't
        // set it off.
        Assert.True(once!.IsDestroyed);
        P.PlayerDie();
        // Long enough for the death, the way back to the start, as there is no checkpoint, and a
        // second run through x = 4.
        w.StepSeconds(7f);
        Assert.Equal(2, resetFires);
        Assert.Equal(1, onceFires);
    }

    [Fact]
    public void TheFinishAreaStopsTheClockOnceAndUnlocksTheNextLevel()
    {
        var prefs = new GameObject("Prefs").AddComponent<PlayerPrefsManager>();
        w.Area("Finish", new Vector2(6f, 1f), new Vector2(1f, 3f)).AddComponent<WinCollider>();
        w.Manager.GameStart = true;
        Assert.True(w.StepUntil(() => !w.Manager.TimeOn, 3f));
        // Compared exactly a second later: if the clock were still running after the finish, the
        // two values would differ.
        var stoppedAt = w.Manager.TotalTime;
        w.StepSeconds(1f);
        Assert.Equal(stoppedAt, w.Manager.TotalTime);
        Assert.Equal(1, prefs.IsLevelUnlocked("level2"));
    }

    /// <summary>
    /// Fractions are cut off, so 59.99 stays at 59 and doesn't round up to a minute. Minutes aren't
    /// turned into hours: 6005 seconds are 100 full minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, "00 : 00")]
    [InlineData(59.99f, "00 : 59")]
    [InlineData(60f, "01 : 00")]
    [InlineData(75.9f, "01 : 15")]
    [InlineData(600f, "10 : 00")]
    [InlineData(3599.9f, "59 : 59")]
    [InlineData(3600f, "60 : 00")]
    [InlineData(6005f, "100 : 05")]
    public void TheClockShowsTruncatedMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, GamePlayManager.AdjustTheTime(seconds));
}
