using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// Receives the five skill buttons and runs the aimed dash: a press arms it, dragging slows time and
/// turns the arrow, releasing (or running out of aiming time) launches the dash along the arrow. With the
/// dash aimed by keys alone (a comfort option) the press itself slows time and shows the arrow straight
/// ahead, the dash binding's up and down keys (or the stick) turn it, and the pointer's drag turns nothing.
/// </summary>
public class SkillsButtonManager : Behaviour
{
    /// <summary>The running game's one SkillsButtonManager (kept by the runtime, so it ends with its game).</summary>
    public static SkillsButtonManager? instance
    {
        get => SingleInstance<SkillsButtonManager>.Current;
        set => SingleInstance<SkillsButtonManager>.Current = value;
    }

    public GameObject? dashTool;
    public float timeSlowMultiplier = 0.5f;
    public float dashMaxTime = 2f;
    public float rotateSensitivity = 0.5f;
    public float dashCooldown = 3f;
    public GameObject? dashInvisPanel;
    public float slideCooldown = 2f;
    public GameObject? slideInvisPanel;
    public float throwCooldown = 0.5f;
    public Sprite? stopImage;
    public Sprite? runImage;
    public Image? stoprunImage;
    public GameObject? shurikenInvisPanel;
    /// <summary>Degrees a second the arrow turns while an aiming key is held (keys-alone aiming).</summary>
    public float keyTurnSpeed = 75f;
    /// <summary>The binding whose drag keys and stick turn the arrow (keys-alone aiming).</summary>
    public string dashBinding = "Dash";

    private bool dashAvailable;
    private bool dashActive;
    private bool buttonsActive = true;
    private bool characterStop;
    private Vector2 firstTouchPos;
    private Vector2 dashDirection;
    private SkillsCooldownManager? skillsCDManager;
    private float timeSinceSkillActive;
    private float dashAngle;
    // Bumped when an aim is cancelled, so the aiming timers of that aim end without releasing anything.
    private int aimGeneration;
    private bool aimByKeys;

    public bool ButtonsActive
    {
        get => buttonsActive;
        set => buttonsActive = value;
    }

    public bool CharacterStop
    {
        set
        {
            characterStop = value;
            ShowStopRunImage();
        }
    }

    public bool DashAvailable => dashAvailable;
    public bool DashActive => dashActive;
    public float DashAngle => dashAngle;
    /// <summary>
    /// Whether the dash is aimed by the keys alone (the player's comfort option, read at the level's start);
    /// a solution played back is the drags it was made with, so its player turns it off.
    /// </summary>
    public bool AimByKeys { get => aimByKeys; set => aimByKeys = value; }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        skillsCDManager = GetComponent<SkillsCooldownManager>();
        aimByKeys = ComfortOptions.DashAimByKeys;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void JumpButton()
    {
        if (!buttonsActive) return;
        PlayerController.instance?.Jump();
    }

    public void ThrowProjectilesButton()
    {
        if (!buttonsActive) return;
        PlayerController.instance?.TriggerThrowAnim();
    }

    public void SlideButton()
    {
        if (!buttonsActive || PlayerController.instance is not { } player) return;
        StartCoroutine(player.Sliding());
    }

    public void StopButton()
    {
        if (!buttonsActive) return;
        characterStop = !characterStop;
        ShowStopRunImage();
        PlayerController.instance?.IsCharacterMoving(!characterStop);
    }

    private void ShowStopRunImage()
    {
        if (stoprunImage is null) return;
        var picture = characterStop ? runImage : stopImage;
        if (picture is not null) stoprunImage.Sprite = picture;
    }

    public void DashButton()
    {
        if (!buttonsActive) return;
        firstTouchPos = PointerWorldPoint();
        if (PlayerController.instance is not { } player || player.IsSliding || player.Swinging)
        {
            dashAvailable = false;
            return;
        }
        characterStop = false;
        dashAvailable = true;
        PlayerAudioController.instance?.LowerPitch();
        StartCoroutine(DashSkillTimer());
        // Aimed by keys, the aim begins at the press, straight ahead: no drag is coming.
        if (aimByKeys) Aim(0f);
    }

    public void DashOnActive()
    {
        if (!dashAvailable || aimByKeys) return;
        var d = PointerWorldPoint() - firstTouchPos;
        var rawAngle = MathF.Atan2(d.Y, d.X) * 57.29578f;
        Aim(rawAngle * rotateSensitivity);
    }

    private void Aim(float angle)
    {
        dashActive = true;
        Time.TimeScale = timeSlowMultiplier;
        dashTool?.SetActive(true);
        dashAngle = Math.Clamp(angle, -90f, 90f);
        if (dashTool is not null) dashTool.Transform.EulerAngles = new Vector3(0, 0, dashAngle);
    }

