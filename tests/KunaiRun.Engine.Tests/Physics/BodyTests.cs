/*
 * Tests rigid bodies: forces, gravity, the three body types, fast movers, parenting, interpolation
 * and collision layers. Build.Box makes an object with a collider and, where a type is passed, a
 * body. h.Steps(n) advances the simulation by steps of 0.02 seconds, so 50 steps are one second
 * and the expected figures follow by hand. Collisions are read from the log on each object, which
 * names the other party.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly HeadlessHarness h = Build.Harness();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void AContinuousForceChangesTheVelocityByForceTimesStepOverMassOnce(float mass)
    {
        var go = Build.Box("body", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        go.Body().Mass = mass;
        var pusher = go.AddComponent<Pusher>();
        h.Steps(1);
        pusher.Force = new Vector2(500, 0);
        pusher.Armed = true;

        h.Steps(1);
        // Mass 1 gives 10, mass 2 gives 5 and mass 0.5 gives 20. The second check, five steps
        // later, shows that the force acted in one step and was not kept.
        var expected = 500f * 0.02f / mass;
        Assert.Equal(expected, go.Body().Velocity.X, 3);
        h.Steps(5);
        Assert.Equal(expected, go.Body().Velocity.X, 3);
    }

    [Fact]
    public void AnImpulseChangesTheVelocityAtOnce()
    {
        var go = Build.Box("body", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        go.Body().Mass = 2f;
        h.Steps(1);
        go.Body().AddForce(new Vector2(0, 6), ForceMode2D.Impulse);
        // 6 / 2 = 3, read without a step in between: an impulse does not wait for the simulation.
        Assert.Equal(3f, go.Body().Velocity.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void GravityScaleMultipliesTheFall(float scale)
    {
        var go = Build.Box("body", new Vector2(0, 100), new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: scale);
        go.Body().Mass = 3f; // the fall does not depend on the mass

        h.Steps(50);

        Assert.Equal(-9.81f * scale * 1f, go.Body().Velocity.Y, 2);
        var fallen = 100f - go.Transform.Position.Y;
        // Semi-implicit Euler: each step moves by the velocity after it.
        Assert.Equal(9.81f * scale * 0.02f * 0.02f * (50 * 51 / 2f), fallen, 2);
    }

    [Fact]
    public void AKinematicBodyMovesByItsVelocityAndPushesADynamicOne()
    {
        var pusher = Build.Box("pusher", new Vector2(-2, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var crate = Build.Box("crate", new Vector2(0, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        pusher.Body().Velocity = new Vector2(2, 0);

        h.Steps(50);

        Assert.Equal(0f, pusher.Transform.Position.X, 2); // 2 m/s for one second, never slowed
        Assert.Equal(0f, pusher.Transform.Position.Y, 3);
        // The pusher ends at 0 and both boxes are 1 wide, so the crate must be near 1 or beyond.
        // The bound of 0.9 leaves room for slight overlap.
        Assert.True(crate.Transform.Position.X > 0.9f, $"crate at {crate.Transform.Position.X}");
        Assert.Contains("CollisionEnter:pusher", crate.Log().Entries);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(5f)]
    public void AFastSmallBodyDoesNotPassThroughAThinWall(float speed)
    {
        var wall = Build.Box("wall", new Vector2(3, 0), new Vector2(0.1f, 4));
        var ball = new GameObject("ball");
        ball.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var rb = ball.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        // At 60 the unchecked positions would be 1.2, 2.4 and 3.6, and the ball touches the wall
        // at none of them. Only a check along the path between steps can stop it.
        rb.Velocity = new Vector2(speed, 0); // up to 1.2 m a step against 0.1 m of wall
        h.Steps(50);
        Assert.True(ball.Transform.Position.X < 3f, $"ball at {ball.Transform.Position.X}");
        Assert.Equal(new[] { "CollisionEnter:ball" }, wall.Log().Entries);
    }

    [Fact]
    public void MovePositionReachesTheTargetInOneStepAndKeepsTheVelocity()
    {
        var platform = Build.Box("platform", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Kinematic);
        h.Steps(1);
        platform.Body().MovePosition(new Vector2(0.1f, 0.2f));
        h.Steps(1);
        Assert.Equal(0.1f, platform.Transform.Position.X, 4);
        Assert.Equal(0.2f, platform.Transform.Position.Y, 4);
        // If the move left a velocity behind, the platform would drift on after reaching its
        // target.
        Assert.Equal(Vector2.Zero, platform.Body().Velocity);
    }

    [Fact]
    public void SwitchingBetweenDynamicStaticAndKinematic()
    {
        var go = Build.Box("body", new Vector2(0, 10), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var rb = go.Body();
        h.Steps(10);
        Assert.True(rb.Velocity.Y < -1f);

        rb.BodyType = RigidbodyType2D.Static;
        // Becoming static clears the velocity at once, before any step.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        var heldAt = go.Transform.Position.Y;
        h.Steps(10);
        Assert.Equal(heldAt, go.Transform.Position.Y);

        rb.BodyType = RigidbodyType2D.Kinematic;
        // Set after the change of type, since the static phase had zeroed it. Ten steps at 1 m/s
        // give the 0.2 checked below.
        rb.Velocity = new Vector2(1, 0);
        h.Steps(10);
        Assert.Equal(heldAt, go.Transform.Position.Y, 4); // no gravity on a kinematic body
        Assert.Equal(0.2f, go.Transform.Position.X, 3);

        rb.BodyType = RigidbodyType2D.Dynamic;
        // Clears the sideways speed so that the body falls from rest: 9.81 * 0.0004 * 55, about
        // 0.22 in ten steps, well past the 0.1 asked for.
        rb.Velocity = Vector2.Zero;
        h.Steps(10);
        Assert.True(go.Transform.Position.Y < heldAt - 0.1f);
        Assert.Equal(1f, rb.Mass);
    }

    [Fact]
    public void MovingTheTransformMovesTheBodyAndRaysSeeIt()
    {
        var go = Build.Box("body", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        h.Steps(1);
        go.Transform.Position = new Vector3(5, 5, 0);
        h.Steps(1);
        Assert.Equal(new Vector2(5, 5), go.Body().Position);
        // The ray starts at y 8 and meets the top of the box at 5.5. The second ray crosses the
        // old place and must find nothing left there.
        Assert.Same(go.GetComponent<BoxCollider2D>(), Physics2D.Raycast(new Vector2(5, 8), -Vector2.UnitY, 5).Collider);
        Assert.False(Physics2D.Raycast(new Vector2(0, 3), -Vector2.UnitY, 5));
    }

    [Fact]
    public void AnObjectWithoutABodyUnderAMovingBodyFollowsIt()
    {
        var body = Build.Box("body", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        body.Body().Velocity = new Vector2(1, 0);
        var grip = new GameObject("grip");
        grip.Transform.SetParent(body.Transform, worldPositionStays: false);
        grip.Transform.LocalPosition = new Vector3(0, -1, 0);
        // A second body hung there, switched out of the simulation, rides along.
        var rider = Build.Box("rider", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        // Out of the simulation, the rider gets its place from its parent; gravity does not pull
        // it off the grip.
        rider.Body().Simulated = false;
        rider.Transform.SetParent(grip.Transform, worldPositionStays: false);

        h.Steps(50);

        Assert.Equal(1f, grip.Transform.Position.X, 3);
        Assert.Equal(-1f, grip.Transform.Position.Y, 3);
        Assert.Equal(1f, rider.Transform.Position.X, 3);
        Assert.Equal(-1f, rider.Transform.Position.Y, 3);

        // Back in the simulation it starts from where it was carried to.
        rider.Transform.SetParent(null);
        // The rider is detached first and keeps its world place, so the body picks up (1, -1) as
        // soon as it is simulated again.
        rider.Body().Simulated = true;
        Assert.Equal(new Vector2(1, -1), Round(rider.Body().Position));
        h.Steps(5);
        // Five steps of free fall are about 0.06, enough to pass the 0.01 margin.
        Assert.True(rider.Transform.Position.Y < -1.01f);
        Assert.Equal(1f, rider.Transform.Position.X, 3);
    }

    [Fact]
    public void DrawingInterpolatesBetweenTheLastTwoSteps()
    {
        var go = Build.Box("body", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        go.Body().Velocity = new Vector2(1, 0);
        h.Steps(2);
        var x = go.Transform.Position.X;
        // 0.01 is less than a full step, so no physics runs and the transform stays at x. Drawing
        // lies half way between the last two positions, x - 0.02 and x, hence x - 0.01.
        h.Step(1, 0.01f); // half way to the next step
        Assert.Equal(x, go.Transform.Position.X);
        Assert.Equal(x - 0.01f, go.Body().InterpolatedPosition.X, 4);
        Assert.Equal(x - 0.01f, go.Body().InterpolatePoint(new Vector3(x, 0, 0)).X, 4);
    }

    [Fact]
    public void ChangingTheLayerAtRunTimeTakesEffect()
    {
        // Switches off just the pair 8 and 9. Layers are assigned after the boxes are built, so
        // the bodies have to pick up the change.
        h.Runtime.Physics.SetLayerCollision(8, 9, false);
        var wall = Build.Box("wall", new Vector2(2, 0), new Vector2(1, 4));
        wall.Layer = 9;
        var runner = Build.Box("runner", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        runner.Layer = 8;
        runner.Body().Velocity = new Vector2(5, 0);
        h.Steps(50);
        Assert.True(runner.Transform.Position.X > 4f); // passed through
        Assert.Empty(runner.Log().Entries);

        // Layer 0 still collides with 9. The wall's near face is at 1.5 and the runner is half a
        // unit deep, so it stops near 1.
        runner.Layer = 0;
        runner.Transform.Position = Vector3.Zero;
        runner.Body().Velocity = new Vector2(5, 0);
        h.Steps(50);
        Assert.True(runner.Transform.Position.X < 1.1f); // stopped by the wall
        Assert.Equal(new[] { "CollisionEnter:wall" }, runner.Log().Entries);
    }

    /// <summary>
    /// Fifty steps leave small float errors, which would fail an exact Vector2 comparison; three
    /// decimals absorb them.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
