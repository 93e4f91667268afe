/*
 * Keeps one level highlighted at a time and passes the chosen level's missions on to the
 * information box. LevelButtons.ButtonSelected lights its own line, then calls SelectedLevelButton
 * and GetMissionsInfo in turn.
 */
namespace KunaiRun.Game;

/// <summary>The level selection's current choice (its highlight and sound) and the second theme's lock.</summary>
public class LevelsButtonController : Behaviour
{
    public MissionsInfo? missionsPanel;
    public bool secondThemeLockOption = true;
    public GameObject? secondThemeLock;
    private GameObject? lastSelectedLine;
    private AudioSource? asource;

    public GameObject? LastSelectedLine => lastSelectedLine;

    protected override void Start()
    {
        lastSelectedLine = null;
        asource = GetComponent<AudioSource>();
        if (!secondThemeLockOption) return;
        var unlocked = PlayerPrefsManager.SecondThemeOn;
        secondThemeLock?.SetActive(!unlocked);
    }

    public void SelectedLevelButton(GameObject? button)
    {
        // Choosing the same line again neither replays the sound nor reaches the step below, which
        // would switch off the line its button has just lit.
        if (ReferenceEquals(button, lastSelectedLine)) return;
        asource?.Play();
        lastSelectedLine?.SetActive(false);
        lastSelectedLine = button;
    }

    public void GetMissionsInfo(StarRequirement[] reqs, bool[] success, int index)
    {
        if (missionsPanel is null) return;
        missionsPanel.ShowInfo();
        missionsPanel.SendMissionsInfo(reqs, success, index);
    }
}
