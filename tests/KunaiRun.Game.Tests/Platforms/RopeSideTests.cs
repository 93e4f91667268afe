/*
 * Covers two kinds of rope. RopeCreator builds a chain of hinged nodes under an anchor, and
 * LongRope on the same object governs when that chain can be caught; NewRopeController instead
 * starts an animator's swing after a delay. The creator acts on flags raised before a step, or at
 * once through GenerateNodes. The helpers supply the anchor and node template, and the base class
 * supplies the world, the ninja and the start of the run.
 */
using KunaiRun.Game.Tests.Fixtures;
using static KunaiRun.Game.Tests.Platforms.PlatformBuilders;

namespace KunaiRun.Game.Tests.Platforms;

public sealed class RopeSideTests : RunningWorldTest
{
    /// <summary>
    /// Each part has a use in the tests: the hinge links the chain, and the capsule is the catch
    /// area. As a trigger it notices the ninja without blocking the way.
    /// </summary>
    private static GameObject NodeTemplate()
    {
        var node = GameObject.CreateTemplate("RopeNode");
        node.Tag = "Rope";
        node.Layer = LayerMask.NameToLayer("Rope");
        node.AddComponent<Rigidbody2D>();
        node.AddComponent<HingeJoint2D>();
        var capsule = node.AddComponent<CapsuleCollider2D>();
        capsule.IsTrigger = true;
        capsule.Size = new Vector2(0.35f, 0.7f);
        node.AddComponent<RopeNode>();
        return node;
    }

    /// <summary>
    /// The static body holds the first hinge in place. The node template has to be set before a
    /// rope is generated from this anchor.
    /// </summary>
    private static RopeCreator Anchor(float x, float y)
    {
        var anchor = new GameObject("Rope");
        anchor.Transform.Position = new Vector3(x, y, 0);
        anchor.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        anchor.AddComponent<LineRenderer>();
        var creator = anchor.AddComponent<RopeCreator>();
        creator.node = NodeTemplate();
        return creator;
    }

    /// <summary>
    /// Five nodes over a length of 4 leave four gaps of 1 unit, which is why line point i is
    /// expected at -i. A single node has no gap to share the length over and must still appear, at
    /// the anchor's height.
    /// </summary>
    [Theory]
    [InlineData(5, 4f)]
    [InlineData(1, 4f)]
    public void GeneratingHangsTheNodesUnitsApartBelowTheAnchorEachHingedToTheOneAbove(int count, float length)
    {
        var creator = Anchor(30f, 6f);
        creator.nodeNumber = count;
        creator.length = length;
        creator.generateRope = true;
        w.Step();
        // The creator lowers the flag itself, so one raising gives one rope.
        Assert.False(creator.generateRope);
        var hinges = creator.GetComponentsInChildren<HingeJoint2D>();
        Assert.Equal(count, hinges.Length);
        var line = creator.GetComponent<LineRenderer>()!;
        Assert.Equal(count, line.PositionCount);
        // Walks down the chain: the first hinge must hold to the anchor's body, each later one to
        // the body of the node before it.
        var above = creator.GetComponent<Rigidbody2D>();
        for (var i = 0; i < count; i++)
        {
            // The nodes are siblings under the anchor, not nested in each other, so only the
            // hinges make the chain.
            Assert.Same(creator.Transform, hinges[i].Transform.Parent);
            // Line points are relative to the anchor: the first is 0, not the world height of 6.
            Assert.Equal(new Vector3(0, -i, 0), line.GetPosition(i));
            Assert.Same(above, hinges[i].ConnectedBody);
            above = hinges[i].GetComponent<Rigidbody2D>();
        }
        Assert.Equal(6f, hinges[0].Transform.Position.Y, 3); // the first at the anchor's height
    }

    [Fact]
    public void DeletingLeavesTheAnchorWithATwoPointLineAtTheOrigin()
    {
        var creator = Anchor(30f, 6f);
        creator.generateRope = true;
        w.Step();
        creator.deleteCurrentRope = true;
        w.Step();
        Assert.False(creator.deleteCurrentRope);
        // Inactive children are included, so nodes that were only hidden would still fail this.
        Assert.Empty(creator.GetComponentsInChildren<HingeJoint2D>(includeInactive: true));
        var line = creator.GetComponent<LineRenderer>()!;
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
    }

