namespace KunaiRun.Game;

/// <summary>
/// A lesson on the course: the first time in a life that the ninja runs into it, the game stops on a panel
/// in the player's language, and the point may bring in a skill button (with its image) and a pulse that
/// draws the eye to it. Every respawn arms it again, so a player who comes back past it sees it again.
/// </summary>
public class TutorialPoint : Behaviour
{
    public GameObject? tutorialPanelENG;
    public GameObject? tutorialPanelTR;
    public GameObject? ActivateSkillButton;
    public GameObject? ActivateSkillImage;
    public GameObject? skillParticle;
    private bool alreadyTriggered;
    private Subscription<GamePlayManager, GamePlayManager.VoidEventHandler>? respawn;

    public bool AlreadyTriggered => alreadyTriggered;

    // joined for good: the point re-arms at every respawn of the level
    protected override void Start() =>
        (respawn ??= new(ResetTrigger, static m => ref m.PlayerAliveMessageToEnemies)).To(GamePlayManager.instance);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (alreadyTriggered || !other.GameObject.CompareTag("Player")) return;
        var panel = PlayerPrefsManager.CurrentLanguage == PlayerPrefsManager.Languages.Turkish ? tutorialPanelTR : tutorialPanelENG;
        if (panel is null)
        {
            DevLog.Warning($"Tutorial point '{GameObject.Name}' has no panel in this language; it shows nothing.");
            return;
        }
        alreadyTriggered = true;
        GamePlayUI.instance?.ActivateTutorialPanel(panel, skillParticle, ActivateSkillButton, ActivateSkillImage);
        // The game stops at the step the ninja reached the point, even in a long frame of many steps.
        Runtime?.EndStepsAfterThisOne();
    }

    public void ResetTrigger()
    {
        alreadyTriggered = false;
        skillParticle?.SetActive(false);
    }
}
