using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace KunaiRun.Engine;

/// <summary>A body's mass and turning inertia from its colliders, and how fast it may go before it needs continuous collision.</summary>
internal static class BodyMass
{
    /// <summary>The lightest a body can be; a mass of 0 is taken as this.</summary>
    public const float MinMass = 1e-4f;

    /// <summary>Spreads the body's mass over its colliders' area, so turning follows the shapes.</summary>
    public static void Apply(Rigidbody2D rb)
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
            if (!PhysicsMath.IsTrigger(fixtures[i])) solidArea += area;
        }
        rb.ContinuousThreshold = ContinuousThresholdOf(body);
        var useSensors = solidArea <= 0f;
        var area2 = useSensors ? allArea : solidArea;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            var counts = area2 > 0f && (useSensors || !PhysicsMath.IsTrigger(f));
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
            if (PhysicsMath.IsTrigger(fixtures[i])) continue;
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
}
