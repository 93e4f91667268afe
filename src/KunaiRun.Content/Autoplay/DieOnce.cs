using KunaiRun.Game;

namespace KunaiRun.Content.Autoplay;

/// <summary>
/// Plays a level as a player who dies once after every checkpoint: a few units past each checkpoint it stops
/// pressing, so the ninja runs into whatever comes next (and is struck down if nothing has killed it after a
/// couple of seconds); after the respawn the solution goes on from the respawn point. A ledge that crumbled, a
/// door whose button was passed or a pickup a mission needs then shows itself as a level that cannot be won.
/// </summary>
public sealed class DieOnce : Behaviour
{
    /// <summary>How far past a checkpoint the ninja is left to run on by itself.</summary>
    public const float PastCheckpoint = 3f;

    /// <summary>Seconds of running on by itself after which the ninja is struck down where it is.</summary>
    public const float StruckDownAfter = 2f;

    // Dead: sent to its death, waiting for the respawn. A death the solution meets by itself is no part of
    // the check: play goes on as after any death, and the run is lost when its time is up.
    private enum Stage { Playing, Armed, RunningOn, Dead }

    private SolutionPlayer? player;
    private Stage stage;
    private Vector2 checkpoint;
    private float clockAtCheckpoint;
    private float runningSince;
    private bool started;

    public void Configure(SolutionPlayer playing) => player = playing;

    protected override void Update()
    {
        var manager = GamePlayManager.instance;
        var ninja = PlayerController.instance;
        var checkpoints = CheckpointManager.instance;
        if (player is null || player.ExitCode is not null || manager is null || ninja is null || checkpoints is null) return;
        if (!started)
        {
            // Where the ninja stands at the start counts as the checkpoint already passed.
            checkpoint = checkpoints.LastCheckpoint;
            started = true;
        }
        if (ninja.PlayerDied && stage is Stage.Playing or Stage.Armed)
        {
            // Died by itself: the next checkpoint is watched for as before, and nothing is let go.
            stage = Stage.Playing;
            return;
        }
        switch (stage)
        {
            case Stage.Playing:
                if (checkpoints.LastCheckpoint == checkpoint) return;
                checkpoint = checkpoints.LastCheckpoint;
                clockAtCheckpoint = manager.TotalTime - player.ClockShift;
                stage = Stage.Armed;
                break;
            case Stage.Armed:
                if (ninja.Transform.Position.X < checkpoint.X + PastCheckpoint) return;
                player.Holding = true;
                runningSince = manager.TotalTime;
                stage = Stage.RunningOn;
                break;
            case Stage.RunningOn:
                if (ninja.PlayerDied)
                {
                    stage = Stage.Dead;
                    return;
                }
                if (manager.TotalTime - runningSince < StruckDownAfter) return;
                ninja.PlayerDie();
                stage = Stage.Dead;
                break;
            case Stage.Dead:
                if (ninja.PlayerDied) return;
                player.Holding = false;
                player.ResumeFrom(checkpoints.LastCheckpoint.X, clockAtCheckpoint);
                stage = Stage.Playing;
                break;
        }
    }
}
