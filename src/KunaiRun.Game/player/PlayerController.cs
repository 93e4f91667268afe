/*
 * Steers the ninja through flags that say which routine controls its body at the moment.
 * FixedUpdate probes the ground, then sets the running speed, sound and animation, but leaves the
 * body to a dash and the animation to a slide or second jump. Sliding, Dashing and
 * SpawnAtCheckpoint are enumerators started by other objects; the first two hold their flags over
 * many physics steps. OnTriggerEnter2D hands the body over to a rope by ending its simulation, and
 * Jump takes it back. Death sets playerDied, which ends a dash early and refuses new skills until
 * the respawn clears it.
 */
using System.Collections;

namespace KunaiRun.Game;

/// <summary>
/// The ninja: an automatic runner steered by the skill buttons. Its motion is decided in the physics
/// step; jumps, the slide, the dash and the throw are operations and timed routines of this class.
/// </summary>
public class PlayerController : Behaviour
{
    /// <summary>The running game's one PlayerController (kept by the runtime, so it ends with its game).</summary>
    public static PlayerController? instance
    {
        get => SingleInstance<PlayerController>.Current;
        set => SingleInstance<PlayerController>.Current = value;
    }

    public float dieMessageDelay = 1f;
    public SpriteHitEffect? spriteHit;
    public float playerSpeed = 7f;
    public float groundCheckDistance = 1f;
    public int groundMask;
    public GameObject? runningParticle;
    public float jumpPower = 500f;
    public GameObject? jumpParticleTransform;
    public float topCheckDistance = 1f;
    public float minSlideTime = 0.5f;
    public float exitSlideDelay = 0.25f;
    public GameObject? slideParticle;
    public float dashSpeed = 10f;
    public float dashTime = 2.5f;
    public GameObject? dashObject;
    public GameObject? dashParticle;
    public string playerLiveLayerName = "Player";
    public string playerDeathLayerName = "PlayerDeath";

    private Animator? anim;
    private Rigidbody2D rb = null!;
    private BoxCollider2D? topCollider;
    private PlayerAudioController? playerAudio;
    private bool move;
    private bool isGrounded;
    /// <summary>
    /// Cleared by the first jump, not by leaving the ground, so a ninja that runs off a ledge can
    /// still take its first jump in the air.
    /// </summary>
    private bool firstJumpAvailable = true;
    /// <summary>
    /// Granted by the first jump and used up by the second.
    /// </summary>
    private bool secondJumpAvailable;
    private bool sliding;
    private bool dashing;
    private bool playerDied;
    private bool swinging;
    /// <summary>
    /// True for a moment after a first jump, while the ground ray may still reach the floor.
    /// Without it FixedUpdate would hand the first jump straight back.
    /// </summary>
    private bool jumpButtonpressed;
    /// <summary>
    /// Added to playerSpeed while running: 7 with a platform speed of 2 gives 9. Death resets it to
    /// 0.
    /// </summary>
    private float currentPlatformSpeed;
    private bool finishing;

    // Past the finish the ninja runs out and slows to a stand over about this many units of ground.
    private const float FinishStopDistance = 3.5f;

    /// <summary>The second-jump animation plays; the physics step leaves the running and jumping state alone.</summary>
    [RuntimeState] public bool secondJumpOn;

    // Waits built once on start and reused.
    private WaitForSeconds exitSlideWait = null!;
    private WaitForSeconds minSlideWait = null!;
    private WaitForSeconds jumpLockWait = null!;
    private WaitForSeconds dieMessageWait = null!;

    // The parameters the physics step sets every step, by id rather than by name.
    private static readonly int RunningId = Animator.StringToHash("Running");
    private static readonly int JumpId = Animator.StringToHash("Jump");
    private static readonly int StopId = Animator.StringToHash("Stop");
    private static readonly int VelocityDirId = Animator.StringToHash("VelocityDir");
    /// <summary>
    /// Accepts every layer until Start puts in the mask without the ninja's own layers.
    /// </summary>
    private QueryFilter2D slideCeiling = new(~0) { StartInColliders = false };

    private static readonly Vector2 Down = new(0, -1);
    private static readonly Vector2 Up = new(0, 1);

    public bool IsGrounded => isGrounded;
    public bool IsSliding => sliding;
    public bool IsDashing => dashing;
    public bool Move => move;
    public bool Swinging => swinging;
    public bool PlayerDied => playerDied;
    public bool FirstJumpAvailable => firstJumpAvailable;
    public bool SecondJumpAvailable => secondJumpAvailable;
    public float PlatformSpeed { set => currentPlatformSpeed = value; }

