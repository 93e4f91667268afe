using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent.
/// World values are derived through the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;
    private Matrix4x4 worldToLocal;
    private bool invertible;
    private int inverseVersion = -1;

    internal Transform() { }

    /// <summary>Set whenever this transform or one above it is moved from outside the physics; cleared by whoever reads it.</summary>
    public bool HasChanged { get; set; }

    /// <summary>Bumped on every change of this transform or one above it.</summary>
    internal int Version { get; private set; }

    private static int structureVersion;

    /// <summary>
    /// Bumped whenever any object gains or loses a parent or a component, in any game of the process: what was
    /// found by walking up the hierarchy and looking at components holds while it stays the same.
    /// </summary>
    internal static int StructureVersion => Volatile.Read(ref structureVersion);

    internal static void StructureChanged() => Interlocked.Increment(ref structureVersion);

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    internal List<Transform> Children => children;
    public Transform Root => parent is null ? this : parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set
        {
            if (parent is null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            if (parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World scale, assuming no skew (the 2D case).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix { get { UpdateWorld(); return localToWorld; } }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        TryGetWorldToLocal(out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/>, kept until this transform or one above it changes; false when there is none.</summary>
    internal bool TryGetWorldToLocal(out Matrix4x4 inverse)
    {
        if (inverseVersion != Version)
        {
            invertible = Matrix4x4.Invert(LocalToWorldMatrix, out worldToLocal);
            inverseVersion = Version;
        }
        inverse = worldToLocal;
        return invertible;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns about the z axis by the given degrees, counter-clockwise positive.</summary>
    public void RotateZ(float degrees) =>
        LocalRotation = localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; by default the world position, rotation and scale stay where they are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");

        var wasActive = GameObject.ActiveInHierarchy;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        if (parent is not null) parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        parent = newParent;
        StructureChanged();
        if (parent is not null)
        {
            parent.children.Add(this);
            GameObject.Scene?.RemoveRoot(GameObject);
            if (GameObject.Scene != parent.GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);

        if (worldPositionStays)
        {
            localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            if (parent is null) localScale = worldScale;
            else
            {
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        GameObject.HierarchyActivationChanged(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>Path from the given ancestor, names joined by '/'; empty for the ancestor itself.</summary>
    public string PathFrom(Transform ancestor)
    {
        if (this == ancestor) return string.Empty;
        var parts = new List<string>();
        for (var t = this; t is not null && t != ancestor; t = t.parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>Physics writes back here after a step without flagging the move as external.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        // Both parts at once, so the objects below are marked once per step, not once per part.
        Vector3 newPosition;
        Quaternion newRotation;
        if (parent is null)
        {
            newPosition = position;
            newRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            newPosition = parent.InverseTransformPoint(position);
            newRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        if (newPosition == localPosition && newRotation == localRotation) return;
        var changed = HasChanged;
        localPosition = newPosition;
        localRotation = newRotation;
        MarkDirty();
        HasChanged = changed;
    }

    private void MarkDirty()
    {
        worldDirty = true;
        HasChanged = true;
        Version++;
        foreach (var c in children) c.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
