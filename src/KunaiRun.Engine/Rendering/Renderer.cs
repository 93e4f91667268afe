using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Base of everything drawn in the world. Renderers register while enabled; the render system sorts
/// them by sorting layer, then order, then creation, and tells them when they enter or leave the camera's view.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private string sortingLayerName = "Default";
    [SerializeField] private int sortingOrder;

    private IRenderPose? poseSource;
    private Rigidbody2D? body;
    private Transform? poseTransform;
    private int poseStructure = -1;
    private int matrixFrame = -1;
    private int matrixVersion;
    private bool matrixBodyOn;
    private Matrix4x4 matrix;
    // The world box last worked out, with what it was worked out from: the transform's version (bumped when the
    // object or one above it moves, turns, scales or changes parent), the hierarchy's structure and the local box.
    private bool boundsKept;
    private int boundsVersion;
    private int boundsStructure;
    private Vector2 boundsMin, boundsMax;
    private Rect bounds;

    public string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value; }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>Inside the main camera's view after the last visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Whether the last visibility pass told the object's behaviours it is visible.</summary>
    internal bool ReportedVisible;
    internal bool Registered;
    internal string? CachedLayerName;
    internal int CachedLayerIndex;

    /// <summary>World-space bounds, for visibility and culling.</summary>
    public abstract Rect Bounds { get; }

    /// <summary>Draws in world space through the backend.</summary>
    protected internal abstract void Render(IGraphicsBackend graphics);

    /// <summary>
    /// The matrix to draw with: the object's world matrix, moved to the interpolated pose of the body that carries
    /// it (a <see cref="Rigidbody2D"/> or another <see cref="IRenderPose"/> on this object or above) when there is one.
    /// The carrier is looked up again when objects gained or lost a parent or a component; a body's matrix is made
    /// once a frame (visibility and drawing both ask), again only if the object moved in between.
    /// </summary>
    protected Matrix4x4 RenderMatrix
    {
        get
        {
            var structure = Transform.StructureVersion;
            if (structure != poseStructure)
            {
                // The object may have been put under another body (or taken off one).
                poseStructure = structure;
                FindPoseSource();
            }
            if (poseTransform is null || poseTransform.IsDestroyed) return Transform.LocalToWorldMatrix;
            if (poseSource is not null) return PosedMatrix(poseTransform); // its pose is its own business: asked every time
            var frame = Runtime?.Time.FrameCount ?? 0;
            var version = Transform.Version;
            var bodyOn = body?.IsEnabledNow ?? false;
            if (frame != matrixFrame || version != matrixVersion || bodyOn != matrixBodyOn)
            {
                matrix = PosedMatrix(poseTransform);
                matrixFrame = frame;
                matrixVersion = version;
                matrixBodyOn = bodyOn;
            }
            return matrix;
        }
    }

    private Matrix4x4 PosedMatrix(Transform carrier)
    {
        var world = Transform.LocalToWorldMatrix;
        Vector3 position;
        Quaternion rotation;
        if (body is not null)
        {
            // Bodies draw where they are between the last two physics steps.
            if (!body.IsEnabledNow) return world;
            var p = body.InterpolatedPosition;
            position = new Vector3(p.X, p.Y, carrier.Position.Z);
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.InterpolatedRotation * MathUtil.Deg2Rad);
        }
        else if (poseSource is null || !poseSource.TryGetRenderPose(out position, out rotation)) return world;
        if (!carrier.TryGetWorldToLocal(out var inverse)) return world;
        var scale = carrier.LossyScale;
        var drawn = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return world * inverse * drawn;
    }

    /// <summary>The axis-aligned box around a local rectangle drawn with <see cref="RenderMatrix"/>.</summary>
    /// <remarks>
    /// Scenery that never moves keeps its box: it is worked out again only when the transform's version, the
    /// hierarchy's structure or the local rectangle (what is drawn: sprite, size, flip, pivot) changed since. A
    /// renderer carried by a body or another pose source is drawn where the physics puts it this frame, and its
    /// box is worked out every time.
    /// </remarks>
    protected Rect TransformedBounds(Vector2 min, Vector2 max)
    {
        var version = Transform.Version;
        var structure = Transform.StructureVersion;
        if (boundsKept && version == boundsVersion && structure == boundsStructure && min == boundsMin && max == boundsMax)
            return bounds;
        var m = RenderMatrix; // looks the carrier up again first when the structure changed
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), m);
        var c = Vector2.Transform(max, m);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var box = Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        boundsKept = poseTransform is null;
        boundsVersion = version;
        boundsStructure = structure;
        boundsMin = min;
        boundsMax = max;
        bounds = box;
        return box;
    }

    protected override void OnEnable() => LiveRuntime.Rendering.Add(this);

    protected override void OnDisable() => LiveRuntime.Rendering.Remove(this);

    private void FindPoseSource()
    {
        poseSource = null;
        body = null;
        poseTransform = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody2D rb)
                {
                    body = rb;
                    poseTransform = t;
                    return;
                }
                if (comps[i] is IRenderPose pose)
                {
                    poseSource = pose;
                    poseTransform = t;
                    return;
                }
            }
        }
    }
}
