namespace KunaiRun.Game.Tests.Fixtures;

/// <summary>A test on a fresh <see cref="TestWorld"/> with the ninja, and the helper that starts its run.</summary>
public abstract class RunningWorldTest : IDisposable
{
    protected readonly TestWorld w = new();

    protected PlayerController P => w.Player!;

    /// <summary>Ends the countdown's part: the run begins and the ninja is given half a second to get going.</summary>
    protected void Run()
    {
        w.Manager.GameStart = true;
        w.StepSeconds(0.5f);
    }

    public void Dispose()
    {
        w.Dispose();
        GC.SuppressFinalize(this);
    }
}
