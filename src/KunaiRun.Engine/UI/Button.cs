namespace KunaiRun.Engine;

/// <summary>
/// A pressable element: <see cref="OnClick"/> runs when the pointer is released over the same button
/// that took the press (and the button is interactable). While pressed its target graphic (by default
/// the graphic on its object) is tinted with <see cref="PressedColor"/> and the button shrinks a little;
/// while the mouse is over it, or the keyboard focus is on it, it is tinted with
/// <see cref="HighlightedColor"/> and grows a little; while not interactable it takes <see cref="DisabledColor"/>.
/// A navigable button can take the keyboard and gamepad focus (<see cref="UINavigation"/>).
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color highlightedColor = new(1.35f, 1.3f, 1.2f);
    [SerializeField] private Color pressedColor = new(0.7f, 0.7f, 0.7f);
    [SerializeField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SerializeField] private GameEvent onClick = new();
    [SerializeField] private bool navigable = true;
    [SerializeField] private float hoverScale = 1.06f;
    [SerializeField] private float pressedScale = 0.94f;

    private bool pressed;
    private bool hovered;
    private bool focused;
    private float visualScale = 1f;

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

    /// <summary>Can the keyboard and gamepad focus rest on it? Off for the buttons of play (the skills, pause).</summary>
    public bool Navigable { get => navigable; set => navigable = value; }

    /// <summary>The keyboard focus is on it and shown.</summary>
    public bool IsFocused
    {
        get => focused;
        internal set { focused = value; ApplyTint(); }
    }

    /// <summary>The size it is drawn at, eased towards its state's: larger when hovered or focused, smaller when pressed.</summary>
    public float VisualScale => visualScale;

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

    protected override void OnEnable()
    {
        LiveRuntime.UI.Navigation.Add(this);
        ApplyTint();
    }

    protected override void OnDisable()
    {
        LiveRuntime.UI.Navigation.Remove(this);
        pressed = false;
        hovered = false;
        focused = false;
        visualScale = 1f;
        ApplyTint();
    }

    protected override void Update()
    {
        var target = !interactable ? 1f : pressed ? pressedScale : hovered || focused ? hoverScale : 1f;
        if (visualScale == target) return;
        var step = 1f - MathF.Exp(-18f * Time.UnscaledDeltaTime);
        visualScale += (target - visualScale) * step;
        if (MathF.Abs(target - visualScale) < 0.002f) visualScale = target;
    }

    private void ApplyTint()
    {
        if (!IsAttached) return;
        if (TargetGraphic is { } g) g.Tint = !interactable ? disabledColor : pressed ? pressedColor : hovered || focused ? highlightedColor : normalColor;
    }
}
