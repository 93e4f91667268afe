using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Store;

public sealed class ProgressFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kunai-progress-" + Guid.NewGuid().ToString("N"));

    public ProgressFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("{\"Music\": \"loud\"}")]
    [InlineData("{\"mission1\": 111}")]
    [InlineData("{\"level3\": \"yes\"}")]
    [InlineData("{\"Language\": 1}")]
    public void AStoredValueOfTheWrongKindKeepsTheFileAsideAndStartsFromDefaults(string contents)
    {
        var path = Path.Combine(folder, "progress.json");
        File.WriteAllText(path, contents.Replace("}", ", \"level2\": 1}", StringComparison.Ordinal));
        var log = new List<string>();
        var store = KeyValueStore.Open(path, log.Add, PlayerPrefsManager.ValidateStoredValue);
        Assert.False(store.HasKey("level2"));
        Assert.NotNull(store.QuarantinedFile);
        Assert.Single(log);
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
        Assert.Equal(0, Prefs.GetInt("Music"));
        Assert.False(prefs.IsMusicOpen());
        prefs.SetMission("mission2", new[] { true, false, true });
        Assert.Equal("101", Prefs.GetString("mission2"));
    }
}
