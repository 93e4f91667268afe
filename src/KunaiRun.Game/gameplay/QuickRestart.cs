namespace KunaiRun.Game;

/// <summary>
/// The restart key (R by default): the level again from its start, through the loading scene, as the
/// retry buttons do. It works in play, paused, on a tutorial panel and at the end alike; one press starts
/// one reload.
/// </summary>
public class QuickRestart : Behaviour
{
    /// <summary>The input binding that restarts.</summary>
    public string binding = "Restart";
    private bool restarting;

    public bool Restarting => restarting;

    protected override void Update()
    {
        if (restarting || !Input.GetBindingDown(binding)) return;
        restarting = true;
        if (GamePlayUI.instance is { } ui) ui.RetryButton();
        else LevelManager.instance?.ReloadScene();
    }
}
