using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Walking the menus with keys and a gamepad: the navigation bindings (arrows, the d-pad, the left stick)
/// move a visible focus between the buttons a finger could press now (shown, interactable, navigable,
/// on the screen and in front), and the confirm binding presses the focused button as a finger on its
/// centre would. The focus shows only once a navigation key has been used; moving the mouse hides it.
/// While the focus shows, the confirm key goes to the focused button rather than to the buttons bound
/// to it by name. Part of <see cref="UISystem"/>.
/// </summary>
public sealed class UINavigation
{
    public const string Up = "NavigateUp";
    public const string Down = "NavigateDown";
    public const string Left = "NavigateLeft";
    public const string Right = "NavigateRight";
    public const string Confirm = "Confirm";

    private const float StickThreshold = 0.5f;
    private const float StickRelease = 0.3f;
    private static readonly Color FocusColor = new(0.949f, 0.757f, 0.306f);

    private readonly EngineRuntime runtime;
    private readonly UISystem ui;
    private readonly List<Button> buttons = new(32);
    private readonly PointerEventData press = new() { IsVirtual = true };
    private Button? focused;
    private bool showing;
    private bool pressing;
    private bool stickLatched;
    private bool confirmTaken;
    private readonly int[] bindingIndex = { -1, -1, -1, -1, -1 };

    internal UINavigation(EngineRuntime runtime, UISystem ui)
    {
        this.runtime = runtime;
        this.ui = ui;
    }

    /// <summary>The focused button, or null; only shown (and pressed by the confirm key) while <see cref="IsShowing"/>.</summary>
    public Button? Focused => focused is { IsDestroyed: false } ? focused : null;

    /// <summary>The focus is shown: a navigation key was used since the mouse last moved.</summary>
    public bool IsShowing => showing;

    /// <summary>This frame's confirm press went to the focused button (the bound buttons do not take it).</summary>
    internal bool ConfirmTaken => confirmTaken;

    internal void Add(Button b)
    {
        if (!buttons.Contains(b)) buttons.Add(b);
    }

    internal void Remove(Button b)
    {
        buttons.Remove(b);
        if (ReferenceEquals(focused, b)) SetFocus(null);
    }

    /// <summary>Moves the focus to that button (null clears it) and shows it.</summary>
    public void Focus(Button? button)
    {
        showing = button is not null;
        SetFocus(button);
    }

    private void SetFocus(Button? button)
    {
        if (ReferenceEquals(focused, button)) return;
        if (focused is { IsDestroyed: false }) focused.IsFocused = false;
        focused = button;
        if (focused is not null) focused.IsFocused = showing;
    }

    /// <summary>Can the focus rest on this button now?</summary>
    public bool CanFocus(Button b) =>
        b is { IsEnabledNow: true, IsDestroying: false, Interactable: true, Navigable: true } && ui.IsPressableByKey(b.GameObject, out _, out _);

    /// <summary>Right after the pointer and before the key bindings: the mouse, the navigation keys and the confirm key.</summary>
    internal void Process(InputSystem input, PointerEventData mouse)
    {
        confirmTaken = false;
        if (mouse.Delta != Vector2.Zero || input.GetPointerButtonDown(0)) Hide();

        var dir = ReadDirection(input);
        if (dir != Vector2.Zero)
        {
            showing = true;
            if (focused is null || !CanFocus(focused)) SetFocus(DefaultButton());
            else if (Nearest(focused, dir) is { } next) SetFocus(next);
            if (focused is not null) focused.IsFocused = true;
        }
        else if (showing && (focused is null || !CanFocus(focused)) && !pressing)
        {
            // The screen changed under the focus (a panel opened or slid away): start again on the new one.
            SetFocus(DefaultButton());
            if (focused is not null) focused.IsFocused = true;
        }

        var confirm = Index(4, Confirm, input);
        if (confirm < 0) return;
        if (pressing)
        {
            confirmTaken = true;
            if (!input.BindingHeld(confirm)) { pressing = false; ui.ReleaseFocusPress(press); }
            return;
        }
        if (showing && focused is not null && input.BindingDown(confirm) && ui.IsPressableByKey(focused.GameObject, out var center, out var hit))
        {
            confirmTaken = true;
            pressing = true;
            ui.PressFocus(press, hit, center);
        }
    }

