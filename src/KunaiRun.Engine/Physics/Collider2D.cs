using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace KunaiRun.Engine;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the nearest <see cref="Rigidbody2D"/> at or above it in the
/// hierarchy, else to a static body of its own. It takes part while it is enabled on an active object.
/// </summary>
public abstract class Collider2D : Behaviour, ISlotted
{
    [SerializeField] private bool isTrigger;
    [SerializeField] private Vector2 offset;
    [SerializeField] private float friction = 0.4f;
    [SerializeField] private float bounciness;

    // Run-time state kept by the physics world.
    internal readonly List<Fixture> Fixtures = new(1);
    internal Rigidbody2D? Owner;
    internal Body? OwnBody;
    internal Matrix3x2 BuiltRelative;
    internal int BuiltLayer = -1;
    internal bool Registered;
    internal bool QueuedForBuild;
    /// <summary>Bumped each time the collider joins the simulation, so a switch off and on reads as end and begin.</summary>
    internal int Generation;
    /// <summary>When it last joined: colliders are rebuilt in the order they joined.</summary>
    internal long Stamp;
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>A sensor: reports trigger contacts and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value) { offset = value; ShapeChanged(); } }
    }

    /// <summary>Friction against other colliders (the two values are mixed by their geometric mean); 0 slides freely.</summary>
    public float Friction
    {
        get => friction;
        set { if (friction != value) { friction = value; ShapeChanged(); } }
    }

    /// <summary>Restitution: 0 does not bounce, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { if (bounciness != value) { bounciness = value; ShapeChanged(); } }
    }

    /// <summary>The body this collider moves with, or null for a collider with a static body of its own.</summary>
    public Rigidbody2D? AttachedRigidbody => Registered && Fixtures.Count > 0 ? Owner : PhysicsBuilder.FindOwner(Transform);

    /// <summary>The world-space bounding box of the shape.</summary>
    public Rect Bounds
    {
        get
        {
            var m = PhysicsMath.ToMatrix3x2(Transform.LocalToWorldMatrix);
            return ComputeBounds(m);
        }
    }

    /// <summary>Whether the point lies inside this collider (false while it takes no part).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!Registered) return false;
        LiveRuntime.Physics.Builder.Flush();
        var p = new AVec(point.X, point.Y);
        for (var i = 0; i < Fixtures.Count; i++)
            if (Fixtures[i].Body is { Enabled: true } && Fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    protected override void OnEnable() => Runtime?.Physics.Builder.Register(this);

    protected override void OnDisable() => Runtime?.Physics.Builder.Unregister(this);

    protected override void OnDestroy() => Runtime?.Physics.Builder.Unregister(this);

    /// <summary>Asks for the fixtures to be built again before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (Registered) Runtime?.Physics.Builder.QueueBuild(this);
    }

    /// <summary>Describes the solver shapes, mapped by <paramref name="toBody"/> from this object's local space into the body's.</summary>
    internal abstract void DescribeShapes(Matrix3x2 toBody, List<ShapeSpec> into);

    internal abstract Rect ComputeBounds(Matrix3x2 toWorld);

    // ---- shape helpers shared by the colliders ----

    internal static float ScaleOf(Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    internal static void AddBox(Matrix3x2 m, Vector2 centre, Vector2 half, List<ShapeSpec> into)
    {
        half = Vector2.Abs(half);
        if (half.X < 1e-4f || half.Y < 1e-4f) return;
        var det = m.GetDeterminant();
        if (MathF.Abs(det) * half.X * half.Y < 1e-8f) return;
        var a = Vector2.Transform(centre + new Vector2(-half.X, -half.Y), m);
        var b = Vector2.Transform(centre + new Vector2(half.X, -half.Y), m);
        var c = Vector2.Transform(centre + new Vector2(half.X, half.Y), m);
        var d = Vector2.Transform(centre + new Vector2(-half.X, half.Y), m);
        // A mirrored object turns the winding round; the solver wants counter-clockwise.
        into.Add(det < 0 ? ShapeSpec.Box(d, c, b, a) : ShapeSpec.Box(a, b, c, d));
    }

    internal static void AddCircle(Matrix3x2 m, Vector2 centre, float radius, List<ShapeSpec> into)
    {
        var r = MathF.Abs(radius) * ScaleOf(m);
        if (r < 1e-4f) return;
        into.Add(ShapeSpec.Circle(Vector2.Transform(centre, m), r));
    }

    internal static Rect BoxBounds(Matrix3x2 m, Vector2 centre, Vector2 half)
    {
        var a = Vector2.Transform(centre + new Vector2(-half.X, -half.Y), m);
        var b = Vector2.Transform(centre + new Vector2(half.X, -half.Y), m);
        var c = Vector2.Transform(centre + new Vector2(half.X, half.Y), m);
        var d = Vector2.Transform(centre + new Vector2(-half.X, half.Y), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    internal static Rect CircleBounds(Matrix3x2 m, Vector2 centre, float radius)
    {
        var c = Vector2.Transform(centre, m);
        var r = MathF.Abs(radius) * ScaleOf(m);
        return new Rect(c.X - r, c.Y - r, 2 * r, 2 * r);
    }
}

/// <summary>One solver shape of a collider in its body's space: a circle or a four-cornered polygon (counter-clockwise).</summary>
internal readonly struct ShapeSpec
{
    private ShapeSpec(bool isCircle, Vector2 centre, float radius, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        IsCircle = isCircle; Centre = centre; Radius = radius; P0 = p0; P1 = p1; P2 = p2; P3 = p3;
    }

    public readonly bool IsCircle;
    public readonly Vector2 Centre;
    public readonly float Radius;
    public readonly Vector2 P0, P1, P2, P3;

    public static ShapeSpec Circle(Vector2 centre, float radius) => new(true, centre, radius, default, default, default, default);
    public static ShapeSpec Box(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) => new(false, default, 0f, p0, p1, p2, p3);

    public Vector2 Corner(int i) => i switch { 0 => P0, 1 => P1, 2 => P2, _ => P3 };

    public Shape Create()
    {
        if (IsCircle) return new CircleShape(Radius, 1f) { Position = PhysicsMath.ToAether(Centre) };
        return new PolygonShape(new Vertices(4) { PhysicsMath.ToAether(P0), PhysicsMath.ToAether(P1), PhysicsMath.ToAether(P2), PhysicsMath.ToAether(P3) }, 1f);
    }

    /// <summary>Moves an existing shape of the same kind onto this one without allocating; false when it cannot.</summary>
    public bool TryUpdate(Shape shape)
    {
        if (IsCircle)
        {
            if (shape is not CircleShape circle) return false;
            circle.Position = PhysicsMath.ToAether(Centre);
            circle.Radius = Radius;
            return true;
        }
        if (shape is not PolygonShape polygon || polygon.Vertices.Count != 4 || polygon.Normals.Count != 4) return false;
        var v = polygon.Vertices;
        var n = polygon.Normals;
        for (var i = 0; i < 4; i++) v[i] = PhysicsMath.ToAether(Corner(i));
        for (var i = 0; i < 4; i++)
        {
            var edge = v[(i + 1) % 4] - v[i];
            var normal = new AVec(edge.Y, -edge.X);
            normal.Normalize();
            n[i] = normal;
        }
        polygon.Density = polygon.Density; // recomputes the area and centroid
        return true;
    }
}

/// <summary>A rectangle of the given size around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    internal override void DescribeShapes(Matrix3x2 toBody, List<ShapeSpec> into) => AddBox(toBody, Offset, size / 2, into);

    internal override Rect ComputeBounds(Matrix3x2 toWorld) => BoxBounds(toWorld, Offset, size / 2);
}

/// <summary>A circle of the given radius around the offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    internal override void DescribeShapes(Matrix3x2 toBody, List<ShapeSpec> into) => AddCircle(toBody, Offset, radius, into);

    internal override Rect ComputeBounds(Matrix3x2 toWorld) => CircleBounds(toWorld, Offset, radius);
}

