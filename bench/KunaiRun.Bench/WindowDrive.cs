using System.Diagnostics;
using KunaiRun.Content.Autoplay;

namespace KunaiRun.Bench;

/// <summary>
/// The game running in its window with --log-screens, driven with keys through xdotool as a player at the
/// keyboard would: each key is held until the game says it saw it, then let go until it says so.
/// </summary>
internal sealed class WindowDrive : IDisposable
{
    /// <summary>What the game says once its first frame is on screen.</summary>
    public const string Ready = "Ready: the first frame is on screen.";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    private WindowDrive(Process process)
    {
        this.process = process;
        process.OutputDataReceived += Take;
        process.ErrorDataReceived += Take;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static bool HasXdotool => Tool("version") is not null;

    public static WindowDrive Start(string game, string arguments) =>
        new(Process.Start(new ProcessStartInfo(game, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!);

    public int Id => process.Id;

    public int Mark { get { lock (gate) return lines.Count; } }

    /// <summary>The first line after <paramref name="mark"/> that holds the text; null if none came in time or the game ended.</summary>
    public string? WaitFor(string text, int mark = 0)
    {
        var until = DateTime.UtcNow + Patience;
        lock (gate)
        {
            while (true)
            {
                for (var i = mark; i < lines.Count; i++)
                    if (lines[i].Contains(text, StringComparison.Ordinal)) return lines[i];
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited) return null;
                Monitor.Wait(gate, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
        }
    }

    /// <summary>The pointer over the window, so the keys go to it without a window manager.</summary>
    public bool Focus()
    {
        if (WaitFor(Ready) is null) return false;
        var window = Tool("search", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Kunai Run")?
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        return window is not null && Tool("mousemove", "--window", window, "2", "2") is not null;
    }

    /// <summary>
    /// Holds the key until the game says <paramref name="seen"/>, lets it go until no key is held, then waits
    /// for <paramref name="then"/> (what the release did) and returns that line.
    /// </summary>
    public string? KeyUntil(string key, string seen, string then)
    {
        var mark = Mark;
        Tool("keydown", key);
        var saw = WaitFor(seen, mark);
        var held = Mark;
        Tool("keyup", key);
        if (saw is null || WaitFor(ScreenLog.KeysPrefix + "0", held) is null) return null;
        return WaitFor(then, mark);
    }

    public string Output { get { lock (gate) return string.Join('\n', lines.TakeLast(20)); } }

    public void Dispose()
    {
        try { process.Kill(); } catch (InvalidOperationException) { } // it may have ended on its own
        process.WaitForExit();
        process.Dispose();
    }

    private void Take(object sender, DataReceivedEventArgs e)
    {
        if (e.Data is null) return;
        lock (gate)
        {
            lines.Add(e.Data);
            Monitor.PulseAll(gate);
        }
    }

    private static string? Tool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10_000);
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // not installed
        }
    }
}
