using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Poses a two-bone limb (root, mid, end) each LateUpdate so that the end reaches the target, or points at it
/// when it is out of reach. It sits on a limb group object: while that object is active the limb follows the
/// target; switch the group off and the bones keep whatever the game or the animator gives them.
/// </summary>
public sealed class LimbSolver2D : Behaviour
{
    /// <summary>The limb's name in the skeleton data.</summary>
    public string limbName = "";
    public Transform? root;
    public Transform? mid;

    /// <summary>The end bone; its origin is the point brought to the target.</summary>
    public Transform? effector;
    public Transform? target;

    /// <summary>Which way the middle joint bends: counter-clockwise (true) or clockwise seen from the root.</summary>
    public bool bendPositive = true;

    protected override void LateUpdate()
    {
        if (root is null || mid is null || effector is null || target is null) return;
        if (root.IsDestroyed || mid.IsDestroyed || effector.IsDestroyed || target.IsDestroyed) return;
        Solve(root, mid, effector, target.Position.XY(), bendPositive);
    }

    /// <summary>Turns the root and mid bones so that the end bone's origin lies on the target (or as near as the limb reaches).</summary>
    public static void Solve(Transform root, Transform mid, Transform end, Vector2 target, bool bendPositive)
    {
        // The root turns in its parent's space and the mid in its own parent's. Working in those spaces keeps
        // the maths right under mirrored characters (negative scale): the bend mirrors with the body.
        var rootSpace = root.Parent;
        var a = Local(rootSpace, root.Position);
        var b = Local(rootSpace, mid.Position);
        var c = Local(rootSpace, end.Position);
        var t = Local(rootSpace, new Vector3(target, 0f));

        var l1 = Vector2.Distance(a, b);
        var l2 = Vector2.Distance(b, c);
        var toTarget = t - a;
        var d = toTarget.Length();
        if (l1 <= 1e-6f || d <= 1e-6f) return;
        var reach = l1 + l2;
        var dClamped = Math.Clamp(d, MathF.Abs(l1 - l2) + 1e-5f, MathF.Max(reach - 1e-6f, MathF.Abs(l1 - l2) + 1e-5f));
        var cosA = Math.Clamp((l1 * l1 + dClamped * dClamped - l2 * l2) / (2f * l1 * dClamped), -1f, 1f);
        var interior = MathF.Acos(cosA);
        var sign = bendPositive ? 1f : -1f;
        var wanted = MathF.Atan2(toTarget.Y, toTarget.X) + sign * interior;
        var now = MathF.Atan2(b.Y - a.Y, b.X - a.X);
        Turn(root, (wanted - now) * MathUtil.Rad2Deg);

        var midSpace = mid.Parent;
        var mb = Local(midSpace, mid.Position);
        var mc = Local(midSpace, end.Position);
        var mt = Local(midSpace, new Vector3(target, 0f));
        var want2 = MathF.Atan2(mt.Y - mb.Y, mt.X - mb.X);
        var now2 = MathF.Atan2(mc.Y - mb.Y, mc.X - mb.X);
        Turn(mid, (want2 - now2) * MathUtil.Rad2Deg);
    }

    private static Vector2 Local(Transform? space, Vector3 world) => space is null ? world.XY() : space.InverseTransformPoint(world).XY();

    private static void Turn(Transform bone, float degrees)
    {
        if (!float.IsFinite(degrees) || MathF.Abs(degrees) < 1e-5f) return;
        var z = MathUtil.ToEulerDegrees(bone.LocalRotation).Z + degrees;
        bone.LocalRotation = MathUtil.RotationZ(z);
    }
}
