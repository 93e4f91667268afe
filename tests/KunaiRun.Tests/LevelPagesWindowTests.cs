namespace KunaiRun.Tests;

/// <summary>
/// The level selection's second page in a real window, walked by the screen tour from a stored progress: the
/// cover with its golden lock over the temple's levels until the store says the second theme is unlocked, and
/// the unlocked levels' buttons lit once it does.
/// </summary>
[Collection("window")]
public sealed class LevelPagesWindowTests
{
    // Regions of a 1280 x 720 window: the cover's lock, and the number on level 16's button (the second of the page).
    private static readonly (int X0, int X1, int Y0, int Y1) Lock = (385, 455, 255, 340);
    private static readonly (int X0, int X1, int Y0, int Y1) Number16 = (285, 330, 200, 245);

    private static int GoldIn(Png png, (int X0, int X1, int Y0, int Y1) r)
    {
        var n = 0;
        for (var y = r.Y0; y < r.Y1; y++)
            for (var x = r.X0; x < r.X1; x++)
            {
                var (red, green, blue) = png.At(x, y);
                if (red > 200 && green > 140 && blue < 120) n++;
            }
        return n;
    }

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_second_page_is_covered_until_the_store_unlocks_the_second_theme(int secondLock)
    {
        var root = Path.Combine(Path.GetTempPath(), "kunai-run-tests", $"pages-{secondLock}-{Guid.NewGuid():N}");
        var data = Path.Combine(root, "data");
        var shots = Path.Combine(root, "shots");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"),
            $$"""{ "Language": "English", "LanguageChecked": 1, "secondLock": {{secondLock}}, "level15": 1, "level16": 1, "level17": 1, "mission15": "111" }""");
        try
        {
            var r = GameProcess.Run(TimeSpan.FromSeconds(240), new Dictionary<string, string?> { ["KUNAI_RUN_DATA_DIR"] = data },
                "--tour", shots, "--window", "1280x720", "--mute");
            Assert.True(r.ExitCode == 0, $"the tour failed (exit {r.ExitCode}): {r.Stdout}\n{r.Stderr}");
            var page = Png.Read(Path.Combine(shots, "menu-levels-2.png"));
            Assert.Equal((1280, 720), (page.Width, page.Height));
            var (lockGold, numberGold) = (GoldIn(page, Lock), GoldIn(page, Number16));
            if (secondLock == 1)
            {
                Assert.True(lockGold == 0, $"no lock over the unlocked page ({lockGold} gold pixels where it would be)");
                Assert.True(numberGold > 100, $"level 16's number is lit ({numberGold} gold pixels)");
            }
            else
            {
                Assert.True(lockGold > 2000, $"the cover's golden lock shows ({lockGold} gold pixels)");
                Assert.True(numberGold == 0, $"level 16's number lies dimmed under the cover ({numberGold} gold pixels)");
            }
            // the stored unlock is read, never written by looking
            Assert.Contains($"\"secondLock\": {secondLock}", File.ReadAllText(Path.Combine(data, "progress.json")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
