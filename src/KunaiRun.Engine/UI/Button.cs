namespace KunaiRun.Engine;

/// <summary>
/// A pressable element: <see cref="OnClick"/> runs when the pointer is released over the same button
/// that took the press (and the button is interactable). While pressed its target graphic (by default
/// the graphic on its object) is tinted with <see cref="PressedColor"/>, while the mouse is over it with
/// <see cref="HighlightedColor"/>, while not interactable with <see cref="DisabledColor"/>.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    [SerializeField] private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [SerializeField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] private GameEvent onClick = new();

    private bool pressed;
    private bool hovered;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ApplyTint(); }
    }

    public GameEvent OnClick => onClick ??= new GameEvent();

    public Graphic? TargetGraphic
    {
        get => targetGraphic is { IsDestroyed: false } ? targetGraphic : GetComponent<Graphic>();
        set { targetGraphic = value; ApplyTint(); }
    }

    public Color NormalColor { get => normalColor; set { normalColor = value; ApplyTint(); } }
    public Color HighlightedColor { get => highlightedColor; set { highlightedColor = value; ApplyTint(); } }
    public Color PressedColor { get => pressedColor; set { pressedColor = value; ApplyTint(); } }
    public Color DisabledColor { get => disabledColor; set { disabledColor = value; ApplyTint(); } }

    public bool IsPressed => pressed;

    /// <summary>The mouse is over the button.</summary>
    public bool IsHovered => hovered;

    /// <summary>Runs the click as a release over the button would.</summary>
    public void Press()
    {
        if (interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Press();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyTint();
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        pressed = false;
        hovered = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (!IsAttached) return;
        if (TargetGraphic is { } g) g.Tint = !interactable ? disabledColor : pressed ? pressedColor : hovered ? highlightedColor : normalColor;
    }
}
