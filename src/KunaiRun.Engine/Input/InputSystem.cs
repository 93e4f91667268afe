using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Pointer, keys, gamepad and named bindings for one frame, read from the input backend at the start
/// of the frame; then the UI delivers the frame's pointer and binding events. With no backend nothing
/// is pressed. Read by behaviours through <see cref="Input"/>.
/// </summary>
public sealed class InputSystem
{
    internal static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;
    internal static readonly int GamepadButtonCount = (int)Enum.GetValues<GamepadButton>().Max() + 1;
    internal static readonly int AxisCount = (int)Enum.GetValues<GamepadAxis>().Max() + 1;
    internal const int PointerButtonCount = 3;

    private static readonly Lazy<(InputBindings? Bindings, string? Problem)> DefaultBindings = new(LoadDefault, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly EngineRuntime runtime;
    private bool[] keys = new bool[KeyCount], previousKeys = new bool[KeyCount];
    private bool[] pad = new bool[GamepadButtonCount], previousPad = new bool[GamepadButtonCount];
    private bool[] pointer = new bool[PointerButtonCount], previousPointer = new bool[PointerButtonCount];
    private readonly float[] axes = new float[AxisCount];
    private bool[] bindingHeld = Array.Empty<bool>(), previousBindingHeld = Array.Empty<bool>();
    private InputBindings? bindings;
    private Vector2 pointerPosition;

    internal InputSystem(EngineRuntime runtime) => this.runtime = runtime;

    internal EngineRuntime Runtime => runtime;

    /// <summary>Where the frame's input comes from; none means nothing is pressed.</summary>
    public IInputBackend? Backend { get; set; }

    /// <summary>The screen's size in pixels: the window's, or the render system's headless size.</summary>
    internal int ScreenWidth => Math.Max(1, runtime.Rendering.ScreenWidth);
    internal int ScreenHeight => Math.Max(1, runtime.Rendering.ScreenHeight);

    /// <summary>The named bindings; by default content/input/bindings.json next to the program.</summary>
    public InputBindings Bindings
    {
        get
        {
            if (bindings is null)
            {
                var (loaded, problem) = DefaultBindings.Value;
                if (problem is not null) runtime.Log.Write(LogLevel.Error, problem);
                bindings = loaded ?? InputBindings.Empty;
            }
            return bindings;
        }
        set => bindings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Replaces the bindings with those of a file; on any problem throws and keeps the old ones.</summary>
    public void LoadBindings(string path) => Bindings = InputBindings.Load(path);

    private static (InputBindings?, string?) LoadDefault()
    {
        var path = InputBindings.DefaultPath;
        if (!File.Exists(path)) return (null, $"No input bindings at {path}; keys and gamepad buttons press nothing.");
        try { return (InputBindings.Load(path), null); }
        catch (SceneLoadException e) { return (null, e.Message + Environment.NewLine + "Keys and gamepad buttons press nothing."); }
    }

    // ---- the frame's state ---------------------------------------------------------------

    /// <summary>
    /// The pointer in screen pixels (origin bottom-left). While a key binding holds an on-screen button
    /// this is that binding's pointer (it starts on the button and moves with the binding's drag keys).
    /// </summary>
    public Vector2 PointerPosition => VirtualActive ? VirtualPosition : pointerPosition;

    /// <summary>The real pointer (the mouse), ignoring key bindings.</summary>
    public Vector2 DevicePointerPosition => pointerPosition;

    public bool GetPointerButton(int button) => (uint)button < PointerButtonCount && pointer[button];
    public bool GetPointerButtonDown(int button) => (uint)button < PointerButtonCount && pointer[button] && !previousPointer[button];
    public bool GetPointerButtonUp(int button) => (uint)button < PointerButtonCount && !pointer[button] && previousPointer[button];

    public bool GetKey(Key key) => (uint)key < (uint)KeyCount && keys[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < (uint)KeyCount && keys[(int)key] && !previousKeys[(int)key];
    public bool GetKeyUp(Key key) => (uint)key < (uint)KeyCount && !keys[(int)key] && previousKeys[(int)key];

    /// <summary>Any key or gamepad button went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    public bool GetGamepadButton(GamepadButton b) => (uint)b < (uint)GamepadButtonCount && pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => (uint)b < (uint)GamepadButtonCount && pad[(int)b] && !previousPad[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => (uint)b < (uint)GamepadButtonCount && !pad[(int)b] && previousPad[(int)b];
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)AxisCount ? axes[(int)axis] : 0f;

    /// <summary>A named binding is held: any of its keys or gamepad buttons is down.</summary>
    public bool GetBinding(string name) => Bindings.IndexOf(name) is var i and >= 0 && BindingHeld(i);
    public bool GetBindingDown(string name) => Bindings.IndexOf(name) is var i and >= 0 && BindingDown(i);
    public bool GetBindingUp(string name) => Bindings.IndexOf(name) is var i and >= 0 && BindingUp(i);

    internal bool BindingHeld(int i) => (uint)i < (uint)bindingHeld.Length && bindingHeld[i];
    internal bool BindingDown(int i) => (uint)i < (uint)bindingHeld.Length && bindingHeld[i] && !previousBindingHeld[i];
    internal bool BindingUp(int i) => (uint)i < (uint)bindingHeld.Length && !bindingHeld[i] && previousBindingHeld[i];

    internal bool AnyHeld(IReadOnlyList<Key> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (GetKey(list[i])) return true;
        return false;
    }

    // ---- the pointer held by a key binding ---------------------------------------------------

    internal bool VirtualActive;
    internal Vector2 VirtualPosition;
    internal Vector2 PendingVirtualMove;

    /// <summary>
    /// Moves the pointer of the on-screen button a key binding is holding, in screen pixels, as a finger
    /// dragging it would; the drag reaches the button's handlers when the next frame's events are delivered.
    /// Does nothing while no binding holds a button.
    /// </summary>
    public void MoveVirtualPointer(Vector2 deltaPixels)
    {
        if (VirtualActive && float.IsFinite(deltaPixels.X) && float.IsFinite(deltaPixels.Y)) PendingVirtualMove += deltaPixels;
    }

    // ---- polling -------------------------------------------------------------------------

    internal void Poll()
    {
        (keys, previousKeys) = (previousKeys, keys);
        (pad, previousPad) = (previousPad, pad);
        (pointer, previousPointer) = (previousPointer, pointer);
        var backend = Backend;
        AnyKeyDown = false;
        if (backend is null)
        {
            Array.Clear(keys);
            Array.Clear(pad);
            Array.Clear(pointer);
            Array.Clear(axes);
        }
        else
        {
            var p = backend.PointerPosition;
            if (float.IsFinite(p.X) && float.IsFinite(p.Y)) pointerPosition = p;
            for (var i = 0; i < PointerButtonCount; i++) pointer[i] = backend.IsPointerButtonDown(i);
            keys[0] = false;
            for (var i = 1; i < KeyCount; i++)
            {
                keys[i] = backend.IsKeyDown((Key)i);
                if (keys[i] && !previousKeys[i]) AnyKeyDown = true;
            }
            pad[0] = false;
            for (var i = 1; i < GamepadButtonCount; i++)
            {
                pad[i] = backend.IsGamepadButtonDown((GamepadButton)i);
                if (pad[i] && !previousPad[i]) AnyKeyDown = true;
            }
            for (var i = 0; i < AxisCount; i++)
            {
                var v = backend.GetGamepadAxis((GamepadAxis)i);
                axes[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
            }
        }
        PollBindings();
        runtime.UI.ProcessEvents();
    }

    private void PollBindings()
    {
        var all = Bindings.All;
        if (bindingHeld.Length != all.Count)
        {
            bindingHeld = new bool[all.Count];
            previousBindingHeld = new bool[all.Count];
        }
        (bindingHeld, previousBindingHeld) = (previousBindingHeld, bindingHeld);
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            var held = AnyHeld(b.Keys);
            if (!held)
            {
                var buttons = b.GamepadButtons;
                for (var j = 0; j < buttons.Count && !held; j++) held = GetGamepadButton(buttons[j]);
            }
            bindingHeld[i] = held;
        }
    }
}
