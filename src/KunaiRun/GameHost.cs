using KunaiRun.Engine;

namespace KunaiRun;

/// <summary>Starts the game from the command line.</summary>
public static class GameHost
{
    public static int Run(string[] args)
    {
        var headless = args.Contains("--headless");
        using var runtime = new EngineRuntime();
        if (!headless)
        {
            Console.Error.WriteLine("The window arrives with the desktop host; run with --headless for now.");
            return 2;
        }
        for (var i = 0; i < 60; i++) runtime.Frame(1f / 60f);
        return 0;
    }
}
