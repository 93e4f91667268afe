using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>One bone: a transform below the character's object, posed relative to its parent bone.</summary>
public sealed record BoneDefinition(string Name, string? Parent, Vector2 Position, float Rotation, float Length);

/// <summary>A sprite drawn on a bone: offset, turn and scale in the bone's space, an optional pivot override and a draw order.</summary>
public sealed record SpritePart(string Bone, string SpriteName, Vector2 Offset, float Rotation, Vector2 Scale, int Order)
{
    /// <summary>Pivot as a fraction of the sprite; null keeps the sprite's own pivot.</summary>
    public Vector2? Pivot { get; init; }

    /// <summary>Multiplied into the part's colour (the scarf can be red on a black body).</summary>
    public Color Color { get; init; } = Color.White;

    /// <summary>The sprite itself, when a painter built the skeleton in code.</summary>
    public Sprite? Sprite { get; init; }
}

/// <summary>A two-bone limb posed toward a target while its group object is active.</summary>
public sealed record LimbDefinition(string Group, string Name, string Root, string Mid, string End, string Target, bool BendPositive);

/// <summary>
/// A character's bone hierarchy with the sprite parts on it and its limb solvers.
/// Loaded from data (content/animations/skeletons) or built in code; registered by name in the asset registry.
/// </summary>
public sealed class Skeleton
{
    private readonly List<BoneDefinition> bones = new();
    private readonly List<SpritePart> parts = new();
    private readonly List<LimbDefinition> limbs = new();

    public Skeleton(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<BoneDefinition> Bones => bones;
    public IReadOnlyList<SpritePart> Parts => parts;
    public IReadOnlyList<LimbDefinition> Limbs => limbs;

    public Skeleton AddBone(string name, string? parent, Vector2 position, float rotation = 0f, float length = 0f)
    {
        bones.Add(new BoneDefinition(name, string.IsNullOrEmpty(parent) ? null : parent, position, rotation, length));
        return this;
    }

    public Skeleton AddPart(SpritePart part)
    {
        parts.Add(part);
        return this;
    }

    public Skeleton AddPart(string bone, string spriteName, Vector2 offset, int order, float rotation = 0f) =>
        AddPart(new SpritePart(bone, spriteName, offset, rotation, Vector2.One, order));

    public Skeleton AddLimb(LimbDefinition limb)
    {
        limbs.Add(limb);
        return this;
    }

    public int IndexOfBone(string name)
    {
        for (var i = 0; i < bones.Count; i++) if (bones[i].Name == name) return i;
        return -1;
    }

    /// <summary>The bone's path from the character's object, e.g. "Hip/Chest/ArmL".</summary>
    public string PathOf(string bone)
    {
        var names = new List<string>();
        var guard = 0;
        for (var b = bone; b is not null && guard++ <= bones.Count; )
        {
            names.Add(b);
            var i = IndexOfBone(b);
            b = i < 0 ? null : bones[i].Parent;
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Every problem: duplicate or unknown bones, loops in the hierarchy, parts and limbs on missing bones, limbs whose bones are not a chain.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        if (bones.Count == 0) problems.Add("the skeleton has no bones");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            if (string.IsNullOrWhiteSpace(b.Name) || b.Name.Contains('/', StringComparison.Ordinal)) problems.Add($"bones[{i}]: a bone needs a name without '/'");
            else if (!seen.Add(b.Name)) problems.Add($"bones[{i}]: a second bone named '{b.Name}'");
            if (b.Parent is { } p && IndexOfBone(p) < 0) problems.Add($"bones[{i}] '{b.Name}': no parent bone named '{p}'");
            if (!float.IsFinite(b.Rotation) || !float.IsFinite(b.Position.X) || !float.IsFinite(b.Position.Y)) problems.Add($"bones[{i}] '{b.Name}': position and rotation must be numbers");
        }
        foreach (var b in bones)
        {
            var steps = 0;
            for (var p = b.Parent; p is not null; p = IndexOfBone(p) is var j && j >= 0 ? bones[j].Parent : null)
            {
                if (++steps > bones.Count) { problems.Add($"bone '{b.Name}': its parents form a loop"); break; }
            }
        }
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (IndexOfBone(part.Bone) < 0) problems.Add($"parts[{i}]: no bone named '{part.Bone}'");
            if (string.IsNullOrEmpty(part.SpriteName) && part.Sprite is null) problems.Add($"parts[{i}]: a part needs a sprite");
        }
        var limbNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < limbs.Count; i++)
        {
            var l = limbs[i];
            var where = $"limbs[{i}] '{l.Name}'";
            if (string.IsNullOrWhiteSpace(l.Name) || !limbNames.Add(l.Name)) problems.Add($"limbs[{i}]: each limb needs its own name");
            if (string.IsNullOrWhiteSpace(l.Group) || l.Group.Contains('/', StringComparison.Ordinal)) problems.Add($"{where}: a limb needs a group name without '/'");
            if (string.IsNullOrWhiteSpace(l.Target)) problems.Add($"{where}: a limb needs a target name");
            int r = IndexOfBone(l.Root), m = IndexOfBone(l.Mid), e = IndexOfBone(l.End);
            if (r < 0) problems.Add($"{where}: no root bone named '{l.Root}'");
            if (m < 0) problems.Add($"{where}: no mid bone named '{l.Mid}'");
            if (e < 0) problems.Add($"{where}: no end bone named '{l.End}'");
            if (r >= 0 && m >= 0 && e >= 0 && (bones[m].Parent != l.Root || bones[e].Parent != l.Mid))
                problems.Add($"{where}: '{l.Mid}' must be a child of '{l.Root}' and '{l.End}' a child of '{l.Mid}'");
        }
        return problems;
    }

    public override string ToString() => Name;
}

