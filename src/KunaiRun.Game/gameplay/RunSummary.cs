using System.Collections;
using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// The result on the missions panel at the end of a level: the run's time and diamonds, and a star for each
/// of the level's missions ever completed. The panel opens just before the missions are judged and stored,
/// so the figures are read at the end of that frame; the stars light up one by one after the marks.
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

    private bool pending;

    protected override void OnEnable()
    {
        pending = true;
        foreach (var star in stars)
            if (star is not null) star.Sprite = starOff;
    }

    protected override void LateUpdate()
    {
        if (!pending || GamePlayManager.instance is not { } manager) return;
        pending = false;
        if (timeText is not null) timeText.Value = GamePlayManager.AdjustTheTime(manager.TotalTime);
        if (diamondText is not null) diamondText.Value = manager.CollectedDiamond.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(LightStars(PlayerPrefsManager.StoredMission(PlayerPrefsManager.MissionKey(manager.levelIndex))));
    }

    private IEnumerator LightStars(bool[] record)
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
    }
}
