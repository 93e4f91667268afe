/*
 * Covers how saved progress is read when the file or a value in it is malformed, and what a fresh
 * start reads. The first test opens a real file through KeyValueStore with the game's validator;
 * the other two build a test world and go through PlayerPrefsManager and Prefs. The temporary
 * folder belongs to one test case, since xUnit builds a new instance of the class for each.
 */
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Store;

public sealed class ProgressFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kunai-progress-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Dispose deletes the folder without checking for it, so it is created here even for the tests
    /// that write no file.
    /// </summary>
    public ProgressFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("{\"Music\": \"loud\"}", "Music")]
    [InlineData("{\"Music\": true}", "Music")]
    [InlineData("{\"mission1\": 111}", "mission1")]
    [InlineData("{\"level3\": \"yes\"}", "level3")]
    [InlineData("{\"Language\": 1}", "Language")]
    [InlineData("{\"best2\": \"fast\"}", "best2")]
    [InlineData("{\"bestdiamonds2\": 1.5}", "bestdiamonds2")]
    public void AStoredValueOfTheWrongKindReadsAsAbsentAndTheOtherKeysAreKept(string contents, string wrongKey)
    {
        var path = Path.Combine(folder, "progress.json");
        // Two good keys are added before the closing brace, the only one in each case: {"Music":
        // true} becomes {"Music": true, "level2": 1, "mission4": "101"}.
        var written = contents.Replace("}", ", \"level2\": 1, \"mission4\": \"101\"}", StringComparison.Ordinal);
        File.WriteAllText(path, written);
        var log = new List<string>();
        var store = KeyValueStore.Open(path, log.Add, PlayerPrefsManager.ValidateStoredValue);
        Assert.False(store.HasKey(wrongKey));
        Assert.Equal(1, store.GetInt("level2"));
        Assert.Equal("101", store.GetString("mission4"));
        Assert.Equal(written, File.ReadAllText(store.QuarantinedFile!)); // a copy as it was
        // Single also demands that one bad value yields exactly one message.
        Assert.Contains($"\"{wrongKey}\"", log.Single(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1", new[] { true, false, false })]
    [InlineData("", new[] { false, false, false })]
    [InlineData("10101", new[] { true, false, true })]
    [InlineData("x1y", new[] { false, true, false })]
    public void AMissionRecordOfTheWrongLengthIsReadWithoutACrash(string stored, bool[] expected)
    {
        using var w = new TestWorld(withPlayer: false);
        var prefs = new GameObject("Prefs").AddComponent<PlayerPrefsManager>();
        Prefs.SetString("mission4", stored);
        // Three flags come back whatever the length: a '1' at a position is true, another
        // character or a missing one is false, and characters past the third are ignored.
        Assert.Equal(expected, prefs.GetMission("mission4"));
    }

    [Fact]
    public void TheStoreDefaultsOnAFreshStart()
    {
        using var w = new TestWorld(withPlayer: false);
        var prefs = new GameObject("Prefs").AddComponent<PlayerPrefsManager>();
        w.Step();
        Assert.Equal(1, prefs.IsLevelUnlocked("level1"));
        Assert.Equal(0, prefs.IsLevelUnlocked("level2"));
        Assert.Equal(new[] { false, false, false }, prefs.GetMission("mission1"));
        Assert.True(prefs.IsMusicOpen());
        Assert.True(prefs.IsSoundOpen());
        Assert.False(prefs.IsSecondThemeUnlocked());
        Assert.Equal(0, prefs.GetCompletedMissions());
        prefs.SetMusic(false);
        // The setters are checked against the raw keys, because the stored forms, 0 for off and
        // "101" for three flags, are what a later start reads.
        Assert.Equal(0, Prefs.GetInt("Music"));
        Assert.False(prefs.IsMusicOpen());
        prefs.SetMission("mission2", new[] { true, false, true });
        Assert.Equal("101", Prefs.GetString("mission2"));
    }
}
