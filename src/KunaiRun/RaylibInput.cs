/*
 * Answers questions about the mouse, the keyboard and gamepad 0 by asking raylib at the moment of
 * each call, keeping no input state of its own. Keys and gamepad buttons go through two lookup
 * tables, built once when the type is initialised and indexed by the integer value of the engine's
 * enum. A query is therefore a bounds check, a table read and a raylib call. Keys and buttons
 * without an entry read as not pressed, and an absent gamepad as released buttons and centred
 * axes. Vertical values are turned over here, so callers see y pointing up for both the pointer
 * and the sticks.
 */
using System.Numerics;
using KunaiRun.Engine;
using R = Raylib_cs;

namespace KunaiRun;

/// <summary>The mouse (as the touch), the keyboard and the first gamepad, read from raylib.</summary>
public sealed class RaylibInput : IInputBackend
{
    /// <summary>
    /// Indexed by (int)Key. An entry nobody sets keeps the zero value, KeyboardKey.Null, which
    /// IsKeyDown takes to mean "no such key in raylib".
    /// </summary>
    private static readonly R.KeyboardKey[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Indexed by (int)GamepadButton, with Unknown, the zero value, marking a button that has no
    /// counterpart.
    /// </summary>
    private static readonly R.GamepadButton[] PadMap = BuildPadMap();

    /// <summary>Screen pixels from the bottom-left (raylib counts from the top).</summary>
    public Vector2 PointerPosition
    {
        get
        {
            // The y axis is mirrored about the render height: with a height of 720, a raylib y of
            // 700 becomes 20.
            var p = R.Raylib.GetMousePosition();
            return new Vector2(p.X, R.Raylib.GetRenderHeight() - p.Y);
        }
    }

    /// <summary>
    /// Held now, or pressed since the last frame: a click shorter than a frame still counts as a press
    /// in this frame and a release in the next.
    /// </summary>
    public bool IsPointerButtonDown(int button)
    {
        var b = button switch
        {
            0 => R.MouseButton.Left,
            1 => R.MouseButton.Right,
            2 => R.MouseButton.Middle,
            _ => (R.MouseButton)(-1),
        };
        // Button numbers other than 0, 1 and 2 became -1 above and stop here, so raylib is not
        // asked about a button it does not have.
        if ((int)b < 0) return false;
        return R.Raylib.IsMouseButtonDown(b) || R.Raylib.IsMouseButtonPressed(b);
    }

    /// <summary>
    /// Casting to uint folds both bounds into one test, since a negative value turns into a huge
    /// one and fails it. The order of the conditions matters: the table may be read only after the
    /// bounds test.
    /// </summary>
    public bool IsKeyDown(Key key) => (uint)key < (uint)KeyMap.Length && KeyMap[(int)key] != R.KeyboardKey.Null && R.Raylib.IsKeyDown(KeyMap[(int)key]);

    /// <summary>
    /// Availability is asked on each call, so a pad plugged in or pulled out during play is noticed
    /// at the next query.
    /// </summary>
    public bool IsGamepadButtonDown(GamepadButton button) =>
        R.Raylib.IsGamepadAvailable(0) && (uint)button < (uint)PadMap.Length && PadMap[(int)button] != R.GamepadButton.Unknown
        && R.Raylib.IsGamepadButtonDown(0, PadMap[(int)button]);

    public float GetGamepadAxis(GamepadAxis axis)
    {
        // Without a pad the axis reads 0, the same as a stick at rest, so callers need no separate
        // check.
        if (!R.Raylib.IsGamepadAvailable(0)) return 0f;
        var v = axis switch
        {
            GamepadAxis.LeftX => R.Raylib.GetGamepadAxisMovement(0, R.GamepadAxis.LeftX),
            GamepadAxis.LeftY => -R.Raylib.GetGamepadAxisMovement(0, R.GamepadAxis.LeftY), // raylib's y points down
            GamepadAxis.RightX => R.Raylib.GetGamepadAxisMovement(0, R.GamepadAxis.RightX),
            GamepadAxis.RightY => -R.Raylib.GetGamepadAxisMovement(0, R.GamepadAxis.RightY),
            GamepadAxis.LeftTrigger => R.Raylib.GetGamepadAxisMovement(0, R.GamepadAxis.LeftTrigger),
            GamepadAxis.RightTrigger => R.Raylib.GetGamepadAxisMovement(0, R.GamepadAxis.RightTrigger),
            _ => 0f,
        };
        // Limits the result to -1..1. No dead zone is applied, so a stick's small offset at rest
        // reaches the caller.
        return Math.Clamp(v, -1f, 1f);
    }

    private static R.KeyboardKey[] BuildKeyMap()
    {
        // One slot more than the highest enum value, so that value is itself a valid index; gaps
        // in the enum simply stay Null.
        var map = new R.KeyboardKey[(int)Enum.GetValues<Key>().Max() + 1];
        // The four loops copy runs by offset, which needs both enums to list the run in the same
        // unbroken order: Key.C lies 2 after Key.A and gets KeyboardKey.A + 2. Reordering Key
        // inside a run would silently map wrong keys.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = R.KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = R.KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = R.KeyboardKey.F1 + (k - Key.F1);
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++) map[(int)k] = R.KeyboardKey.Kp0 + (k - Key.Keypad0);
        // Keys outside those runs are paired by name, so their order in either enum does not
        // matter.
        void Set(Key k, R.KeyboardKey r) => map[(int)k] = r;
        Set(Key.Space, R.KeyboardKey.Space); Set(Key.Enter, R.KeyboardKey.Enter); Set(Key.Escape, R.KeyboardKey.Escape);
        Set(Key.Tab, R.KeyboardKey.Tab); Set(Key.Backspace, R.KeyboardKey.Backspace); Set(Key.Delete, R.KeyboardKey.Delete);
        Set(Key.Insert, R.KeyboardKey.Insert); Set(Key.Home, R.KeyboardKey.Home); Set(Key.End, R.KeyboardKey.End);
        Set(Key.PageUp, R.KeyboardKey.PageUp); Set(Key.PageDown, R.KeyboardKey.PageDown);
        Set(Key.Up, R.KeyboardKey.Up); Set(Key.Down, R.KeyboardKey.Down); Set(Key.Left, R.KeyboardKey.Left); Set(Key.Right, R.KeyboardKey.Right);
        Set(Key.LeftShift, R.KeyboardKey.LeftShift); Set(Key.RightShift, R.KeyboardKey.RightShift);
        Set(Key.LeftControl, R.KeyboardKey.LeftControl); Set(Key.RightControl, R.KeyboardKey.RightControl);
        Set(Key.LeftAlt, R.KeyboardKey.LeftAlt); Set(Key.RightAlt, R.KeyboardKey.RightAlt);
        Set(Key.Minus, R.KeyboardKey.Minus); Set(Key.Equals, R.KeyboardKey.Equal); Set(Key.Comma, R.KeyboardKey.Comma);
        Set(Key.Period, R.KeyboardKey.Period); Set(Key.Slash, R.KeyboardKey.Slash); Set(Key.Backslash, R.KeyboardKey.Backslash);
        Set(Key.Semicolon, R.KeyboardKey.Semicolon); Set(Key.Apostrophe, R.KeyboardKey.Apostrophe);
        Set(Key.LeftBracket, R.KeyboardKey.LeftBracket); Set(Key.RightBracket, R.KeyboardKey.RightBracket); Set(Key.Grave, R.KeyboardKey.Grave);
        Set(Key.KeypadEnter, R.KeyboardKey.KpEnter); Set(Key.KeypadPlus, R.KeyboardKey.KpAdd); Set(Key.KeypadMinus, R.KeyboardKey.KpSubtract);
        Set(Key.KeypadMultiply, R.KeyboardKey.KpMultiply); Set(Key.KeypadDivide, R.KeyboardKey.KpDivide); Set(Key.KeypadDecimal, R.KeyboardKey.KpDecimal);
        return map;
    }

