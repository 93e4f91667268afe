using System.Collections;
using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// The result on the missions panel at the end of a level: the run's time and diamonds, and a star for each
/// of the level's missions ever completed. The panel opens just before the missions are judged and stored,
/// so the figures are read at the end of that frame; the stars light up one by one after the marks, and
/// then a "New best" ribbon pops up by the time or the diamonds when the run beat the level's record (an
/// "Assisted best" one when the game ran slowed).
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
    /// <summary>The ribbons by the time and by the diamonds (with their pop animation, sound and words).</summary>
    public GameObject? newBestTime;
    public GameObject? newBestDiamonds;
    public string newBestENG = "New best!";
    public string newBestTR = "Yeni rekor!";
    /// <summary>The words of a record set with the game slowed (kept apart from the others).</summary>
    public string assistBestENG = "Assisted best!";
    public string assistBestTR = "Yardımlı rekor!";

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
        StartCoroutine(LightStars(PlayerPrefsManager.StoredMission(PlayerPrefsManager.MissionKey(manager.levelIndex)), manager.LastRecords, manager.Assisted));
    }

    private IEnumerator LightStars(bool[] record, (bool BestTime, bool MostDiamonds) records, bool assisted)
    {
        var turkish = PlayerPrefsManager.IsTurkish;
        var words = assisted ? (turkish ? assistBestTR : assistBestENG) : (turkish ? newBestTR : newBestENG);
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
            Pop(newBestTime, words);
            yield return new WaitForSeconds(starInterval);
        }
        if (records.MostDiamonds) Pop(newBestDiamonds, words);
    }

    private static void Pop(GameObject? ribbon, string words)
    {
        if (ribbon is null) return;
        ribbon.SetActive(true);
        if (ribbon.GetComponentInChildren<Text>() is { } label) label.Value = words;
        ribbon.GetComponent<Animator>()?.SetTrigger("trigger");
        ribbon.GetComponent<AudioSource>()?.Play();
    }
}
