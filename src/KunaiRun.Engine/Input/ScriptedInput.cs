using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// An input backend driven by code: tests, the autoplay runner and benchmarks move the pointer and
/// press keys through it, and the engine reads it exactly as it reads the mouse and keyboard.
/// Changes are seen at the next frame's poll.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly bool[] keys = new bool[InputSystem.KeyCount];
    private readonly bool[] pad = new bool[InputSystem.GamepadButtonCount];
    private readonly bool[] pointer = new bool[InputSystem.PointerButtonCount];
    private readonly float[] axes = new float[InputSystem.AxisCount];

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The left button, that is the touch.</summary>
    public bool PointerDown
    {
        get => pointer[0];
        set => pointer[0] = value;
    }

    public bool IsPointerButtonDown(int button) => (uint)button < (uint)pointer.Length && pointer[button];
    public bool IsKeyDown(Key key) => (uint)key < (uint)keys.Length && keys[(int)key];
    public bool IsGamepadButtonDown(GamepadButton button) => (uint)button < (uint)pad.Length && pad[(int)button];
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)axes.Length ? axes[(int)axis] : 0f;

    public void SetPointerButton(int button, bool down)
    {
        if ((uint)button >= (uint)pointer.Length) throw new ArgumentOutOfRangeException(nameof(button), button, "Pointer buttons are 0, 1 and 2.");
        pointer[button] = down;
    }

    /// <summary>Puts the finger down at a screen point.</summary>
    public void PressPointer(Vector2 at)
    {
        PointerPosition = at;
        pointer[0] = true;
    }

    /// <summary>Puts the finger down on the centre of a UI element (as laid out on the current runtime's screen).</summary>
    public void PressOn(GameObject element) => PressPointer(UISystem.ScreenCenterOf(element));

    /// <summary>Moves the finger (or the hovering mouse) to a screen point.</summary>
    public void MovePointer(Vector2 to) => PointerPosition = to;

    public void ReleasePointer() => pointer[0] = false;

    public void SetKey(Key key, bool down)
    {
        if (key == Key.None || (uint)key >= (uint)keys.Length) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        keys[(int)key] = down;
    }

    public void Press(Key key) => SetKey(key, true);
    public void Release(Key key) => SetKey(key, false);

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if (button == GamepadButton.None || (uint)button >= (uint)pad.Length) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a gamepad button.");
        pad[(int)button] = down;
    }

    public void Press(GamepadButton button) => SetGamepadButton(button, true);
    public void Release(GamepadButton button) => SetGamepadButton(button, false);

    public void SetAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)axes.Length) throw new ArgumentOutOfRangeException(nameof(axis), axis, "Not a gamepad axis.");
        axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Lets go of everything.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(pad);
        Array.Clear(pointer);
        Array.Clear(axes);
    }
}
