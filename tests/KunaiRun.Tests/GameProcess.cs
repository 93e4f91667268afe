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

    public static string TempPng(string name) => Path.Combine(Path.GetTempPath(), "kunai-run-tests", $"{name}-{Guid.NewGuid():N}.png");
}

/// <summary>A test that needs a display: skipped, with the reason, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display (DISPLAY is not set): window tests need one. Run them under a virtual display with `xvfb-run -a dotnet test`.";
    }
}
