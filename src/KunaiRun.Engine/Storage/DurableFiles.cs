using System.Runtime.InteropServices;

namespace KunaiRun.Engine;

/// <summary>
/// What a file rename needs to survive a power cut: the folder that holds the new name is flushed too.
/// On Windows the rename is already recorded by the file system's journal, so only Unix needs the call.
/// </summary>
internal static partial class DurableFiles
{
    private const int ReadOnly = 0;

    /// <summary>Flushes the folder's entries to the disk; false when the system would not (the rename itself has still happened).</summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        var fd = Open(folder, ReadOnly);
        if (fd < 0) return false;
        try
        {
            return Fsync(fd) == 0;
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
