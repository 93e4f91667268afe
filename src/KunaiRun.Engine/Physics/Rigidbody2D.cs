using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace KunaiRun.Engine;

/// <summary>
/// A 2D rigid body. It moves its object's transform after each physics step; moving the transform from code
/// moves the body before the next one. Colliders on this object and below it (down to the next body) move with it.
/// </summary>
public sealed class Rigidbody2D : Behaviour, ISlotted
{
    [SerializeField] private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private float mass = 1f;
    [SerializeField] private float gravityScale = 1f;
    [SerializeField] private bool freezeRotation;
    [SerializeField] private bool simulated = true;
    [SerializeField] private float linearDamping;
    [SerializeField] private float angularDamping = 0.05f;

    // Run-time state kept by the physics world.
    internal Body? Body;
    internal bool MassDirty;
    /// <summary>The colliders whose shapes are on this body, and the hinges built on it.</summary>
    internal readonly List<Collider2D> AttachedColliders = new(2);
    internal readonly List<HingeJoint2D> BuiltJoints = new(0);
    int ISlotted.Slot { get; set; } = -1;
    internal Vector2 PendingForce;
    internal float PendingTorque;
    internal Vector2? PendingMove;
    internal Vector2 VelocityBeforeMove;
    internal Vector2 PreStepVelocity;
    internal float ContinuousThreshold = float.PositiveInfinity;
    internal Vector2 PreviousPosition, CurrentPosition;
    internal float PreviousAngle, CurrentAngle;
    private Vector2 storedVelocity;
    private float storedAngularVelocity;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (Body is not null) BodySync.ApplyBodyType(this);
        }
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null ? storedVelocity : PhysicsMath.FromAether(Body.LinearVelocity);
        set
        {
            if (bodyType == RigidbodyType2D.Static) return;
            storedVelocity = value;
            if (Body is not null)
            {
                Body.LinearVelocity = PhysicsMath.ToAether(value);
                if (value != Vector2.Zero) Body.Awake = true;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body is null ? storedAngularVelocity : Body.AngularVelocity * MathUtil.Rad2Deg;
        set
        {
            if (bodyType == RigidbodyType2D.Static) return;
            storedAngularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value * MathUtil.Deg2Rad;
                if (value != 0f) Body.Awake = true;
            }
        }
    }

    /// <summary>World position of the body. Setting it moves the body and its object at once.</summary>
    public Vector2 Position
    {
        get => Body is null ? Transform.Position.XY() : PhysicsMath.FromAether(Body.Position);
        set
        {
            if (Body is null) { Transform.Position = value.ToVector3(Transform.Position.Z); return; }
            BodySync.Teleport(this, value, Body.Rotation);
        }
    }

    /// <summary>Rotation of the body in degrees, counter-clockwise positive.</summary>
    public float Rotation
    {
        get => Body is null ? PhysicsMath.AngleOf(Transform) * MathUtil.Rad2Deg : Body.Rotation * MathUtil.Rad2Deg;
        set
        {
            if (Body is null) { Transform.Rotation = MathUtil.RotationZ(value); return; }
            BodySync.Teleport(this, FromAetherPosition(), value * MathUtil.Deg2Rad);
        }
    }

    /// <summary>Multiplies the world's gravity for this body: 0 floats, 1 falls normally.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

    /// <summary>Mass in kilograms; the colliders spread it over their area.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be 0 or more.");
            if (mass == value) return;
            mass = value;
            if (Body is not null) BodyMass.Apply(this);
        }
    }

    /// <summary>A body that is not simulated keeps its colliders out of contacts and ray casts and does not move.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (Body is not null) BodySync.ApplySimulated(this);
        }
    }

    /// <summary>Keeps the body from turning.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation == value) return;
            freezeRotation = value;
            if (Body is not null)
            {
                Body.FixedRotation = value;
                BodyMass.Apply(this);
            }
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = value; if (Body is not null) Body.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = value; if (Body is not null) Body.AngularDamping = value; }
    }

    /// <summary>Whether the solver has put the body to sleep (a sleeping body is woken by any change made to it).</summary>
    public bool IsSleeping => Body is not null && !Body.Awake;

    /// <summary>The position to draw the body at: between the last two steps, by how far the clock is towards the next.</summary>
    public Vector2 InterpolatedPosition
    {
        get
        {
            if (Interpolates) return Vector2.Lerp(PreviousPosition, CurrentPosition, Blend);
            // A body out of the simulation hanging under a moving one is drawn with its carrier.
            if (Carrier is { } carrier) return carrier.InterpolatePoint(Transform.Position).XY();
            return Transform.Position.XY();
        }
    }

    /// <summary>The rotation in degrees to draw the body at (see <see cref="InterpolatedPosition"/>).</summary>
    public float InterpolatedRotation
    {
        get
        {
            if (Interpolates) return (PreviousAngle + (CurrentAngle - PreviousAngle) * Blend) * MathUtil.Rad2Deg;
            var own = PhysicsMath.AngleOf(Transform) * MathUtil.Rad2Deg;
            return Carrier is { } carrier ? own + carrier.InterpolationTurn : own;
        }
    }

    /// <summary>
    /// Where to draw a world point carried by this body (its object or anything under it):
    /// the point is moved from the body's last step pose to its interpolated pose.
    /// </summary>
    public Vector3 InterpolatePoint(Vector3 worldPoint)
    {
        if (!Interpolates) return worldPoint;
        var t = Blend;
        var angle = PreviousAngle + (CurrentAngle - PreviousAngle) * t;
        var pos = Vector2.Lerp(PreviousPosition, CurrentPosition, t);
        var local = worldPoint.XY() - CurrentPosition;
        var turn = angle - CurrentAngle;
        var (s, c) = MathF.SinCos(turn);
        var moved = new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c) + pos;
        return new Vector3(moved.X, moved.Y, worldPoint.Z);
    }

    /// <summary>The difference in degrees between the drawn and the stepped rotation (see <see cref="InterpolatePoint"/>).</summary>
    public float InterpolationTurn => Interpolates ? (PreviousAngle - CurrentAngle) * (1f - Blend) * MathUtil.Rad2Deg : 0f;

    /// <summary>The nearest simulated body above this one, when this one is out of the simulation.</summary>
    private Rigidbody2D? Carrier
    {
        get
        {
            if (Body is { Enabled: true } || Transform.Parent is not { } parent) return null;
            var carrier = PhysicsBuilder.FindOwner(parent);
            return carrier is not null && carrier.Interpolates ? carrier : null;
        }
    }

    private bool Interpolates => Body is { Enabled: true } && bodyType != RigidbodyType2D.Static && !Transform.HasChanged;

    private float Blend => Runtime?.FixedStepBlend ?? 1f;

    /// <summary>
    /// Adds a force. <see cref="ForceMode2D.Force"/> acts in the next physics step (velocity change = force × step ÷ mass);
    /// <see cref="ForceMode2D.Impulse"/> changes the velocity at once by impulse ÷ mass.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) { PendingForce += force; return; }
        if (Body is null) { storedVelocity += force / MathF.Max(mass, BodyMass.MinMass); return; }
        Body.ApplyLinearImpulse(PhysicsMath.ToAether(force));
        Body.Awake = true;
    }

    /// <summary>Adds a torque, counter-clockwise positive, in the same two modes as <see cref="AddForce"/>.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || freezeRotation) return;
        if (mode == ForceMode2D.Force) { PendingTorque += torque; return; }
        if (Body is null) return;
        Body.ApplyAngularImpulse(torque);
        Body.Awake = true;
    }

    /// <summary>Moves the body to the position during the next physics step, pushing what is in the way (kinematic bodies).</summary>
    public void MovePosition(Vector2 position)
    {
        if (Body is null || bodyType == RigidbodyType2D.Static) { Position = position; return; }
        PendingMove = position;
        Body.Awake = true;
    }

    public void WakeUp()
    {
        if (Body is not null) Body.Awake = true;
    }

    public void Sleep()
    {
        if (Body is not null) Body.Awake = false;
    }

    protected override void OnEnable() => Runtime?.Physics.Builder.Register(this);

    protected override void OnDisable() => Runtime?.Physics.Builder.Unregister(this);

    protected override void OnDestroy() => Runtime?.Physics.Builder.Unregister(this);

    internal Vector2 StoredVelocity => storedVelocity;
    internal float StoredAngularVelocity => storedAngularVelocity;

    internal BodyType SolverType => bodyType switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal void CaptureVelocity()
    {
        if (Body is null) return;
        storedVelocity = PhysicsMath.FromAether(Body.LinearVelocity);
        storedAngularVelocity = Body.AngularVelocity * MathUtil.Rad2Deg;
    }

    private Vector2 FromAetherPosition() => Body is null ? Transform.Position.XY() : PhysicsMath.FromAether(Body.Position);

    internal void ResetInterpolation()
    {
        if (Body is null) return;
        CurrentPosition = PreviousPosition = PhysicsMath.FromAether(Body.Position);
        CurrentAngle = PreviousAngle = Body.Rotation;
    }

}
