using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kunai-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();

    public KeyValueStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string StorePath => Path.Combine(folder, "progress.json");

    private KeyValueStore Open(Func<string, object, string?>? validate = null) => KeyValueStore.Open(StorePath, log.Add, validate);

    [Fact]
    public void ValuesSurviveReopeningAndAbsentKeysReadTheirDefaults()
    {
        var store = Open();
        Assert.Equal(1, store.GetInt("Music", 1));
        Assert.Equal("000", store.GetString("mission4", "000"));
        store.SetInt("level2", 1);
        store.SetString("mission1", "101");

        var again = Open();
        Assert.Equal(1, again.GetInt("level2"));
        Assert.Equal("101", again.GetString("mission1"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Empty(log);
    }

    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "truncated", "{\"level2\": 1, \"miss"u8.ToArray() },
        { "random bytes", Enumerable.Range(0, 256).Select(i => (byte)(i * 73 + 11)).ToArray() },
        { "a value of a kind the store does not keep", "{\"Music\": true}"u8.ToArray() },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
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
        Assert.Equal(contents, File.ReadAllBytes(store.QuarantinedFile!));
        Assert.False(File.Exists(StorePath));
        Assert.Single(log);
        Assert.Contains("could not be read", log[0], StringComparison.Ordinal);

        store.SetInt("level2", 1); // the game goes on and writes a fresh file
        Assert.Equal(1, Open().GetInt("level2"));
    }

    [Fact]
    public void AValueOfTheWrongKindForItsKeyIsRejectedByTheValidator()
    {
        File.WriteAllText(StorePath, "{\"Music\": \"loud\", \"level2\": 1}");
        var store = Open((key, value) => key == "Music" && value is not int ? "\"Music\" should hold a whole number" : null);
        Assert.False(store.HasKey("level2"));
        Assert.NotNull(store.QuarantinedFile);
        Assert.Contains("\"Music\" should hold a whole number", log.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void AWriteThatFailsBeforeItsRenameLeavesTheOldFileWhole()
    {
        var store = Open();
        store.SetInt("level2", 1);
        var before = File.ReadAllBytes(StorePath);
        Directory.CreateDirectory(StorePath + ".tmp"); // the temporary file cannot be made
        store.SetInt("level3", 1);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Contains(log, l => l.Contains("could not be saved", StringComparison.Ordinal));
        Directory.Delete(StorePath + ".tmp");
        Assert.Equal(1, Open().GetInt("level2"));
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACrashDoesNotDisturbTheStore()
    {
        Open().SetInt("level2", 1);
        File.WriteAllText(StorePath + ".tmp", "{\"level2\": 0, \"half");
        Assert.Equal(1, Open().GetInt("level2"));
    }

    [Theory]
    [InlineData("/explicit/dir", null, null, "/explicit/dir")]
    [InlineData(null, "/from/env", null, "/from/env")]
    [InlineData(null, null, "/xdg", "/xdg/kunai-run")]
    public void TheDataFolderPrefersTheOptionThenTheEnvironment(string? option, string? env, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var resolved = DataFolder.Resolve(option, name => name switch
        {
            DataFolder.EnvironmentVariable => env,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        });
        Assert.Equal(expected, resolved);
    }
}
