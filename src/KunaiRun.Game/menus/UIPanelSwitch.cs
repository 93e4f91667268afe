namespace KunaiRun.Game;

/// <summary>Lets a button show or hide a panel (its own object): closing the settings or the credits.</summary>
public class UIPanelSwitch : Behaviour
{
    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