    private static R.GamepadButton[] BuildPadMap()
    {
        var map = new R.GamepadButton[(int)Enum.GetValues<GamepadButton>().Max() + 1];
        void Set(GamepadButton b, R.GamepadButton r) => map[(int)b] = r;
        // Raylib names these by place on the pad: RightFace is the action cluster, LeftFace the
        // directional pad, Trigger1 the shoulder button and Trigger2 the trigger below it.
        Set(GamepadButton.South, R.GamepadButton.RightFaceDown);
        Set(GamepadButton.East, R.GamepadButton.RightFaceRight);
        Set(GamepadButton.West, R.GamepadButton.RightFaceLeft);
        Set(GamepadButton.North, R.GamepadButton.RightFaceUp);
        Set(GamepadButton.LeftShoulder, R.GamepadButton.LeftTrigger1);
        Set(GamepadButton.RightShoulder, R.GamepadButton.RightTrigger1);
        Set(GamepadButton.LeftTrigger, R.GamepadButton.LeftTrigger2);
        Set(GamepadButton.RightTrigger, R.GamepadButton.RightTrigger2);
        Set(GamepadButton.Select, R.GamepadButton.MiddleLeft);
        Set(GamepadButton.Guide, R.GamepadButton.Middle);
        Set(GamepadButton.Start, R.GamepadButton.MiddleRight);
        Set(GamepadButton.LeftStick, R.GamepadButton.LeftThumb);
        Set(GamepadButton.RightStick, R.GamepadButton.RightThumb);
        Set(GamepadButton.DPadUp, R.GamepadButton.LeftFaceUp);
        Set(GamepadButton.DPadDown, R.GamepadButton.LeftFaceDown);
        Set(GamepadButton.DPadLeft, R.GamepadButton.LeftFaceLeft);
        Set(GamepadButton.DPadRight, R.GamepadButton.LeftFaceRight);
        return map;
    }
}
