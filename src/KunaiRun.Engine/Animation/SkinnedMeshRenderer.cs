using System.Numerics;
using System.Runtime.CompilerServices;

namespace KunaiRun.Engine;

/// <summary>
/// Draws a character made of sprite parts on a bone hierarchy. On waking it finds or makes the skeleton's
/// bone objects below its own object (so the animator can pose them by path) and draws every part whose bone
/// is active, in the parts' order, coloured by its material. Swapping <see cref="Material"/> for a flash
/// material draws the whole character as a solid silhouette (the hit flash).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>By name in data; the default white material when none is given.</summary>
    public Material? material;

    /// <summary>By name in data.</summary>
    public Skeleton? skeleton;

    private Skeleton? bound;
    private Transform[] bones = Array.Empty<Transform>();
    private DrawPart[] parts = Array.Empty<DrawPart>();
    private HashSet<string>? warned;

    public Material Material
    {
        get => material ?? Material.Default;
        set
        {
            material = value;
            if (value is { Flash: true }) PrepareFlash();
        }
    }

    public Skeleton? Skeleton
    {
        get => skeleton;
        set
        {
            skeleton = value;
            if (IsAttached && Awoken) Bind();
        }
    }

    /// <summary>The bone transforms in the skeleton's order (empty before the renderer has woken).</summary>
    public IReadOnlyList<Transform> Bones => bones;

    /// <summary>The bone of that name, or null.</summary>
    public Transform? GetBone(string name)
    {
        if (bound is null) return null;
        var i = bound.IndexOfBone(name);
        return i < 0 ? null : bones[i];
    }

    protected override void Awake() => Bind();

    /// <summary>Builds or finds the bones and resolves the parts' sprites again.</summary>
    public void Bind()
    {
        bound = skeleton;
        if (skeleton is null)
        {
            bones = Array.Empty<Transform>();
            parts = Array.Empty<DrawPart>();
            return;
        }
        bones = SkeletonBuilder.Build(GameObject, skeleton);
        var assets = Runtime?.Assets ?? AssetRegistry.Shared;
        var list = new List<DrawPart>(skeleton.Parts.Count);
        for (var i = 0; i < skeleton.Parts.Count; i++)
        {
            var p = skeleton.Parts[i];
            var sprite = p.Sprite ?? assets.Get<Sprite>(p.SpriteName);
            if (sprite is null) Warn($"sprite:{p.SpriteName}", $"Skeleton '{skeleton.Name}' on '{GameObject.Name}': sprite '{p.SpriteName}' is not registered; that part is not drawn.");
            var local = Matrix4x4.CreateScale(p.Scale.X, p.Scale.Y, 1f)
                * Matrix4x4.CreateRotationZ(p.Rotation * MathUtil.Deg2Rad)
                * Matrix4x4.CreateTranslation(p.Offset.X, p.Offset.Y, 0f);
            list.Add(new DrawPart(bones[skeleton.IndexOfBone(p.Bone)], sprite, local, p.Pivot ?? sprite?.Pivot ?? new Vector2(0.5f, 0.5f), p.Color, p.Order, i));
        }
        // Draw order: the parts' order, then the order they are listed in.
        list.Sort(static (x, y) => x.Order != y.Order ? x.Order.CompareTo(y.Order) : x.Index.CompareTo(y.Index));
        parts = list.ToArray();
        if (material is { Flash: true }) PrepareFlash();
        // An animator that bound its curves before these bones existed binds again.
        if (Awoken) GetComponent<Animator>()?.BonesMade();
    }

    private void Warn(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) DevLog.Write(Runtime, LogLevel.Warning, message);
    }

    private void PrepareFlash()
    {
        foreach (var p in parts)
            if (p.Sprite is not null) FlashTextures.For(p.Sprite.Texture);
    }

    public override Rect Bounds
    {
        get
        {
            if (parts.Length == 0)
            {
                var at = Transform.Position.XY();
                return new Rect(at.X, at.Y, 0f, 0f);
            }
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < parts.Length; i++)
            {
                ref readonly var p = ref parts[i];
                if (p.Sprite is null || p.Bone.IsDestroyed) continue;
                Corners(in p, Matrix4x4.Identity, out var c0, out var c1, out var c2, out var c3);
                min = Vector2.Min(min, Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3)));
                max = Vector2.Max(max, Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3)));
            }
            if (min.X > max.X)
            {
                var at = Transform.Position.XY();
                return new Rect(at.X, at.Y, 0f, 0f);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    protected internal override void Render(IGraphicsBackend graphics)
    {
        var mat = Material;
        // A body moved by the physics is drawn at its interpolated pose: carry the bones along with it.
        var world = Transform.LocalToWorldMatrix;
        var drawn = RenderMatrix;
        var fix = Matrix4x4.Identity;
        if (drawn != world && Matrix4x4.Invert(world, out var inverse)) fix = inverse * drawn;
        for (var i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var sprite = p.Sprite;
            if (sprite is null || p.Bone.IsDestroyed || !p.Bone.GameObject.ActiveInHierarchy) continue;
            Corners(in p, in fix, out var c0, out var c1, out var c2, out var c3);
            var tex = sprite.Texture;
            float u0 = sprite.Rect.X / (float)tex.Width, u1 = (sprite.Rect.X + sprite.Rect.Width) / (float)tex.Width;
            float vTop = sprite.Rect.Y / (float)tex.Height, vBottom = (sprite.Rect.Y + sprite.Rect.Height) / (float)tex.Height;
            var quad = new Quad
            {
                P0 = c0, P1 = c1, P2 = c2, P3 = c3,
                Uv0 = new Vector2(u0, vBottom), Uv1 = new Vector2(u1, vBottom), Uv2 = new Vector2(u1, vTop), Uv3 = new Vector2(u0, vTop),
            };
            if (Cross(c1 - c0, c3 - c0) < 0f)
            {
                // A mirrored bone turns the corners clockwise: swap left and right so the quad stays counter-clockwise.
                (quad.P0, quad.P1) = (quad.P1, quad.P0);
                (quad.P2, quad.P3) = (quad.P3, quad.P2);
                (quad.Uv0, quad.Uv1) = (quad.Uv1, quad.Uv0);
                (quad.Uv2, quad.Uv3) = (quad.Uv3, quad.Uv2);
            }
            if (mat.Flash)
            {
                var flash = FlashTextures.Peek(tex);
                graphics.DrawQuad(flash ?? tex, in quad, flash is null ? mat.FlashColor : mat.FlashColor.WithAlpha(mat.FlashColor.A * p.Color.A));
            }
            else graphics.DrawQuad(tex, in quad, mat.Tint * p.Color);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static void Corners(in DrawPart p, in Matrix4x4 fix, out Vector2 c0, out Vector2 c1, out Vector2 c2, out Vector2 c3)
    {
        var size = p.Sprite!.WorldSize;
        var x0 = -p.Pivot.X * size.X;
        var x1 = x0 + size.X;
        var y0 = -p.Pivot.Y * size.Y;
        var y1 = y0 + size.Y;
        var m = p.Local * p.Bone.LocalToWorldMatrix * fix;
        c0 = Vector2.Transform(new Vector2(x0, y0), m);
        c1 = Vector2.Transform(new Vector2(x1, y0), m);
        c2 = Vector2.Transform(new Vector2(x1, y1), m);
        c3 = Vector2.Transform(new Vector2(x0, y1), m);
    }

    private readonly record struct DrawPart(Transform Bone, Sprite? Sprite, Matrix4x4 Local, Vector2 Pivot, Color Color, int Order, int Index);
}

/// <summary>White silhouettes of textures (alpha kept), made once per texture for flash materials.</summary>
internal static class FlashTextures
{
    private sealed class Entry(Texture2D white)
    {
        public Texture2D White { get; } = white;
        public int SourceVersion = int.MinValue;
    }

    private static readonly ConditionalWeakTable<Texture2D, Entry> Made = new();

    /// <summary>The silhouette of a texture, made or brought up to date now.</summary>
    public static Texture2D For(Texture2D source)
    {
        var entry = Made.GetValue(source, static s => new Entry(new Texture2D(s.Name + "#flash", s.Width, s.Height) { Smooth = s.Smooth }));
        if (entry.SourceVersion != source.Version)
        {
            var src = source.Pixels;
            var dst = entry.White.Pixels;
            for (var i = 0; i < src.Length; i += 4)
            {
                dst[i] = 255;
                dst[i + 1] = 255;
                dst[i + 2] = 255;
                dst[i + 3] = src[i + 3];
            }
            entry.SourceVersion = source.Version;
            entry.White.MarkChanged();
        }
        return entry.White;
    }

    /// <summary>The silhouette if one was made, else null: drawing never makes one.</summary>
    public static Texture2D? Peek(Texture2D source) => Made.TryGetValue(source, out var found) ? found.White : null;
}
