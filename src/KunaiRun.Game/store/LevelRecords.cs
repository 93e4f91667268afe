using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// Each level's records from its winning runs: the best time, in hundredths of a second, under "best&lt;N&gt;",
/// and the most diamonds under "bestdiamonds&lt;N&gt;". Keys of their own, so the progress the game kept
/// before records existed reads and writes exactly as it did. A run played with the game slowed (the
/// game speed assist) keeps its records apart, under "assistbest&lt;N&gt;" and "assistbestdiamonds&lt;N&gt;",
/// and the level selection shows them marked.
/// </summary>
public static class LevelRecords
{
    private const string Assist = "assist";

    public static string BestTimeKey(int level, bool assisted = false) => (assisted ? Assist : "") + "best" + level.ToString(CultureInfo.InvariantCulture);
    public static string MostDiamondsKey(int level, bool assisted = false) => (assisted ? Assist : "") + "bestdiamonds" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>True for the keys records are stored under (they hold whole numbers).</summary>
    public static bool IsRecordKey(string key)
    {
        var plain = key.StartsWith(Assist, StringComparison.Ordinal) ? key[Assist.Length..] : key;
        return NumberedKey(plain, "bestdiamonds") || NumberedKey(plain, "best");
    }

    /// <summary>The best winning time in hundredths of a second; null before the level is won.</summary>
    public static int? BestTime(int level, bool assisted = false) => Stored(BestTimeKey(level, assisted));

    /// <summary>The most diamonds of a winning run; null before the level is won.</summary>
    public static int? MostDiamonds(int level, bool assisted = false) => Stored(MostDiamondsKey(level, assisted));

    /// <summary>
    /// Keeps a won run's time and diamonds where they beat the records (the assisted ones for a run with
    /// the assist); says which of the two did. The practice courses (level 0) keep none.
    /// </summary>
    public static (bool BestTime, bool MostDiamonds) RecordWin(int level, float seconds, int diamonds, bool assisted = false)
    {
        if (level < 1) return (false, false);
        var hundredths = (int)MathF.Min(int.MaxValue / 2f, MathF.Round(MathF.Max(0f, seconds) * 100f));
        var faster = BestTime(level, assisted) is not { } best || hundredths < best;
        if (faster) Prefs.SetInt(BestTimeKey(level, assisted), hundredths);
        var more = MostDiamonds(level, assisted) is not { } most || diamonds > most;
        if (more) Prefs.SetInt(MostDiamondsKey(level, assisted), diamonds);
        return (faster, more);
    }

    /// <summary>
    /// A record time as the clock shows it, with its hundredths: 2550 gives "00 : 25.50" ("00 : 25,50" in
    /// Turkish, which writes its decimals after a comma).
    /// </summary>
    public static string FormatTime(int hundredths, bool turkish)
    {
        var whole = Math.Max(0, hundredths) / 100;
        var part = Math.Max(0, hundredths) % 100;
        return GamePlayManager.AdjustTheTime(whole) + (turkish ? "," : ".") + part.ToString("00", CultureInfo.InvariantCulture);
    }

    private static int? Stored(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key) : null;

    private static bool NumberedKey(string key, string prefix) =>
        key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && key[prefix.Length..].All(char.IsAsciiDigit);
}
