/*
 * Turns keys and gamepad buttons into short display text, with the language chosen by the caller
 * on each call. The Of overloads name a single value through a switch, and the List overloads run
 * a whole binding through them and join the results. KeySettingsPanel uses Of for the press it has
 * just refused and List for the keys an action holds after a change. Nothing is stored between
 * calls.
 */
namespace KunaiRun.Game;

/// <summary>Keys and gamepad buttons as the key settings show them, in English or Turkish.</summary>
public static class KeyNames
{
    /// <summary>
    /// The digit arms work by offset, so they need the ten digit members to be consecutive and
    /// ascending in Key: Digit7 - Digit0 is 7, and '0' + 7 cast back to char is '7'. Without the
    /// cast the sum would print as the number 55. A key with no arm falls through to its enum
    /// member name, the same in both languages.
    /// </summary>
    public static string Of(Key key, bool turkish) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.Space => turkish ? "Boşluk" : "Space",
        Key.LeftShift => turkish ? "Sol Shift" : "Left Shift",
        Key.RightShift => turkish ? "Sağ Shift" : "Right Shift",
        Key.LeftControl => turkish ? "Sol Ctrl" : "Left Ctrl",
        Key.RightControl => turkish ? "Sağ Ctrl" : "Right Ctrl",
        Key.LeftAlt => turkish ? "Sol Alt" : "Left Alt",
        Key.RightAlt => turkish ? "Sağ Alt" : "Right Alt",
        Key.Escape => "Esc",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.KeypadPlus => "Num +",
        Key.KeypadMinus => "Num -",
        Key.KeypadMultiply => "Num *",
        Key.KeypadDivide => "Num /",
        Key.KeypadDecimal => "Num .",
        _ => key.ToString(),
    };

    /// <summary>The common pad's letters and names for the buttons by position.</summary>
    public static string Of(GamepadButton button, bool turkish) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.Guide => turkish ? "Ana düğme" : "Guide",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.DPadUp => turkish ? "Yön ↑" : "D-pad ↑",
        GamepadButton.DPadDown => turkish ? "Yön ↓" : "D-pad ↓",
        GamepadButton.DPadLeft => turkish ? "Yön ←" : "D-pad ←",
        GamepadButton.DPadRight => turkish ? "Yön →" : "D-pad →",
        _ => button.ToString(),
    };

    /// <summary>Every key of a list, "Space / W"; a dash for none.</summary>
    public static string List(IReadOnlyList<Key> keys, bool turkish) => keys.Count == 0 ? "—" : string.Join(" / ", keys.Select(k => Of(k, turkish)));

    /// <summary>
    /// Keeps the order of the list, so South then DPadUp reads "A / D-pad ↑" in English; an empty
    /// list gives the dash, not an empty string.
    /// </summary>
    public static string List(IReadOnlyList<GamepadButton> buttons, bool turkish) => buttons.Count == 0 ? "—" : string.Join(" / ", buttons.Select(b => Of(b, turkish)));
}
