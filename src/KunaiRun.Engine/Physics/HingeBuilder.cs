using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace KunaiRun.Engine;

/// <summary>
/// Builds the solver's revolute joints for the hinges. A hinge waits in the queue until both its bodies are in
/// the world; a body that leaves takes its joints down and queues them again.
/// </summary>
internal sealed class HingeBuilder
{
    private readonly World world;
    private readonly Body ground;
    private readonly List<HingeJoint2D> queue = new(16);
    private readonly List<HingeJoint2D> scratch = new(4);
    private long nextStamp;

    public HingeBuilder(World world)
    {
        this.world = world;
        ground = new Body { BodyType = BodyType.Static, IgnoreCCD = true };
        world.Add(ground);
    }

    public SlotList<HingeJoint2D> Joints { get; } = new(32);

    public void Register(HingeJoint2D j)
    {
        if (j.Registered) return;
        j.Registered = true;
        j.Stamp = ++nextStamp;
        Joints.Add(j);
        Queue(j);
    }

    public void Unregister(HingeJoint2D j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        Destroy(j);
        Joints.Remove(j);
    }

    public void Queue(HingeJoint2D j)
    {
        if (j.NeedsBuild) return;
        j.NeedsBuild = true;
        queue.Add(j);
    }

    /// <summary>The joints built on the body go, and wait for it (or another body) again.</summary>
    public void BodyLeaving(Rigidbody2D rb)
    {
        scratch.AddRange(rb.BuiltJoints);
        // The solver's results depend on the order joints are made: queue them in the order they joined.
        if (scratch.Count > 1) scratch.Sort(ByStamp.Instance);
        foreach (var j in scratch) { Destroy(j); Queue(j); }
        scratch.Clear();
    }

    /// <summary>Builds the queued hinges whose bodies are in the world; the others wait.</summary>
    public void Flush()
    {
        for (var i = queue.Count - 1; i >= 0; i--)
        {
            var j = queue[i];
            if (!j.Registered) { j.NeedsBuild = false; queue.RemoveAt(i); continue; }
            if (TryBuild(j)) { j.NeedsBuild = false; queue.RemoveAt(i); }
        }
    }

    private bool TryBuild(HingeJoint2D j)
    {
        Destroy(j);
        var own = j.GetComponent<Rigidbody2D>();
        if (own?.Body is not { } bodyB) return false;
        var connected = j.ConnectedBody;
        Body bodyA;
        if (connected is null) bodyA = ground;
        else if (connected.Body is { } b) bodyA = b;
        else return false;
        if (bodyA == bodyB) return true; // a body hinged to itself holds nothing

        var worldAnchor = j.Transform.TransformPoint(j.Anchor.ToVector3()).XY();
        if (j.AutoConfigureConnectedAnchor)
            j.StoreConnectedAnchor(connected is null ? worldAnchor : connected.Transform.InverseTransformPoint(worldAnchor.ToVector3()).XY());
        var connectedWorld = connected is null ? j.ConnectedAnchor : connected.Transform.TransformPoint(j.ConnectedAnchor.ToVector3()).XY();
        var localB = bodyB.GetLocalPoint(PhysicsMath.ToAether(worldAnchor));
        var localA = bodyA.GetLocalPoint(PhysicsMath.ToAether(connectedWorld));
        var joint = new RevoluteJoint(bodyA, bodyB, localA, localB) { CollideConnected = false };
        world.Add(joint);
        j.Joint = joint;
        j.BuiltOwn = own;
        j.BuiltConnected = connected;
        own.BuiltJoints.Add(j);
        if (connected is not null && connected != own) connected.BuiltJoints.Add(j);
        j.ApplyLimits();
        bodyA.Awake = true;
        bodyB.Awake = true;
        return true;
    }

    private void Destroy(HingeJoint2D j)
    {
        if (j.Joint is { } joint && joint.World == world) world.Remove(joint);
        j.BuiltOwn?.BuiltJoints.Remove(j);
        j.BuiltConnected?.BuiltJoints.Remove(j);
        j.Joint = null;
        j.BuiltOwn = null;
        j.BuiltConnected = null;
    }

    private sealed class ByStamp : IComparer<HingeJoint2D>
    {
        public static readonly ByStamp Instance = new();
        public int Compare(HingeJoint2D? a, HingeJoint2D? b) => a!.Stamp.CompareTo(b!.Stamp);
    }
}
