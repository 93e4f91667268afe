using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace KunaiRun.Engine;

/// <summary>
/// Keeps the solver's bodies and the engine's transforms in agreement around a step: before it, what code moved
/// moves in the solver and the step's forces are added; after it, the bodies' poses are written back.
/// </summary>
internal sealed class BodySync(PhysicsBuilder builder)
{
    private long[] orderKeys = new long[256];
    private int[] orderItems = new int[256];

    /// <summary>Moves the bodies and colliders whose transforms were changed from code since the last step.</summary>
    public void SyncFromTransforms()
    {
        var bodies = builder.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            if (!t.HasChanged || !body.Enabled) continue;
            var pos = t.Position;
            var angle = PhysicsMath.AngleOf(t);
            if (!PhysicsMath.PoseDiffers(body, pos, angle)) continue;
            body.SetTransform(new AVec(pos.X, pos.Y), body.Rotation + PhysicsMath.DeltaAngle(body.Rotation, angle));
            if (body.BodyType == BodyType.Static) builder.WakeAround(body);
            else body.Awake = true;
            rb.ResetInterpolation();
        }
        var colliders = builder.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.QueuedForBuild) continue;
            var layer = c.GameObject.Layer;
            if (layer != c.BuiltLayer) builder.Refilter(c, layer);
            var t = c.Transform;
            if (!t.HasChanged) continue;
            var owner = PhysicsBuilder.FindOwner(t);
            if (owner != c.Owner) { builder.QueueBuild(c); continue; }
            var toWorld = PhysicsMath.ToMatrix3x2(t.LocalToWorldMatrix);
            var relative = toWorld * PhysicsMath.InversePose(owner?.Transform ?? t);
            if (!PhysicsMath.NearlyEqual(relative, c.BuiltRelative))
            {
                if (!builder.TryReshape(c, relative)) builder.QueueBuild(c);
                continue;
            }
            if (c.OwnBody is { } own)
            {
                var pos = t.Position;
                var angle = PhysicsMath.AngleOf(t);
                if (!PhysicsMath.PoseDiffers(own, pos, angle)) continue;
                own.SetTransform(new AVec(pos.X, pos.Y), angle);
                builder.WakeAround(own);
            }
        }
    }

    /// <summary>Adds the step's forces (gravity × gravity scale among them, as the solver's own gravity is off) and moves.</summary>
    public void ApplyForces(float dt, Vector2 gravity)
    {
        var g = PhysicsMath.ToAether(gravity);
        var bodies = builder.Bodies;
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
                rb.VelocityBeforeMove = PhysicsMath.FromAether(body.LinearVelocity);
                var p = PhysicsMath.FromAether(body.Position);
                body.LinearVelocity = PhysicsMath.ToAether((target - p) / dt);
                body.Awake = true;
            }
            if (body.BodyType == BodyType.Dynamic)
            {
                if (rb.PendingForce != Vector2.Zero) body.ApplyForce(PhysicsMath.ToAether(rb.PendingForce));
                if (rb.PendingTorque != 0f) body.ApplyTorque(rb.PendingTorque);
                if (body.Awake && rb.GravityScale != 0f) body.ApplyForce(g * (rb.GravityScale * body.Mass));
                // Continuous collision only for the bodies fast enough to pass through something in one step.
                var v = PhysicsMath.FromAether(body.LinearVelocity) + dt * (gravity * rb.GravityScale + rb.PendingForce / body.Mass);
                body.IsBullet = v.Length() * dt > rb.ContinuousThreshold;
            }
            rb.PendingForce = default;
            rb.PendingTorque = 0;
            rb.PreStepVelocity = PhysicsMath.FromAether(body.LinearVelocity);
        }
    }

    /// <summary>Writes the bodies' poses to their transforms, parents before children, and marks every transform the physics manages as in agreement.</summary>
    public void WriteBack()
    {
        var bodies = builder.Bodies;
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
                if (body.BodyType == BodyType.Kinematic) body.LinearVelocity = PhysicsMath.ToAether(rb.VelocityBeforeMove);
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
            var pos = PhysicsMath.FromAether(body.Position);
            var angle = body.Rotation;
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousAngle = rb.CurrentAngle;
            rb.CurrentPosition = pos;
            rb.CurrentAngle = angle;
            if (pos != rb.PreviousPosition || angle != rb.PreviousAngle || rb.Transform.HasChanged)
                WritePose(rb.Transform, pos, angle);
        }
        for (var i = 0; i < n; i++) bodies[i].Transform.HasChanged = false;
        var colliders = builder.Colliders;
        for (var i = 0; i < colliders.Count; i++) colliders[i].Transform.HasChanged = false;
    }

    // ---- changes made to one body from code ----------------------------------------------------

    public static void ApplyBodyType(Rigidbody2D rb)
    {
        var body = rb.Body!;
        body.BodyType = rb.SolverType;
        body.IgnoreCCD = rb.BodyType != RigidbodyType2D.Dynamic;
        body.IsBullet = false;
        // Touch the pairs again at once so the contacts carry on without a gap.
        var p = body.Position;
        body.SetTransform(ref p, body.Rotation);
        BodyMass.Apply(rb);
        body.Awake = true;
        rb.ResetInterpolation();
    }

    public static void ApplySimulated(Rigidbody2D rb)
    {
        var body = rb.Body!;
        if (rb.Simulated)
        {
            // It may have been carried along by a parent while it was off.
            var t = rb.Transform;
            var pos = t.Position;
            body.SetTransform(new AVec(pos.X, pos.Y), PhysicsMath.AngleOf(t));
            body.Enabled = true;
            body.Awake = true;
            rb.ResetInterpolation();
        }
        else body.Enabled = false;
    }

    public static void Teleport(Rigidbody2D rb, Vector2 position, float angle)
    {
        var body = rb.Body!;
        body.SetTransform(PhysicsMath.ToAether(position), angle);
        body.Awake = true;
        WritePose(rb.Transform, position, angle);
        rb.ResetInterpolation();
    }

    private static void WritePose(Transform t, Vector2 pos, float angle)
    {
        var current = t.Rotation;
        var turn = PhysicsMath.DeltaAngle(PhysicsMath.AngleOf(t), angle);
        var rotation = MathF.Abs(turn) > 1e-7f ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn) * current) : current;
        t.SetWorldPoseFromPhysics(new Vector3(pos.X, pos.Y, t.Position.Z), rotation);
    }
}