    /// <summary>A still rope of three catch areas hanging at x, caught once per life.</summary>
    private LongRope Rope(float x)
    {
        // Three nodes over 1.4 are 0.7 apart, as much as a capsule is tall, so the catch areas run
        // from top to bottom without gaps, centred at heights 3.2, 2.5 and 1.8.
        var creator = Anchor(x, 3.2f);
        creator.nodeNumber = 3;
        creator.length = 1.4f;
        creator.GenerateNodes();
        // With static bodies the rope neither sags nor swings, so the ninja meets it at a known
        // place.
        foreach (var body in creator.GetComponentsInChildren<Rigidbody2D>()) body.BodyType = RigidbodyType2D.Static;
        foreach (var node in creator.GetComponentsInChildren<RopeNode>()) new GameObject("Grip").Transform.SetParent(node.Transform, false);
        return creator.GameObject.AddComponent<LongRope>();
    }

    /// <summary>
    /// True only while every capsule is enabled, so a false result needs just one to be off.
    /// </summary>
    private static bool Catchable(LongRope rope) => rope.GetComponentsInChildren<CapsuleCollider2D>().All(c => c.Enabled);

    [Fact]
    public void ACaughtRopeCannotBeCaughtAgainUntilTheNinjaDiesAnywhere()
    {
        var rope = Rope(6f);
        var crate = new GameObject("Crate") { Tag = "Enemy" };
        // Within the middle catch area, and without gravity it stays there, so the touch lasts
        // through the steps that follow.
        crate.Transform.Position = new Vector3(6f, 2.4f, 0);
        crate.AddComponent<Rigidbody2D>().GravityScale = 0f;
        crate.AddComponent<CircleCollider2D>().Radius = 0.3f; // a non-player touch changes nothing
        w.Step(3);
        Assert.True(Catchable(rope));
        Run();
        Assert.True(w.StepUntil(() => P.Swinging, 2f));
        Assert.True(rope.PlayerOnTheRopeNow);
        Assert.False(Catchable(rope));
        rope.PlayerOnTheRope(); // touched again while hanging: nothing changes
        Assert.False(Catchable(rope));
        P.Jump();
        w.StepSeconds(1.5f);
        Assert.False(Catchable(rope), "still off after the ninja let go");
        var died = false;
        w.Manager.PlayerDeathMessageToEnemies += () => died = true;
        P.PlayerDie();
        // No step comes between the death and these checks: the message goes out, and the rope is
        // freed, inside the PlayerDie call.
        Assert.True(died);
        Assert.True(Catchable(rope));
        Assert.False(rope.PlayerOnTheRopeNow);
    }

    [Theory]
    [InlineData(false, 0f, 1)]
    [InlineData(true, 1.5f, 96)] // 96 frames of 1/64 s: exactly 1.5 s counted
    public void AnAnimatedRopeStartsItsSwingOnTheFrameItsCountedTimeReachesItsDelay(bool delayAtFirst, float delay, int frame)
    {
        var rope = new GameObject("AnimatedRope");
        // Kept inactive while it is put together, so the controller first wakes with its animator,
        // direction and delay already set.
        rope.SetActive(false);
        var animator = rope.AddComponent<Animator>();
        var swing = new AnimatorController("swing");
        swing.AddParameter("Left", AnimatorControllerParameterType.Bool);
        swing.AddParameter("Right", AnimatorControllerParameterType.Bool);
        swing.AddState("Hang", null);
        animator.controller = swing;
        var controller = rope.AddComponent<NewRopeController>();
        controller.direction = NewRopeController.StartDirection.Right;
        controller.delayAtFirst = delayAtFirst;
        controller.delay = delay;
        rope.SetActive(true);
        // Checks each frame before the expected one, so an early start is caught on its own frame.
        // For an expected frame of 1 the loop does not run. Sixty-fourths add up exactly in
        // binary, so no rounding can shift the count of 96.
        for (var f = 1; f < frame; f++)
        {
            w.Harness.Step(1, Frame);
            Assert.False(controller.Activated, $"started early, on frame {f}");
        }
        w.Harness.Step(1, Frame);
        Assert.True(controller.Activated);
        Assert.True(animator.GetBool("Right"));
        Assert.False(animator.GetBool("Left"));
        rope.SetActive(false);
        Assert.False(controller.Activated); // re-armed: it waits again when shown again
    }
}
