using System.Numerics;
using BenchmarkDotNet.Attributes;
using KunaiRun.Engine;

namespace KunaiRun.Bench;

/// <summary>
/// One physics step of a level-sized world: 200 bodies (crates and rolling balls falling onto a row of ground
/// pieces, a few swinging ropes) with 400 colliders, a quarter of them trigger areas, plus the ray casts a
/// level makes per step. Reported per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private HeadlessHarness harness = null!;
    private readonly List<Transform> animated = new();
    private readonly List<Rigidbody2D> switched = new();
    private int frame;
    private EngineRuntime runtime = null!;

    /// <summary>False keeps every body awake: the cost when nothing in the level is at rest.</summary>
    [Params(true, false)]
    public bool SleepAllowed;

    [GlobalSetup]
    public void Setup()
    {
        harness = new HeadlessHarness(new EngineOptions { LogToConsole = false });
        runtime = harness.Runtime;
        var colliders = 0;
        var bodies = 0;
        // Ground: 20 static pieces in a row, each with a trigger area above it.
        for (var i = 0; i < 20; i++)
        {
            var ground = new GameObject("ground" + i);
            ground.Transform.Position = new Vector3(i * 8f, 0, 0);
            ground.AddComponent<BoxCollider2D>().Size = new Vector2(8, 1);
            var area = new GameObject("area" + i);
            area.Transform.Position = new Vector3(i * 8f, 2, 0);
            var box = area.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(6, 2);
            box.IsTrigger = true;
            colliders += 2;
        }
        // Five ropes of eight hinged nodes with trigger capsules, each node with a solid grip circle.
        for (var r = 0; r < 5; r++)
        {
            var anchor = new GameObject("rope" + r);
            anchor.Transform.Position = new Vector3(20 + r * 30, 12, 0);
            var anchorBody = anchor.AddComponent<Rigidbody2D>();
            anchorBody.BodyType = RigidbodyType2D.Static;
            bodies++;
            var previous = anchorBody;
            for (var n = 0; n < 8; n++)
            {
                var node = new GameObject("node");
                node.Transform.SetParent(anchor.Transform, false);
                node.Transform.LocalPosition = new Vector3(0, -n * 0.5f, 0);
                var rb = node.AddComponent<Rigidbody2D>();
                var capsule = node.AddComponent<CapsuleCollider2D>();
                capsule.Size = new Vector2(0.2f, 0.5f);
                capsule.IsTrigger = true;
                node.AddComponent<CircleCollider2D>().Radius = 0.1f;
                var hinge = node.AddComponent<HingeJoint2D>();
                hinge.Anchor = new Vector2(0, 0.25f);
                hinge.ConnectedBody = previous;
                previous = rb;
                bodies++;
                colliders += 2;
            }
            previous.AddForce(new Vector2(800, 0));
        }
        // The rest: crates and balls, each with a solid shape; the first ones also a trigger or a second solid part.
        var extra = 400 - colliders - (200 - bodies);
        var k = 0;
        while (bodies < 200)
        {
            var go = new GameObject("thing" + k);
            go.Transform.Position = new Vector3(k % 80 * 2f, 3 + k / 80 * 1.5f, 0);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.Mass = 1 + k % 3;
            if (k % 2 == 0) go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
            else go.AddComponent<CircleCollider2D>().Radius = 0.4f;
            colliders++;
            if (k < extra && k % 3 == 0)
            {
                var sense = go.AddComponent<CircleCollider2D>();
                sense.Radius = 0.6f;
                sense.IsTrigger = true;
            }
            else if (k < extra)
            {
                var top = new GameObject("top");
                top.Transform.SetParent(go.Transform, false);
                top.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                top.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.2f);
                if (animated.Count < 40) animated.Add(top.Transform);
            }
            if (k < extra) colliders++;
            if (switched.Count < 10 && k % 7 == 0) switched.Add(rb);
            bodies++;
            k++;
        }
        runtime.Frame(0.02f);
        if (!SleepAllowed)
            foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody2D>()) rb.Body!.SleepingAllowed = false;
        for (var i = 0; i < 400; i++) runtime.Frame(0.02f); // the crates land and the ropes swing
        if (runtime.Physics.BodyCount != 200 || runtime.Physics.ColliderCount != 400)
            throw new InvalidOperationException($"{runtime.Physics.BodyCount} bodies, {runtime.Physics.ColliderCount} colliders");
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    /// <summary>One step of the solver with the pose write-back and the contact bookkeeping and delivery.</summary>
    [Benchmark]
    public void Step()
    {
        runtime.MakeCurrent();
        runtime.Physics.Step(0.02f);
        runtime.Physics.DeliverContacts();
    }

    /// <summary>A step in which 40 child colliders are posed anew under their bodies, as an animation does.</summary>
    [Benchmark]
    public void StepWithAnimatedColliders()
    {
        runtime.MakeCurrent();
        frame++;
        var swing = MathF.Sin(frame * 0.2f) * 0.2f;
        for (var i = 0; i < animated.Count; i++) animated[i].LocalPosition = new Vector3(swing, 0.5f, 0);
        runtime.Physics.Step(0.02f);
        runtime.Physics.DeliverContacts();
    }

    /// <summary>
    /// Ten crates switched off and on again (as pooled objects are), with the ray that makes the world build
    /// their shapes again: what joining and leaving costs in a world of 400 colliders.
    /// </summary>
    [Benchmark]
    public bool SwitchTenBodiesOffAndOn()
    {
        runtime.MakeCurrent();
        for (var i = 0; i < switched.Count; i++) switched[i].Enabled = false;
        for (var i = 0; i < switched.Count; i++) switched[i].Enabled = true;
        return Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10, ~0);
    }

    /// <summary>Ten ground rays, as ten characters make per step.</summary>
    [Benchmark]
    public float TenRays()
    {
        runtime.MakeCurrent();
        var sum = 0f;
        for (var i = 0; i < 10; i++)
            sum += Physics2D.Raycast(new Vector2(i * 13.1f, 5), -Vector2.UnitY, 10, ~0).Distance;
        return sum;
    }
}
