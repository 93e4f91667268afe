namespace KunaiRun.Content.Pieces;

/// <summary>What a piece of ground is made of; each kind has its own look and its own shuriken spark.</summary>
public enum GroundKind
{
    /// <summary>Earth with grass (or snow): tagged "Ground".</summary>
    Earth,
    /// <summary>Cut stone: tagged "Ground2".</summary>
    Stone,
    /// <summary>Wooden planks on posts: tagged "Ground3".</summary>
    Planks,
}

/// <summary>
/// A piece of a level that lays itself out from a few designer values: it makes its colliders when it
/// wakes and paints itself in the level's theme when it starts, as one renderer that draws its tiles,
/// fills, edges and trims. The object's position is the piece's anchor (for ground, the left end of
/// the walking surface).
/// </summary>
public abstract class CoursePiece : Renderer
{
    /// <summary>The look: the level's theme unless the piece chooses one.</summary>
    public PieceTheme theme = PieceTheme.Level;

    private PieceMesh? mesh;
    private Vector2[] scratch = Array.Empty<Vector2>();

    /// <summary>The theme the piece was last painted in.</summary>
    public CourseTheme PaintedTheme { get; private set; }

    /// <summary>What the piece draws, in its own space (empty until it starts).</summary>
    public PieceMesh? Mesh => mesh;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(SortingLayerName) || SortingLayerName == "Default") SortingLayerName = "Foreground";
        BuildColliders();
    }

    protected override void Start() => Repaint();

    /// <summary>Lays the art out again in the theme the piece resolves to now (after the level's theme changed).</summary>
    public void Repaint()
    {
        PaintedTheme = LevelTheme.Resolve(theme);
        var built = new PieceMesh();
        Paint(built, new PieceArt(PaintedTheme));
        var points = 0;
        foreach (var item in built.Items) points = Math.Max(points, item.TriangleCount);
        scratch = new Vector2[points];
        mesh = built;
    }

    /// <summary>Adds the piece's colliders (and sets its tag and layer); called once, when it wakes.</summary>
    protected abstract void BuildColliders();

    /// <summary>Lays out what the piece draws.</summary>
    protected abstract void Paint(PieceMesh into, PieceArt art);

    /// <summary>The box the piece covers before it is painted, in its own space.</summary>
    protected abstract (Vector2 Min, Vector2 Max) Extent { get; }

    public override Rect Bounds
    {
        get
        {
            if (mesh is { IsEmpty: false }) return TransformedBounds(mesh.Min, mesh.Max);
            var (min, max) = Extent;
            return TransformedBounds(min, max);
        }
    }

    protected override void Render(IGraphicsBackend graphics)
    {
        if (mesh is null) return;
        var m = RenderMatrix;
        var view = Camera.Main?.WorldView;
        var items = mesh.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (view is { } v && !Overlaps(v, item.Min, item.Max, m)) continue;
            if (item.TriangleCount > 0)
            {
                var tris = mesh.Triangles;
                for (var k = 0; k < item.TriangleCount; k++) scratch[k] = Vector2.Transform(tris[item.TriangleStart + k], m);
                graphics.DrawTriangles(scratch.AsSpan(0, item.TriangleCount), item.Tint);
                continue;
            }
            var q = item.Quad;
            q.P0 = Vector2.Transform(q.P0, m);
            q.P1 = Vector2.Transform(q.P1, m);
            q.P2 = Vector2.Transform(q.P2, m);
            q.P3 = Vector2.Transform(q.P3, m);
            graphics.DrawQuad(item.Texture, q, item.Tint);
        }
    }

    // Whether a box of the piece's space, carried by the matrix, can reach into the view.
    private static bool Overlaps(Rect view, Vector2 min, Vector2 max, Matrix4x4 m)
    {
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return hi.X >= view.X && lo.X <= view.XMax && hi.Y >= view.Y && lo.Y <= view.YMax;
    }

    // ---- helpers for the pieces -----------------------------------------------------------

    /// <summary>The tag that gives a kind of ground its own shuriken spark.</summary>
    public static string TagOf(GroundKind kind) => kind switch
    {
        GroundKind.Stone => "Ground2",
        GroundKind.Planks => "Ground3",
        _ => "Ground",
    };

    /// <summary>Makes the object solid ground of a kind: its tag and the "Ground" layer.</summary>
    protected void BeGround(GroundKind kind)
    {
        GameObject.Tag = TagOf(kind);
        var layer = LayerMask.NameToLayer("Ground");
        if (layer >= 0) GameObject.Layer = layer;
    }

    /// <summary>A solid box on the piece's object (no friction, as the ninja runs by velocity), from corner to corner.</summary>
    protected BoxCollider2D Solid(Vector2 min, Vector2 max)
    {
        var box = GameObject.AddComponent<BoxCollider2D>();
        box.Offset = (min + max) / 2f;
        box.Size = max - min;
        box.Friction = 0f;
        return box;
    }

    /// <summary>A child object of the piece, for a collider that needs its own layer or rotation.</summary>
    protected GameObject Child(string name, Vector2 localPosition, float rotationDegrees = 0f)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(localPosition, 0);
        if (rotationDegrees != 0f) child.Transform.LocalEulerAngles = new Vector3(0, 0, rotationDegrees);
        return child;
    }

    /// <summary>A designer length that must be positive: the value, or the smallest sensible one with a warning.</summary>
    protected float AtLeast(float value, float minimum, string field)
    {
        if (value >= minimum && float.IsFinite(value)) return value;
        DevLog.Warning($"{GetType().Name} '{GameObject.Name}': {field} {value} is too small; it is drawn and made as {minimum}.");
        return minimum;
    }
}
