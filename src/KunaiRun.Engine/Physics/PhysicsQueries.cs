/*
 * Answers ray, point and circle questions by giving the solver a callback and keeping the best
 * fixture it reports: the nearest one for a ray, the collider with the lowest InstanceId for an
 * overlap. A query flushes the builder, takes a context, runs it and gives it back in a finally
 * block, so an exception does not lose it. A ray may first run a point test at its origin, and a
 * circle without a positive radius becomes a point test. Accepts decides for all of them which
 * fixtures count.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace KunaiRun.Engine;

/// <summary>
/// Ray casts and overlap tests against the world as it is now (what was switched on is built first). Each query
/// takes its filter as a value and keeps its state in a context of its own, taken from a small pool, so
/// queries change nothing world-wide, nest, and allocate nothing once the pool is warm.
/// </summary>
internal sealed class PhysicsQueries(World world, PhysicsBuilder builder)
{
    /// <summary>
    /// Keeps the ray's end point finite: an infinite distance times a zero direction component
    /// would give NaN.
    /// </summary>
    private const float MaxRayLength = 1e5f;

    private readonly Stack<RayQuery> rays = new();
    private readonly Stack<OverlapQuery> overlaps = new();

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, in QueryFilter2D filter)
    {
        builder.Flush();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        var len = direction.Length();
        // Checked before the start-inside test, so a zero-length direction yields the default hit
        // even within a collider. NaN fails IsFinite and ends here too.
        if (len < 1e-12f || !float.IsFinite(len)) return default;
        var dir = direction / len;
        // A distance of 0 still lets the start-inside test below run; only the cast itself is
        // skipped.
        if (float.IsNaN(distance) || distance < 0f) distance = 0f;
        if (distance > MaxRayLength) distance = MaxRayLength;

        // The solver's ray cast passes over a shape the ray starts in, so a point test covers that
        // case, reporting distance 0 and a normal facing back along the ray.
        if (filter.StartInColliders && OverlapPoint(origin, filter) is { } inside)
            return new RaycastHit2D(inside, origin, -dir, 0f, 0f);
        if (distance <= 0f) return default;

        var query = rays.Count > 0 ? rays.Pop() : new RayQuery();
        try
        {
            return query.Run(world, filter, origin, dir, distance);
        }
        finally
        {
            rays.Push(query);
        }
    }

    public Collider2D? OverlapPoint(Vector2 point, in QueryFilter2D filter)
    {
        builder.Flush();
        var query = overlaps.Count > 0 ? overlaps.Pop() : new OverlapQuery();
        try
        {
            return query.Point(world, filter, point);
        }
        finally
        {
            overlaps.Push(query);
        }
    }

    public Collider2D? OverlapCircle(Vector2 point, float radius, in QueryFilter2D filter)
    {
        // Written as a negation so that NaN takes this path along with zero and negative radii.
        if (!(radius > 0f)) return OverlapPoint(point, filter);
        builder.Flush();
        var query = overlaps.Count > 0 ? overlaps.Pop() : new OverlapQuery();
        try
        {
            return query.Circle(world, filter, point, radius);
        }
        finally
        {
            overlaps.Push(query);
        }
    }

    /// <summary>
    /// Layer and trigger state are read from the collider now, not from what was built, so a change
    /// counts before any refilter. A body with Simulated off is not Enabled, which hides its
    /// colliders.
    /// </summary>
    private static bool Accepts(Fixture fixture, in QueryFilter2D filter) =>
        fixture.Tag is Collider2D c && c.Registered && fixture.Body.Enabled && filter.Accepts(c.GameObject.Layer, c.IsTrigger);

    /// <summary>One ray cast in progress: the nearest accepted fixture so far.</summary>
    private sealed class RayQuery
    {
        private readonly RayCastReportFixtureDelegate callback;
        private QueryFilter2D filter;
        private Fixture? hit;
        private AVec hitPoint, hitNormal;
        private float hitFraction;

        /// <summary>
        /// Bound once per context, since making the delegate for each cast would allocate.
        /// </summary>
        public RayQuery() => callback = Report;

        public RaycastHit2D Run(World world, in QueryFilter2D queryFilter, Vector2 origin, Vector2 dir, float distance)
        {
            filter = queryFilter;
            hit = null;
            hitFraction = 1f;
            world.RayCast(callback, PhysicsMath.ToAether(origin), PhysicsMath.ToAether(origin + dir * distance));
            var found = hit;
            // Cleared so that a pooled context does not keep a removed fixture alive.
            hit = null;
            if (found?.Tag is not Collider2D c) return default;
            // The fraction is of the clamped length: a hit 50 along an infinite ray gives distance
            // 50 and fraction 0.0005.
            return new RaycastHit2D(c, PhysicsMath.FromAether(hitPoint), PhysicsMath.FromAether(hitNormal), hitFraction * distance, hitFraction);
        }

        /// <summary>
        /// The return value steers the solver: -1 ignores the fixture, a fraction shortens the ray
        /// to that point. With hits at 0.6, 0.3 and 0.5, the ray is cut to 0.6, then 0.3, and the
        /// last changes nothing.
        /// </summary>
        private float Report(Fixture fixture, AVec point, AVec normal, float fraction)
        {
            if (!Accepts(fixture, filter)) return -1f;
            // Equal distances keep the first found; the broad phase order is fixed for fixed inputs.
            if (hit is not null && fraction >= hitFraction) return hitFraction;
            hit = fixture;
            hitPoint = point;
            hitNormal = normal;
            hitFraction = fraction;
            return fraction;
        }
    }

    /// <summary>One point or circle test in progress: of the accepted colliders found, the one with the lowest id.</summary>
    private sealed class OverlapQuery
    {
        private readonly QueryReportFixtureDelegate pointCallback;
        private readonly QueryReportFixtureDelegate circleCallback;
        /// <summary>
        /// Stays centred on its own origin; CircleHit places it through the transform.
        /// </summary>
        private readonly CircleShape circle = new(1f, 0f);
        private QueryFilter2D filter;
        private AVec point;
        private Collider2D? found;

        public OverlapQuery()
        {
            pointCallback = PointHit;
            circleCallback = CircleHit;
        }

        public Collider2D? Point(World world, in QueryFilter2D queryFilter, Vector2 at)
        {
            // This tiny box only gathers candidates; TestPoint then decides on the exact point.
            var e = new AVec(1e-5f, 1e-5f);
            return Run(world, queryFilter, at, e, pointCallback);
        }

        public Collider2D? Circle(World world, in QueryFilter2D queryFilter, Vector2 at, float radius)
        {
            circle.Radius = radius;
            return Run(world, queryFilter, at, new AVec(radius, radius), circleCallback);
        }

        private Collider2D? Run(World world, in QueryFilter2D queryFilter, Vector2 at, AVec extent, QueryReportFixtureDelegate callback)
        {
            filter = queryFilter;
            point = PhysicsMath.ToAether(at);
            found = null;
            var aabb = new AABB(point - extent, point + extent);
            world.QueryAABB(callback, ref aabb);
            var result = found;
            found = null;
            return result;
        }

        /// <summary>
        /// Returns true even after a hit, because a later candidate may have a lower id.
        /// </summary>
        private bool PointHit(Fixture fixture)
        {
            if (!Accepts(fixture, filter) || !fixture.TestPoint(ref point)) return true;
            Keep((Collider2D)fixture.Tag);
            return true;
        }

        private bool CircleHit(Fixture fixture)
        {
            if (!Accepts(fixture, filter)) return true;
            var xfCircle = new ATransform(point, 0f);
            fixture.Body.GetTransform(out var xfFixture);
            // Overlaps knows only circles and polygons, so another kind of shape is never found by
            // a circle test.
            if (PhysicsMath.Overlaps(circle, ref xfCircle, fixture.Shape, ref xfFixture)) Keep((Collider2D)fixture.Tag);
            return true;
        }

        private void Keep(Collider2D c)
        {
            // Makes the answer independent of the order of reports: ids 7, 3, 5 leave 3.
            if (found is null || c.InstanceId < found.InstanceId) found = c;
        }
    }
}
