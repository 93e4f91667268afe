/*
 * Checks hinges, and checks that a simulation can be repeated exactly. Rope builds a chain of
 * hinged capsules that both the swing test and the determinism test use. The swing test lets the
 * chain settle before pushing its last node, and another test pins a bar to the world with angle
 * limits. The determinism test runs one busy scene twice in separate harnesses and compares the
 * results as text.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Physics;

public sealed class JointAndDeterminismTests
{
    /// <summary>An anchor with five nodes hanging below it, each hinged to the one above, built like a rope.</summary>
    private static (GameObject Anchor, GameObject[] Nodes) Rope(Vector2 at)
    {
        var anchor = new GameObject("anchor");
        anchor.Transform.Position = at.ToVector3();
        var anchorBody = anchor.AddComponent<Rigidbody2D>();
        anchorBody.BodyType = RigidbodyType2D.Static;
        var nodes = new GameObject[5];
        var previous = anchorBody;
        for (var i = 0; i < 5; i++)
        {
            var node = new GameObject("node" + i);
            node.Transform.SetParent(anchor.Transform, worldPositionStays: false);
            // Nodes are children of the static anchor, not of one another, so node i starts i
            // units below it and only the hinges link them.
            node.Transform.LocalPosition = new Vector3(0, -i, 0);
            var rb = node.AddComponent<Rigidbody2D>();
            var capsule = node.AddComponent<CapsuleCollider2D>();
            capsule.Size = new Vector2(0.2f, 1f);
            // Neighbouring capsules meet end to end; as triggers they do not push each other
            // apart.
            capsule.IsTrigger = true;
            var hinge = node.AddComponent<HingeJoint2D>();
            // The top end of the capsule. For node i that is y = 0.5 - i below the anchor, which
            // is also the bottom end of node i - 1, so the links start out already joined.
            hinge.Anchor = new Vector2(0, 0.5f);
            hinge.ConnectedBody = previous;
            previous = rb;
            nodes[i] = node;
        }
        return (anchor, nodes);
    }

    [Fact]
    public void AChainOfFiveHingedBodiesHangsFromItsAnchorAndSwingsWhenPushed()
    {
        using var h = Build.Harness();
        var (anchor, nodes) = Rope(new Vector2(0, 10));
        h.Steps(100);

        // Hanging: straight below the anchor, links held together by the hinges.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(0f, nodes[i].Transform.Position.X, 2);
            // Node i belongs at y = 10 - i; the limit allows it to sag further, but to be no more
            // than 0.6 too high.
            Assert.True(nodes[i].Transform.Position.Y < 10.6f - i, $"node {i} at {nodes[i].Transform.Position}");
        }
        for (var i = 1; i < 5; i++)
            Assert.InRange(Vector3.Distance(nodes[i].Transform.Position, nodes[i - 1].Transform.Position), 0.95f, 1.05f);
        Assert.Equal(new Vector3(0, 10, 0), anchor.Transform.Position);

        var last = nodes[4].Body();
        last.Mass = 5;
        last.AddForce(new Vector2(2000, 0));
        var maxX = 0f;
        var minX = 0f;
        // The furthest points are recorded at each step, since the position at the end could be
        // anywhere in the swing.
        for (var s = 0; s < 150; s++)
        {
            h.Steps(1);
            maxX = MathF.Max(maxX, nodes[4].Transform.Position.X);
            minX = MathF.Min(minX, nodes[4].Transform.Position.X);
        }
        Assert.True(maxX > 1f, $"swung out to {maxX}");
        Assert.True(minX < -0.3f, $"swung back to {minX}");
        // Looser than the 0.95 to 1.05 asked at rest, because the hinges give a little under the
        // pull.
        for (var i = 1; i < 5; i++)
            Assert.InRange(Vector3.Distance(nodes[i].Transform.Position, nodes[i - 1].Transform.Position), 0.9f, 1.1f);
        var top = nodes[0].GetComponent<HingeJoint2D>()!;
        // Node 0's top end, 10 + 0.5, must not have left its place.
        Assert.Equal(10.5f, top.WorldAnchor.Y, 1);
    }

    [Fact]
    public void AHingeWithoutAConnectedBodyPinsToTheWorldAndLimitsHold()
    {
        using var h = Build.Harness();
        var bar = Build.Box("bar", new Vector2(1, 0), new Vector2(2, 0.2f), RigidbodyType2D.Dynamic);
        var hinge = bar.AddComponent<HingeJoint2D>();
        hinge.Anchor = new Vector2(-1, 0); // pinned at the world origin
        hinge.UseLimits = true;
        hinge.LimitMin = -30;
        hinge.LimitMax = 30;
        h.Steps(100);
        // Not set by this test: it is the world position of the bar's own anchor, (1, 0) + (-1,
        // 0).
        Assert.Equal(Vector2.Zero, hinge.ConnectedAnchor);
        // Gravity turns the free right end down, clockwise and so negative, until the lower limit
        // stops it, give or take two degrees.
        Assert.InRange(hinge.JointAngle, -32f, -28f);
        Assert.InRange(hinge.WorldAnchor.Length(), 0f, 0.02f);
    }

    [Fact]
    public void TheSameInputsGiveTheSamePositionsTwice()
    {
        Assert.Equal(Run(), Run());

        static string Run()
        {
            using var h = Build.Harness();
            Build.Box("ground", new Vector2(0, -0.5f), new Vector2(40, 1));
            var crates = new List<GameObject>();
            for (var i = 0; i < 12; i++)
            {
                // i / 4 is a whole-number division and gives the row. Crate 7 is in column 3 of
                // row 1, at x = 2.7 and y = 2.1. Small gaps and different spins make the crates
                // tumble into one another, so even a tiny difference would spread.
                var c = Build.Box("crate" + i, new Vector2(i % 4 * 0.9f, 1 + i / 4 * 1.1f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Dynamic);
                c.Body().AngularVelocity = i * 10;
                crates.Add(c);
            }
            var (_, nodes) = Rope(new Vector2(6, 8));
            nodes[4].Body().AddForce(new Vector2(300, 0));
            h.Steps(120);
            // The R format writes floats so that they read back to the same value, so equal
            // strings mean equal positions and rotations, with no tolerance.
            return string.Join(";", crates.Concat(nodes).Select(c => $"{c.Transform.Position.X:R},{c.Transform.Position.Y:R},{c.Body().Rotation:R}"));
        }
    }
}
