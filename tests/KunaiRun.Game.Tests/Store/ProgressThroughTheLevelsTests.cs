using KunaiRun.Content;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Store;

/// <summary>
/// A player's progress over the whole game: every level of the scene list won in play order, each by its
/// solution, into one fresh data folder, as separate runs of the game would leave it on disk.
/// </summary>
public sealed class ProgressThroughTheLevelsTests : IDisposable
{
    /// <summary>The missions it takes to open the second theme.</summary>
    private const int SecondThemeMissions = 30;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kunai-progress-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Playing_the_levels_in_order_counts_every_mission_once_unlocks_each_next_level_and_opens_the_second_theme_at_thirty()
    {
        var levels = new JsonSceneSource(GameContent.DefaultRoot, new ComponentTypes(GameContent.ComponentAssemblies))
            .ReadBuildList().Skip(GameContent.FirstLevelBuildIndex).ToList();
        Assert.True(levels.Count == 28, $"the scene list holds {levels.Count} levels, not the game's 28");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "progress.json");
        Assert.False(File.Exists(path));

        for (var n = 1; n <= levels.Count; n++)
        {
            using (var run = new SandboxRun(levels[n - 1], store: Open(path)))
            {
                Assert.True(run.PlayToEnd(), $"{levels[n - 1]}: the run did not end");
                Assert.Equal(0, run.Player.ExitCode);
                Assert.EndsWith(" missions=111", run.Lines.Last(), StringComparison.Ordinal);
                Assert.Equal(n, run.Manager.levelIndex);
            }

            // What the next start of the game reads from the folder.
            var stored = Open(path);
            Assert.Null(stored.QuarantinedFile);
            var total = 3 * n;
            Assert.Equal(total, stored.GetInt("totalmissions"));
            Assert.Equal("111", stored.GetString("mission" + n));
            Assert.Equal(1, stored.GetInt("level" + (n + 1)));
            Assert.True(total >= SecondThemeMissions == (stored.GetInt("secondLock") == 1),
                $"after level {n} ({total} missions) \"secondLock\" is {stored.GetInt("secondLock")}");
            if (n == 9) Assert.Equal((27, 0), (stored.GetInt("totalmissions"), stored.GetInt("secondLock")));
            if (n == 10) Assert.Equal((30, 1), (stored.GetInt("totalmissions"), stored.GetInt("secondLock")));
            // the end of the first theme: all its missions, the second theme open and its first level unlocked
            if (n == 14) Assert.Equal((42, 1, 1), (stored.GetInt("totalmissions"), stored.GetInt("secondLock"), stored.GetInt("level15")));
            // the end of the game: every mission of both themes
            if (n == 28) Assert.Equal((84, 1), (stored.GetInt("totalmissions"), stored.GetInt("secondLock")));
        }
    }

    private static KeyValueStore Open(string path) => KeyValueStore.Open(path, null, PlayerPrefsManager.ValidateStoredValue);
}
