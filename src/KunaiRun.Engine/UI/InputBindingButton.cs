using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Lets a named key/gamepad binding (content/input/bindings.json) press an on-screen element as a finger
/// would: the binding going down presses the element's centre, the binding's drag keys or stick move that
/// finger, and letting go releases it, with the same down, drag, up and click handlers as the pointer.
/// Like a finger, the press only lands when the element is the topmost thing at its centre: a panel over
/// it (a cooldown's invisible panel, a pause screen) takes the key too.
/// </summary>
public sealed class InputBindingButton : Behaviour
{
    [SerializeField] private string binding = "";
    [SerializeField] private GameObject? target;

    internal readonly PointerEventData Data = new() { IsVirtual = true };
    internal int BindingIndex = -1;
    internal bool Holding;
    internal Vector2 DragRemainder;

    public string Binding { get => binding; set { binding = value ?? ""; BindingIndex = -1; } }

    /// <summary>The element pressed; by default this object.</summary>
    public GameObject Target
    {
        get => target is { IsDestroyed: false } ? target : GameObject;
        set => target = value;
    }

    /// <summary>The binding currently holds the element down.</summary>
    public bool IsHolding => Holding;

    protected override void OnEnable()
    {
        var ui = LiveRuntime.UI;
        BindingIndex = -1;
        ui.AddBindingButton(this);
    }

    protected override void OnDisable() => LiveRuntime.UI.RemoveBindingButton(this);
}
