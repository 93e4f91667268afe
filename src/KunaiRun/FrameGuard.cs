using KunaiRun.Engine;

namespace KunaiRun;

/// <summary>
/// Runs the game's frames so that no exception ends the process: each failure is logged and the next
/// frame goes on. When frames keep failing, or no working scene is left, it holds the reason to show.
/// </summary>
public sealed class FrameGuard(EngineRuntime runtime)
{
    /// <summary>Frames that may fail in a row before the game gives up (a second of play).</summary>
    public const int FailuresInARowAllowed = 60;

    private int failuresInARow;

    /// <summary>Why the game cannot go on; null while it can.</summary>
    public string? Fatal { get; private set; }

    /// <summary>One frame and the audio after it; false once the game cannot go on.</summary>
    public bool Frame(float delta)
    {
        try
        {
            runtime.Frame(delta);
            runtime.Audio.Update();
            failuresInARow = 0;
        }
        catch (Exception e)
        {
            failuresInARow++;
            runtime.Log.Write(LogLevel.Error, $"A frame failed ({failuresInARow} in a row); the game goes on: {e}");
            if (failuresInARow >= FailuresInARowAllowed)
                Fatal ??= $"The game failed {failuresInARow} frames in a row and cannot go on." + Environment.NewLine + e.Message;
        }
        if (runtime.Scenes.FatalError is { } error) Fatal ??= error;
        return Fatal is null;
    }

    /// <summary>Quit handling, which must not end the process either.</summary>
    public void Quit()
    {
        try
        {
            runtime.Quit();
        }
        catch (Exception e)
        {
            runtime.Log.Write(LogLevel.Error, $"Quitting failed: {e}");
        }
    }
}
