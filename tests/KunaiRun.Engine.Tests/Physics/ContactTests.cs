/*
 * Checks when contacts begin and end, and who is told. The tests build boxes with Build.Box, step
 * the harness, and compare the messages that the ContactLog on the objects has gathered. Logs are
 * never cleared, so a later comparison repeats the earlier entries and also proves that nothing
 * extra arrived in between. The scenes cover plain movement, switching colliders, leaving the
 * simulation, child colliders, sleeping bodies and handlers that change the scene.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a test starts with its own
    /// empty world, and Dispose ends it.
    /// </summary>
    private readonly HeadlessHarness h = Build.Harness();

    public void Dispose() => h.Dispose();

    [Fact]
    public void ABodyCrossingATriggerBeginsOnceAndEndsOnce()
    {
        var zone = Build.Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        var mover = Build.Box("mover", new Vector2(-3, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic, gravityScale: 0);
        // The zone spans x = -1 to 1 and the mover is 0.25 to either side of its centre. At 5
        // units a second it touches at x = -1.25 after about 0.35 s, leaves at x = 1.25 after
        // about 0.85 s, and is far outside when the steps end.
        mover.Body().Velocity = new Vector2(5, 0);

        h.Steps(100); // two seconds: in and out again

        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerExit:zone" }, mover.Log().Entries);
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerExit:mover" }, zone.Log().Entries);
        Assert.True(mover.Transform.Position.X > 3f);
    }

    [Fact]
    public void ADynamicBoxLandsOnStaticGroundWithOneCollisionAndAnUpwardNormal()
    {
        var ground = Build.Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = Build.Box("box", new Vector2(0, 2), new Vector2(1, 1), RigidbodyType2D.Dynamic);

        h.Steps(150);

        Assert.Equal(new[] { "CollisionEnter:ground" }, box.Log().Entries);
        Assert.Equal(new[] { "CollisionEnter:box" }, ground.Log().Entries);
        // The normal points towards the object that receives the message: up for the box, down for
        // the ground. The last argument is the number of decimals compared.
        Assert.Equal(0f, box.Log().LastNormal.X, 2);
        Assert.Equal(1f, box.Log().LastNormal.Y, 2);
        Assert.Equal(-1f, ground.Log().LastNormal.Y, 2);
        Assert.True(box.Log().LastContactCount > 0);
        // It hit the ground falling: the ground saw it come down.
        Assert.True(ground.Log().LastRelativeVelocity.Y < -3f);
        // Ground top at 0 plus half the box's height gives 0.5. One decimal leaves room for the
        // small gap the solver keeps between shapes.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(box.Body().IsSleeping);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoStaticCollidersNeverTouch(bool withStaticBodies)
    {
        // The boxes overlap from x = -0.5 to 1, so position cannot explain the silence. A null
        // body leaves a collider without any Rigidbody2D, which must behave like an explicit
        // static one.
        var a = Build.Box("a", Vector2.Zero, new Vector2(2, 2), withStaticBodies ? RigidbodyType2D.Static : null, trigger: true);
        var b = Build.Box("b", new Vector2(0.5f, 0), new Vector2(2, 2), withStaticBodies ? RigidbodyType2D.Static : null);

        h.Steps(10);

        Assert.Empty(a.Log().Entries);
        Assert.Empty(b.Log().Entries);
    }

    [Theory]
    [InlineData("zone")]
    [InlineData("sleeper")]
    public void SwitchingAColliderOnInsideATriggerBeginsAndOffEnds(string switched)
    {
        var zone = Build.Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var sleeper = Build.Box("sleeper", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        // Either side may be the one that is switched; the expected messages are the same for
        // both.
        var target = (switched == "zone" ? zone : sleeper).GetComponent<BoxCollider2D>()!;
        // Switched off before the first step, so the overlap that exists from the start produces
        // no message.
        target.Enabled = false;
        h.Steps(100); // long enough for the body to fall asleep
        Assert.True(sleeper.Body().IsSleeping);
        Assert.Empty(sleeper.Log().Entries);

        target.Enabled = true;
        // Enabling has to begin the contact even though the body is asleep and nothing moves.
        h.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:zone" }, sleeper.Log().Entries);
        Assert.Equal(new[] { "TriggerEnter:sleeper" }, zone.Log().Entries);

        // The overlap goes on for 100 steps and must add no entries; the comparison after the
        // switch-off would show them.
        h.Steps(100);
        target.Enabled = false;
        h.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerExit:zone" }, sleeper.Log().Entries);
        Assert.Equal(new[] { "TriggerEnter:sleeper", "TriggerExit:sleeper" }, zone.Log().Entries);
    }

    [Fact]
    public void SwitchingOffAndOnWithinOneStepEndsAndBeginsAgain()
    {
        var zone = Build.Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var body = Build.Box("body", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        h.Steps(2);
        var box = zone.GetComponent<BoxCollider2D>()!;
        // No step runs between the two assignments, so the collider is on again when the
        // simulation next looks. The contact still has to end and begin anew, instead of the two
        // changes cancelling out.
        box.Enabled = false;
        box.Enabled = true;
        h.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerExit:zone", "TriggerEnter:zone" }, body.Log().Entries);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("destroy collider")]
    [InlineData("not simulated")]
    public void LeavingTheSimulationEndsTheContactForTheOtherSide(string how)
    {
        var zone = Build.Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var body = Build.Box("body", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        h.Steps(2);
        // Makes sure the contact exists before it is taken away; otherwise a missing exit could
        // not be told from a missing enter.
        Assert.Equal(new[] { "TriggerEnter:body" }, zone.Log().Entries);

        // Four ways out of the simulation: the whole object switched off, the object destroyed,
        // its collider alone destroyed, or its body no longer simulated. Only the zone's log is
        // read afterwards, as the zone is the side that stays.
        switch (how)
        {
            case "deactivate": body.SetActive(false); break;
            case "destroy": EngineObject.Destroy(body); break;
            case "destroy collider": EngineObject.Destroy(body.GetComponent<BoxCollider2D>()); break;
            case "not simulated": body.Body().Simulated = false; break;
        }
        h.Steps(3);

        Assert.Equal(new[] { "TriggerEnter:body", "TriggerExit:body" }, zone.Log().Entries);
    }

    [Fact]
    public void AChildColliderReportsToItsObjectAndToTheBodysObject()
    {
        var zone = Build.Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var parent = new GameObject("parent");
        // Ten units up is outside the zone, which ends at y = 2, so the first step attaches the
        // child's collider without starting a contact.
        parent.Transform.Position = new Vector3(0, 10, 0);
        var rb = parent.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        var parentLog = parent.AddComponent<ContactLog>();
        var child = Build.Box("child", Vector2.Zero, new Vector2(1, 1));
        // Keeping the local position puts the child at its parent's place, (0, 10), instead of
        // leaving it at the origin inside the zone.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        h.Steps(1);
        Assert.Same(rb, child.GetComponent<BoxCollider2D>()!.AttachedRigidbody);

        parent.Transform.Position = Vector3.Zero; // moving the transform moves the body and its colliders
        h.Steps(1);

        Assert.Equal(new[] { "TriggerEnter:zone" }, child.Log().Entries);
        // The parent has no collider of its own. It hears of the contact because it carries the
        // body that the child's collider belongs to.
        Assert.Equal(new[] { "TriggerEnter:zone" }, parentLog.Entries);
        // The zone gets one message, and it names the object with the collider, not the one with
        // the body.
        Assert.Equal(new[] { "TriggerEnter:child" }, zone.Log().Entries);
    }

    [Fact]
    public void AColliderAnimatedUnderItsBodyMovesWithoutBeingRebuilt()
    {
        var zone = Build.Box("zone", new Vector2(2, 0), new Vector2(1, 1), trigger: true);
        var owner = Build.Box("owner", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic, gravityScale: 0);
        var blade = Build.Box("blade", Vector2.Zero, new Vector2(0.2f, 0.2f), trigger: true);
        blade.Transform.SetParent(owner.Transform, worldPositionStays: false);
        h.Steps(100);
        Assert.True(owner.Body().IsSleeping);
        var box = blade.GetComponent<BoxCollider2D>()!;
        // Kept to compare by reference after the swing: the same instance means that moving and
        // scaling changed the fixture in place.
        var fixture = box.Fixtures[0];

        for (var i = 1; i <= 30; i++)
        {
            // The centre goes from x = 0.1 to 3 while the zone spans 1.5 to 2.5. The blade's front
            // edge gets in at i = 14 (1.4 + 0.114) and its back edge is out at i = 27 (2.7 -
            // 0.127). A rebuilt collider could show up as extra exits and enters.
            blade.Transform.LocalPosition = new Vector3(i * 0.1f, 0, 0); // a swing, one pose per step
            blade.Transform.LocalScale = new Vector3(1 + i * 0.01f, 1, 1);
            h.Steps(1);
        }

        Assert.Same(fixture, box.Fixtures[0]);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerExit:zone" }, blade.Log().Entries);
        Assert.Equal(new[] { "TriggerEnter:blade", "TriggerExit:blade" }, zone.Log().Entries);
        Assert.Equal(Vector3.Zero, owner.Transform.Position);
        // At x = 3 the ray passes clear of the zone, which ends at 2.5, and of the owner at the
        // origin, so only the blade in its final pose can be hit.
        Assert.Equal(3f, Physics2D.Raycast(new Vector2(3, 2), -Vector2.UnitY, 5, ~0).Point.X, 3);
    }

    [Fact]
    public void MovingAStaticColliderOntoASleepingBodyBeginsAContact()
    {
        var sleeper = Build.Box("sleeper", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        var zone = Build.Box("zone", new Vector2(10, 0), new Vector2(2, 2), trigger: true);
        h.Steps(100);
        Assert.True(sleeper.Body().IsSleeping);

        // The static side is the one that moves here. The sleeper does nothing itself, so the
        // moved collider has to bring about the contact.
        zone.Transform.Position = Vector3.Zero;
        h.Steps(1);

        Assert.Equal(new[] { "TriggerEnter:zone" }, sleeper.Log().Entries);
    }

    [Fact]
    public void AKinematicBodyEnteringAStaticTriggerIsReported()
    {
        var zone = Build.Box("zone", Vector2.Zero, new Vector2(2, 2), trigger: true);
        // Neither side is dynamic, yet the trigger must report. The platform touches at x = -1.5
        // after about 0.3 s and leaves at x = 1.5 after about 0.9 s.
        var platform = Build.Box("platform", new Vector2(-3, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic);
        platform.Body().Velocity = new Vector2(5, 0);

        h.Steps(100);

        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerExit:zone" }, platform.Log().Entries);
        Assert.Equal(new[] { "TriggerEnter:platform", "TriggerExit:platform" }, zone.Log().Entries);
    }

    [Fact]
    public void AHandlerThatDeactivatesItsObjectDoesNotBreakDelivery()
    {
        var zone = Build.Box("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        // a covers x = -1.5 to -0.5 and b covers 0.5 to 1.5, so both are inside the zone from the
        // first step without touching each other.
        var a = Build.Box("a", new Vector2(-1, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);
        a.AddComponent<DeactivateOnTrigger>();
        var b = Build.Box("b", new Vector2(1, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic, gravityScale: 0);

        h.Steps(3);

        Assert.False(a.ActiveSelf);
        // Contains is used because the zone also hears from b, and the order of the two is not
        // part of the rule. b's own log must still hold its single enter, even though a switched
        // itself off while messages were going out.
        Assert.Contains("TriggerEnter:a", zone.Log().Entries);
        Assert.Contains("TriggerExit:a", zone.Log().Entries);
        Assert.Equal(new[] { "TriggerEnter:zone" }, b.Log().Entries);
    }

    /// <summary>
    /// Changes the scene from inside a contact message, which is when the engine is still handing
    /// out the others.
    /// </summary>
    private sealed class DeactivateOnTrigger : Behaviour
    {
        protected override void OnTriggerEnter2D(Collider2D other) => GameObject.SetActive(false);
    }
}
