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

    public const string LockFileName = "kunai-run.lock";

    /// <summary>
    /// Marks the folder as in use by this copy of the game for as long as the returned hold is kept; null when
    /// another copy holds it already (both would save progress there, and the last save wins).
    /// </summary>
    public static IDisposable? TryHold(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
