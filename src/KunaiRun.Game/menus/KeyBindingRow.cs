namespace KunaiRun.Game;

/// <summary>One action's row of the key settings: its name, its keys and its gamepad buttons; pressing it asks the panel for a new one.</summary>
public class KeyBindingRow : Behaviour
{
    /// <summary>The binding's name: StopRun, Jump, Slide, Dash, Throw, Pause or Restart.</summary>
    public string action = "";
    public string English = "";
    public string Turkish = "";
    public Text? keysText;
    public Text? gamepadText;

    public string NameIn(bool turkish) => turkish ? Turkish : English;

    public void Show(KeyMap? map, bool turkish)
    {
        if (keysText is not null) keysText.Value = map is null ? "—" : KeyNames.List(map.KeysOf(action), turkish);
        if (gamepadText is not null) gamepadText.Value = map is null ? "—" : KeyNames.List(map.ButtonsOf(action), turkish);
    }

    /// <summary>The row's button: wait for this action's new key.</summary>
    public void Choose() => GetComponentInParent<KeySettingsPanel>()?.Choose(this);
}
