/*
 * Builds a playable level in code, without loading a scene, on a headless engine that a test steps
 * by hand. The constructor starts the engine, adds the managers, pool, camera and button panels,
 * then the ground and the ninja, lets the caller add more, and runs one frame. After that a test
 * places extra ground, blocks or trigger areas and moves time on with the step methods, which pass
 * straight to the harness. Objects are created without naming an engine, so the harness has to
 * exist before the first of them. Disposing the world disposes the harness.
 */
using KunaiRun.Game;

namespace KunaiRun.Game.Tests.Fixtures;

/// <summary>
/// A small level built in code on the real engine and physics: ground, the ninja with its colliders,
/// the managers, the pool, the camera rig and the skill-button manager with its panels.
/// </summary>
public sealed class TestWorld : IDisposable
{
    /// <summary>
    /// The content folder next to the running test assembly; project.json and physics.json have to
    /// be there before a world can be built.
    /// </summary>
    public static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Read from disk once, when the first world asks for it, and then shared by the later worlds.
    /// A test that changed this object would change it for the others too.
    /// </summary>
    private static readonly Lazy<ProjectSettings> Project = new(() => ProjectSettings.Load(Path.Combine(ContentRoot, "project.json")));

    /// <summary>
    /// The beforeStart callback runs when the whole level stands but no frame has been stepped. Use
    /// it for objects that a manager gathers when it starts, such as platform trigger areas; added
    /// after the constructor returns, they would come too late.
    /// </summary>
    public TestWorld(bool withPlayer = true, int seed = 7, Action<TestWorld>? beforeStart = null)
    {
        // The same project object goes to the engine and to the physics settings, so both work
        // from one set of project data. The physics file itself is read again for each world.
        var project = Project.Value;
        Harness = new HeadlessHarness(new EngineOptions
        {
            Seed = seed,
            RethrowExceptions = true,
            LogToConsole = false,
            Project = project,
            Physics = PhysicsSettings.Load(Path.Combine(ContentRoot, "physics.json"), project),
        });
        Manager = new GameObject("GamePlayManager").AddComponent<GamePlayManager>();
        Checkpoints = new GameObject("CheckpointManager").AddComponent<CheckpointManager>();
        Respawns = new GameObject("RespawnManager").AddComponent<RespawnManager>();
        Pickups = new GameObject("PickupsRespawn").AddComponent<PickupsRespawn>();
        Pool = MakePool();
        var shakeRoot = new GameObject("CameraShake");
        Shake = shakeRoot.AddComponent<CameraShake>();
        Shake.maxBorderValue = 1f;
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetParent(shakeRoot.Transform);
        cameraObject.Transform.Position = new Vector3(3.5f, 2f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 6f;
        var buttons = new GameObject("SkillButtons");
        buttons.SetActive(false); // the cooldown manager maps its panels when it wakes
        // The same invisible panels go to both the cooldown manager and the button manager below,
        // so the two act on one set of objects.
        DashPanel = Panel("DashCooldown");
        SlidePanel = Panel("SlideCooldown");
        ThrowPanel = Panel("ThrowCooldown");
        DashInvisible = Panel("DashInvisible");
        SlideInvisible = Panel("SlideInvisible");
        ThrowInvisible = Panel("ThrowInvisible");
        var cooldowns = buttons.AddComponent<SkillsCooldownManager>();
        cooldowns.dashCooldownPanel = DashPanel;
        cooldowns.slideCooldownPanel = SlidePanel;
        cooldowns.throwCooldownPanel = ThrowPanel;
        cooldowns.invisDashPanel = DashInvisible;
        cooldowns.invisSlidePanel = SlideInvisible;
        cooldowns.invisThrowPanel = ThrowInvisible;
        Cooldowns = cooldowns;
        Buttons = buttons.AddComponent<SkillsButtonManager>();
        Buttons.dashInvisPanel = DashInvisible;
        Buttons.slideInvisPanel = SlideInvisible;
        Buttons.shurikenInvisPanel = ThrowInvisible;
        var arrow = new GameObject("DashArrow");
        // The tip is the arrow's first child, 2 units along its local x axis. The direction from
        // the arrow to the tip is therefore where the arrow points, whatever its rotation.
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(arrow.Transform);
        tip.Transform.LocalPosition = new Vector3(2f, 0, 0);
        Buttons.dashTool = arrow;
        arrow.SetActive(false);
        // Both managers wake here, with their panels and the arrow already assigned.
        buttons.SetActive(true);

        // Gives a slab 80 wide and 2 thick, centred at (20, -1), so its surface is at y = 0 and
        // there is room behind the ninja as well as ahead.
        Ground(-20f, 60f, 0f);
        // The capsule's lowest point is 0.8 below the pivot (offset -0.4, half height 0.4), so at
        // y = 0.85 the feet start 0.05 above the ground instead of inside it.
        if (withPlayer) Player = MakePlayer(new Vector2(0f, 0.85f));
        // Added only now, so the ninja, if there is one, already exists when the camera manager
        // comes to life.
        CameraManager = cameraObject.AddComponent<CameraManager>();
        // Keeping the local position puts the arrow on the ninja's pivot. Keeping the world
        // position instead would leave it at the origin, 0.85 below.
        if (Player is not null) arrow.Transform.SetParent(Player.Transform, worldPositionStays: false);
        beforeStart?.Invoke(this);
        Step(1);
    }

    public HeadlessHarness Harness { get; }
    public GamePlayManager Manager { get; }
    public CheckpointManager Checkpoints { get; }
    public RespawnManager Respawns { get; }
    public PickupsRespawn Pickups { get; }
    public GamePoolingSystem Pool { get; }
    public CameraShake Shake { get; }
    public Camera Camera { get; }
    public CameraManager CameraManager { get; }
    public SkillsButtonManager Buttons { get; }
    public SkillsCooldownManager Cooldowns { get; }
    public GameObject DashPanel { get; }
    public GameObject SlidePanel { get; }
    public GameObject ThrowPanel { get; }
    public GameObject DashInvisible { get; }
    public GameObject SlideInvisible { get; }
    public GameObject ThrowInvisible { get; }
    /// <summary>
    /// Null when the world was built with withPlayer false; Body then throws.
    /// </summary>
    public PlayerController? Player { get; }
    public Rigidbody2D Body => Player!.GetComponent<Rigidbody2D>()!;
    public DevLogger Log => Harness.Log;
    public EngineTime Clock => Harness.Time;

    public void Step(int frames = 1) => Harness.Step(frames);

    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, float maxSeconds) => Harness.StepUntil(condition, maxSeconds);

