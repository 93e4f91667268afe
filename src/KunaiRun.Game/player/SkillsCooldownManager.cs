/*
 * StartCooldown arms one skill's timer and shows its panel; Update then advances the armed timers
 * every frame, and Tick disarms a timer and hides its two panels once the elapsed time reaches the
 * cooldown. Awake puts the same TimerClass objects in the named fields and in the dictionary, so
 * what StartCooldown writes through the dictionary is what Update reads through the fields. Awake
 * must therefore run before Timer, StartCooldown or StopCooldowns is of use.
 */
namespace KunaiRun.Game;

/// <summary>Keeps the dash, slide and throw cooldown timers and hides their panels when they run out.</summary>
public class SkillsCooldownManager : Behaviour
{
    public enum CooldownTypes
    {
        DashCooldown = 0,
        SlideCooldown = 1,
        ThrowCooldown = 2,
    }

    [Serializable]
    public class TimerClass
    {
        public bool timerBool;
        /// <summary>
        /// Counts up from 0 towards cooldown, and only while timerBool is true.
        /// </summary>
        public float timer;
        public float cooldown;
    }

    public GameObject? dashCooldownPanel;
    public GameObject? invisDashPanel;
    public GameObject? slideCooldownPanel;
    public GameObject? invisSlidePanel;
    public GameObject? throwCooldownPanel;
    public GameObject? invisThrowPanel;

    [RuntimeState] public TimerClass dashTimerClass = new();
    [RuntimeState] public TimerClass slideTimerClass = new();
    [RuntimeState] public TimerClass throwTimerClass = new();
    private readonly Dictionary<int, GameObject?> PanelObjects = new();
    private readonly Dictionary<int, TimerClass> TimerClasses = new();

    public TimerClass Timer(CooldownTypes type) => TimerClasses[(int)type];

    protected override void Awake()
    {
        PanelObjects[(int)CooldownTypes.DashCooldown] = dashCooldownPanel;
        PanelObjects[(int)CooldownTypes.SlideCooldown] = slideCooldownPanel;
        PanelObjects[(int)CooldownTypes.ThrowCooldown] = throwCooldownPanel;
        // New objects go into the fields first and the dictionary after; replacing one later
        // without the other would leave Update ticking a timer that StartCooldown no longer sets.
        dashTimerClass = new TimerClass();
        slideTimerClass = new TimerClass();
        throwTimerClass = new TimerClass();
        TimerClasses[(int)CooldownTypes.DashCooldown] = dashTimerClass;
        TimerClasses[(int)CooldownTypes.SlideCooldown] = slideTimerClass;
        TimerClasses[(int)CooldownTypes.ThrowCooldown] = throwTimerClass;
    }

    protected override void Start() => HideAll();

    public void StartCooldown(CooldownTypes type, float cooldown)
    {
        // A call during a running cooldown starts it over from 0 with the new length.
        PanelObjects[(int)type]?.SetActive(true);
        var timer = TimerClasses[(int)type];
        timer.cooldown = cooldown;
        timer.timerBool = true;
        timer.timer = 0f;
    }

    protected override void Update()
    {
        Tick(dashTimerClass, dashCooldownPanel, invisDashPanel);
        Tick(slideTimerClass, slideCooldownPanel, invisSlidePanel);
        Tick(throwTimerClass, throwCooldownPanel, invisThrowPanel);
    }

    // The cooldown ends in the first frame whose elapsed time has reached it: test, then add.
    private static void Tick(TimerClass timer, GameObject? panel, GameObject? invisiblePanel)
    {
        if (!timer.timerBool) return;
        // With a cooldown of 1 and frames of 0.4, the tests see 0, 0.4, 0.8 and 1.2, so the fourth
        // Tick ends it; a cooldown of 0 ends at the first.
        if (timer.timer >= timer.cooldown)
        {
            panel?.SetActive(false);
            invisiblePanel?.SetActive(false);
            timer.timerBool = false;
        }
        timer.timer += Time.DeltaTime;
    }

    public void StopCooldowns()
    {
        HideAll();
        foreach (var timer in TimerClasses.Values)
        {
            timer.timerBool = false;
            timer.timer = 0f;
        }
    }

    private void HideAll()
    {
        dashCooldownPanel?.SetActive(false);
        slideCooldownPanel?.SetActive(false);
        throwCooldownPanel?.SetActive(false);
        invisThrowPanel?.SetActive(false);
        invisSlidePanel?.SetActive(false);
        invisDashPanel?.SetActive(false);
    }
}
