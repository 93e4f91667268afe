/*
 * Checks how winning runs are recorded through LevelRecords and what reaches the stored keys. The
 * first two tests call RecordWin directly and read the result both through LevelRecords and as raw
 * Prefs keys, so the key names and the unit are pinned along with the comparison. The next plays a
 * short run on the test world's manager and lets GameWin do the recording. The last puts a
 * file-backed store under the running game and compares the JSON before and after a win.
 */
using System.Text.Json;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Store;

/// <summary>Each level's best time and most diamonds of a winning run, under keys of their own.</summary>
public sealed class LevelRecordsTests : IDisposable
{
    private readonly TestWorld w = new(withPlayer: false);

    public void Dispose() => w.Dispose();

    [Theory]
    // first run's seconds and diamonds, the second run's, then what the records hold and which the second beat
    [InlineData(30.0f, 10, 25.5f, 12, 2550, 12, true, true)]
    [InlineData(25.5f, 12, 30.0f, 10, 2550, 12, false, false)]
    [InlineData(25.5f, 10, 30.0f, 14, 2550, 14, false, true)]
    [InlineData(30.0f, 14, 25.5f, 10, 2550, 14, true, false)]
    [InlineData(25.5f, 12, 25.5f, 12, 2550, 12, false, false)]
    [InlineData(25.504f, 3, 25.496f, 3, 2550, 3, false, false)]
    public void A_record_is_replaced_only_by_a_better_one(float firstTime, int firstDiamonds, float secondTime, int secondDiamonds, int best, int most, bool newTime, bool newDiamonds)
    {
        // With nothing stored for level 4, the first win sets both records whatever its numbers.
        Assert.Equal((true, true), LevelRecords.RecordWin(4, firstTime, firstDiamonds));
        // Time and diamonds are judged separately, and a tie beats nothing. Times are compared in
        // whole hundredths: 25.504 s and 25.496 s both round to 2550, so the second, though
        // shorter, is no new record.
        Assert.Equal((newTime, newDiamonds), LevelRecords.RecordWin(4, secondTime, secondDiamonds));
        Assert.Equal(best, Prefs.GetInt("best4"));
        Assert.Equal(most, Prefs.GetInt("bestdiamonds4"));
        Assert.Equal((best, most), (LevelRecords.BestTime(4), LevelRecords.MostDiamonds(4)));
        // A level without a win reads as null rather than 0, and level 4's records do not leak
        // into level 3.
        Assert.Null(LevelRecords.BestTime(3));
    }

    [Fact]
    public void A_run_with_the_game_slowed_keeps_its_records_apart_from_those_at_full_speed()
    {
        Assert.Equal((true, true), LevelRecords.RecordWin(4, 30f, 10, assisted: true));
        Assert.Null(LevelRecords.BestTime(4));
        Assert.Equal((3000, 10), (LevelRecords.BestTime(4, assisted: true), LevelRecords.MostDiamonds(4, assisted: true)));
        // a full-speed run is a record of its own kind even when slower
        Assert.Equal((true, true), LevelRecords.RecordWin(4, 40f, 8));
        // 35 s and 9 diamonds would beat the full-speed 40 s and 8, but they are held against the
        // slowed 30 s and 10, so neither counts.
        Assert.Equal((false, false), LevelRecords.RecordWin(4, 35f, 9, assisted: true));
        Assert.Equal((4000, 8, 3000, 10), (Prefs.GetInt("best4"), Prefs.GetInt("bestdiamonds4"), Prefs.GetInt("assistbest4"), Prefs.GetInt("assistbestdiamonds4")));
        // and a record of the wrong kind is set aside like any other key
        Assert.NotNull(PlayerPrefsManager.ValidateStoredValue("assistbest4", "fast"));
        // The validator returns null for a value it accepts and something else for one it rejects.
        Assert.Null(PlayerPrefsManager.ValidateStoredValue("assistbest4", 12));
    }

    [Theory]
    [InlineData(1, "best1", "bestdiamonds1")]
    [InlineData(0, null, null)] // a practice course keeps no records
    public void A_won_level_stores_its_time_in_hundredths_and_its_diamonds(int level, string? timeKey, string? diamondsKey)
    {
        w.Manager.levelIndex = level;
        w.Manager.GameStart = true;
        w.Harness.Step(81, 0.125f); // 10.125 s on the level's clock
        for (var i = 0; i < 3; i++) w.Manager.CoinPicked();
        w.Manager.GameWin();
        // The ordinal prefix leaves out the slowed game's "assistbest" keys. For level 0 the
        // expected names are both null, OfType drops them, and the list must be empty.
        var stored = Prefs.Store.Snapshot().Keys.Where(k => k.StartsWith("best", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { timeKey, diamondsKey }.OfType<string>().Order(StringComparer.Ordinal), stored);
        if (timeKey is null) return;
        Assert.Equal(MathF.Round(w.Manager.TotalTime * 100f), Prefs.GetInt(timeKey));
        // Guards the clock itself: 80 counted frames give 1000 and 81 give 1012.5 before rounding.
        Assert.InRange(Prefs.GetInt(timeKey), 1000, 1013);
        Assert.Equal(3, Prefs.GetInt(diamondsKey!));
        Assert.Equal((true, true), w.Manager.LastRecords);
    }

    [Fact]
    public void A_store_written_before_records_keeps_every_key_byte_for_byte_after_a_win()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kunai-records-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "progress.json");
            // Level 1's missions, their total and level 2's unlock are already here, so winning
            // level 1 again has no reason to alter an old key.
            const string before = """{"level1": 1, "level2": 1, "mission1": "111", "totalmissions": 3, "secondLock": 0, "LanguageChecked": 1, "Language": "Turkish", "Music": 0, "Sound": 1}""";
            File.WriteAllText(path, before);
            var store = KeyValueStore.Open(path, null, PlayerPrefsManager.ValidateStoredValue);
            // The store must be in place before the prefs component is added and the first frame
            // runs, so that the game reads and writes this file.
            EngineRuntime.Current.Store = store;
            _ = new GameObject("Prefs").AddComponent<PlayerPrefsManager>();
            w.Step();
            Assert.Null(LevelRecords.BestTime(1));
            w.Manager.levelIndex = 1;
            w.Manager.GameStart = true;
            w.Harness.Step(40, 0.125f);
            w.Manager.GameWin();

            using var old = JsonDocument.Parse(before);
            using var now = JsonDocument.Parse(File.ReadAllText(path));
            var written = now.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());
            // Raw JSON text is compared, so a number rewritten as a string or as 1.0 would fail.
            // Key order and spacing are not checked.
            foreach (var key in old.RootElement.EnumerateObject())
                Assert.Equal(key.Value.GetRawText(), written[key.Name]);
            Assert.Equal(new[] { "best1", "bestdiamonds1" }, written.Keys.Except(old.RootElement.EnumerateObject().Select(p => p.Name)).Order(StringComparer.Ordinal));
            // and it reads back as it was, records and all
            var reread = KeyValueStore.Open(path, null, PlayerPrefsManager.ValidateStoredValue);
            Assert.Null(reread.QuarantinedFile);
            Assert.Equal("111", reread.GetString("mission1"));
            // 40 frames of 0.125 s make 5 s, stored as 500.
            Assert.Equal(500, reread.GetInt("best1"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
