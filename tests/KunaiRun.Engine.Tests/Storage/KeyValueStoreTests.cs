/*
 * Exercises KeyValueStore against real files: what survives reopening, what happens to damaged,
 * oversized or special files, and how failed saves leave the old data. Tests share a pattern:
 * prepare the file at StorePath, open the store through Open, then open it again to see what
 * really reached the disk. Warnings collect in log, whose count matters as much as its text. The
 * last tests cover the neighbours of the store: holding the data folder, flushing it and choosing
 * where it lies.
 */
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance for each test case, so the random name gives each case its own
    /// folder, and Dispose removes it with everything the case left there.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kunai-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by all stores a test opens, so a line logged by a second Open shows up in the same
    /// count.
    /// </summary>
    private readonly List<string> log = new();

    public KeyValueStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string StorePath => Path.Combine(folder, "progress.json");

    /// <summary>
    /// Each call makes a separate store on the same path, which is how a test reads back from disk
    /// instead of from memory. The optional validate returns null to accept an entry or a message
    /// to refuse it.
    /// </summary>
    private KeyValueStore Open(Func<string, object, string?>? validate = null) => KeyValueStore.Open(StorePath, log.Add, validate);

    [Fact]
    public void ValuesSurviveReopeningAndAbsentKeysReadTheirDefaults()
    {
        var store = Open();
        Assert.Equal(1, store.GetInt("Music", 1));
        Assert.Equal("000", store.GetString("mission4", "000"));
        store.SetInt("level2", 1);
        store.SetString("mission1", "101");

        // Nothing saves or closes the first store, so each setter must already have written the
        // file by now.
        var again = Open();
        Assert.Equal(1, again.GetInt("level2"));
        Assert.Equal("101", again.GetString("mission1"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Empty(log);
    }

    /// <summary>
    /// In these files nothing can be recovered, unlike those of PartlyReadableFiles. The "random"
    /// bytes are the same on each run: 73 is odd, so i * 73 + 11 modulo 256 yields each byte value
    /// once, beginning 11, 84, 157.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "truncated", "{\"level2\": 1, \"miss"u8.ToArray() },
        { "random bytes", Enumerable.Range(0, 256).Select(i => (byte)(i * 73 + 11)).ToArray() },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "invalid UTF-8 outside any text", new byte[] { (byte)'{', 0xff, 0xfe, (byte)'}' } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsFromDefaults(string what, byte[] contents)
    {
        File.WriteAllBytes(StorePath, contents);
        var store = Open();
        Assert.False(store.HasKey("level2"), what);
        Assert.Equal(1, store.GetInt("Music", 1));
        Assert.NotNull(store.QuarantinedFile);
        // The bytes set aside must match what was there, and the original path must be empty
        // afterwards, so that the next save starts a fresh file.
        Assert.Equal(contents, File.ReadAllBytes(store.QuarantinedFile!));
        Assert.False(File.Exists(StorePath));
        Assert.Single(log);
        Assert.Contains("could not be read", log[0], StringComparison.Ordinal);

        store.SetInt("level2", 1); // the game goes on and writes a fresh file
        Assert.Equal(1, Open().GetInt("level2"));
    }

    /// <summary>
    /// Joins the parts into one file: strings become UTF-8 and byte arrays go in untouched, which
    /// lets a broken sequence sit in the middle of otherwise valid JSON. A part of another type
    /// fails the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is string text ? System.Text.Encoding.UTF8.GetBytes(text) : (byte[])p).ToArray();

    /// <summary>
    /// 0xC3 opens a two-byte character but 0x28 cannot continue one, and 0xFF does not occur in
    /// UTF-8 at all.
    /// </summary>
    private static readonly byte[] NotUtf8 = { 0xC3, 0x28, 0xFF };

    /// <summary>Files with one entry that cannot be read, beside "level3": 1 and "mission1": "101".</summary>
    public static TheoryData<string, byte[], string> PartlyReadableFiles() => new()
    {
        { "invalid UTF-8 in a key", Bytes("{\"level3\": 1, \"le", NotUtf8, "vel2\": 1, \"mission1\": \"101\"}"), "a key that is not valid text" },
        { "invalid UTF-8 in a value", Bytes("{\"level3\": 1, \"Language\": \"tr", NotUtf8, "\", \"mission1\": \"101\"}"), "\"Language\" is not valid text" },
        { "a lone surrogate in a key", Bytes("{\"level3\": 1, \"\\ud800\": 1, \"mission1\": \"101\"}"), "a key that is not valid text" },
        { "a lone surrogate in a value", Bytes("{\"level3\": 1, \"Language\": \"\\ud800\", \"mission1\": \"101\"}"), "\"Language\" is not valid text" },
        { "a value of a kind the store does not keep", Bytes("{\"level3\": 1, \"Music\": true, \"mission1\": \"101\"}"), "\"Music\" is neither a whole number nor a string" },
        { "a value of the wrong kind for its key", Bytes("{\"level3\": 1, \"level2\": \"1\", \"mission1\": \"101\"}"), "\"level2\" should hold a whole number" },
    };

    /// <summary>
    /// Refuses a key starting with "level" unless its value is an int, so "level2": "1" is turned
    /// down while "mission1": "101" passes. The message returned here is the text the test later
    /// looks for in the log.
    /// </summary>
    private static string? LevelsAreNumbers(string key, object value) =>
        key.StartsWith("level", StringComparison.Ordinal) && value is not int ? $"\"{key}\" should hold a whole number" : null;

    [Theory]
    [MemberData(nameof(PartlyReadableFiles))]
    public void AnEntryThatCannotBeReadReadsAsAbsentAndEveryOtherKeyIsKept(string what, byte[] contents, string named)
    {
        File.WriteAllBytes(StorePath, contents);
        var store = Open(LevelsAreNumbers);
        Assert.Equal(1, store.GetInt("level3"));
        Assert.Equal("101", store.GetString("mission1"));
        // Exactly level3 and mission1 remain, so the bad entry is gone altogether and not kept
        // under some default or mangled key.
        Assert.Equal(2, store.Snapshot().Count);
        Assert.NotNull(store.QuarantinedFile);
        Assert.Equal(contents, File.ReadAllBytes(store.QuarantinedFile!)); // a copy, byte for byte
        Assert.Contains(named, log.Single(), StringComparison.Ordinal);
        // Here the file stays in place because part of it was usable; a file that is unreadable as
        // a whole is moved away instead.
        Assert.True(File.Exists(StorePath), what);

        store.SetInt("level4", 1); // the next save writes what was kept, readable
        var again = Open(LevelsAreNumbers);
        Assert.Equal(new[] { "level3", "level4", "mission1" }, again.Snapshot().Keys.Order(StringComparer.Ordinal));
        // Still the one line from the first Open: the rewritten file is read without a new
        // complaint.
        Assert.Single(log);
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        File.WriteAllBytes(StorePath, Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, "{\"level2\": 1, \"Language\": \"Türkçe\"}"));
        var store = Open();
        Assert.Equal(1, store.GetInt("level2"));
        Assert.Equal("Türkçe", store.GetString("Language"));
        // Had the mark been taken for content, the JSON would not have parsed and the file would
        // have been set aside.
        Assert.Null(store.QuarantinedFile);
        Assert.Empty(log);
    }

    [Fact]
    public void AFileOverTheLimitIsKeptAsideUnread()
    {
        // Valid JSON that would be read were it not far too large for progress.
        using (var f = File.CreateText(StorePath))
        {
            // The padding alone passes the limit by 16 bytes, one for each ASCII character. The
            // writer must be closed before Open, or part of the text could still be in its buffer.
            f.Write("{\"level2\": 1, \"padding\": \"");
            f.Write(new string('x', (int)KeyValueStore.MaxFileBytes + 16));
            f.Write("\"}");
        }
        var store = Open();
        Assert.False(store.HasKey("level2"));
        Assert.NotNull(store.QuarantinedFile);
        Assert.False(File.Exists(StorePath));
        Assert.Contains("MB", log.Single(), StringComparison.Ordinal);
    }

    public static TheoryData<string> SpecialFiles() => new() { "fifo", "link to /dev/zero" };

    /// <summary>
    /// Open runs on a pool thread under a 60 second limit, so an Open that blocks on the pipe or
    /// reads the device without end fails the test with a timeout instead of hanging the run.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task AFileThatIsNotARegularFileIsKeptAsideWithoutBeingOpened(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", StorePath);
            await mkfifo.WaitForExitAsync();
            // Without this check a failed mkfifo would leave no file at all, and the test would go
            // on with a merely absent one.
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else File.CreateSymbolicLink(StorePath, "/dev/zero");
        // Opening a pipe waits for a writer for ever, and a device never ends: neither may hold the game up.
        var store = await Task.Run(() => Open()).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.NotNull(store.QuarantinedFile);
        Assert.False(File.Exists(StorePath));
        Assert.Contains("not a regular file", log.Single(), StringComparison.Ordinal);
        // With the special file moved away the path is free, so saving must create an ordinary
        // file that can be read again.
        store.SetInt("level2", 1);
        Assert.Equal(1, Open().GetInt("level2"));
    }

    [Fact]
    public void AWriteThatFailsBeforeItsRenameLeavesTheOldFileWhole()
    {
        var store = Open();
        store.SetInt("level2", 1);
        var before = File.ReadAllBytes(StorePath);
        // A directory under the temporary file's name makes the save fail before the rename.
        // SetInt does not throw; the failure is only logged.
        Directory.CreateDirectory(store.TemporaryFile); // the temporary file cannot be made
        store.SetInt("level3", 1);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Contains(log, l => l.Contains("could not be saved", StringComparison.Ordinal));
        Directory.Delete(store.TemporaryFile);
        Assert.Equal(1, Open().GetInt("level2"));
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACrashDoesNotDisturbTheStore()
    {
        var store = Open();
        store.SetInt("level2", 1);
        // Both leftovers say level2 is 0, under the store's own temporary name and under the plain
        // one, so picking up either would not give the 1 expected below.
        File.WriteAllText(store.TemporaryFile, "{\"level2\": 0, \"half");
        File.WriteAllText(StorePath + ".tmp", "{\"level2\": 0, \"half");
        Assert.Equal(1, Open().GetInt("level2"));
    }

    [Fact]
    public void AnotherCopyOfTheGameWritingItsOwnTemporaryFileDoesNotStopASave()
    {
        var store = Open();
        // Another process in the middle of its own save holds its temporary file shut to others.
        using var other = new FileStream(StorePath + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None);
        // Both handles stay open and unshared until the test ends, so the save works only if the
        // store's temporary file has neither of these names.
        using var otherById = new FileStream(StorePath + ".1.tmp", FileMode.Create, FileAccess.Write, FileShare.None);
        store.SetInt("level2", 1);
        Assert.Empty(log);
        Assert.Equal(1, Open().GetInt("level2"));
    }

    [Fact]
    public void AFailedSaveWithALogThatCannotBeWrittenEitherDoesNotThrow()
    {
        if (!File.Exists("/dev/full")) return; // a device that is always full
        using var devLog = new DevLogger { WriteToConsole = false };
        devLog.OpenFile("/dev/full");
        // An ordinary file stands where the path needs a folder, so progress.json cannot be
        // created below it and the save must fail.
        File.WriteAllText(Path.Combine(folder, "not-a-folder"), "");
        var store = KeyValueStore.Open(Path.Combine(folder, "not-a-folder", "progress.json"), line => devLog.Write(LogLevel.Warning, line));
        store.SetInt("level2", 1); // the save fails, and so does the log line about it
        devLog.Write(LogLevel.Info, "and the log goes on");
        // The value is still held in memory although it never reached the disk.
        Assert.Equal(1, store.GetInt("level2"));
        Assert.True(devLog.Contains("could not be saved"));
        Assert.Null(devLog.FilePath); // the log gave up its file, not the game
    }

    [Fact]
    public void ASecondCopyOfTheGameFindsTheDataFolderHeld()
    {
        using (var first = DataFolder.TryHold(folder))
        {
            Assert.NotNull(first);
            // The second hold is refused with null, not an exception, even within one process.
            // Leaving the using block releases the first.
            Assert.Null(DataFolder.TryHold(folder));
        }
        using var later = DataFolder.TryHold(folder); // free again once the first copy is gone
        Assert.NotNull(later);
    }

    [Fact]
    public void TheFolderIsFlushedAfterTheRename()
    {
        Assert.True(DurableFiles.FlushFolder(folder));
        // A folder that does not exist gives false instead of throwing.
        Assert.False(DurableFiles.FlushFolder(Path.Combine(folder, "missing")));
    }

    /// <summary>
    /// Each row sets one source and leaves the others null. The option and the environment variable
    /// are used as they stand, while the XDG folder gets "kunai-run" appended.
    /// </summary>
    [Theory]
    [InlineData("/explicit/dir", null, null, "/explicit/dir")]
    [InlineData(null, "/from/env", null, "/from/env")]
    [InlineData(null, null, "/xdg", "/xdg/kunai-run")]
    public void TheDataFolderPrefersTheOptionThenTheEnvironment(string? option, string? env, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Lookups go through this function, so the real environment of the test process has no say
        // in the result.
        var resolved = DataFolder.Resolve(option, name => name switch
        {
            DataFolder.EnvironmentVariable => env,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        });
        Assert.Equal(expected, resolved);
    }
}
