using System.Collections;
using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// The result on the missions panel at the end of a level: the run's time and diamonds, and a star for each
/// of the level's missions ever completed. The panel opens just before the missions are judged and stored,
/// so the figures are read at the end of that frame; the stars light up one by one after the marks, and
/// then a "New best" ribbon pops up by the time or the diamonds when the run beat the level's record.
/// </summary>
public class RunSummary : Behaviour
{
    public Text? timeText;
    public Text? diamondText;
    public Image?[] stars = Array.Empty<Image?>();
    public Sprite? starOn;
    public Sprite? starOff;
    /// <summary>Seconds from the panel's opening to the first star (after the three marks).</summary>
    public float firstStarDelay = 2.2f;
    public float starInterval = 0.25f;
    /// <summary>The ribbons by the time and by the diamonds (with their pop animation and sound).</summary>
    public GameObject? newBestTime;
    public GameObject? newBestDiamonds;

    private bool pending;

    protected override void OnEnable()
    {
        pending = true;
        newBestTime?.SetActive(false);
        newBestDiamonds?.SetActive(false);
        foreach (var star in stars)
            if (star is not null) star.Sprite = starOff;
    }

    protected override void LateUpdate()
    {
        if (!pending || GamePlayManager.instance is not { } manager) return;
        pending = false;
        if (timeText is not null) timeText.Value = GamePlayManager.AdjustTheTime(manager.TotalTime);
        if (diamondText is not null) diamondText.Value = manager.CollectedDiamond.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(LightStars(PlayerPrefsManager.StoredMission(PlayerPrefsManager.MissionKey(manager.levelIndex)), manager.LastRecords));
    }

    private IEnumerator LightStars(bool[] record, (bool BestTime, bool MostDiamonds) records)
    {
        yield return new WaitForSeconds(firstStarDelay);
        for (var i = 0; i < stars.Length; i++)
        {
            if (i >= record.Length || !record[i] || stars[i] is not { } star) continue;
            star.Sprite = starOn;
            star.GetComponent<Animator>()?.SetTrigger("trigger");
            star.GetComponent<AudioSource>()?.Play();
            yield return new WaitForSeconds(starInterval);
        }
        if (records.BestTime)
        {
            Pop(newBestTime);
            yield return new WaitForSeconds(starInterval);
        }
        if (records.MostDiamonds) Pop(newBestDiamonds);
    }

    private static void Pop(GameObject? ribbon)
    {
        if (ribbon is null) return;
        ribbon.SetActive(true);
        ribbon.GetComponent<Animator>()?.SetTrigger("trigger");
        ribbon.GetComponent<AudioSource>()?.Play();
    }
}