    /// <summary>Keys-alone aiming: the binding's up and down keys, or the stick, turn the arrow in real time.</summary>
    protected override void Update()
    {
        if (!aimByKeys || !dashActive || Input.FindBinding(dashBinding) is not { } binding) return;
        var turn = 0f;
        if (AnyHeld(binding.DragUp)) turn += 1f;
        if (AnyHeld(binding.DragDown)) turn -= 1f;
        // a stick at rest is never quite at 0
        if (binding.DragAxisY is { } axis && MathF.Abs(Input.GetAxis(axis)) > 0.2f) turn += Input.GetAxis(axis);
        if (turn != 0f) Aim(dashAngle + Math.Clamp(turn, -1f, 1f) * keyTurnSpeed * Time.UnscaledDeltaTime);
    }

    private static bool AnyHeld(IReadOnlyList<Key> keys)
    {
        for (var i = 0; i < keys.Count; i++)
            if (Input.GetKey(keys[i])) return true;
        return false;
    }

    public void ReleaseDashButton()
    {
        PlayerAudioController.instance?.NormalPitch();
        if (!dashActive) return;
        Time.TimeScale = 1f;
        var player = PlayerController.instance;
        if (dashTool is not null) dashDirection = ArrowDirection(dashTool.Transform);
        dashTool?.SetActive(false);
        dashAvailable = false;
        dashActive = false;
        if (player is not null)
        {
            player.IsCharacterMoving(true);
            StartCoroutine(player.Dashing(dashDirection, dashAngle));
        }
        SetCooldown("Dash");
    }

    /// <summary>
    /// From the arrow's pivot to its tip. The arrow turns about its own pivot, wherever a level sets it on
    /// the ninja (at the body's middle, above the soles), so only this line follows the arrow's angle at
    /// every angle; a line from the ninja's feet to the tip would tilt away from it.
    /// </summary>
    private static Vector2 ArrowDirection(Transform arrow)
    {
        var pivot = arrow.Position;
        var tip = arrow.ChildCount > 0 ? arrow.GetChild(0).Position : pivot + arrow.Right;
        return new Vector2(tip.X - pivot.X, tip.Y - pivot.Y);
    }

    /// <summary>Launches the dash by itself when the aiming time runs out.</summary>
    private IEnumerator DashSkillTimer()
    {
        var generation = aimGeneration;
        while (timeSinceSkillActive <= dashMaxTime * timeSlowMultiplier)
        {
            timeSinceSkillActive += Time.DeltaTime;
            yield return null;
            if (generation != aimGeneration) yield break;
        }
        ReleaseDashButton();
        timeSinceSkillActive = 0f;
    }

    /// <summary>
    /// Drops a dash that is armed or being aimed, without launching it: the game is pausing or the level
    /// is ending. The arrow hides, the pitch returns and the aiming timer stops; the time scale is left to
    /// the caller. True when an aim was slowing time.
    /// </summary>
    public bool CancelDash()
    {
        var wasAiming = dashActive;
        aimGeneration++;
        timeSinceSkillActive = 0f;
        if (!dashAvailable && !dashActive) return false;
        PlayerAudioController.instance?.NormalPitch();
        dashTool?.SetActive(false);
        dashAvailable = false;
        dashActive = false;
        return wasAiming;
    }

    public void SetCooldown(string? skillName)
    {
        if (skillName is null)
        {
            DevLog.Warning("SetCooldown Method Error = Invalid skill name. ");
            return;
        }
        switch (skillName)
        {
            case "Dash":
                skillsCDManager?.StartCooldown(SkillsCooldownManager.CooldownTypes.DashCooldown, dashCooldown);
                dashInvisPanel?.SetActive(true);
                break;
            case "Slide":
                skillsCDManager?.StartCooldown(SkillsCooldownManager.CooldownTypes.SlideCooldown, slideCooldown);
                slideInvisPanel?.SetActive(true);
                break;
            case "Throw":
                skillsCDManager?.StartCooldown(SkillsCooldownManager.CooldownTypes.ThrowCooldown, throwCooldown);
                shurikenInvisPanel?.SetActive(true);
                break;
        }
    }

    public void ResetCooldownPanels() => skillsCDManager?.StopCooldowns();

    private static Vector2 PointerWorldPoint()
    {
        var camera = Camera.Main;
        if (camera is null) return Vector2.Zero;
        var world = camera.ScreenToWorldPoint(Input.MousePosition);
        return new Vector2(world.X, world.Y);
    }
}
