using System.Diagnostics;

namespace KunaiRun.Tests;

/// <summary>Runs the real game executable (the build next to the tests) and collects what it printed.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(params string[] args) => Run(TimeSpan.FromSeconds(90), null, args);

    /// <summary>Runs with some environment variables changed (null removes one).</summary>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args) => Run(TimeSpan.FromSeconds(90), environment, args);

    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "KunaiRun.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Each run keeps its progress and log in a folder of its own.
        start.Environment["KUNAI_RUN_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "kunai-run-tests", Guid.NewGuid().ToString("N"));
        if (environment is not null)
            foreach (var (key, value) in environment)
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"KunaiRun {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game without waiting for it; the caller waits on what it prints.</summary>
    public static RunningGame Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KunaiRun.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["KUNAI_RUN_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "kunai-run-tests", Guid.NewGuid().ToString("N"));
        return new RunningGame(start);
    }

    /// <summary>Runs a small tool (xdotool) and returns what it printed; null when it is not installed or failed.</summary>
    public static string? Tool(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
            return null;
        }
    }

    /// <summary>The repository's folder (the one with KunaiRun.slnx), above the test's build folder.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "KunaiRun.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository (KunaiRun.slnx) is not above the test folder.");
    }

    public static string TempPng(string name) => Path.Combine(Path.GetTempPath(), "kunai-run-tests", $"{name}-{Guid.NewGuid():N}.png");
}

/// <summary>
/// The game running in the background, with every line it prints collected as it comes, so a test waits
/// for the game's own word (its ready line, a press seen) instead of guessing with sleeps.
/// </summary>
public sealed class RunningGame : IDisposable
{
    /// <summary>Long enough for the first start on a cold, busy machine; a game that says nothing in that time has failed.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly Process process;
    private readonly List<string> stdout = new();
    private readonly List<string> stderr = new();
    private readonly List<string> all = new();
    private readonly object gate = new();

    public RunningGame(ProcessStartInfo start)
    {
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Add(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Add(stderr, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;
    public int ExitCode => process.ExitCode;

    public string Stdout { get { lock (gate) return string.Join('\n', stdout); } }
    public string Stderr { get { lock (gate) return string.Join('\n', stderr); } }

    private void Add(List<string> into, string? line)
    {
        if (line is null) return;
        lock (gate)
        {
            into.Add(line);
            all.Add(line);
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until the game prints a line containing the text (on either stream); false if it exits or the time runs out first.</summary>
    public bool WaitForLine(string text, TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? Patience);
        lock (gate)
        {
            while (true)
            {
                if (stdout.Concat(stderr).Any(l => l.Contains(text, StringComparison.Ordinal))) return true;
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited && !Monitor.Wait(gate, 200)) return false;
                Monitor.Wait(gate, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
        }
    }

    /// <summary>How many lines the game has printed so far (both streams): a mark for <see cref="WaitForLineAfter"/>.</summary>
    public int Lines { get { lock (gate) return all.Count; } }

    /// <summary>The lines printed (both streams) from one mark up to another.</summary>
    public IReadOnlyList<string> LinesBetween(int from, int to)
    {
        lock (gate) return all.Skip(from).Take(Math.Max(0, Math.Min(to, all.Count) - from)).ToArray();
    }

    /// <summary>Waits for a line containing the text printed after the mark; false if the game exits or the time runs out first.</summary>
    public bool WaitForLineAfter(int mark, string text, TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? Patience);
        lock (gate)
        {
            while (true)
            {
                for (var i = mark; i < all.Count; i++)
                    if (all[i].Contains(text, StringComparison.Ordinal)) return true;
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited && !Monitor.Wait(gate, 200)) return false;
                Monitor.Wait(gate, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
        }
    }

    /// <summary>Waits for the exit and for the last of the output; false (and the game ended) if it did not exit in time.</summary>
    public bool WaitForExit(TimeSpan? timeout = null)
    {
        if (!process.WaitForExit(timeout ?? Patience))
        {
            process.Kill(entireProcessTree: true);
            return false;
        }
        process.WaitForExit(); // drains the redirected output
        return true;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}

/// <summary>A test that needs a display (and, if asked, xdotool to move the pointer): skipped, with the reason, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private string? skip;

    public bool NeedsXdotool { get; set; }

    public override string? Skip
    {
        get => skip ?? WhyNoWindow(NeedsXdotool);
        set => skip = value;
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    internal static string? WhyNoWindow(bool needsXdotool)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "No display (DISPLAY is not set): window tests need one. Run them under a virtual display with `xvfb-run -a dotnet test`.";
        if (needsXdotool && GameProcess.Tool("xdotool", "version") is null)
            return "xdotool is not installed: it moves the X pointer for this test (bash .ci/run installs it).";
        return null;
    }
}

/// <summary>A table of window tests: skipped, with the reason, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    private string? skip;

    public override string? Skip
    {
        get => skip ?? WindowFactAttribute.WhyNoWindow(false);
        set => skip = value;
    }
}
