namespace KunaiRun.Game;

/// <summary>Hides its first child (as a rule a group of falling stones) at the start and shows it for good when the ninja is detected.</summary>
public class RockPlatform : Behaviour
{
    private GameObject? platform;

    protected override void Start()
    {
        platform = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        platform?.SetActive(false);
    }

    /// <summary>Shows the hidden child; meant for the detector's <c>onPlayerDetected</c>.</summary>
    public void OnPlayerDetected() => platform?.SetActive(true);
}
