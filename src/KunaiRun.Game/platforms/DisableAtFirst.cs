namespace KunaiRun.Game;

/// <summary>Hides its object when it first starts, so that an event can show it later.</summary>
public class DisableAtFirst : Behaviour
{
    public bool disableAtFirst;

    protected override void Start()
    {
        if (disableAtFirst) GameObject.SetActive(false);
    }
}
