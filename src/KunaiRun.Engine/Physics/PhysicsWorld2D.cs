using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace KunaiRun.Engine;

/// <summary>
/// The 2D physics world of a runtime, stepped once per fixed step.
/// Before the solver runs, bodies and colliders whose transforms were moved from outside are moved in the solver,
/// colliders switched on are built and forces (gravity × scale among them) are added; after it, bodies write their
/// poses back to their transforms and the touching pairs are compared with the last step's to find the contacts that
/// began and ended. Those are delivered once per pair when the runtime asks, after the step.
/// </summary>
public sealed class PhysicsWorld2D
{
    internal const float MinMass = 1e-4f;
    private const float MaxRayLength = 1e5f;
    private const float PoseEpsilon = 1e-6f;

    private readonly EngineRuntime runtime;
    private readonly World world;
    private readonly Body ground;
    private readonly List<Rigidbody2D> bodies = new(256);
    private readonly List<Collider2D> colliders = new(512);
    private readonly List<HingeJoint2D> joints = new(32);
    private readonly List<Collider2D> buildQueue = new(64);
    private readonly List<HingeJoint2D> jointQueue = new(16);
    private readonly List<ShapeSpec> shapeScratch = new(4);
    private readonly List<Behaviour> receivers = new(8);
    private readonly int[] matrix = new int[ProjectSettings.LayerCount];
    private Dictionary<PairKey, Pair> touching = new(256);
    private Dictionary<PairKey, Pair> touchingBefore = new(256);
    private readonly List<ContactEvent> events = new(64);
    private readonly List<ContactEvent> delivering = new(64);
    private long[] orderKeys = new long[256];
    private int[] orderItems = new int[256];
    private bool massQueued;

    // Query state shared with the cached solver callbacks (no allocation per query).
    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate pointCallback;
    private readonly QueryReportFixtureDelegate circleCallback;
    private readonly QueryReportFixtureDelegate wakeCallback;
    private readonly QueryReportFixtureDelegate kinematicCallback;
    private readonly Action<Behaviour> triggerEnter, triggerExit, collisionEnter, collisionExit;
    private int queryMask;
    private Fixture? queryFixture;
    private AVec queryPoint, queryHitPoint, queryHitNormal;
    private float queryFraction;
    private readonly CircleShape queryCircle = new(1f, 0f);
    private Collider2D? queryCollider;
    private Fixture? kinematicFixture;
    private Collider2D? deliverOther;
    private readonly Collision2D deliverCollision;

    internal PhysicsWorld2D(EngineRuntime runtime)
    {
        this.runtime = runtime;
        world = new World(AVec.Zero);
        world.ContactManager.PreSolve = SkipTriggers;
        ground = new Body { BodyType = BodyType.Static, IgnoreCCD = true };
        world.Add(ground);
        var settings = runtime.Options.Physics ?? PhysicsSettings.AllCollide();
        Array.Copy(settings.CopyRows(), matrix, matrix.Length);
        rayCallback = RayHit;
        pointCallback = PointHit;
        circleCallback = CircleHit;
        wakeCallback = WakeHit;
        kinematicCallback = KinematicHit;
        triggerEnter = b => b.InvokeTriggerEnter(deliverOther!);
        triggerExit = b => b.InvokeTriggerExit(deliverOther!);
        collisionEnter = b => b.InvokeCollisionEnter(deliverCollision!);
        collisionExit = b => b.InvokeCollisionExit(deliverCollision!);
        deliverCollision = new Collision2D(null!, null!);
    }

    internal EngineRuntime Runtime => runtime;

    private static void SkipTriggers(Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    private static bool IsTrigger(Fixture f) => f.Tag is Collider2D { IsTrigger: true };

    /// <summary>World gravity in metres per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether a ray that starts inside a collider reports it.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>Pairs of colliders touching after the last step.</summary>
    public int TouchingPairCount => touching.Count;

    /// <summary>Replaces the collision matrix; every collider takes the new rows before the next step.</summary>
    public void Configure(PhysicsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Array.Copy(settings.CopyRows(), matrix, matrix.Length);
        RefilterAll();
    }

    public bool LayersCollide(int a, int b) =>
        a is >= 0 and < ProjectSettings.LayerCount && b is >= 0 and < ProjectSettings.LayerCount && (matrix[a] & (1 << b)) != 0;

    public int LayerCollisionMask(int layer) => layer is >= 0 and < ProjectSettings.LayerCount ? matrix[layer] : 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (a is < 0 or >= ProjectSettings.LayerCount) throw new ArgumentOutOfRangeException(nameof(a), a, "A layer is a number from 0 to 31.");
        if (b is < 0 or >= ProjectSettings.LayerCount) throw new ArgumentOutOfRangeException(nameof(b), b, "A layer is a number from 0 to 31.");
        if (collide) { matrix[a] |= 1 << b; matrix[b] |= 1 << a; }
        else { matrix[a] &= ~(1 << b); matrix[b] &= ~(1 << a); }
        RefilterAll();
    }

