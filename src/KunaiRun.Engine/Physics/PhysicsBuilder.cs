using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace KunaiRun.Engine;

/// <summary>
/// Turns the engine's bodies and colliders into the solver's bodies and fixtures, and their mass (hinges: <see cref="HingeBuilder"/>). Components join
/// and leave in constant time; what they change is queued and built before the next step or query
/// (<see cref="Flush"/>), so a collider switched on is seen at once.
/// </summary>
internal sealed class PhysicsBuilder
{
    private readonly EngineRuntime runtime;
    private readonly World world;
    private readonly CollisionMatrix matrix;
    private readonly List<Collider2D> buildQueue = new(64);
    private readonly List<Rigidbody2D> massQueue = new(16);
    private readonly List<ShapeSpec> shapeScratch = new(4);
    private readonly List<Collider2D> colliderScratch = new(8);
    private readonly QueryReportFixtureDelegate wakeCallback;
    private long nextStamp;

    public PhysicsBuilder(EngineRuntime runtime, World world, CollisionMatrix matrix)
    {
        this.runtime = runtime;
        this.world = world;
        this.matrix = matrix;
        world.ContactManager.PreSolve = SkipTriggers;
        wakeCallback = WakeHit;
        Hinges = new HingeBuilder(world);
    }

    // Trigger shapes are solid to the solver, with every contact switched off before it is solved (see Attach).
    private static void SkipTriggers(Contact contact, ref Manifold oldManifold)
    {
        if (PhysicsMath.IsTrigger(contact.FixtureA) || PhysicsMath.IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    public SlotList<Rigidbody2D> Bodies { get; } = new(256);
    public SlotList<Collider2D> Colliders { get; } = new(512);
    public HingeBuilder Hinges { get; }

    // ---- joining and leaving -------------------------------------------------------------------

    public void Register(Rigidbody2D rb)
    {
        if (rb.Body is not null) return;
        var t = rb.Transform;
        var body = new Body { BodyType = rb.SolverType, Tag = rb, IgnoreCCD = rb.BodyType != RigidbodyType2D.Dynamic };
        world.Add(body);
        var pos = t.Position;
        body.SetTransform(new AVec(pos.X, pos.Y), PhysicsMath.AngleOf(t));
        body.FixedRotation = rb.FreezeRotation;
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.SleepingAllowed = true;
        rb.Body = body;
        if (rb.BodyType != RigidbodyType2D.Static)
        {
            body.LinearVelocity = PhysicsMath.ToAether(rb.StoredVelocity);
            body.AngularVelocity = rb.StoredAngularVelocity * MathUtil.Deg2Rad;
        }
        body.Enabled = rb.Simulated;
        rb.ResetInterpolation();
        BodyMass.Apply(rb);
        Bodies.Add(rb);
        // Colliders at or below now belong to this body (unless a nearer one sits between): build them again.
        CollidersBelow(rb.GameObject, colliderScratch);
        foreach (var c in colliderScratch) QueueBuild(c);
        colliderScratch.Clear();
        // Hinges need nothing: one waiting for this body is still queued, and is built at the next flush.
    }

    public void Unregister(Rigidbody2D rb)
    {
        if (rb.Body is not { } body) return;
        rb.CaptureVelocity();
        Hinges.BodyLeaving(rb);
        colliderScratch.AddRange(rb.AttachedColliders);
        SortByStamp(colliderScratch);
        foreach (var c in colliderScratch) { Detach(c); QueueBuild(c); }
        colliderScratch.Clear();
        world.Remove(body);
        rb.Body = null;
        rb.PendingForce = default;
        rb.PendingTorque = 0;
        rb.PendingMove = null;
        Bodies.Remove(rb);
    }

    public void Register(Collider2D c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Generation++;
        c.Stamp = ++nextStamp;
        Colliders.Add(c);
        QueueBuild(c);
    }

    public void Unregister(Collider2D c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Detach(c);
        Colliders.Remove(c);
    }



    public void QueueBuild(Collider2D c)
    {
        if (c.QueuedForBuild) return;
        c.QueuedForBuild = true;
        buildQueue.Add(c);
    }


    /// <summary>Every collider takes its layer's row of the matrix again before the next step.</summary>
    public void RefilterAll()
    {
        for (var i = 0; i < Colliders.Count; i++) Colliders[i].BuiltLayer = -1;
    }

    /// <summary>The nearest enabled body at or above the transform.</summary>
    public static Rigidbody2D? FindOwner(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var comps = x.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.Body is not null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>The registered colliders on the object and below it, in the order they joined.</summary>
    private void CollidersBelow(GameObject root, List<Collider2D> into)
    {
        var objects = runtime.RentObjectList();
        root.CollectPreOrder(objects);
        foreach (var obj in objects)
        {
            var comps = obj.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Collider2D { Registered: true } c) into.Add(c);
        }
        runtime.ReturnObjectList(objects);
        SortByStamp(into);
    }

    // The solver's results depend on the order fixtures are made: rebuild in the order they joined.
    private static void SortByStamp(List<Collider2D> list)
    {
        if (list.Count > 1) list.Sort(ByStamp.Instance);
    }

    private sealed class ByStamp : IComparer<Collider2D>
    {
        public static readonly ByStamp Instance = new();
        public int Compare(Collider2D? a, Collider2D? b) => a!.Stamp.CompareTo(b!.Stamp);
    }

    // ---- building --------------------------------------------------------------------------

    /// <summary>Builds what was switched on or changed since the last step, so queries see it at once.</summary>
    public void Flush()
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
        if (massQueue.Count > 0)
        {
            for (var i = 0; i < massQueue.Count; i++)
                if (massQueue[i].MassDirty) BodyMass.Apply(massQueue[i]);
            massQueue.Clear();
        }
        Hinges.Flush();
    }

    private void MarkMassDirty(Rigidbody2D rb)
    {
        if (rb.MassDirty) return;
        rb.MassDirty = true;
        massQueue.Add(rb);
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
        if (c.Owner is { } owner)
        {
            owner.AttachedColliders.Remove(c);
            MarkMassDirty(owner);
        }
        c.Owner = null;
    }

    private void Attach(Collider2D c)
    {
        var owner = FindOwner(c.Transform);
        Body body;
        Matrix3x2 relative;
        var toWorld = PhysicsMath.ToMatrix3x2(c.Transform.LocalToWorldMatrix);
        if (owner is not null)
        {
            body = owner.Body!;
            relative = toWorld * PhysicsMath.InversePose(owner.Transform);
        }
        else
        {
            body = new Body { BodyType = BodyType.Static, Tag = c, IgnoreCCD = true };
            world.Add(body);
            var p = c.Transform.Position;
            body.SetTransform(new AVec(p.X, p.Y), PhysicsMath.AngleOf(c.Transform));
            c.OwnBody = body;
            relative = toWorld * PhysicsMath.InversePose(c.Transform);
        }
        c.Owner = owner;
        c.BuiltRelative = relative;
        c.BuiltLayer = c.GameObject.Layer;
        shapeScratch.Clear();
        c.DescribeShapes(relative, shapeScratch);
        for (var i = 0; i < shapeScratch.Count; i++)
        {
            var f = body.CreateFixture(shapeScratch[i].Create());
            f.Tag = c;
            // Triggers are solid to the solver but have every contact switched off before it is solved:
            // that keeps the per-step overlap test free of allocation (the solver's sensor test allocates).
            f.Friction = Math.Max(0f, c.Friction);
            f.Restitution = Math.Max(0f, c.Bounciness);
            matrix.Filter(f, c.BuiltLayer);
            c.Fixtures.Add(f);
        }
        shapeScratch.Clear();
        if (owner is not null)
        {
            owner.AttachedColliders.Add(c);
            MarkMassDirty(owner);
            body.Awake = true;
        }
        else WakeAround(body);
    }

    /// <summary>
    /// Moves the collider's shapes within its body in place (a collider animated under its body does this every
    /// step); false when the shapes changed kind or number and must be built again.
    /// </summary>
    public bool TryReshape(Collider2D c, Matrix3x2 relative)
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
            BodyMass.Apply(owner);
            body.Awake = true;
        }
        else WakeAround(body);
        return true;
    }

    /// <summary>Puts the collider's shapes on its object's new layer.</summary>
    public void Refilter(Collider2D c, int layer)
    {
        c.BuiltLayer = layer;
        for (var i = 0; i < c.Fixtures.Count; i++) matrix.Filter(c.Fixtures[i], layer);
        if (c.Fixtures.Count == 0) return;
        var body = c.Fixtures[0].Body;
        // Touch the pairs so the new layer's contacts are found in this step.
        var p = body.Position;
        body.SetTransform(ref p, body.Rotation);
        if (body.BodyType == BodyType.Static) WakeAround(body);
        else body.Awake = true;
    }

    /// <summary>Wakes every body the static body's shapes touch: a sleeping body reports no new contact.</summary>
    public void WakeAround(Body body)
    {
        for (var i = 0; i < body.FixtureList.Count; i++)
        {
            var aabb = PhysicsMath.AabbOf(body.FixtureList[i]);
            world.QueryAABB(wakeCallback, ref aabb);
        }
    }

    private static bool WakeHit(Fixture f)
    {
        if (f.Body.BodyType != BodyType.Static) f.Body.Awake = true;
        return true;
    }
}