/// <summary>Makes (or finds) a skeleton's bone objects, limb groups and targets below a character's object.</summary>
public static class SkeletonBuilder
{
    /// <summary>
    /// Bones that already exist at their path are kept (a prefab may hold some so data can refer to them);
    /// the rest are made with the skeleton's pose. Works on templates and on live objects.
    /// Returns the bone transforms in the skeleton's bone order.
    /// </summary>
    public static Transform[] Build(GameObject root, Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(skeleton);
        var problems = skeleton.Validate();
        if (problems.Count > 0) throw new InvalidOperationException($"Skeleton '{skeleton.Name}' is not valid: " + string.Join("; ", problems));

        var result = new Transform[skeleton.Bones.Count];
        var made = new bool[result.Length];
        // Parents first, whatever order the data lists them in.
        var remaining = result.Length;
        while (remaining > 0)
        {
            for (var i = 0; i < result.Length; i++)
            {
                if (made[i]) continue;
                var bone = skeleton.Bones[i];
                Transform parent;
                if (bone.Parent is null) parent = root.Transform;
                else
                {
                    var p = skeleton.IndexOfBone(bone.Parent);
                    if (!made[p]) continue;
                    parent = result[p];
                }
                result[i] = FindChild(parent, bone.Name) ?? MakeChild(root, parent, bone.Name, bone.Position, bone.Rotation);
                made[i] = true;
                remaining--;
            }
        }

        foreach (var limb in skeleton.Limbs)
        {
            var group = FindChild(root.Transform, limb.Group) ?? MakeChild(root, root.Transform, limb.Group, Vector2.Zero, 0f);
            LimbSolver2D? solver = null;
            for (var i = 0; i < group.GameObject.ComponentCount; i++)
                if (group.GameObject.GetComponentAt(i) is LimbSolver2D s && s.limbName == limb.Name) solver = s;
            if (solver is not null) continue;
            var end = result[skeleton.IndexOfBone(limb.End)];
            var target = FindDescendant(root.Transform, limb.Target);
            if (target is null)
            {
                target = MakeChild(root, root.Transform, limb.Target, Vector2.Zero, 0f);
                target.Position = end.Position;
            }
            solver = AddSolver(group.GameObject);
            solver.limbName = limb.Name;
            solver.root = result[skeleton.IndexOfBone(limb.Root)];
            solver.mid = result[skeleton.IndexOfBone(limb.Mid)];
            solver.effector = end;
            solver.target = target;
            solver.bendPositive = limb.BendPositive;
        }
        return result;
    }

    private static LimbSolver2D AddSolver(GameObject group) => group.AddComponent<LimbSolver2D>();

    private static Transform? FindChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.Name == name) return parent.GetChild(i);
        return null;
    }

    private static Transform? FindDescendant(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.GameObject.Name == name) return c;
            if (FindDescendant(c, name) is { } found) return found;
        }
        return null;
    }

    private static Transform MakeChild(GameObject root, Transform parent, string name, Vector2 position, float rotation)
    {
        var obj = root.Live ? new GameObject(name) : GameObject.CreateTemplate(name);
        obj.Layer = root.Layer;
        obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        obj.Transform.LocalRotation = MathUtil.RotationZ(rotation);
        return obj.Transform;
    }
}
