/*
 * Assembles fire traps from components for the tests and holds the small helpers for layers,
 * children and exact frames. The throwers and the creator are built on an inactive root:
 * components and fields come first, and activation comes last, so their start-up code finds
 * everything wired. Fire balls and glows are parts hung under a parent that the caller or another
 * builder supplies. The objects are created without naming a world, so a test world has to exist
 * before a builder is called.
 */
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Traps;

/// <summary>Fire and rock devices built in code the way their prefabs are, on a <see cref="TestWorld"/>.</summary>
internal static class TrapBuilders
{
    /// <summary>Frames of 1/64 s add up without rounding, so phase ends fall on exact frames.</summary>
    public const float Frame = 1f / 64f;

    /// <summary>
    /// Steps n frames of 1/64 s. Since 1/64 is a power of two, a float holds it exactly: 128 frames
    /// make exactly 2 s, where 1/60 would leave a rounding error.
    /// </summary>
    public static void Frames(this TestWorld w, int n) => w.Harness.Step(n, Frame);

    public static int Layer(string name) => LayerMask.NameToLayer(name);

    public static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        // With worldPositionStays false the child keeps its local position of zero, so it sits at
        // its parent's origin wherever that is.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>A flame emitter: emits while playing, its particles live <paramref name="lifetime"/> seconds.</summary>
    public static ParticleSystem Emitter(GameObject parent, string name, float lifetime = 0.5f)
    {
        // At 40 particles a second and the default life of 0.5 s, about 20 are alive at a time.
        var e = Child(parent, name).AddComponent<ParticleSystem>();
        e.looping = true;
        e.rateOverTime = 40f;
        e.startLifetime = lifetime;
        e.startSpeed = 2f;
        return e;
    }

    public static FireMetalEffect Glow(GameObject parent)
    {
        var glow = Child(parent, "Glow");
        // The renderer and its colour are in place before the effect is added beside them.
        glow.AddComponent<SpriteRenderer>().Color = new Color(1f, 0.4f, 0.2f, 1f);
        return glow.AddComponent<FireMetalEffect>();
    }

    /// <summary>A floor nozzle at x whose kill area stands 2 units tall above it.</summary>
    public static FireThrower Thrower(float x, float every = 4f, float fireTime = 2f, float effectTime = 0.5f, bool delayAtFirst = false, float delay = 0f, bool active = true)
    {
        var root = new GameObject("FireThrower") { Layer = Layer("Trap") };
        root.SetActive(false);
        root.Transform.Position = new Vector3(x, 0f, 0f);
        var area = root.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        // A height of 2 centred 1 above the root makes the area reach from the floor at y = 0 up
        // to y = 2.
        area.Offset = new Vector2(0f, 1f);
        area.Size = new Vector2(0.8f, 2f);
        root.AddComponent<AudioSource>().Loop = true;
        var thrower = root.AddComponent<FireThrower>();
        thrower.activateEverySec = every;
        thrower.fireTime = fireTime;
        thrower.fireEffectTime = effectTime;
        thrower.delayAtFirst = delayAtFirst;
        thrower.delay = delay;
        thrower.cld = area;
        thrower.fireMetalEffect = Glow(root);
        thrower.fireParticle = Emitter(root, "Flame");
        thrower.fireParticle2 = Emitter(root, "Core");
        // With active false the thrower is returned fully wired but asleep, and its start-up waits
        // until the caller switches it on.
        if (active) root.SetActive(true);
        return thrower;
    }

    /// <summary>
    /// Unlike Thrower, this takes the life of the flame particles, so a test can choose how long
    /// flames linger after emission stops. It always returns an active object.
    /// </summary>
    public static OneTimeFireThrower OneTime(float x, float fireTime, float flameLifetime, float effectTime = 0.3f)
    {
        var root = new GameObject("OneTimeFireThrower") { Layer = Layer("Trap") };
        root.SetActive(false);
        root.Transform.Position = new Vector3(x, 0f, 0f);
        var area = root.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Offset = new Vector2(0f, 1f);
        area.Size = new Vector2(0.8f, 2f);
        root.AddComponent<AudioSource>().Loop = true;
        var thrower = root.AddComponent<OneTimeFireThrower>();
        thrower.fireTime = fireTime;
        thrower.metalFireEffectTime = effectTime;
        thrower.cld = area;
        thrower.fireMetalEffect = Glow(root);
        thrower.fireParticle = Emitter(root, "Flame", flameLifetime);
        // The core's particles live half as long as the flame's, so the two emitters run empty at
        // different times.
        thrower.fireParticle2 = Emitter(root, "Core", flameLifetime / 2f);
        root.SetActive(true);
        return thrower;
    }

    /// <summary>A ball of fire at (x, y) with a weightless dynamic body and a solid circle.</summary>
    public static FireBall Ball(GameObject parent, float x, float y, float speed, FireBall.Direction direction = FireBall.Direction.left, float torque = 5f)
    {
        var ball = Child(parent, "FireBall");
        ball.Layer = Layer("Trap");
        // This sets the world position after parenting, so x and y do not depend on where the
        // parent stands.
        ball.Transform.Position = new Vector3(x, y, 0f);
        var body = ball.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        ball.AddComponent<CircleCollider2D>().Radius = 0.35f;
        var fb = ball.AddComponent<FireBall>();
        // These fields are set after FireBall has been added. Under an inactive parent, such as
        // the holder in Creator, the ball has not woken yet at this point.
        fb.speed = speed;
        fb.direction = direction;
        fb.torquePower = torque;
        return fb;
    }

    /// <summary>A creator with its end point at (<paramref name="endX"/>, <paramref name="endY"/>) and the balls the callback adds under its holder.</summary>
    public static FireBallCreator Creator(float endX, float endY, float pause, Action<GameObject, FireBallCreator>? addBalls = null)
    {
        var root = new GameObject("FireBallCreator");
        root.SetActive(false);
        var creator = root.AddComponent<FireBallCreator>();
        creator.frequencyTime = pause;
        var end = Child(root, "EndPoint");
        end.Transform.Position = new Vector3(endX, endY, 0f);
        creator.endPoint = end;
        var holder = Child(root, "FireBalls");
        creator.fireballs = holder;
        // The callback runs while the root is still inactive, so the balls it adds wake together
        // with the creator. It also gets the creator, to adjust its fields before the start.
        addBalls?.Invoke(holder, creator);
        // Linking happens here, after the callback, so callers need not set parentObject
        // themselves.
        foreach (var ball in holder.GetComponentsInChildren<FireBall>()) ball.parentObject = creator;
        root.SetActive(true);
        return creator;
    }
}
