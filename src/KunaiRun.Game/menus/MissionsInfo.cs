/*
 * Fills the level selection's mission box and starts the level chosen there. A selection arrives
 * through LevelsButtonController, which calls ShowInfo and then SendMissionsInfo; that stores the
 * scene to load, fills the mission rows and passes the level number to the two records rows.
 * PlayButton later loads the stored scene. While enabled, the box listens to the LevelsPanel's
 * back event, which a page change also raises, and returns to its hint.
 */
namespace KunaiRun.Game;

/// <summary>
/// The mission information box of the level selection: a hint while no level is selected, else the
/// selected level's three missions (icon, threshold, a tick when once completed), its records and its
/// play button.
/// </summary>
public class MissionsInfo : Behaviour
{
    public GameObject? TextObject;
    public GameObject? infoObject;
    public string dontdieTextENG = "Don't die";
    public string dontdieTextTR = "Hiç ölme";
    public string finishTextENG = "Finish the level";
    public string finishTextTR = "Bölümü bitir";
    public Image? image1;
    public Text? text1;
    public GameObject? yesImage1;
    public Image? image2;
    public Text? text2;
    public GameObject? yesImage2;
    public Image? image3;
    public Text? text3;
    public GameObject? yesImage3;
    public Sprite? clockImage;
    public Sprite? diaImage;
    public Sprite? flagImage;
    public Sprite? hpImage;
    public Sprite? skullImage;
    public float scaleClock = 1f;
    public float scaleDia = 1f;
    public float scaleHp = 1f;
    public float scaleSkull = 1f;
    public float scaleFlag = 1f;
    /// <summary>The selected level's best time and most diamonds, under its missions.</summary>
    public LevelRecordsInfo? records;
    /// <summary>Its records set with the game slowed, marked, under those (only while there are some).</summary>
    public LevelRecordsInfo? assistRecords;
    /// <summary>
    /// A build index, not a level number; it stays 0 until a level is first selected.
    /// </summary>
    private int currentLevelIndex;
    private Subscription<LevelsPanel, LevelsPanel.BackButton>? back;

    public int CurrentLevelIndex => currentLevelIndex;

    /// <summary>
    /// Each time the box is enabled it starts from the hint, with ticks hidden, whatever it showed
    /// before.
    /// </summary>
    protected override void OnEnable()
    {
        (back ??= new(CleanInfo, static panel => ref panel.BackButtonEvent)).To(LevelsPanel.instance);
        TextObject?.SetActive(true);
        HideMarks();
        infoObject?.SetActive(false);
    }

    protected override void OnDisable() => back?.Cancel();

    public void ShowInfo()
    {
        infoObject?.SetActive(true);
        TextObject?.SetActive(false);
    }

    public void ShowText()
    {
        TextObject?.SetActive(true);
        infoObject?.SetActive(false);
    }

    public void CleanInfo()
    {
        TextObject?.SetActive(true);
        HideMarks();
        infoObject?.SetActive(false);
    }

    private void HideMarks()
    {
        yesImage1?.SetActive(false);
        yesImage2?.SetActive(false);
        yesImage3?.SetActive(false);
    }

    /// <summary>
    /// Takes the level number as index and shifts it by ScenesBeforeLevels for loading, so level 3
    /// is stored as 5, while the records rows get the unshifted 3.
    /// </summary>
    public void SendMissionsInfo(StarRequirement[] reqs, bool[] success, int index)
    {
        currentLevelIndex = index + LevelButtons.ScenesBeforeLevels;
        // A success array shorter than the requirements is allowed: a mission without an entry
        // counts as not completed.
        for (var i = 0; i < reqs.Length; i++) SetMissionsInfo(reqs[i], i < success.Length && success[i], i);
        records?.Show(index);
        assistRecords?.Show(index);
    }

    public void SetMissionsInfo(StarRequirement req, bool state, int index)
    {
        Image? icon;
        Text? row;
        GameObject? mark;
        // The position in the requirement list picks the row, 0 to 2 from first to third; a fourth
        // requirement or later is ignored.
        switch (index)
        {
            case 0: (icon, row, mark) = (image1, text1, yesImage1); break;
            case 1: (icon, row, mark) = (image2, text2, yesImage2); break;
            case 2: (icon, row, mark) = (image3, text3, yesImage3); break;
            default: return;
        }
        var turkish = PlayerPrefsManager.IsTurkish;
        var text = MissionText.Goal(req, turkish, turkish ? dontdieTextTR : dontdieTextENG, turkish ? finishTextTR : finishTextENG);
        // The requirement type decides only the icon and its scale, as the text is already made. A
        // type without a case leaves icon and text untouched, but its tick is still set below.
        switch (req.requirementType)
        {
            case RequirementTypes.enemyDeathCount:
                Fill(icon, skullImage, scaleSkull, row, text);
                break;
            case RequirementTypes.totalTime:
                Fill(icon, clockImage, scaleClock, row, text);
                break;
            case RequirementTypes.totalDiamond:
                Fill(icon, diaImage, scaleDia, row, text);
                break;
            case RequirementTypes.dontDie:
                Fill(icon, hpImage, scaleHp, row, text);
                break;
            case RequirementTypes.levelComplete:
                Fill(icon, flagImage, scaleFlag, row, text);
                break;
        }
        mark?.SetActive(state);
    }

    private static void Fill(Image? icon, Sprite? sprite, float scale, Text? row, string text) =>
        MissionRow.Show(icon, sprite, scale, row, text);

    public string AdjustTheTime(float time) => GamePlayManager.AdjustTheTime(time);

    /// <summary>Loads the selected level, through the loading scene; a level not in the scene list is never offered.</summary>
    public void PlayButton()
    {
        // Accepts only build indexes after the leading scenes and inside the scene list. The 0
        // held before any selection is refused; with 12 scenes, 3 (level 1) to 11 (level 9) pass.
        if (currentLevelIndex <= LevelButtons.ScenesBeforeLevels || currentLevelIndex >= SceneManager.SceneCountInBuildSettings) return;
        LevelManager.instance?.LoadScene(currentLevelIndex);
    }
}