    private void Hide()
    {
        if (!showing) return;
        showing = false;
        if (focused is { IsDestroyed: false }) focused.IsFocused = false;
        focused = null;
    }

    private int Index(int slot, string name, InputSystem input)
    {
        var all = input.Bindings.All;
        var i = bindingIndex[slot];
        if (i < 0 || i >= all.Count || all[i].Name != name) bindingIndex[slot] = i = input.Bindings.IndexOf(name);
        return i;
    }

    private Vector2 ReadDirection(InputSystem input)
    {
        if (Pressed(0, Up)) return Vector2.UnitY;
        if (Pressed(1, Down)) return -Vector2.UnitY;
        if (Pressed(2, Left)) return -Vector2.UnitX;
        if (Pressed(3, Right)) return Vector2.UnitX;

        // The left stick moves one step each time it is pushed past half way.
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        if (stickLatched)
        {
            if (stick.Length() < StickRelease) stickLatched = false;
            return Vector2.Zero;
        }
        if (stick.Length() < StickThreshold) return Vector2.Zero;
        stickLatched = true;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));

        bool Pressed(int slot, string name) => Index(slot, name, input) is var i and >= 0 && input.BindingDown(i);
    }

    /// <summary>The screen's first button: the one bound to the confirm key if it can be focused, else the top-left one.</summary>
    private Button? DefaultButton()
    {
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!CanFocus(b)) continue;
            if (IsBoundToConfirm(b)) return b;
            var c = UISystem.ScreenCenterOf(b.GameObject);
            // rows from the top, then from the left
            var score = -c.Y * 4f + c.X;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private static bool IsBoundToConfirm(Button b)
    {
        var comps = b.GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is InputBindingButton { IsEnabledNow: true, Binding: Confirm }) return true;
        return false;
    }

    /// <summary>The button nearest in that direction: distance along it, with sideways distance counting double.</summary>
    private Button? Nearest(Button from, Vector2 dir)
    {
        var origin = UISystem.ScreenCenterOf(from.GameObject);
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (ReferenceEquals(b, from) || !CanFocus(b)) continue;
            var v = UISystem.ScreenCenterOf(b.GameObject) - origin;
            var along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            var side = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            var score = along + side * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    /// <summary>The focus ring, drawn over the canvases: round about round buttons, a rounded frame about the others.</summary>
    internal void Draw(IGraphicsBackend g)
    {
        if (!showing || focused is not { IsDestroyed: false } b || !b.GameObject.ActiveInHierarchy) return;
        var layout = UISystem.LayoutOf(b.GameObject);
        var r = layout.ScreenBounds();
        if (r.Width <= 0f || r.Height <= 0f) return;
        var s = UISystem.ScaleFactorFor(runtime.Input.ScreenWidth, runtime.Input.ScreenHeight);
        var pulse = 0.75f + 0.25f * MathF.Sin(runtime.Time.UnscaledTime * 6f);
        var color = FocusColor.WithAlpha(pulse);
        var width = MathF.Max(2f, 7f * s);
        var pad = 10f * s;
        var center = r.Center;
        var half = new Vector2(r.Width / 2f + pad, r.Height / 2f + pad);
        var ratio = r.Width / r.Height;
        Span<Vector2> pts = stackalloc Vector2[49];
        if (ratio is > 0.8f and < 1.25f)
        {
            for (var i = 0; i < pts.Length; i++)
            {
                var a = i * MathF.Tau / (pts.Length - 1);
                pts[i] = center + new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
            }
        }
        else
        {
            // a rounded rectangle: twelve points a corner
            var radius = MathF.Min(MathF.Min(half.X, half.Y), 36f * s);
            var inner = half - new Vector2(radius);
            for (var corner = 0; corner < 4; corner++)
            {
                var sx = corner is 0 or 3 ? 1f : -1f;
                var sy = corner < 2 ? 1f : -1f;
                var c = center + new Vector2(inner.X * sx, inner.Y * sy);
                for (var k = 0; k < 12; k++)
                {
                    var a = (corner + k / 11f) * MathF.PI / 2f;
                    pts[corner * 12 + k] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                }
            }
            pts[48] = pts[0];
        }
        for (var i = 0; i + 1 < pts.Length; i++) g.DrawLine(pts[i], pts[i + 1], width, color);
    }
}
