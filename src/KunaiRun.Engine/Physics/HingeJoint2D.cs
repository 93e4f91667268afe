using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace KunaiRun.Engine;

/// <summary>
/// A revolute joint: pins a point of this object's body to a point of the connected body, or to a fixed point
/// of the world when there is none. Needs a <see cref="Rigidbody2D"/> on the same object.
/// </summary>
public sealed class HingeJoint2D : Behaviour, ISlotted
{
    [SerializeField] private Rigidbody2D? connectedBody;
    [SerializeField] private Vector2 anchor;
    [SerializeField] private Vector2 connectedAnchor;
    [SerializeField] private bool autoConfigureConnectedAnchor = true;
    [SerializeField] private bool useLimits;
    [SerializeField] private float limitMin;
    [SerializeField] private float limitMax = 359f;

    internal RevoluteJoint? Joint;
    internal Rigidbody2D? BuiltOwn;
    internal Rigidbody2D? BuiltConnected;
    internal bool Registered;
    internal bool NeedsBuild;
    internal long Stamp;
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>The body at the other end; null pins the joint to the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set { if (connectedBody != value) { connectedBody = value; Rebuild(); } }
    }

    /// <summary>The pinned point in this object's local space.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set { if (anchor != value) { anchor = value; Rebuild(); } }
    }

    /// <summary>The pinned point in the connected body's local space, or in the world when there is no connected body.</summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set { if (connectedAnchor != value) { connectedAnchor = value; autoConfigureConnectedAnchor = false; Rebuild(); } }
    }

    /// <summary>When set, the connected anchor is placed where the anchor lies at the moment the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { if (autoConfigureConnectedAnchor != value) { autoConfigureConnectedAnchor = value; Rebuild(); } }
    }

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; ApplyLimits(); }
    }

    /// <summary>Lowest angle in degrees of this body relative to the connected one, from where the joint was made.</summary>
    public float LimitMin
    {
        get => limitMin;
        set { limitMin = value; ApplyLimits(); }
    }

    /// <summary>Highest angle in degrees (see <see cref="LimitMin"/>).</summary>
    public float LimitMax
    {
        get => limitMax;
        set { limitMax = value; ApplyLimits(); }
    }

    /// <summary>The current angle in degrees of this body relative to the connected one, from where the joint was made.</summary>
    public float JointAngle => Joint is null ? 0f : Joint.JointAngle * MathUtil.Rad2Deg;

    /// <summary>The anchor in world space.</summary>
    public Vector2 WorldAnchor => Joint is null ? Transform.TransformPoint(anchor.ToVector3()).XY() : PhysicsMath.FromAether(Joint.WorldAnchorB);

    internal void StoreConnectedAnchor(Vector2 value) => connectedAnchor = value;

    internal void ApplyLimits()
    {
        if (Joint is null) return;
        Joint.LimitEnabled = useLimits;
        Joint.SetLimits(MathF.Min(limitMin, limitMax) * MathUtil.Deg2Rad, MathF.Max(limitMin, limitMax) * MathUtil.Deg2Rad);
    }

    private void Rebuild()
    {
        if (Registered) Runtime?.Physics.Builder.Hinges.Queue(this);
    }

    protected override void OnEnable() => Runtime?.Physics.Builder.Hinges.Register(this);

    protected override void OnDisable() => Runtime?.Physics.Builder.Hinges.Unregister(this);

    protected override void OnDestroy() => Runtime?.Physics.Builder.Hinges.Unregister(this);
}
