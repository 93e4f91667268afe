/*
 * Checks how a player catches a rope, hangs from it and lets go, both from a run and from a dash.
 * Segment builds a motionless rope in the player's path, and each test then moves the player into
 * it and waits for P.Swinging. Catching hands the player over from physics to the rope's grip, and
 * Jump() is the way back, so the tests compare parent, simulation and gravity on both sides of
 * that call.
 */
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Player;

public sealed class RopeTests : RunningWorldTest
{
    /// <summary>A still one-node rope: a catch area tagged "Rope" whose first child is the grip, under a rope that is caught once.</summary>
    private GameObject Segment(float x, float y)
    {
        var rope = new GameObject("Rope");
        // The rope stays inactive until the node, its trigger and its grip are in place, so its
        // components do not start on a half-built hierarchy.
        rope.SetActive(false);
        rope.AddComponent<LongRope>();
        var node = new GameObject("RopeNode") { Tag = "Rope", Layer = LayerMask.NameToLayer("Rope") };
        node.Transform.SetParent(rope.Transform, false);
        // Set after parenting and in world units, so x and y are where the player meets the node.
        node.Transform.Position = new Vector3(x, y, 0);
        var capsule = node.AddComponent<CapsuleCollider2D>();
        capsule.IsTrigger = true;
        capsule.Size = new Vector2(0.4f, 0.8f);
        node.AddComponent<RopeNode>();
        var grip = new GameObject("Grip");
        // The grip must be the node's first child: the catching test looks it up with GetChild(0).
        grip.Transform.SetParent(node.Transform, false);
        rope.SetActive(true);
        return node;
    }

    [Fact]
    public void CatchingARopeHangsTheNinjaAndAJumpLetsGoWithAnOrdinaryJump()
    {
        var node = Segment(6f, 1.2f);
        Run();
        Assert.True(w.StepUntil(() => P.Swinging, 2f));
        Assert.False(P.Move);
        // With simulation off, the body no longer falls or runs by itself and the player stays
        // with the grip it is parented to.
        Assert.False(w.Body.Simulated);
        Assert.Same(node.Transform.GetChild(0), P.Transform.Parent);
        Assert.Equal(90f, P.Transform.LocalEulerAngles.Z, 2);
        w.StepSeconds(0.5f);
        Assert.True(P.Swinging, "it hangs until it jumps");

        P.Jump();
        Assert.False(P.Swinging);
        Assert.Null(P.Transform.Parent);
        Assert.True(w.Body.Simulated);
        // The release has to undo the whole catch: parent, simulation and the running gravity
        // scale of 4.
        Assert.Equal(4f, w.Body.GravityScale);
        Assert.True(P.SecondJumpAvailable, "leaving a rope is a first jump");
        w.Step(2);
        Assert.True(w.Body.Velocity.Y > 8f);
    }

    [Fact]
    public void ARopeCaughtMidDashEndsTheDashAndKeepsGravityOffUntilTheRelease()
    {
        Segment(5f, 2.4f);
        Run();
        // The angle matches the aim: a direction of (1, 0.5) points about 26.6 degrees upward,
        // passed as 27.
        w.Buttons.StartCoroutine(P.Dashing(new Vector2(1, 0.5f), 27f));
        Assert.True(w.StepUntil(() => P.Swinging, 1f));
        w.Step(2);
        Assert.False(P.IsDashing);
        // A dash that ends by itself puts gravity back to 4. Here the player is hanging when the
        // dash ends, so the scale must stay 0 until Jump() releases it.
        Assert.Equal(0f, w.Body.GravityScale);
        P.Jump();
        Assert.Equal(4f, w.Body.GravityScale);
    }
}
