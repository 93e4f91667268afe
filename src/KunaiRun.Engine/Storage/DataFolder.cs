namespace KunaiRun.Engine;

/// <summary>
/// Where the game keeps its progress and log: the --data-dir option, else KUNAI_RUN_DATA_DIR, else the
/// user's data folder of the platform.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "KUNAI_RUN_DATA_DIR";

    public static string Resolve(string? commandLineOverride = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return Path.GetFullPath(commandLineOverride);
        if (environment(EnvironmentVariable) is { Length: > 0 } fromEnvironment) return Path.GetFullPath(fromEnvironment);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "KunaiRun");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "KunaiRun");
        var xdg = environment("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, "kunai-run");
    }
}
