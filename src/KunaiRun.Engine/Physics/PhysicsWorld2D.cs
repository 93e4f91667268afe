using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace KunaiRun.Engine;

/// <summary>
/// The 2D physics world of a runtime, stepped once per fixed step. It runs the step through its parts:
/// the <see cref="PhysicsBuilder"/> (bodies, shapes and mass; hinges through its <see cref="HingeBuilder"/>), the <see cref="BodySync"/> (transforms
/// in, forces, poses back out), the <see cref="ContactTracker"/> (which pairs began and ended touching),
/// the <see cref="ContactDelivery"/> (messages to behaviours, after the step) and the
/// <see cref="PhysicsQueries"/> (ray casts and overlaps, each with its own filter).
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly World world;
    private readonly CollisionMatrix matrix;
    private readonly BodySync sync;
    private readonly ContactTracker contacts;
    private readonly ContactDelivery delivery;

    internal PhysicsWorld2D(EngineRuntime runtime)
    {
        Runtime = runtime;
        world = new World(AVec.Zero); // gravity is added per body, times its gravity scale
        matrix = new CollisionMatrix(runtime.Options.Physics ?? PhysicsSettings.AllCollide());
        Builder = new PhysicsBuilder(runtime, world, matrix);
        sync = new BodySync(Builder);
        contacts = new ContactTracker(world, Builder);
        delivery = new ContactDelivery(runtime);
        Queries = new PhysicsQueries(world, Builder);
    }

    internal EngineRuntime Runtime { get; }
    internal PhysicsBuilder Builder { get; }
    internal PhysicsQueries Queries { get; }

    /// <summary>World gravity in metres per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public int BodyCount => Builder.Bodies.Count;
    public int ColliderCount => Builder.Colliders.Count;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int TouchingPairCount => contacts.TouchingPairCount;

    /// <summary>Replaces the collision matrix; every collider takes the new rows before the next step.</summary>
    public void Configure(PhysicsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        matrix.Load(settings);
        Builder.RefilterAll();
    }

    public bool LayersCollide(int a, int b) => matrix.Collide(a, b);

    public int LayerCollisionMask(int layer) => matrix.Mask(layer);

    public void SetLayerCollision(int a, int b, bool collide)
    {
        matrix.Set(a, b, collide);
        Builder.RefilterAll();
    }

    /// <summary>Advances the solver by one fixed step and finds the contacts that began and ended in it.</summary>
    internal void Step(float dt)
    {
        var clock = Clock;
        var start = clock is null ? 0 : Stopwatch.GetTimestamp();
        sync.SyncFromTransforms();
        Builder.Flush();
        sync.ApplyForces(dt, Gravity);
        var solving = clock is null ? 0 : Stopwatch.GetTimestamp();
        world.Step(dt);
        var solved = clock is null ? 0 : Stopwatch.GetTimestamp();
        sync.WriteBack();
        contacts.Collect();
        if (clock is null) return;
        clock.Steps++;
        clock.SolverTicks += solved - solving;
        clock.StepTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>When set, every step's time and the solver's share of it are added up there (the performance report reads them).</summary>
    internal PhysicsStepClock? Clock { get; set; }


    /// <summary>Delivers the contacts that began or ended during the last step.</summary>
    internal void DeliverContacts()
    {
        if (Clock is not { } clock)
        {
            delivery.Deliver(contacts.Events);
            return;
        }
        var start = Stopwatch.GetTimestamp();
        delivery.Deliver(contacts.Events);
        clock.StepTicks += Stopwatch.GetTimestamp() - start;
    }
}
