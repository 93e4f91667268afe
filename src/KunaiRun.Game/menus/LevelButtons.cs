using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// One level button: its lock cover, the tick of a level whose three missions have all been completed,
/// its highlight, and the copy of the level's missions it shows in the information box when selected.
/// A level whose scene is not in the game's scene list has no button at all: it would read as a level
/// still to unlock.
/// </summary>
public class LevelButtons : Behaviour
{
    /// <summary>The scenes before the first level in the scene list: intro, menu, loading.</summary>
    public const int ScenesBeforeLevels = 2;

    public int levelIndex = 1;
    public GameObject? blockObject;
    public GameObject? selectedLine;
    public GameObject? tickObject;
    public LevelsButtonController? lcontroller;
    public StarRequirement[] starRequirements = Array.Empty<StarRequirement>();
    private bool[] succesM = new bool[3];
    private Subscription<LevelsPanel, LevelsPanel.BackButton>? back;

    public bool[] SuccesM => succesM;

    /// <summary>The level's scene is in the scene list (level N has build index N + 2).</summary>
    public bool LevelExists => levelIndex >= 1 && levelIndex + ScenesBeforeLevels < SceneManager.SceneCountInBuildSettings;

    protected override void Start()
    {
        if (!LevelExists)
        {
            GameObject.SetActive(false);
            return;
        }
        var number = levelIndex.ToString(CultureInfo.InvariantCulture);
        // The record is read first: the tick is decided from it.
        succesM = PlayerPrefsManager.StoredMission("mission" + number);
        tickObject?.SetActive(AllMissionsCompleted());
        var unlocked = PlayerPrefsManager.LevelOpen("level" + number);
        blockObject?.SetActive(!unlocked);
    }

    protected override void OnEnable()
    {
        (back ??= new(CleanLine, static panel => ref panel.BackButtonEvent)).To(LevelsPanel.instance);
        selectedLine?.SetActive(false);
    }

    protected override void OnDisable() => back?.Cancel();

    public void ButtonSelected()
    {
        selectedLine?.SetActive(true);
        if (lcontroller is null) return;
        lcontroller.SelectedLevelButton(selectedLine);
        lcontroller.GetMissionsInfo(starRequirements, succesM, levelIndex);
    }

    public void CleanLine() => selectedLine?.SetActive(false);

    public bool AllMissionsCompleted() => succesM.Length >= 3 && succesM[0] && succesM[1] && succesM[2];
}