    protected override void Awake()
    {
        instance = this;
        anim = GetComponent<Animator>();
        rb = GetComponent<Rigidbody2D>()!;
        topCollider = GetComponent<BoxCollider2D>();
    }

    protected override void Start()
    {
        dashObject?.SetActive(false);
        // The delays are read once here, so changing their fields later has no effect on these
        // waits.
        exitSlideWait = new WaitForSeconds(exitSlideDelay);
        minSlideWait = new WaitForSeconds(minSlideTime);
        jumpLockWait = new WaitForSeconds(0.2f);
        dieMessageWait = new WaitForSeconds(dieMessageDelay);
        playerAudio = GetComponent<PlayerAudioController>();
        if (string.IsNullOrEmpty(playerLiveLayerName) || string.IsNullOrEmpty(playerDeathLayerName))
            DevLog.Warning("Player layer masks strings are null");
        SetLayer(playerLiveLayerName);
        slideCeiling = new QueryFilter2D(SlideCeilingMask()) { StartInColliders = false };
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void FixedUpdate()
    {
        // A dead ninja stops travelling but still falls, so only the horizontal part is cleared.
        if (playerDied) rb.Velocity = new Vector2(0, rb.Velocity.Y);

        var position = Transform.Position;
        var hit = Physics2D.Raycast(new Vector2(position.X, position.Y), Down, groundCheckDistance, groundMask);
        // Overwrites the false that Jump wrote, so the ninja can count as grounded again for a few
        // steps just after take-off.
        isGrounded = hit;
        if (hit && !jumpButtonpressed) firstJumpAvailable = true;

        if (move)
        {
            // Dashing writes the velocity itself, and running speed set here would bend its path.
            if (dashing || playerDied) return;
            // Braking needs ground underfoot and no slide; until then the ninja keeps its full
            // running speed.
            if (finishing && isGrounded && !sliding)
            {
                // Once it stands, IsCharacterMoving has already set the stop pose, and going on
                // would switch the running sound and animation back on.
                if (RunOut()) return;
            }
            else rb.Velocity = new Vector2(playerSpeed + currentPlatformSpeed, rb.Velocity.Y);
            // Speed is already set by now, so a slide or second jump keeps moving forward and only
            // its sound and animation are left alone.
            if (sliding || secondJumpOn) return;
            playerAudio?.SetAudioState(isGrounded ? PlayerAudioController.AudioStates.Running : PlayerAudioController.AudioStates.NoVoice);
            anim?.SetBool(RunningId, isGrounded);
            runningParticle?.SetActive(isGrounded);
            anim?.SetBool(JumpId, !isGrounded);
            if (isGrounded) return;
        }
        else
        {
            // A stopped ninja whose ground goes away falls through to the jump pose below; a
            // swinging or dead one keeps its own.
            if (hit || playerDied || swinging) return;
            playerAudio?.SetAudioState(PlayerAudioController.AudioStates.NoVoice);
            anim?.SetBool(StopId, false);
            anim?.SetBool(JumpId, true);
        }
        // Reached only in the air: 1 while rising or level, -1 while falling, so a vertical speed
        // of -0.5 gives -1.
        anim?.SetFloat(VelocityDirId, rb.Velocity.Y >= 0 ? 1f : -1f);
    }

    /// <summary>Rope release, first jump or second jump.</summary>
    public void Jump()
    {
        // Letting go does not end the call. The rope has granted firstJumpAvailable and cleared
        // dashing, so the same press normally carries on into the first jump below.
        if (swinging)
        {
            playerAudio?.JumpSound();
            swinging = false;
            Transform.EulerAngles = Vector3.Zero;
            rb.Mass = 1f;
            // A dash caught by a rope leaves gravity at 0, because Dashing restores it only when
            // not swinging, so the release has to set it.
            rb.GravityScale = 4f;
            move = true;
            rb.Simulated = true;
            anim?.SetBool("Swing", false);
            secondJumpOn = false;
            Transform.SetParent(null);
        }

        if (!sliding && firstJumpAvailable && !playerDied && !dashing)
        {
            playerAudio?.JumpSound();
            SpawnJumpParticle();
            jumpButtonpressed = true;
            AddJumpForce();
            anim?.SetBool("Jump", true);
            anim?.SetBool("Running", false);
            move = true;
            anim?.SetBool("Stop", false);
            if (SkillsButtonManager.instance is { } buttons) buttons.CharacterStop = false;
            dashing = false;
            // Set now rather than at the next physics step, so a quick second press already passes
            // the airborne test of the second jump.
            isGrounded = false;
            firstJumpAvailable = false;
            secondJumpAvailable = true;
            StartCoroutine(JumpDelay());
        }
        else if (!isGrounded && secondJumpAvailable && !playerDied && !dashing)
        {
            playerAudio?.JumpSound();
            // Keeps FixedUpdate off the animator; otherwise its next step would set the Jump pose
            // again over the second-jump animation.
            secondJumpOn = true;
            anim?.SetBool("Jump", false);
            anim?.SetTrigger("SecondJump");
            AddJumpForce();
            SpawnJumpParticle();
            move = true;
            dashing = false;
            secondJumpAvailable = false;
        }
    }

    private void AddJumpForce()
    {
        // Clearing the vertical speed first makes a jump rise equally whether the ninja was
        // falling or rising. The force then acts for one physics step: 500 on a mass of 1 over
        // 0.02 s adds 10 units a second.
        rb.Velocity = new Vector2(rb.Velocity.X, 0);
        rb.AddForce(new Vector2(0, jumpPower), ForceMode2D.Force);
    }

    private void SpawnJumpParticle()
    {
        if (GamePoolingSystem.instance is not { } pool) return;
        var puff = pool.GetObjectFromPool(PoolingObjectsTypes.playerJumpParticle);
        if (puff is null) return;
        // Placed before it is switched on, so it does not show at its previous spot. Without a
        // marker object the ninja's own position serves.
        puff.Transform.Position = (jumpParticleTransform ?? GameObject).Transform.Position;
        puff.SetActive(true);
    }

    private IEnumerator JumpDelay()
    {
        yield return jumpLockWait;
        jumpButtonpressed = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Child 0 of the rope becomes the ninja's parent, so a rope without children cannot catch
        // it.
        if (!other.GameObject.CompareTag("Rope") || other.Transform.ChildCount == 0) return;
        // Also ends the loop of a running dash, which then leaves angle, velocity and gravity
        // alone.
        swinging = true;
        rb.Mass = 0f;
        move = false;
        firstJumpAvailable = true;
        rb.Velocity = Vector2.Zero;
        // With physics off the body, the ninja simply follows the rope as its child until Jump
        // turns simulation on again.
        rb.Simulated = false;
        dashing = false;
        playerAudio?.SetAudioState(PlayerAudioController.AudioStates.NoVoice);
        anim?.SetBool("Jump", false);
        anim?.SetBool("Dash", false);
        anim?.SetBool("Swing", true);
        Transform.SetParent(other.Transform.GetChild(0));
        // Must follow SetParent: zero here means the rope child's own position.
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = new Vector3(0, 0, 90);
    }

    public void PlayerMoveStart()
    {
        move = true;
        anim?.SetBool("Running", true);
        anim?.SetBool("Stop", false);
    }

    /// <summary>Stop or run on command; refused while dashing, sliding or in the air.</summary>
    public void IsCharacterMoving(bool state)
    {
        if (dashing || sliding || !isGrounded)
        {
            // StopButton flips its state before calling here, so a refused stop has to be flipped
            // back or the button would show the wrong picture. A command to run is refused in the
            // same way.
            if (SkillsButtonManager.instance is { } buttons) buttons.CharacterStop = false;
            return;
        }
        move = state;
        if (state)
        {
            anim?.SetBool("Stop", false);
            return;
        }
        playerAudio?.SetAudioState(PlayerAudioController.AudioStates.NoVoice);
        rb.Velocity = Vector2.Zero;
        anim?.SetBool("Stop", true);
        anim?.SetBool("Running", false);
        runningParticle?.SetActive(false);
    }

    /// <summary>
    /// The level is won: the ninja runs on past the finish line and slows to a stand on the ground there,
    /// instead of running off the end of the course.
    /// </summary>
    public void StopAfterFinish() => finishing = true;

    /// <summary>One physics step of slowing down after the finish; true once the ninja stands.</summary>
    private bool RunOut()
    {
        // Speed squared over twice the distance: 7 * 7 / (2 * 3.5) = 7 units a second squared,
        // which takes one second to stand still.
        var deceleration = playerSpeed * playerSpeed / (2f * FinishStopDistance);
        // The cap drops any extra platform speed, which would lengthen the run-out. At a 0.02 s
        // step, 7 becomes 6.86.
        var speed = MathF.Min(rb.Velocity.X, playerSpeed) - deceleration * Time.FixedDeltaTime;
        if (speed > 0f)
        {
            rb.Velocity = new Vector2(speed, rb.Velocity.Y);
            return false;
        }
        // Not refused here, since FixedUpdate calls RunOut only on the ground and outside a slide
        // or dash. It clears move, so braking ends.
        IsCharacterMoving(false);
        return true;
    }

    /// <summary>Called by every hazard; ignored while already dead.</summary>
    public void PlayerDie()
    {
        // Two hazards touched together would otherwise start two death messages to the manager.
        if (playerDied) return;
        currentPlatformSpeed = 0f;
        playerAudio?.SetAudioState(PlayerAudioController.AudioStates.NoVoice);
        playerAudio?.PlayerDieSound();
        // Frees the ninja from a rope or other parent, which would go on carrying the body.
        Transform.SetParent(null);
        if (SkillsButtonManager.instance is { } buttons) buttons.ButtonsActive = false;
        spriteHit?.HitEffect();
        CameraShake.instance?.StartShaking(0.08f, 0.12f);
        GamePlayManager.instance?.PLayerDeathMessageEventInvoke();
        DisableParticles();
        SetLayer(playerDeathLayerName);
        playerDied = true;
        rb.Velocity = Vector2.Zero;
        dashing = false;
        secondJumpOn = false;
        anim?.SetTrigger("Die");
        anim?.SetBool("Slide", false);
        anim?.SetBool("Running", false);
        anim?.SetBool("Jump", false);
        anim?.SetBool("Stop", false);
        StartCoroutine(DieMessageToManager());
    }

    private IEnumerator DieMessageToManager()
    {
        yield return dieMessageWait;
        GamePlayManager.instance?.PlayerDie();
    }

    /// <summary>Respawn at a checkpoint; run by the gameplay manager on its own object.</summary>
    public IEnumerator SpawnAtCheckpoint(Vector2 position)
    {
        SetLayer(playerLiveLayerName);
        Transform.Position = new Vector3(position.X, position.Y, 0);
        rb.Velocity = Vector2.Zero;
        anim?.SetTrigger("Born");
        while (CameraManager.instance is { DeathCam: true }) yield return null;
        GamePlayUI.instance?.CloseDeathImage();
        yield return dieMessageWait;
        // Held until the death camera and the wait are over: up to here FixedUpdate keeps
        // horizontal speed at 0, and jump, slide and dash are refused.
        playerDied = false;
        if (SkillsButtonManager.instance is { } buttons) buttons.CharacterStop = false;
        IsCharacterMoving(true);
    }

    /// <summary>Called by the end of the second-jump animation.</summary>
    public void SecondJumpFalse() => secondJumpOn = false;

    public void DisableParticles()
    {
        dashParticle?.SetActive(false);
        slideParticle?.SetActive(false);
        runningParticle?.SetActive(false);
    }

    // ---- skills ----------------------------------------------------------------------------

    /// <summary>The slide: kept going while something is overhead. Run on the skill-button manager's object.</summary>
    public IEnumerator Sliding()
    {
        // A refused slide ends before SetCooldown, so it costs no cooldown.
        if (!isGrounded || sliding || playerDied) yield break;
        anim?.SetBool("Stop", false);
        move = true;
        if (SkillsButtonManager.instance is { } buttons)
        {
            buttons.CharacterStop = false;
        }
        playerAudio?.SetAudioState(PlayerAudioController.AudioStates.Sliding);
        SkillsButtonManager.instance?.SetCooldown("Slide");
        runningParticle?.SetActive(false);
        sliding = true;
        var isThereSomethingAtTop = true;
        // Lowers the ninja's outline for the slide; the last line of the routine restores it, even
        // after a death.
        if (topCollider is not null) topCollider.Enabled = false;
        anim?.SetBool("Slide", true);
        slideParticle?.SetActive(true);
        anim?.SetBool("Running", false);

        yield return minSlideWait;
        // The ceiling is tested once per physics step, and only after the minimum time. In the
        // open, a slide with waits of 0.5 and 0.25 s lasts about 0.75 s plus one step.
        while (isThereSomethingAtTop)
        {
            if (!SomethingOverhead()) isThereSomethingAtTop = false;
            yield return WaitForFixedUpdate.Instance;
        }
        // sliding stays true during this delay, so jumps and stop commands are still refused.
        yield return exitSlideWait;

        if (!playerDied) anim?.SetBool("Slide", false);
        anim?.SetBool("Running", !playerDied);
        slideParticle?.SetActive(false);
        sliding = false;
        if (topCollider is not null) topCollider.Enabled = true;
    }

    /// <summary>
    /// The slide's upward ray. It starts at the character's position, which lies inside its own body
    /// collider and, standing, just inside the ground's skin: colliders that contain the origin are not
    /// reported, and neither is the character's own layer, so only what is really overhead keeps the
    /// slide going.
    /// </summary>
    private bool SomethingOverhead()
    {
        var position = Transform.Position;
        return Physics2D.Raycast(new Vector2(position.X, position.Y), Up, topCheckDistance, slideCeiling);
    }

    private int SlideCeilingMask()
    {
        var mask = ~0;
        var live = LayerMask.NameToLayer(playerLiveLayerName);
        var dead = LayerMask.NameToLayer(playerDeathLayerName);
        // Clears one bit per layer: layer 8 removes 256. An unknown name gives -1, which must be
        // skipped because C# would shift by 31 and drop layer 31 instead.
        if (live >= 0) mask &= ~(1 << live);
        if (dead >= 0) mask &= ~(1 << dead);
        return mask;
    }

    /// <summary>The aimed dash. Run on the skill-button manager's object.</summary>
    public IEnumerator Dashing(Vector2 dir, float angle)
    {
        if (playerDied) yield break;
        playerAudio?.SetAudioState(PlayerAudioController.AudioStates.Dashing);
        dashObject?.SetActive(true);
        runningParticle?.SetActive(false);
        dashing = true;
        // Normalizing a zero vector would give NaN, so a dash without direction keeps the ninja in
        // place instead.
        var unitDir = dir.LengthSquared() > 0 ? Vector2.Normalize(dir) : Vector2.Zero;
        var time = 0f;
        // Saved before gravity is switched off, to be put back when the dash ends off a rope.
        var baseGravity = rb.GravityScale;
        rb.GravityScale = 0f;
        rb.Velocity = Vector2.Zero;
        var playerAngle = Transform.EulerAngles;
        playerAngle.Z += angle;
        anim?.SetBool("Jump", false);
        anim?.SetBool("Running", false);
        // The dash may cut off the second-jump animation, whose end would otherwise clear this
        // flag.
        secondJumpOn = false;
        anim?.SetBool("Dash", true);
        dashParticle?.SetActive(true);

        while (time < dashTime && !playerDied && !swinging)
        {
            Transform.EulerAngles = playerAngle;
            // Written again every step, so a collision cannot slow or turn the dash for longer
            // than one step.
            rb.Velocity = unitDir * dashSpeed;
            time += Time.FixedDeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }

        dashing = false;
        // Assumes the ninja ends in the air; if it is on the ground and moving, the next
        // FixedUpdate changes the pose to running.
        if (!playerDied && !swinging) anim?.SetBool("Jump", true);
        if (!swinging)
        {
            Transform.EulerAngles = Vector3.Zero;
            rb.Velocity = Vector2.Zero;
            rb.GravityScale = baseGravity;
        }
        dashObject?.SetActive(false);
        anim?.SetBool("Dash", false);
        dashParticle?.SetActive(false);
    }

    public void TriggerThrowAnim()
    {
        // Only starts the animation, which calls ThrowProjectiles at release; the cooldown already
        // runs from the press.
        anim?.SetTrigger("Throw");
        SkillsButtonManager.instance?.SetCooldown("Throw");
    }

    /// <summary>Called by the throw animation at the moment of release.</summary>
    public void ThrowProjectiles()
    {
        playerAudio?.ThrowShurikenSound();
        if (GamePoolingSystem.instance is not { } pool) return;
        var shuriken = pool.GetObjectFromPool(PoolingObjectsTypes.playerProjectile);
        if (shuriken is null) return;
        // Set before activation, because enabling a reused shuriken launches it at once.
        shuriken.Transform.Position = Transform.Position;
        shuriken.SetActive(true);
    }

    private void SetLayer(string layerName)
    {
        var layer = LayerMask.NameToLayer(layerName);
        // An unknown layer name gives a negative number, and the object then keeps its present
        // layer.
        if (layer >= 0) GameObject.Layer = layer;
    }
}
