namespace KunaiRun.Game;

/// <summary>Closes a tutorial panel from its own close button, and lets the game run on.</summary>
public class TutorialPanelManager : Behaviour
{
    public GameObject? preventPanel;

    public void CloseTutorialPanel(GameObject TutorialPanel)
    {
        preventPanel?.SetActive(false);
        TutorialPanel.SetActive(false);
        PlayerAudioController.instance?.EnablaAudio();
        GamePlayUI.instance?.ReleaseTime();
        Time.TimeScale = 1f;
    }
}
