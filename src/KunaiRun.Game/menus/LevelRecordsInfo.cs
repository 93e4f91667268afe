using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// The records row of the level selection's mission box: the selected level's best time and most diamonds,
/// or a line saying it has none yet.
/// </summary>
public class LevelRecordsInfo : Behaviour
{
    public Text? bestTimeText;
    public Text? mostDiamondsText;
    /// <summary>The icons and figures, shown once the level has been won.</summary>
    public GameObject? values;
    /// <summary>Shown instead while the level has no record.</summary>
    public GameObject? noRecord;

    public void Show(int level)
    {
        var time = LevelRecords.BestTime(level);
        var diamonds = LevelRecords.MostDiamonds(level);
        var any = time is not null || diamonds is not null;
        values?.SetActive(any);
        noRecord?.SetActive(!any);
        if (!any) return;
        if (bestTimeText is not null) bestTimeText.Value = time is { } t ? LevelRecords.FormatTime(t, PlayerPrefsManager.IsTurkish) : "--";
        if (mostDiamondsText is not null) mostDiamondsText.Value = diamonds is { } d ? d.ToString(CultureInfo.InvariantCulture) : "--";
    }
}
