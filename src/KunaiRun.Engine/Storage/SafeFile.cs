namespace KunaiRun.Engine;

/// <summary>
/// Writing a small file so that a crash or a power cut mid-write leaves the old one whole (a temporary file of
/// this process, flushed, renamed over the old one, and the folder flushed), and keeping an unreadable file
/// aside under a new name instead of losing it.
/// </summary>
public static class SafeFile
{
    /// <summary>The temporary file of this process: two copies of the game saving into one folder never share one.</summary>
    public static string TemporaryFileOf(string path) => $"{path}.{Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)}.tmp";

    /// <summary>Writes the file through its temporary file; the exception (IO or access) when it could not, with the old file left as it was.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temporary = TemporaryFileOf(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            // The new name must reach the disk too, or a power cut can bring back the old file (or none).
            DurableFiles.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>A free name beside the file for keeping it aside: "&lt;file&gt;.unreadable-&lt;UTC time&gt;".</summary>
    public static string AsideName(string path)
    {
        var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++)
            aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
        return aside;
    }

    /// <summary>Moves the file to a free name beside it; that name, or null when it could not be moved.</summary>
    public static string? MoveAside(string path) => Aside(path, static (from, to) => File.Move(from, to));

    /// <summary>Copies the file to a free name beside it; that name, or null when it could not be copied.</summary>
    public static string? CopyAside(string path) => Aside(path, static (from, to) => File.Copy(from, to));

    private static string? Aside(string path, Action<string, string> keep)
    {
        try
        {
            var aside = AsideName(path);
            keep(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
