/*
 * Shared helpers for the physics tests. Build starts a harness and makes box objects, and each box
 * gets a ContactLog that turns contact messages into strings the tests can compare. Steps moves
 * the harness on by frames of 0.02 s, and the messages arrive in the logs during those steps.
 * Pusher applies a force from within the physics step.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Physics;

/// <summary>Writes every contact message its object receives, as "TriggerEnter:other" and so on.</summary>
public sealed class ContactLog : Behaviour
{
    [RuntimeState] public List<string> Entries = new();
    /// <summary>
    /// This and the two fields below are overwritten by each new collision, so they describe the
    /// latest one to begin; exits and triggers leave them alone.
    /// </summary>
    [RuntimeState] public Vector2 LastNormal;
    [RuntimeState] public Vector2 LastRelativeVelocity;
    [RuntimeState] public int LastContactCount;

    protected override void OnTriggerEnter2D(Collider2D other) => Entries.Add("TriggerEnter:" + other.GameObject.Name);
    protected override void OnTriggerExit2D(Collider2D other) => Entries.Add("TriggerExit:" + other.GameObject.Name);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Entries.Add("CollisionEnter:" + collision.GameObject.Name);
        LastNormal = collision.Normal;
        LastRelativeVelocity = collision.RelativeVelocity;
        LastContactCount = collision.ContactCount;
    }

    protected override void OnCollisionExit2D(Collision2D collision) => Entries.Add("CollisionExit:" + collision.GameObject.Name);
}

/// <summary>Adds a force in every physics step while armed (or once, then disarms).</summary>
public sealed class Pusher : Behaviour
{
    [RuntimeState] public Vector2 Force;
    [RuntimeState] public bool Once = true;
    [RuntimeState] public bool Armed;
    [RuntimeState] public ForceMode2D Mode = ForceMode2D.Force;

    protected override void FixedUpdate()
    {
        // The body is looked up only while armed, so an unarmed Pusher can sit on an object
        // without a Rigidbody2D.
        if (!Armed) return;
        GetComponent<Rigidbody2D>()!.AddForce(Force, Mode);
        // Disarming after the push limits it to one physics step; with Once false the force is
        // added again in each step until Armed is cleared.
        if (Once) Armed = false;
    }
}

internal static class Build
{
    /// <summary>
    /// Exceptions are rethrown so that one thrown in a behaviour fails the test. Without physics
    /// settings all layers collide.
    /// </summary>
    public static HeadlessHarness Harness(PhysicsSettings? physics = null, ProjectSettings? project = null) =>
        new(new EngineOptions { RethrowExceptions = true, LogToConsole = false, Physics = physics, Project = project });

    public static GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, float gravityScale = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at.ToVector3();
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        // With no body type the box is a bare collider, which acts as static, and gravityScale has
        // no effect.
        if (body is { } type)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.BodyType = type;
            rb.GravityScale = gravityScale;
        }
        go.AddComponent<ContactLog>();
        return go;
    }

    /// <summary>
    /// Log and Body expect the component to be there: the ! only quiets the compiler, and a missing
    /// one comes back as null.
    /// </summary>
    public static ContactLog Log(this GameObject go) => go.GetComponent<ContactLog>()!;
    public static Rigidbody2D Body(this GameObject go) => go.GetComponent<Rigidbody2D>()!;

    /// <summary>
    /// Content is looked up beside the test binaries, so the result does not depend on the working
    /// directory.
    /// </summary>
    public static string ContentPath(string file) => Path.Combine(AppContext.BaseDirectory, "content", file);

    /// <summary>One physics step per frame.</summary>
    public static void Steps(this HeadlessHarness h, int steps) => h.Step(steps, 0.02f);
}
