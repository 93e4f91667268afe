namespace KunaiRun.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The developer log: to the console, to a file in the data folder, and kept in memory for tests.</summary>
public sealed class DevLogger : IDisposable
{
    private const int KeptLines = 500;
    private readonly Queue<string> recent = new();
    private readonly object gate = new();
    private StreamWriter? file;

    public bool WriteToConsole { get; set; } = true;

    /// <summary>The log file being written; null when there is none (or it could not be written).</summary>
    public string? FilePath { get; private set; }

    /// <summary>Newest last; at most a few hundred lines.</summary>
    public IReadOnlyList<string> RecentLines { get { lock (gate) return recent.ToArray(); } }

    public event Action<LogLevel, string>? MessageLogged;

    /// <summary>Also appends to the given file (created with its folder); a file that cannot be opened is reported once on the console.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (gate)
            {
                CloseFileQuietly();
                file = new StreamWriter(stream) { AutoFlush = true };
                FilePath = Path.GetFullPath(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToConsole(LogLevel.Warning, $"[warning] cannot write the log file {path}: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Info => message,
            LogLevel.Warning => "warning: " + message,
            _ => "error: " + message,
        };
        string? lostFile = null;
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > KeptLines) recent.Dequeue();
            if (file is not null)
            {
                try
                {
                    file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk must not take the game down with its log: the file is given up, the console goes on.
                    lostFile = $"[warning] the log file {FilePath} cannot be written ({e.Message}); the log goes on in the console only.";
                    CloseFileQuietly();
                }
            }
        }
        if (lostFile is not null) ToConsole(LogLevel.Warning, lostFile);
        if (WriteToConsole) ToConsole(level, line);
        MessageLogged?.Invoke(level, message);
    }

    /// <summary>A console that is gone (a closed pipe) loses the line, not the game.</summary>
    private static void ToConsole(LogLevel level, string line)
    {
        try
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
        }
    }

    private void CloseFileQuietly()
    {
        var old = file;
        file = null;
        FilePath = null;
        try
        {
            old?.Dispose(); // flushing what is left may fail the same way
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public bool Contains(string text)
    {
        lock (gate) return recent.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (gate) CloseFileQuietly();
    }
}

/// <summary>The developer log as behaviours use it. Without a runtime the message goes to the console.</summary>
public static class DevLog
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void Write(LogLevel level, string message) => Write(EngineRuntime.CurrentOrNull, level, message);

    /// <summary>Into the log of the given game; to the console for an object outside every game.</summary>
    internal static void Write(EngineRuntime? runtime, LogLevel level, string message)
    {
        if (runtime is not null) runtime.Log.Write(level, message);
        else Console.Error.WriteLine(message);
    }
}
