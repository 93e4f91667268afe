using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Input as behaviours see it. The mouse acts as the touch: button 0 is the finger, its position is
/// in screen pixels with the origin at the bottom-left corner (turn it into a world point with the
/// main camera). Keys and gamepad buttons also press named bindings (content/input/bindings.json).
/// </summary>
public static class Input
{
    private static InputSystem System => EngineRuntime.Current.Input;

    /// <summary>Pointer position in screen pixels, z = 0.</summary>
    public static Vector3 MousePosition
    {
        get
        {
            var p = System.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public static bool GetMouseButton(int button) => System.GetPointerButton(button);
    public static bool GetMouseButtonDown(int button) => System.GetPointerButtonDown(button);
    public static bool GetMouseButtonUp(int button) => System.GetPointerButtonUp(button);

    /// <summary>1 while the pointer (the mouse's left button) is down, else 0.</summary>
    public static int TouchCount => System.GetPointerButton(0) ? 1 : 0;

    public static bool GetKey(Key key) => System.GetKey(key);
    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);
    public static bool AnyKeyDown => System.AnyKeyDown;

    public static bool GetGamepadButton(GamepadButton button) => System.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => System.GetGamepadButtonDown(button);
    public static bool GetGamepadButtonUp(GamepadButton button) => System.GetGamepadButtonUp(button);
    public static float GetAxis(GamepadAxis axis) => System.GetGamepadAxis(axis);

    /// <summary>A named binding is held (any of its keys or gamepad buttons is down).</summary>
    public static bool GetBinding(string name) => System.GetBinding(name);
    public static bool GetBindingDown(string name) => System.GetBindingDown(name);
    public static bool GetBindingUp(string name) => System.GetBindingUp(name);

    /// <summary>The named binding with its keys, buttons and drag keys; null when there is none.</summary>
    public static InputBinding? FindBinding(string name) => System.Bindings.Find(name);

    /// <summary>Moves the pointer of the button a key binding holds (see <see cref="InputSystem.MoveVirtualPointer"/>).</summary>
    public static void MoveVirtualPointer(Vector2 deltaPixels) => System.MoveVirtualPointer(deltaPixels);
}
