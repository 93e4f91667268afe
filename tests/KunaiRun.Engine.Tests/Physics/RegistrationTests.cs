/*
 * Checks that the physics world keeps correct books while parts of it come and go. One test
 * switches and destroys colliders out of order, then uses the world's count and a ray at each
 * position to see which remain. The other switches a body off and on and follows what happens to
 * its colliders and its hinge. Changes are followed by at least one step before the results are
 * read.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Physics;

/// <summary>Colliders, bodies and hinges joining and leaving the world in any order.</summary>
public sealed class RegistrationTests : IDisposable
{
    private readonly HeadlessHarness h = Build.Harness();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Casts from y = 5 down to y = -5 and gives the name of the first object hit, or null when
    /// that column is empty.
    /// </summary>
    private static string? HitBelow(float x) => Physics2D.Raycast(new Vector2(x, 5), -Vector2.UnitY, 10, Physics2D.AllLayers).Collider?.GameObject.Name;

    [Fact]
    public void CollidersLeavingFromAnywhereLeaveTheOthersInTheWorld()
    {
        // Boxes one unit wide stand three units apart, so the ray at x = i * 3 can only meet box
        // i.
        var boxes = Enumerable.Range(0, 10).Select(i => Build.Box("b" + i, new Vector2(i * 3, 0), Vector2.One)).ToArray();
        h.Steps(1);
        Assert.Equal(10, h.Runtime.Physics.ColliderCount);

        // Five odd boxes off and b4 destroyed leave 10 - 5 - 1 = 4: b0, b2, b6 and b8.
        for (var i = 1; i < 10; i += 2) boxes[i].GetComponent<BoxCollider2D>()!.Enabled = false;
        EngineObject.Destroy(boxes[4]);
        h.Steps(1);

        Assert.Equal(4, h.Runtime.Physics.ColliderCount);
        for (var i = 0; i < 10; i++)
            Assert.Equal(i % 2 == 0 && i != 4 ? "b" + i : null, HitBelow(i * 3));

        boxes[0].GetComponent<BoxCollider2D>()!.Enabled = false; // the first one, while the last has moved into a gap
        for (var i = 1; i < 10; i += 2) boxes[i].GetComponent<BoxCollider2D>()!.Enabled = true;
        h.Steps(1);
        // Four remained, b0 left and the five odd ones came back: 4 - 1 + 5 = 8.
        Assert.Equal(8, h.Runtime.Physics.ColliderCount);
        for (var i = 0; i < 10; i++)
            Assert.Equal(i != 0 && i != 4 ? "b" + i : null, HitBelow(i * 3));
    }

    [Fact]
    public void ABodySwitchedOffHandsItsCollidersToTheBodyAboveAndTakesThemAndItsHingeBackWhenOn()
    {
        var carrier = Build.Box("carrier", Vector2.Zero, new Vector2(4, 0.5f), RigidbodyType2D.Kinematic);
        var arm = new GameObject("arm");
        arm.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        arm.Transform.LocalPosition = new Vector3(1, -1, 0);
        var armBody = arm.AddComponent<Rigidbody2D>();
        var armCircle = arm.AddComponent<CircleCollider2D>();
        var hinge = arm.AddComponent<HingeJoint2D>(); // pinned at its own centre: it hangs where it is
        hinge.ConnectedBody = carrier.Body();
        var hand = new GameObject("hand");
        hand.Transform.SetParent(arm.Transform, worldPositionStays: false);
        hand.Transform.LocalPosition = new Vector3(0, -1, 0);
        var handBox = hand.AddComponent<BoxCollider2D>();
        h.Steps(1);
        Assert.Same(armBody, armCircle.AttachedRigidbody);
        // hand has no body of its own, so its collider belongs to the nearest one above it, the
        // arm's.
        Assert.Same(armBody, handBox.AttachedRigidbody);
        Assert.NotNull(hinge.Joint);

        armBody.Enabled = false;
        h.Steps(1);
        // Only the carrier is left in the world. The arm's colliders stay and move up to it, while
        // the hinge loses its joint because its own body is gone.
        Assert.Equal(1, h.Runtime.Physics.BodyCount);
        Assert.Same(carrier.Body(), armCircle.AttachedRigidbody);
        Assert.Same(carrier.Body(), handBox.AttachedRigidbody);
        Assert.Null(hinge.Joint);
        // The ray comes from below and meets the hand at y = -2 before the arm at y = -1, which
        // shows that the handed-over collider kept its place.
        Assert.Same(handBox, Physics2D.Raycast(new Vector2(1, -5), Vector2.UnitY, 10, Physics2D.AllLayers).Collider);

        armBody.Enabled = true;
        // Fifty steps make one second, long enough for an arm without its joint to drop well away
        // from y = -1.
        h.Steps(50);
        Assert.Equal(2, h.Runtime.Physics.BodyCount);
        Assert.Same(armBody, armCircle.AttachedRigidbody);
        Assert.Same(armBody, handBox.AttachedRigidbody);
        Assert.NotNull(hinge.Joint);
        Assert.Equal(-1f, arm.Transform.Position.Y, 1); // held by the hinge, not fallen
    }
}
