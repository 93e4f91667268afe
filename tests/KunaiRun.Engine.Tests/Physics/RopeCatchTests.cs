/*
 * Drives the physics engine through a harness in two scenes: a ninja that catches a hinged rope,
 * rides it and jumps off, and a torque applied to a free disc. The catcher reacts to the trigger
 * contact by switching its own body off and parenting itself under the touched node's grip, so
 * from then on the transform hierarchy carries it; letting go undoes this in a fixed order. The
 * rope test steps until the catch, then compares grip and ninja both by transform and by
 * interpolated pose. Expected velocities are worked out from a physics step of 0.02 s.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Physics;

/// <summary>The way the ninja uses a rope: it hangs itself on the node it touched, rides along, and lets go.</summary>
public sealed class RopeCatchTests
{
    private sealed class Catcher : Behaviour
    {
        /// <summary>
        /// Null until the first catch. LetGo leaves it set, so a catcher that has jumped off does
        /// not grab again.
        /// </summary>
        [RuntimeState] public Transform? Grip;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (Grip is not null || !other.CompareTag("Rope")) return;
            var rb = GetComponent<Rigidbody2D>()!;
            rb.Mass = 0;
            rb.Velocity = Vector2.Zero;
            // With simulation off, the body no longer moves the ninja; only its parent does.
            rb.Simulated = false;
            // Child 0 has to be the grip, so a rope node needs it as its first child.
            Grip = other.Transform.GetChild(0);
            // The world position is given up here because the local pose is set outright next:
            // zero offset puts the ninja exactly on the grip, turned 90 degrees against it.
            Transform.SetParent(Grip, worldPositionStays: false);
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            // The rope stops being catchable once caught.
            foreach (var capsule in other.Transform.Parent!.GetComponentsInChildren<CapsuleCollider2D>()) capsule.Enabled = false;
        }

        public void LetGo()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // The world rotation is set upright while still parented; SetParent(null) below then
            // keeps the world pose, so the ninja does not jump from its place on release.
            Transform.Rotation = Quaternion.Identity;
            rb.Mass = 1;
            rb.GravityScale = 4;
            rb.Simulated = true;
            Transform.SetParent(null);
            // Sideways speed is kept and vertical speed cleared, so the upward push starts from
            // zero.
            rb.Velocity = new Vector2(rb.Velocity.X, 0);
            rb.AddForce(new Vector2(0, 500));
        }
    }

    [Fact]
    public void TheNinjaHangsOnTheNodeItTouchedRidesAlongAndJumpsOff()
    {
        using var h = Build.Harness();
        var anchor = new GameObject("anchor");
        anchor.Transform.Position = new Vector3(0, 6, 0);
        var previous = anchor.AddComponent<Rigidbody2D>();
        previous.BodyType = RigidbodyType2D.Static;
        var nodes = new GameObject[4];
        for (var i = 0; i < 4; i++)
        {
            var node = new GameObject("node" + i) { Tag = "Rope" };
            node.Transform.SetParent(anchor.Transform, false);
            node.Transform.LocalPosition = new Vector3(0, -i, 0);
            var rb = node.AddComponent<Rigidbody2D>();
            var capsule = node.AddComponent<CapsuleCollider2D>();
            capsule.Size = new Vector2(0.3f, 1);
            capsule.IsTrigger = true;
            var hinge = node.AddComponent<HingeJoint2D>();
            // The capsule is 1 high, so 0.5 up is its top end and each node swings from there.
            hinge.Anchor = new Vector2(0, 0.5f);
            hinge.ConnectedBody = previous;
            var grip = new GameObject("grip");
            grip.Transform.SetParent(node.Transform, false);
            previous = rb;
            nodes[i] = node;
        }
        // Without gravity the ninja flies level at y = 3, the height of the last node. The gap of
        // about 3.55 units at 6 units per second closes in roughly 0.6 s, well inside the 2 s
        // limit below.
        var ninja = Build.Box("ninja", new Vector2(-4, 3), new Vector2(0.6f, 1f), RigidbodyType2D.Dynamic, gravityScale: 0);
        var catcher = ninja.AddComponent<Catcher>();
        ninja.Body().Velocity = new Vector2(6, 0);

        Assert.True(h.StepUntil(() => catcher.Grip is not null, 2f));
        var caught = catcher.Grip!.Parent!.GameObject;
        Assert.Contains(caught, nodes);
        h.Steps(1);
        Assert.All(nodes, n => Assert.False(n.GetComponent<CapsuleCollider2D>()!.Enabled));

        // The rope was hit by nothing: push it and watch the ninja ride on its node.
        nodes[3].Body().AddForce(new Vector2(600, 0));
        for (var s = 0; s < 40; s++)
        {
            h.Steps(1);
            Assert.Equal(catcher.Grip.Position.X, ninja.Transform.Position.X, 4);
            Assert.Equal(catcher.Grip.Position.Y, ninja.Transform.Position.Y, 4);
        }
        Assert.NotEqual(0f, caught.Transform.Position.X);
        // Drawn between steps, the ninja stays on the drawn grip.
        h.Step(1, 0.01f);
        var drawnGrip = caught.Body().InterpolatePoint(catcher.Grip.Position);
        Assert.Equal(drawnGrip.X, ninja.Body().InterpolatedPosition.X, 4);
        Assert.Equal(drawnGrip.Y, ninja.Body().InterpolatedPosition.Y, 4);
        // A 0.01 s frame is half a physics step, so the drawn pose has to differ from the
        // simulated one; equality would mean nothing was interpolated.
        Assert.NotEqual(ninja.Transform.Position.X, ninja.Body().InterpolatedPosition.X);
        h.Step(1, 0.01f);
        Assert.Equal(90f, ninja.Transform.EulerAngles.Z - caught.Transform.EulerAngles.Z, 1);

        var at = ninja.Transform.Position;
        catcher.LetGo();
        Assert.Equal(at, ninja.Transform.Position);
        Assert.Equal(at.XY(), ninja.Body().Position);
        h.Steps(1);
        // At mass 1 the push gives 500 * 0.02 = 10 up, and gravity at scale 4 takes off about
        // 0.785 in the same step, leaving about 9.215.
        Assert.Equal(500f * 0.02f - 9.81f * 4 * 0.02f, ninja.Body().Velocity.Y, 2);
        h.Steps(10);
        Assert.True(ninja.Transform.Position.Y > at.Y);
        Assert.Equal(0f, ninja.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void ATorqueTurnsCounterClockwiseByTorqueTimesStepOverInertiaOnce()
    {
        using var h = Build.Harness();
        var ball = new GameObject("ball");
        var rb = ball.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.Mass = 2;
        rb.AngularDamping = 0;
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        h.Steps(1);

        rb.AddTorque(1f);
        h.Steps(1);
        var inertia = 0.5f * 2f * 0.5f * 0.5f; // a disc: m r² / 2
        // The inertia is 0.25, so the torque adds 0.02 / 0.25 = 0.08 rad/s, about 4.58 in the
        // degrees per second that AngularVelocity uses.
        Assert.Equal(1f * 0.02f / inertia * MathUtil.Rad2Deg, rb.AngularVelocity, 1);
        var spin = rb.AngularVelocity;
        h.Steps(10);
        // The torque acts for one step only and damping is 0, so the spin must neither grow nor
        // fade.
        Assert.Equal(spin, rb.AngularVelocity, 3);
        Assert.True(rb.Rotation > 0f);

        rb.FreezeRotation = true;
        rb.AngularVelocity = 0;
        rb.AddTorque(1f);
        h.Steps(5);
        Assert.Equal(0f, rb.AngularVelocity);
    }
}