/// <summary>A capsule fitting the given size: a box with a half circle at each end along its direction.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    [SerializeField] private Vector2 size = new(0.5f, 1f);
    [SerializeField] private CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    public CapsuleDirection2D Direction
    {
        get => direction;
        set { if (direction != value) { direction = value; ShapeChanged(); } }
    }

    internal override void DescribeShapes(Matrix3x2 toBody, List<ShapeSpec> into)
    {
        var s = Vector2.Abs(size);
        var vertical = direction == CapsuleDirection2D.Vertical;
        var radius = (vertical ? s.X : s.Y) / 2;
        var halfLength = MathF.Max(0f, (vertical ? s.Y : s.X) / 2 - radius);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        // The end circles scale with the axis across the capsule.
        var across = vertical ? new Vector2(toBody.M11, toBody.M12) : new Vector2(toBody.M21, toBody.M22);
        var r = radius * across.Length();
        if (r < 1e-4f) return;
        var a = Vector2.Transform(Offset + axis * halfLength, toBody);
        var b = Vector2.Transform(Offset - axis * halfLength, toBody);
        into.Add(ShapeSpec.Circle(a, r));
        if (halfLength <= 1e-4f) return;
        into.Add(ShapeSpec.Circle(b, r));
        AddBox(toBody, Offset, vertical ? new Vector2(radius, halfLength) : new Vector2(halfLength, radius), into);
    }

    internal override Rect ComputeBounds(Matrix3x2 toWorld) => BoxBounds(toWorld, Offset, Vector2.Abs(size) / 2);
}
