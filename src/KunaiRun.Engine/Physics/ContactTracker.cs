using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace KunaiRun.Engine;

/// <summary>
/// Finds the contacts that began and ended in a step: the pairs of colliders touching after it are compared
/// with those touching after the last one. A collider switched off and on again is a new life of it
/// (its generation), so that reads as an end and a beginning.
/// </summary>
internal sealed class ContactTracker
{
    private readonly World world;
    private readonly PhysicsBuilder builder;
    private readonly QueryReportFixtureDelegate kinematicCallback;
    private Dictionary<PairKey, ContactPair> touching = new(256);
    private Dictionary<PairKey, ContactPair> touchingBefore = new(256);
    private Fixture? kinematicFixture;

    public ContactTracker(World world, PhysicsBuilder builder)
    {
        this.world = world;
        this.builder = builder;
        kinematicCallback = KinematicHit;
    }

    /// <summary>The contacts that began or ended, in the order they are to be delivered.</summary>
    public List<ContactEvent> Events { get; } = new(64);

    public int TouchingPairCount => touching.Count;

    /// <summary>Reads the step's touching pairs and adds their beginnings and ends to <see cref="Events"/>.</summary>
    public void Collect()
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
                Events.Add(new ContactEvent(before, begin: false));
        }
        foreach (var (key, now) in touching)
        {
            if (!touchingBefore.TryGetValue(key, out var before) || !SameLife(before, now))
                Events.Add(new ContactEvent(now, begin: true));
        }
    }

    private static bool SameLife(in ContactPair a, in ContactPair b) => a.GenA == b.GenA && a.GenB == b.GenB && a.Trigger == b.Trigger;

    private void AddPair(Collider2D x, Collider2D y, Contact? contact)
    {
        var (a, b) = x.InstanceId < y.InstanceId ? (x, y) : (y, x);
        var key = new PairKey(a.InstanceId, b.InstanceId);
        if (touching.ContainsKey(key)) return;
        var pair = new ContactPair(a, b, a.IsTrigger || b.IsTrigger, a.Generation, b.Generation);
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
            pair.Normal = flip ? -PhysicsMath.FromAether(normal) : PhysicsMath.FromAether(normal);
            pair.Count = contact.Manifold.PointCount;
            pair.P0 = PhysicsMath.FromAether(points[0]);
            pair.P1 = PhysicsMath.FromAether(points[1]);
        }
        pair.VelocityA = a.Owner?.PreStepVelocity ?? Vector2.Zero;
        pair.VelocityB = b.Owner?.PreStepVelocity ?? Vector2.Zero;
        touching[key] = pair;
    }

    /// <summary>The solver makes no contacts between bodies of which none is dynamic; triggers on kinematic bodies still need them.</summary>
    private void AddKinematicTriggerPairs()
    {
        var bodies = builder.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body!;
            if (body.BodyType != BodyType.Kinematic || !body.Enabled) continue;
            var fixtures = body.FixtureList;
            for (var f = 0; f < fixtures.Count; f++)
            {
                kinematicFixture = fixtures[f];
                var aabb = PhysicsMath.AabbOf(kinematicFixture);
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
        if (!PhysicsMath.IsTrigger(mine) && !PhysicsMath.IsTrigger(other)) return true;
        // Two kinematic bodies meet once: from the one with the lower id.
        if (otherBody.BodyType == BodyType.Kinematic && other.Tag is Collider2D oc && mine.Tag is Collider2D mc && oc.InstanceId < mc.InstanceId) return true;
        if ((mine.CollidesWith & other.CollisionCategories) == 0 || (other.CollidesWith & mine.CollisionCategories) == 0) return true;
        if (mine.Tag is not Collider2D a || other.Tag is not Collider2D b || a == b) return true;
        mine.Body.GetTransform(out var xfA);
        otherBody.GetTransform(out var xfB);
        if (PhysicsMath.Overlaps(mine.Shape, ref xfA, other.Shape, ref xfB)) AddPair(a, b, null);
        return true;
    }

    private readonly record struct PairKey(long A, long B);
}

/// <summary>Two colliders touching: A has the lower id. For solid contacts, the normal (from B towards A), points and velocities before the step.</summary>
internal struct ContactPair(Collider2D a, Collider2D b, bool trigger, int genA, int genB)
{
    public readonly Collider2D A = a, B = b;
    public readonly bool Trigger = trigger;
    public readonly int GenA = genA, GenB = genB;
    public Vector2 Normal, P0, P1, VelocityA, VelocityB;
    public int Count;
}

/// <summary>A contact that began or ended in the last step.</summary>
internal readonly struct ContactEvent(ContactPair pair, bool begin)
{
    public readonly ContactPair Pair = pair;
    public readonly bool Begin = begin;
}
