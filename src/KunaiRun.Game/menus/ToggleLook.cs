namespace KunaiRun.Game;

/// <summary>
/// Shows a switch plainly on or off: it watches the switch's tick (which the settings show while the
/// setting is on) and gives the switch its on or off picture, icon and word. Works in the menu and in a level.
/// </summary>
public class ToggleLook : Behaviour
{
    public GameObject? tick;
    public Image? track;
    public Sprite? trackOn;
    public Sprite? trackOff;
    public Image? icon;
    public Sprite? iconOn;
    public Sprite? iconOff;
    public Text? label;
    public string onENG = "On";
    public string offENG = "Off";
    public string onTR = "Açık";
    public string offTR = "Kapalı";
    public Color onColor = new(0.949f, 0.757f, 0.306f);
    public Color offColor = new(0.62f, 0.58f, 0.56f);

    private int shown = -1;
    private bool shownTurkish;
    private Color iconColor = Color.White;

    protected override void Awake()
    {
        if (icon is not null) iconColor = icon.Color;
    }

    protected override void OnEnable() => Apply(force: true);

    protected override void LateUpdate() => Apply(force: false);

    private void Apply(bool force)
    {
        if (tick is null) return;
        var on = tick.ActiveSelf;
        var turkish = PlayerPrefsManager.IsTurkish;
        if (!force && shown == (on ? 1 : 0) && shownTurkish == turkish) return;
        shown = on ? 1 : 0;
        shownTurkish = turkish;
        if (track is not null && (on ? trackOn : trackOff) is { } t) track.Sprite = t;
        if (icon is not null)
        {
            if ((on ? iconOn : iconOff) is { } i) icon.Sprite = i;
            icon.Color = on ? iconColor : offColor;
        }
        if (label is not null)
        {
            label.Value = on ? (turkish ? onTR : onENG) : (turkish ? offTR : offENG);
            label.Color = on ? onColor : offColor;
        }
    }
}