    private void RefilterAll()
    {
        for (var i = 0; i < colliders.Count; i++) colliders[i].BuiltLayer = -1; // re-read at the next step
    }

    // ---- registration ------------------------------------------------------------------------

    internal void Register(Rigidbody2D rb)
    {
        if (rb.Body is not null) return;
        var t = rb.Transform;
        var body = new Body { BodyType = rb.SolverType, Tag = rb, IgnoreCCD = rb.BodyType != RigidbodyType2D.Dynamic };
        world.Add(body);
        var pos = t.Position;
        body.SetTransform(new AVec(pos.X, pos.Y), AngleOf(t));
        body.FixedRotation = rb.FreezeRotation;
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.SleepingAllowed = true;
        rb.Body = body;
        if (rb.BodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = ToAether(rb.StoredVelocity);
            body.AngularVelocity = rb.StoredAngularVelocity * MathUtil.Deg2Rad;
        }
        body.Enabled = rb.Simulated;
        rb.ResetInterpolation();
        ApplyMass(rb);
        bodies.Add(rb);
        // Colliders at or below now belong to this body (unless a nearer one sits between).
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].Transform.IsChildOf(t)) QueueBuild(colliders[i]);
        for (var i = 0; i < joints.Count; i++)
            if (joints[i].GameObject == rb.GameObject || joints[i].ConnectedBody == rb) QueueJoint(joints[i]);
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (rb.Body is not { } body) return;
        rb.CaptureVelocity();
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.BuiltOwn == rb || j.BuiltConnected == rb) { DestroyJoint(j); QueueJoint(j); }
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Owner == rb) { Detach(c); QueueBuild(c); }
        }
        world.Remove(body);
        rb.Body = null;
        rb.PendingForce = default;
        rb.PendingTorque = 0;
        rb.PendingMove = null;
        bodies.Remove(rb);
    }

    internal void Register(Collider2D c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Generation++;
        colliders.Add(c);
        QueueBuild(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Detach(c);
        colliders.Remove(c);
    }

    internal void Register(HingeJoint2D j)
    {
        if (j.Registered) return;
        j.Registered = true;
        joints.Add(j);
        QueueJoint(j);
    }

    internal void Unregister(HingeJoint2D j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        DestroyJoint(j);
        joints.Remove(j);
    }

    internal void QueueBuild(Collider2D c)
    {
        if (c.QueuedForBuild) return;
        c.QueuedForBuild = true;
        buildQueue.Add(c);
    }

    internal void QueueJoint(HingeJoint2D j)
    {
        if (j.NeedsBuild) return;
        j.NeedsBuild = true;
        jointQueue.Add(j);
    }

    /// <summary>The nearest enabled body at or above the transform.</summary>
    internal static Rigidbody2D? FindOwner(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var comps = x.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.Body is not null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    // ---- building --------------------------------------------------------------------------

    /// <summary>Builds what was switched on or changed since the last step, so queries see it at once.</summary>
    internal void Flush()
    {
        if (buildQueue.Count > 0)
        {
            for (var i = 0; i < buildQueue.Count; i++)
            {
                var c = buildQueue[i];
                c.QueuedForBuild = false;
                if (!c.Registered) continue;
                Detach(c);
                Attach(c);
            }
            buildQueue.Clear();
        }
        if (massQueued)
        {
            massQueued = false;
            for (var i = 0; i < bodies.Count; i++)
                if (bodies[i].MassDirty) ApplyMass(bodies[i]);
        }
        if (jointQueue.Count > 0)
        {
            for (var i = jointQueue.Count - 1; i >= 0; i--)
            {
                var j = jointQueue[i];
                if (!j.Registered) { j.NeedsBuild = false; jointQueue.RemoveAt(i); continue; }
                if (TryBuildJoint(j)) { j.NeedsBuild = false; jointQueue.RemoveAt(i); }
            }
        }
    }

    private void Detach(Collider2D c)
    {
        if (c.Fixtures.Count > 0)
        {
            var body = c.Fixtures[0].Body;
            for (var i = 0; i < c.Fixtures.Count; i++)
                if (c.Fixtures[i].Body is { } b) b.Remove(c.Fixtures[i]);
            c.Fixtures.Clear();
            if (body is not null && body != c.OwnBody) body.Awake = true;
        }
        if (c.OwnBody is { } own)
        {
            world.Remove(own);
            c.OwnBody = null;
        }
        if (c.Owner is { } owner) { owner.MassDirty = true; massQueued = true; }
        c.Owner = null;
    }

    private void Attach(Collider2D c)
    {
        var owner = FindOwner(c.Transform);
        Body body;
        Matrix3x2 relative;
        var world2 = ToMatrix3x2(c.Transform.LocalToWorldMatrix);
        if (owner is not null)
        {
            body = owner.Body!;
            relative = world2 * InversePose(owner.Transform);
        }
        else
        {
            body = new Body { BodyType = BodyType.Static, Tag = c, IgnoreCCD = true };
            world.Add(body);
            var p = c.Transform.Position;
            body.SetTransform(new AVec(p.X, p.Y), AngleOf(c.Transform));
            c.OwnBody = body;
            relative = world2 * InversePose(c.Transform);
        }
        c.Owner = owner;
        c.BuiltRelative = relative;
        c.BuiltLayer = c.GameObject.Layer;
        shapeScratch.Clear();
        c.DescribeShapes(relative, shapeScratch);
        var layer = ClampLayer(c.BuiltLayer);
        for (var i = 0; i < shapeScratch.Count; i++)
        {
            var f = body.CreateFixture(shapeScratch[i].Create());
            f.Tag = c;
            // Triggers are solid to the solver but have every contact switched off before it is solved:
            // that keeps the per-step overlap test free of allocation (the solver's sensor test allocates).
            f.Friction = Math.Max(0f, c.Friction);
            f.Restitution = Math.Max(0f, c.Bounciness);
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)matrix[layer];
            c.Fixtures.Add(f);
        }
        shapeScratch.Clear();
        if (owner is not null)
        {
            owner.MassDirty = true;
            massQueued = true;
            body.Awake = true;
        }
        else WakeAround(body);
    }

    private static int ClampLayer(int layer) => layer is >= 0 and < ProjectSettings.LayerCount ? layer : 0;

    /// <summary>Spreads the body's mass over its colliders' area, so turning follows the shapes.</summary>
    internal static void ApplyMass(Rigidbody2D rb)
    {
        rb.MassDirty = false;
        if (rb.Body is not { } body) return;
        var mass = MathF.Max(rb.Mass, MinMass);
        var fixtures = body.FixtureList;
        float solidArea = 0f, allArea = 0f;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var area = AreaOf(fixtures[i].Shape);
            allArea += area;
            if (!IsTrigger(fixtures[i])) solidArea += area;
        }
        rb.ContinuousThreshold = ContinuousThresholdOf(body);
        var useSensors = solidArea <= 0f;
        var area2 = useSensors ? allArea : solidArea;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            var counts = area2 > 0f && (useSensors || !IsTrigger(f));
            f.Shape.Density = counts ? mass / area2 : 0f;
        }
        body.ResetMassData();
        if (body.BodyType == BodyType.Dynamic && area2 <= 0f)
        {
            body.Mass = mass;
            if (!rb.FreezeRotation) body.Inertia = mass * 0.1f;
        }
    }

    /// <summary>
    /// How far the body may move in one step before it needs continuous collision: a quarter of the thickness of
    /// its largest solid shape. Slower bodies always overlap what they run into for a step and are pushed back out.
    /// </summary>
    private static float ContinuousThresholdOf(Body body)
    {
        var identity = ATransform.Identity;
        var thickness = 0f;
        var fixtures = body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            if (IsTrigger(fixtures[i])) continue;
            fixtures[i].Shape.ComputeAABB(out var box, ref identity, 0);
            thickness = MathF.Max(thickness, MathF.Min(box.Width, box.Height));
        }
        return thickness > 0f ? thickness * 0.25f : float.PositiveInfinity;
    }

    private static float AreaOf(Shape shape) => shape switch
    {
        CircleShape c => MathF.PI * c.Radius * c.Radius,
        PolygonShape p => PolygonArea(p),
        _ => 0f,
    };

    private static float PolygonArea(PolygonShape p)
    {
        var v = p.Vertices;
        var a = 0f;
        for (var i = 0; i < v.Count; i++)
        {
            var j = (i + 1) % v.Count;
            a += v[i].X * v[j].Y - v[j].X * v[i].Y;
        }
        return MathF.Abs(a) / 2;
    }

    internal static void ApplyBodyType(Rigidbody2D rb)
    {
        var body = rb.Body!;
        body.BodyType = rb.SolverType;
        body.IgnoreCCD = rb.BodyType != RigidbodyType2D.Dynamic;
        body.IsBullet = false;
        // Touch the pairs again at once so the contacts carry on without a gap.
        var p = body.Position;
        body.SetTransform(ref p, body.Rotation);
        ApplyMass(rb);
        body.Awake = true;
        rb.ResetInterpolation();
    }

    internal static void ApplySimulated(Rigidbody2D rb)
    {
        var body = rb.Body!;
        if (rb.Simulated)
        {
            // It may have been carried along by a parent while it was off.
            var t = rb.Transform;
            var pos = t.Position;
            body.SetTransform(new AVec(pos.X, pos.Y), AngleOf(t));
            body.Enabled = true;
            body.Awake = true;
            rb.ResetInterpolation();
        }
        else body.Enabled = false;
    }

    internal static void Teleport(Rigidbody2D rb, Vector2 position, float angle)
    {
        var body = rb.Body!;
        body.SetTransform(ToAether(position), angle);
        body.Awake = true;
        WritePose(rb.Transform, position, angle);
        rb.ResetInterpolation();
    }

    private void WakeAround(Body body)
    {
        for (var i = 0; i < body.FixtureList.Count; i++)
        {
            var aabb = AabbOf(body.FixtureList[i]);
            world.QueryAABB(wakeCallback, ref aabb);
        }
    }

    /// <summary>The fixture's box where its body is now (the fixture's own copy can lag behind a teleport).</summary>
    private static AABB AabbOf(Fixture f)
    {
        f.Body.GetTransform(out var xf);
        f.Shape.ComputeAABB(out var aabb, ref xf, 0);
        return aabb;
    }

    private bool WakeHit(Fixture f)
    {
        if (f.Body.BodyType != BodyType.Static) f.Body.Awake = true;
        return true;
    }

    // ---- joints ----------------------------------------------------------------------------

    private bool TryBuildJoint(HingeJoint2D j)
    {
        DestroyJoint(j);
        var own = j.GetComponent<Rigidbody2D>();
        if (own?.Body is not { } bodyB) return false;
        var connected = j.ConnectedBody;
        Body bodyA;
        if (connected is null) bodyA = ground;
        else if (connected.Body is { } b) bodyA = b;
        else return false;
        if (bodyA == bodyB) return true; // a body hinged to itself holds nothing

        var worldAnchor = j.Transform.TransformPoint(j.Anchor.ToVector3()).XY();
        if (j.AutoConfigureConnectedAnchor)
            j.StoreConnectedAnchor(connected is null ? worldAnchor : connected.Transform.InverseTransformPoint(worldAnchor.ToVector3()).XY());
        var connectedWorld = connected is null ? j.ConnectedAnchor : connected.Transform.TransformPoint(j.ConnectedAnchor.ToVector3()).XY();
        var localB = bodyB.GetLocalPoint(ToAether(worldAnchor));
        var localA = bodyA.GetLocalPoint(ToAether(connectedWorld));
        var joint = new RevoluteJoint(bodyA, bodyB, localA, localB) { CollideConnected = false };
        world.Add(joint);
        j.Joint = joint;
        j.BuiltOwn = own;
        j.BuiltConnected = connected;
        j.ApplyLimits();
        bodyA.Awake = true;
        bodyB.Awake = true;
        return true;
    }

    private void DestroyJoint(HingeJoint2D j)
    {
        if (j.Joint is { } joint && joint.World == world) world.Remove(joint);
        j.Joint = null;
        j.BuiltOwn = null;
        j.BuiltConnected = null;
    }

    // ---- the step ------------------------------------------------------------------------------

    /// <summary>Advances the solver by one fixed step.</summary>
    internal void Step(float dt)
    {
        SyncFromTransforms();
        Flush();
        ApplyForces(dt);
        world.Step(dt);
        WriteBack();
        CollectContacts();
    }

    private void SyncFromTransforms()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (!t.HasChanged || !body.Enabled) continue;
            var pos = t.Position;
            var angle = AngleOf(t);
            var bp = body.Position;
            if (MathF.Abs(bp.X - pos.X) > PoseEpsilon || MathF.Abs(bp.Y - pos.Y) > PoseEpsilon || MathF.Abs(DeltaAngle(body.Rotation, angle)) > PoseEpsilon)
            {
                body.SetTransform(new AVec(pos.X, pos.Y), body.Rotation + DeltaAngle(body.Rotation, angle));
                if (body.BodyType == BodyType.Static) WakeAround(body);
                else body.Awake = true;
                rb.ResetInterpolation();
            }
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.QueuedForBuild) continue;
            var layer = c.GameObject.Layer;
            if (layer != c.BuiltLayer) Refilter(c, layer);
            var t = c.Transform;
            if (!t.HasChanged) continue;
            var owner = FindOwner(t);
            if (owner != c.Owner) { QueueBuild(c); continue; }
            var toWorld = ToMatrix3x2(t.LocalToWorldMatrix);
            var poseOf = owner?.Transform ?? t;
            var relative = toWorld * InversePose(poseOf);
            if (!NearlyEqual(relative, c.BuiltRelative))
            {
                if (!TryReshape(c, relative)) QueueBuild(c);
                continue;
            }
            if (c.OwnBody is { } own)
            {
                var pos = t.Position;
                var angle = AngleOf(t);
                var bp = own.Position;
                if (MathF.Abs(bp.X - pos.X) > PoseEpsilon || MathF.Abs(bp.Y - pos.Y) > PoseEpsilon || MathF.Abs(DeltaAngle(own.Rotation, angle)) > PoseEpsilon)
                {
                    own.SetTransform(new AVec(pos.X, pos.Y), angle);
                    WakeAround(own);
                }
            }
        }
    }

    /// <summary>
    /// Moves the collider's shapes within its body in place (a collider animated under its body does this every
    /// step); false when the shapes changed kind or number and must be built again.
    /// </summary>
    private bool TryReshape(Collider2D c, Matrix3x2 relative)
    {
        shapeScratch.Clear();
        c.DescribeShapes(relative, shapeScratch);
        var ok = shapeScratch.Count == c.Fixtures.Count && c.Fixtures.Count > 0;
        for (var i = 0; ok && i < shapeScratch.Count; i++)
            ok = shapeScratch[i].IsCircle == c.Fixtures[i].Shape is CircleShape;
        for (var i = 0; ok && i < shapeScratch.Count; i++)
            ok = shapeScratch[i].TryUpdate(c.Fixtures[i].Shape);
        shapeScratch.Clear();
        if (!ok) return false;
        c.BuiltRelative = relative;
        var body = c.Fixtures[0].Body;
        // Move the broad-phase boxes and find the new pairs at once.
        var p = body.Position;
        body.SetTransform(ref p, body.Rotation);
        if (c.Owner is { } owner)
        {
            ApplyMass(owner);
            body.Awake = true;
        }
        else WakeAround(body);
        return true;
    }

    private void Refilter(Collider2D c, int layer)
    {
        c.BuiltLayer = layer;
        var l = ClampLayer(layer);
        for (var i = 0; i < c.Fixtures.Count; i++)
        {
            c.Fixtures[i].CollisionCategories = (Category)(1 << l);
            c.Fixtures[i].CollidesWith = (Category)matrix[l];
        }
        if (c.Fixtures.Count == 0) return;
        var body = c.Fixtures[0].Body;
        // Touch the pairs so the new layer's contacts are found in this step.
        var p = body.Position;
        body.SetTransform(ref p, body.Rotation);
        if (body.BodyType == BodyType.Static) WakeAround(body);
        else body.Awake = true;
    }

    private void ApplyForces(float dt)
    {
        var g = ToAether(Gravity);
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (!body.Enabled)
            {
                rb.PendingForce = default;
                rb.PendingTorque = 0;
                rb.PendingMove = null;
                continue;
            }
            if (rb.PendingMove is { } target && dt > 0f)
            {
                rb.VelocityBeforeMove = FromAether(body.LinearVelocity);
                var p = FromAether(body.Position);
                body.LinearVelocity = ToAether((target - p) / dt);
                body.Awake = true;
            }
            if (body.BodyType == BodyType.Dynamic)
            {
                if (rb.PendingForce != Vector2.Zero) body.ApplyForce(ToAether(rb.PendingForce));
                if (rb.PendingTorque != 0f) body.ApplyTorque(rb.PendingTorque);
                if (body.Awake && rb.GravityScale != 0f) body.ApplyForce(g * (rb.GravityScale * body.Mass));
                // Continuous collision only for the bodies fast enough to pass through something in one step.
                var v = FromAether(body.LinearVelocity) + dt * (Gravity * rb.GravityScale + rb.PendingForce / body.Mass);
                body.IsBullet = v.Length() * dt > rb.ContinuousThreshold;
            }
            rb.PendingForce = default;
            rb.PendingTorque = 0;
            rb.PreStepVelocity = FromAether(body.LinearVelocity);
        }
    }

    private void WriteBack()
    {
        var n = bodies.Count;
        if (orderKeys.Length < n)
        {
            orderKeys = new long[n * 2];
            orderItems = new int[n * 2];
        }
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (rb.PendingMove is not null)
            {
                rb.PendingMove = null;
                if (body.BodyType == BodyType.Kinematic) body.LinearVelocity = ToAether(rb.VelocityBeforeMove);
            }
            if (!body.Enabled || body.BodyType == BodyType.Static) continue;
            var depth = 0;
            for (var p = rb.Transform.Parent; p is not null; p = p.Parent) depth++;
            orderKeys[count] = ((long)depth << 32) | (uint)i;
            orderItems[count] = i;
            count++;
        }
        // Parents before children, so a body under another body is written last and stays where it is.
        Array.Sort(orderKeys, orderItems, 0, count);
        for (var k = 0; k < count; k++)
        {
            var rb = bodies[orderItems[k]];
            var body = rb.Body!;
            var pos = FromAether(body.Position);
            var angle = body.Rotation;
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousAngle = rb.CurrentAngle;
            rb.CurrentPosition = pos;
            rb.CurrentAngle = angle;
            if (pos != rb.PreviousPosition || angle != rb.PreviousAngle || rb.Transform.HasChanged)
                WritePose(rb.Transform, pos, angle);
        }
        // Everything the physics manages now agrees with its transform.
        for (var i = 0; i < n; i++) bodies[i].Transform.HasChanged = false;
        for (var i = 0; i < colliders.Count; i++) colliders[i].Transform.HasChanged = false;
    }

    private static void WritePose(Transform t, Vector2 pos, float angle)
    {
        var current = t.Rotation;
        var turn = DeltaAngle(AngleOf(t), angle);
        var rotation = MathF.Abs(turn) > 1e-7f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn) * current) : current;
        t.SetWorldPoseFromPhysics(new Vector3(pos.X, pos.Y, t.Position.Z), rotation);
    }

    // ---- contacts ------------------------------------------------------------------------------

    private void CollectContacts()
    {
        (touchingBefore, touching) = (touching, touchingBefore);
        touching.Clear();
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue; // trigger contacts are touching but switched off
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b || a == b) continue;
            AddPair(a, b, c);
        }
        AddKinematicTriggerPairs();

        // Ends first, then beginnings: a collider switched off and on again within a step reads as end, then begin.
        foreach (var (key, before) in touchingBefore)
        {
            if (!touching.TryGetValue(key, out var now) || !SameLife(before, now))
                events.Add(new ContactEvent(before, begin: false));
        }
        foreach (var (key, now) in touching)
        {
            if (!touchingBefore.TryGetValue(key, out var before) || !SameLife(before, now))
                events.Add(new ContactEvent(now, begin: true));
        }
    }

    private static bool SameLife(in Pair a, in Pair b) => a.GenA == b.GenA && a.GenB == b.GenB && a.Trigger == b.Trigger;

    private void AddPair(Collider2D x, Collider2D y, Contact? contact)
    {
        var (a, b) = x.InstanceId < y.InstanceId ? (x, y) : (y, x);
        var key = new PairKey(a.InstanceId, b.InstanceId);
        if (touching.ContainsKey(key)) return;
        var pair = new Pair(a, b, a.IsTrigger || b.IsTrigger, a.Generation, b.Generation);
        if (touchingBefore.TryGetValue(key, out var before) && SameLife(before, pair))
        {
            touching[key] = before;
            return;
        }
        if (!pair.Trigger && contact is not null)
        {
            contact.GetWorldManifold(out var normal, out var points);
            // The solver's normal points from its fixture A to B; store it as seen by our A (pointing from B to A).
            var flip = contact.FixtureA.Tag == a;
            pair.Normal = flip ? -FromAether(normal) : FromAether(normal);
            pair.Count = contact.Manifold.PointCount;
            pair.P0 = FromAether(points[0]);
            pair.P1 = FromAether(points[1]);
        }
        pair.VelocityA = a.Owner?.PreStepVelocity ?? Vector2.Zero;
        pair.VelocityB = b.Owner?.PreStepVelocity ?? Vector2.Zero;
        touching[key] = pair;
    }

    /// <summary>The solver makes no contacts between bodies of which none is dynamic; triggers on kinematic bodies still need them.</summary>
    private void AddKinematicTriggerPairs()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body!;
            if (body.BodyType != BodyType.Kinematic || !body.Enabled) continue;
            var fixtures = body.FixtureList;
            for (var f = 0; f < fixtures.Count; f++)
            {
                kinematicFixture = fixtures[f];
                var aabb = AabbOf(kinematicFixture);
                world.QueryAABB(kinematicCallback, ref aabb);
            }
        }
        kinematicFixture = null;
    }

    private bool KinematicHit(Fixture other)
    {
        var mine = kinematicFixture!;
        var otherBody = other.Body;
        if (otherBody == mine.Body || otherBody.BodyType == BodyType.Dynamic || !otherBody.Enabled) return true;
        if (!IsTrigger(mine) && !IsTrigger(other)) return true;
        // Two kinematic bodies meet once: from the one with the lower id.
        if (otherBody.BodyType == BodyType.Kinematic && other.Tag is Collider2D oc && mine.Tag is Collider2D mc && oc.InstanceId < mc.InstanceId) return true;
        if ((mine.CollidesWith & other.CollisionCategories) == 0 || (other.CollidesWith & mine.CollisionCategories) == 0) return true;
        if (mine.Tag is not Collider2D a || other.Tag is not Collider2D b || a == b) return true;
        mine.Body.GetTransform(out var xfA);
        otherBody.GetTransform(out var xfB);
        if (Overlaps(mine.Shape, ref xfA, other.Shape, ref xfB)) AddPair(a, b, null);
        return true;
    }

    /// <summary>Delivers the contacts that began or ended during the last step.</summary>
    internal void DeliverContacts()
    {
        if (events.Count == 0) return;
        delivering.AddRange(events);
        events.Clear();
        try
        {
            DeliverAll();
        }
        finally
        {
            delivering.Clear();
            deliverOther = null;
        }
    }

    private void DeliverAll()
    {
        for (var i = 0; i < delivering.Count; i++)
        {
            var e = delivering[i];
            var p = e.Pair;
            if (p.Trigger)
            {
                SendTrigger(p.A, p.B, e.Begin);
                SendTrigger(p.B, p.A, e.Begin);
            }
            else
            {
                var relA = p.VelocityB - p.VelocityA;
                SendCollision(p.A, p.B, p.Normal, p, relA, e.Begin);
                SendCollision(p.B, p.A, -p.Normal, p, -relA, e.Begin);
            }
        }
    }

    private void SendTrigger(Collider2D own, Collider2D other, bool begin)
    {
        deliverOther = other;
        Send(own, begin ? triggerEnter : triggerExit, begin ? "OnTriggerEnter2D" : "OnTriggerExit2D");
    }

    private void SendCollision(Collider2D own, Collider2D other, Vector2 normal, in Pair p, Vector2 relative, bool begin)
    {
        var count = begin ? p.Count : 0;
        deliverCollision.Set(other, own, normal, p.P0, p.P1, count, relative);
        Send(own, begin ? collisionEnter : collisionExit, begin ? "OnCollisionEnter2D" : "OnCollisionExit2D");
    }

    /// <summary>Calls the handler on every behaviour of the collider's object and, for a child collider, of its body's object.</summary>
    private void Send(Collider2D own, Action<Behaviour> handler, string what)
    {
        if (!own.IsAttached) return;
        var obj = own.GameObject;
        receivers.Clear();
        if (obj.ActiveInHierarchy && !obj.IsDestroying) CollectReceivers(obj);
        var bodyObject = (own.Owner ?? own.AttachedRigidbody)?.GameObject;
        if (bodyObject is not null && bodyObject != obj && bodyObject.ActiveInHierarchy && !bodyObject.IsDestroying) CollectReceivers(bodyObject);
        for (var i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.IsDestroying || !b.IsAttached || !b.GameObject.ActiveInHierarchy) continue;
            runtime.Guard(b, what, handler);
        }
        receivers.Clear();
    }

    private void CollectReceivers(GameObject obj)
    {
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b is not Collider2D && b is not Rigidbody2D && b is not HingeJoint2D && !b.IsDestroying && b.Awoken)
                receivers.Add(b);
    }

    // ---- queries -------------------------------------------------------------------------------

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        Flush();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        var len = direction.Length();
        if (len < 1e-12f || !float.IsFinite(len)) return default;
        var dir = direction / len;
        if (float.IsNaN(distance) || distance < 0f) distance = 0f;
        if (distance > MaxRayLength) distance = MaxRayLength;
        queryMask = layerMask;

        if (QueriesStartInColliders)
        {
            var inside = OverlapPoint(origin, layerMask);
            if (inside is not null) return new RaycastHit2D(inside, origin, -dir, 0f, 0f);
        }
        if (distance <= 0f) return default;

        queryFixture = null;
        queryFraction = 1f;
        var end = origin + dir * distance;
        world.RayCast(rayCallback, ToAether(origin), ToAether(end));
        var hit = queryFixture;
        queryFixture = null;
        if (hit?.Tag is not Collider2D c) return default;
        return new RaycastHit2D(c, FromAether(queryHitPoint), FromAether(queryHitNormal), queryFraction * distance, queryFraction);
    }

    private float RayHit(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(fixture)) return -1f;
        // Equal distances keep the first found; the broad phase order is fixed for fixed inputs.
        if (queryFixture is not null && fraction >= queryFraction) return queryFraction;
        queryFixture = fixture;
        queryHitPoint = point;
        queryHitNormal = normal;
        queryFraction = fraction;
        return fraction;
    }

    private bool Accepts(Fixture fixture) =>
        fixture.Tag is Collider2D c && c.Registered && fixture.Body.Enabled && (queryMask & (1 << ClampLayer(c.GameObject.Layer))) != 0;

    internal Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        Flush();
        queryMask = layerMask;
        queryPoint = ToAether(point);
        queryCollider = null;
        var e = new AVec(1e-5f, 1e-5f);
        var aabb = new AABB(queryPoint - e, queryPoint + e);
        world.QueryAABB(pointCallback, ref aabb);
        var found = queryCollider;
        queryCollider = null;
        return found;
    }

    private bool PointHit(Fixture fixture)
    {
        if (!Accepts(fixture) || !fixture.TestPoint(ref queryPoint)) return true;
        var c = (Collider2D)fixture.Tag;
        if (queryCollider is null || c.InstanceId < queryCollider.InstanceId) queryCollider = c;
        return true;
    }

    internal Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        Flush();
        if (!(radius > 0f)) return OverlapPoint(point, layerMask);
        queryMask = layerMask;
        queryPoint = ToAether(point);
        queryCircle.Radius = radius;
        queryCollider = null;
        var e = new AVec(radius, radius);
        var aabb = new AABB(queryPoint - e, queryPoint + e);
        world.QueryAABB(circleCallback, ref aabb);
        var found = queryCollider;
        queryCollider = null;
        return found;
    }

    private bool CircleHit(Fixture fixture)
    {
        if (!Accepts(fixture)) return true;
        var xfCircle = new ATransform(queryPoint, 0f);
        fixture.Body.GetTransform(out var xfFixture);
        if (!Overlaps(queryCircle, ref xfCircle, fixture.Shape, ref xfFixture)) return true;
        var c = (Collider2D)fixture.Tag;
        if (queryCollider is null || c.InstanceId < queryCollider.InstanceId) queryCollider = c;
        return true;
    }

    // ---- geometry helpers ----------------------------------------------------------------------

    /// <summary>Whether two shapes touch, through the solver's contact functions (which allocate nothing).</summary>
    private static bool Overlaps(Shape a, ref ATransform xfA, Shape b, ref ATransform xfB)
    {
        var m = default(Manifold);
        switch (a)
        {
            case CircleShape ca when b is CircleShape cb: ACollision.CollideCircles(ref m, ca, ref xfA, cb, ref xfB); break;
            case PolygonShape pa when b is CircleShape cb: ACollision.CollidePolygonAndCircle(ref m, pa, ref xfA, cb, ref xfB); break;
            case CircleShape ca when b is PolygonShape pb: ACollision.CollidePolygonAndCircle(ref m, pb, ref xfB, ca, ref xfA); break;
            case PolygonShape pa when b is PolygonShape pb: ACollision.CollidePolygons(ref m, pa, ref xfA, pb, ref xfB); break;
            default: return false;
        }
        return m.PointCount > 0;
    }

    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 FromAether(AVec v) => new(v.X, v.Y);

    /// <summary>The 2D part of a transform's matrix.</summary>
    internal static Matrix3x2 ToMatrix3x2(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>The angle in radians the transform turns its up axis about z; what the body's rotation follows.</summary>
    internal static float AngleOf(Transform t)
    {
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        return MathF.Atan2(-up.X, up.Y);
    }

    private static Matrix3x2 InversePose(Transform t)
    {
        var p = t.Position;
        var pose = Matrix3x2.CreateRotation(AngleOf(t)) * Matrix3x2.CreateTranslation(p.X, p.Y);
        Matrix3x2.Invert(pose, out var inverse);
        return inverse;
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % (2 * MathF.PI);
        if (d > MathF.PI) d -= 2 * MathF.PI;
        else if (d < -MathF.PI) d += 2 * MathF.PI;
        return d;
    }

    private static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-5f && MathF.Abs(a.M12 - b.M12) < 1e-5f &&
        MathF.Abs(a.M21 - b.M21) < 1e-5f && MathF.Abs(a.M22 - b.M22) < 1e-5f &&
        MathF.Abs(a.M31 - b.M31) < 1e-5f && MathF.Abs(a.M32 - b.M32) < 1e-5f;

    private readonly record struct PairKey(long A, long B);

    private struct Pair
    {
        public Pair(Collider2D a, Collider2D b, bool trigger, int genA, int genB)
        {
            A = a; B = b; Trigger = trigger; GenA = genA; GenB = genB;
        }

        public readonly Collider2D A, B;
        public readonly bool Trigger;
        public readonly int GenA, GenB;
        public Vector2 Normal, P0, P1, VelocityA, VelocityB;
        public int Count;
    }

    private readonly struct ContactEvent(Pair pair, bool begin)
    {
        public readonly Pair Pair = pair;
        public readonly bool Begin = begin;
    }
}
