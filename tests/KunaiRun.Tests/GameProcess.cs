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

    /// <summary>Starts the game without waiting for it; the caller waits and reads the outputs.</summary>
    public static Process Start(params string[] args)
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
        return Process.Start(start)!;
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

    public static string TempPng(string name) => Path.Combine(Path.GetTempPath(), "kunai-run-tests", $"{name}-{Guid.NewGuid():N}.png");
}

/// <summary>A test that needs a display (and, if asked, xdotool to move the pointer): skipped, with the reason, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private string? skip;

    public bool NeedsXdotool { get; set; }

    public override string? Skip
    {
        get
        {
            if (skip is not null) return skip;
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return "No display (DISPLAY is not set): window tests need one. Run them under a virtual display with `xvfb-run -a dotnet test`.";
            if (NeedsXdotool && GameProcess.Tool("xdotool", "version") is null)
                return "xdotool is not installed: it moves the X pointer for this test (bash .ci/run installs it).";
            return null;
        }
        set => skip = value;
    }
}
