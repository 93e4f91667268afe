using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace KunaiRun.Engine;

/// <summary>Conversions between the engine's types and the solver's, and the small geometry the physics modules share.</summary>
internal static class PhysicsMath
{
    /// <summary>A pose closer than this to the body's is the body's own pose (no move, no wake).</summary>
    public const float PoseEpsilon = 1e-6f;

    public static AVec ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 FromAether(AVec v) => new(v.X, v.Y);

    /// <summary>The 2D part of a transform's matrix.</summary>
    public static Matrix3x2 ToMatrix3x2(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>The angle in radians the transform turns its up axis about z; what the body's rotation follows.</summary>
    public static float AngleOf(Transform t)
    {
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        return MathF.Atan2(-up.X, up.Y);
    }

    /// <summary>From world space into the space of the transform's position and z turn (scale left out, as a body has none).</summary>
    public static Matrix3x2 InversePose(Transform t)
    {
        var p = t.Position;
        var pose = Matrix3x2.CreateRotation(AngleOf(t)) * Matrix3x2.CreateTranslation(p.X, p.Y);
        Matrix3x2.Invert(pose, out var inverse);
        return inverse;
    }

    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % (2 * MathF.PI);
        if (d > MathF.PI) d -= 2 * MathF.PI;
        else if (d < -MathF.PI) d += 2 * MathF.PI;
        return d;
    }

    /// <summary>Whether the body stands somewhere else than the given position and angle.</summary>
    public static bool PoseDiffers(Body body, Vector3 position, float angle)
    {
        var bp = body.Position;
        return MathF.Abs(bp.X - position.X) > PoseEpsilon || MathF.Abs(bp.Y - position.Y) > PoseEpsilon ||
               MathF.Abs(DeltaAngle(body.Rotation, angle)) > PoseEpsilon;
    }

    public static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-5f && MathF.Abs(a.M12 - b.M12) < 1e-5f &&
        MathF.Abs(a.M21 - b.M21) < 1e-5f && MathF.Abs(a.M22 - b.M22) < 1e-5f &&
        MathF.Abs(a.M31 - b.M31) < 1e-5f && MathF.Abs(a.M32 - b.M32) < 1e-5f;

    public static bool IsTrigger(Fixture f) => f.Tag is Collider2D { IsTrigger: true };

    /// <summary>A layer number the solver can use: out-of-range layers count as layer 0.</summary>
    public static int ClampLayer(int layer) => layer is >= 0 and < ProjectSettings.LayerCount ? layer : 0;

    /// <summary>The fixture's box where its body is now (the fixture's own copy can lag behind a teleport).</summary>
    public static AABB AabbOf(Fixture f)
    {
        f.Body.GetTransform(out var xf);
        f.Shape.ComputeAABB(out var aabb, ref xf, 0);
        return aabb;
    }

    /// <summary>Whether two shapes touch, through the solver's contact functions (which allocate nothing).</summary>
    public static bool Overlaps(Shape a, ref ATransform xfA, Shape b, ref ATransform xfB)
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
}
