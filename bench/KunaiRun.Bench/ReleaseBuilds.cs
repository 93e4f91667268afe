using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KunaiRun.Bench;

/// <summary>
/// The whole-process figures are taken on programs built as a release builds the game: published for this
/// machine and compiled ReadyToRun, so a short process runs precompiled code instead of compiling as it
/// goes. Each is published once per report into the checkout's <c>bench/KunaiRun.Bench/bin/published/</c>.
/// </summary>
internal static class ReleaseBuilds
{
    private static readonly Dictionary<string, string?> Made = new();

    /// <summary>The game's launcher as a release carries it; KUNAI_RUN_GAME names another to measure instead.</summary>
    public static string? Game()
    {
        if (Environment.GetEnvironmentVariable("KUNAI_RUN_GAME") is { Length: > 0 } chosen)
        {
            if (File.Exists(chosen)) return chosen;
            Console.WriteLine($"KUNAI_RUN_GAME names {chosen}, which does not exist");
            return null;
        }
        return Publish(Path.Combine("src", "KunaiRun", "KunaiRun.csproj"), "game", "KunaiRun");
    }

    /// <summary>This program, published the same way, for the figures it takes of itself in a fresh process.</summary>
    public static string? Bench() => Publish(Path.Combine("bench", "KunaiRun.Bench", "KunaiRun.Bench.csproj"), "bench", "KunaiRun.Bench");

    private static string? Publish(string project, string name, string program)
    {
        if (Made.TryGetValue(name, out var known)) return known;
        string? launcher = null;
        if (CheckoutRoot() is not { } root) Console.WriteLine($"{name}: the checkout (KunaiRun.slnx) was not found above {AppContext.BaseDirectory}");
        else
        {
            var folder = Path.Combine(root, "bench", "KunaiRun.Bench", "bin", "published", name);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
            foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
                         "-p:PublishReadyToRun=true", "-o", folder, "--nologo", "-v", "q" })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var file = Path.Combine(folder, OperatingSystem.IsWindows() ? program + ".exe" : program);
            if (p.ExitCode == 0 && File.Exists(file)) launcher = file;
            else Console.WriteLine($"{name}: dotnet publish {project} failed (exit {p.ExitCode}):\n{output}{errors.Result}");
        }
        Made[name] = launcher;
        return launcher;
    }

    private static string? CheckoutRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "KunaiRun.slnx"))) return dir.FullName;
        return null;
    }
}
