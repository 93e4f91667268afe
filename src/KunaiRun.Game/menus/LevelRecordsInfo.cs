using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// A records row of the level selection's mission box: the selected level's best time and most diamonds,
/// or a line saying it has none yet. The row of the records set with the game slowed (marked as such)
/// shows only while there are some.
/// </summary>
public class LevelRecordsInfo : Behaviour
{
    public Text? bestTimeText;
    public Text? mostDiamondsText;
    /// <summary>The icons and figures, shown once the level has been won.</summary>
    public GameObject? values;
    /// <summary>Shown instead while the level has no record.</summary>
    public GameObject? noRecord;
    /// <summary>This row shows the records of runs with the game speed assist.</summary>
    public bool assisted;

    public void Show(int level)
    {
        var time = LevelRecords.BestTime(level, assisted);
        var diamonds = LevelRecords.MostDiamonds(level, assisted);
        var any = time is not null || diamonds is not null;
        if (assisted) GameObject.SetActive(any);
        values?.SetActive(any);
        noRecord?.SetActive(!any);
        if (!any) return;
        if (bestTimeText is not null) bestTimeText.Value = time is { } t ? LevelRecords.FormatTime(t, PlayerPrefsManager.IsTurkish) : "--";
        if (mostDiamondsText is not null) mostDiamondsText.Value = diamonds is { } d ? d.ToString(CultureInfo.InvariantCulture) : "--";
    }
}