    /// <summary>A static slab of ground whose top is at <paramref name="top"/>.</summary>
    public GameObject Ground(float fromX, float toX, float top, string tag = "Ground", float thickness = 2f)
    {
        // The position is the slab's centre, so the top edge is moved down by half the thickness.
        // Block(5, 6, 0, 3) arrives here with top 3 and thickness 3, giving a 1 by 3 box centred
        // at (5.5, 1.5).
        var ground = new GameObject($"Ground {fromX}..{toX}") { Tag = tag, Layer = LayerMask.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3((fromX + toX) / 2f, top - thickness / 2f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(toX - fromX, thickness);
        return ground;
    }

    /// <summary>A static block from <paramref name="bottom"/> to <paramref name="top"/> (walls and ceilings).</summary>
    public GameObject Block(float fromX, float toX, float bottom, float top, string tag = "Ground") =>
        Ground(fromX, toX, top, tag, top - bottom);

    /// <summary>A trigger area on the trigger layer.</summary>
    public GameObject Area(string name, Vector2 center, Vector2 size)
    {
        var area = new GameObject(name) { Layer = LayerMask.NameToLayer("Trigger") };
        // The position is the centre of the area: centre (10, 1) with size (1, 3) covers x 9.5 to
        // 10.5 and y -0.5 to 2.5, which the ninja's body crosses when it runs along ground at y =
        // 0.
        area.Transform.Position = center.ToVector3();
        var box = area.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return area;
    }

    /// <summary>The ninja as the prefab builds it: gravity 4, a body capsule and the top box the slide switches off.</summary>
    private PlayerController MakePlayer(Vector2 at)
    {
        var ninja = new GameObject("Ninja") { Tag = "Player", Layer = LayerMask.NameToLayer("Player") };
        // Kept inactive until its components and fields are complete, so the controller doesn't
        // wake half built.
        ninja.SetActive(false);
        ninja.Transform.Position = at.ToVector3();
        var body = ninja.AddComponent<Rigidbody2D>();
        body.GravityScale = 4f;
        body.FreezeRotation = true;
        // The box covers y -0.05 to 0.75 around the pivot and the capsule -0.8 to 0, so they
        // overlap slightly and leave no gap. With the box off, the body's height drops from 1.55
        // to 0.8.
        var top = ninja.AddComponent<BoxCollider2D>();
        top.Offset = new Vector2(0, 0.35f);
        top.Size = new Vector2(0.5f, 0.8f);
        top.Friction = 0f;
        var capsule = ninja.AddComponent<CapsuleCollider2D>();
        capsule.Offset = new Vector2(0, -0.4f);
        capsule.Size = new Vector2(0.6f, 0.8f);
        capsule.Friction = 0f;
        var player = ninja.AddComponent<PlayerController>();
        player.playerSpeed = 7f;
        player.jumpPower = 625f;
        // A little longer than the 0.8 from the pivot to the bottom of the capsule.
        player.groundCheckDistance = 0.9f;
        player.groundMask = LayerMask.GetMask("Ground", "Breakable");
        player.topCheckDistance = 1f;
        player.dashSpeed = 14f;
        player.dashTime = 0.4f;
        // Tests of the death flow wait for this second, so changing it shifts their timing.
        player.dieMessageDelay = 1f;
        player.runningParticle = ninja.CreateChild("RunDust");
        player.slideParticle = ninja.CreateChild("SlideDust");
        player.dashParticle = ninja.CreateChild("DashTrail");
        player.jumpParticleTransform = ninja.CreateChild("Feet");
        // The dash area is a child with its own tag and layer, so contacts with it can be told
        // from contacts with the body.
        var dash = ninja.CreateChild("DashObject");
        dash.Tag = "DashObject";
        dash.Layer = LayerMask.NameToLayer("DashObject");
        var dashArea = dash.AddComponent<CircleCollider2D>();
        dashArea.Radius = 0.9f;
        dashArea.IsTrigger = true;
        player.dashObject = dash;
        ninja.SetActive(true);
        return player;
    }

    private static GameObject Panel(string name)
    {
        var panel = new GameObject(name);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The pool is inactive while its prefabs are assigned and wakes with the full set. Each effect
    /// template carries the pool type that belongs to the field it is stored in; a mismatch would
    /// label the effect as another kind.
    /// </summary>
    private GamePoolingSystem MakePool()
    {
        var poolObject = new GameObject("Pool");
        poolObject.SetActive(false);
        var pool = poolObject.AddComponent<GamePoolingSystem>();
        pool.playerProjectilePrefab = ShurikenTemplate();
        pool.enemyShurikenPrefab = EffectTemplate("EnemyShuriken", PoolingObjectsTypes.enemyShuriken);
        pool.playerJumpParticlePrefab = EffectTemplate("JumpPuff", PoolingObjectsTypes.playerJumpParticle);
        pool.playerGroundHitPrefab = EffectTemplate("GroundSpark", PoolingObjectsTypes.playerGroundHitParticle);
        pool.playerGround2HitPrefab = EffectTemplate("Ground2Spark", PoolingObjectsTypes.playerGround2HitParticle);
        pool.playerGround3HitPrefab = EffectTemplate("Ground3Spark", PoolingObjectsTypes.playerGround3HitParticle);
        pool.diamondParticlePrefab = EffectTemplate("DiamondBurst", PoolingObjectsTypes.diamondParticle);
        pool.cdParticlePrefab = EffectTemplate("CooldownBurst", PoolingObjectsTypes.cdParticle);
        pool.crateParticlePrefab = EffectTemplate("CrateDebris", PoolingObjectsTypes.crateParticle);
        poolObject.SetActive(true);
        return pool;
    }

    /// <summary>
    /// Needs a running engine, because the layer number is looked up in the current runtime's
    /// project. Without gravity the shuriken doesn't drop in flight, and as a trigger it reports
    /// contacts without pushing what it touches.
    /// </summary>
    public static GameObject ShurikenTemplate()
    {
        var shuriken = GameObject.CreateTemplate("Shuriken");
        shuriken.Tag = "PlayerProjectile";
        shuriken.Layer = EngineRuntime.Current.Project.NameToLayer("PlayerProjectile");
        var body = shuriken.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var circle = shuriken.AddComponent<CircleCollider2D>();
        circle.Radius = 0.15f;
        circle.IsTrigger = true;
        var projectile = shuriken.AddComponent<PlayerProjectile>();
        projectile.speed = 14f;
        projectile.lifeTimeSecond = 3f;
        return shuriken;
    }

    /// <summary>
    /// The timer is set to the pooling way of ending, which goes together with the pool type given
    /// in kind; lifeTime is how long the effect stays out.
    /// </summary>
    public static GameObject EffectTemplate(string name, PoolingObjectsTypes kind, float lifeTime = 0.4f)
    {
        var effect = GameObject.CreateTemplate(name);
        var timer = effect.AddComponent<ParticleDestroy>();
        timer.destroyType = ParticleDestroy.DestroyType.Pooling;
        timer.poolPrefabType = kind;
        timer.lifeTime = lifeTime;
        return effect;
    }

    public void Dispose() => Harness.Dispose();
}
