using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// The key settings: a row for each action with its keys and gamepad button. Choosing a row waits for the
/// next key or gamepad button (a cover over the panel says so and takes every press meanwhile) and gives it
/// to that action through the <see cref="KeyMap"/>; a key the menus use, or one another action has, is
/// refused with the reason and the wait goes on. Escape, or a click, stops waiting. A stored map that could
/// not be used is reported here once the panel opens.
/// </summary>
public class KeySettingsPanel : Behaviour
{
    public GameObject? waitPanel;
    public Text? waitText;
    public Text? refusalText;
    public Text? messageText;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();

    private KeyBindingRow[] rows = Array.Empty<KeyBindingRow>();
    private KeyBindingRow? waitingFor;
    private bool refocus;
    private bool problemShown;

    /// <summary>What the cover says: why the last key was refused (if it was), then what to press.</summary>
    public string WaitMessage => $"{refusalText?.Value}\n{waitText?.Value}";

    /// <summary>The row waiting for a key, or null.</summary>
    public KeyBindingRow? WaitingFor => waitingFor;

    public string Message => messageText?.Value ?? "";

    private static bool Turkish => PlayerPrefsManager.IsTurkish;

    protected override void Awake() => rows = GetComponentsInChildren<KeyBindingRow>(includeInactive: true);

    protected override void OnEnable()
    {
        StopWaiting();
        Say(ProblemMessage());
        Refresh();
    }

    protected override void OnDisable()
    {
        StopWaiting();
    }

    /// <summary>Every row shows its action's keys and buttons as they are now.</summary>
    public void Refresh()
    {
        var map = KeyMap.Current;
        foreach (var row in rows) row.Show(map, Turkish);
    }

    /// <summary>A row was chosen: wait for its new key or button.</summary>
    public void Choose(KeyBindingRow row)
    {
        if (KeyMap.Current is not { } map || !map.Has(row.action)) return;
        refocus = Runtime?.UI.Navigation is { IsShowing: true };
        waitingFor = row;
        waitPanel?.SetActive(true);
        Prompt(null);
    }

    /// <summary>Every action back to the game's own keys.</summary>
    public void ResetToDefaults()
    {
        StopWaiting();
        KeyMap.Current?.ResetToDefaults();
        Say(Turkish ? "Varsayılan tuşlar geri geldi." : "The default keys are back.");
        Refresh();
    }

    protected override void Update()
    {
        if (waitingFor is not { } row || KeyMap.Current is not { } map) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetMouseButtonDown(0))
        {
            StopWaiting();
            Say("");
            return;
        }
        foreach (var key in AllKeys)
        {
            if (!Input.GetKeyDown(key)) continue;
            var refusal = map.TrySetKey(row.action, key, out var holder);
            Settle(row, refusal, KeyNames.Of(key, Turkish), holder);
            return;
        }
        foreach (var button in AllButtons)
        {
            if (!Input.GetGamepadButtonDown(button)) continue;
            var refusal = map.TrySetButton(row.action, button, out var holder);
            Settle(row, refusal, KeyNames.Of(button, Turkish), holder);
            return;
        }
    }

    private void Settle(KeyBindingRow row, KeyRefusal refusal, string pressed, string? holder)
    {
        var turkish = Turkish;
        switch (refusal)
        {
            case KeyRefusal.None:
                StopWaiting();
                Refresh();
                Say($"{row.NameIn(turkish)}: {KeyNames.List(KeyMap.Current!.KeysOf(row.action), turkish)}");
                break;
            case KeyRefusal.Taken:
                Prompt(Format(turkish ? "{0} zaten {1} için kullanılıyor." : "{0} is already {1}'s.", pressed, NameOf(holder!, turkish)));
                break;
            default:
                Prompt(Format(turkish ? "{0} menülerde kullanılıyor; başka birini seç." : "{0} is used by the menus; choose another.", pressed));
                break;
        }
    }

    private void Prompt(string? refusal)
    {
        if (waitingFor is not { } row || waitText is null) return;
        var turkish = Turkish;
        var ask = Format(turkish ? "{0} için bir tuşa ya da oyun kolu düğmesine bas" : "Press a key or a gamepad button for {0}", row.NameIn(turkish));
        var cancel = turkish ? "(Esc: vazgeç)" : "(Esc cancels)";
        waitText.Value = $"{ask}\n{cancel}";
        if (refusalText is not null) refusalText.Value = refusal ?? "";
    }

    private void StopWaiting()
    {
        var row = waitingFor;
        waitingFor = null;
        waitPanel?.SetActive(false);
        if (row is not null && refocus && row.GetComponent<Button>() is { } button) Runtime?.UI.Navigation.Focus(button);
        refocus = false;
    }

    private string NameOf(string action, bool turkish) => rows.FirstOrDefault(r => r.action == action)?.NameIn(turkish) ?? action;

    // The stored map's problem, said the first time the panel opens.
    private string ProblemMessage()
    {
        if (problemShown || KeyMap.Current is not { Problem: { } problem }) return "";
        problemShown = true;
        return Format(Turkish ? "Kayıtlı tuşlar kullanılamadı ({0}); varsayılan tuşlar kullanılıyor." : "The saved keys could not be used ({0}); the default keys are used.", problem);
    }

    private void Say(string text)
    {
        if (messageText is not null) messageText.Value = text;
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
