using KunaiRun.Content.Art;

namespace KunaiRun.Content.Gallery;

/// <summary>
/// The gallery ("--scene gallery"): every state of the ninja side by side on the three ground kinds,
/// first over Bamboo Dusk, then over Frozen Temple (the camera moves between the two every few seconds).
/// Each figure plays its state of the ninja's own controller; labels name them.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    /// <summary>The states of the ninja's controller, in the order of a run.</summary>
    public static readonly string[] States = ["Stand", "Run", "Rise", "Fall", "Flip", "Slide", "Dash", "Throw", "Rope", "Die", "Born"];

    private static readonly string[] GroundKinds = ["Ground", "Ground2", "Ground3"];
    private const float Spacing = 1.75f;
    private const float StationGap = 60f;
    private const float CameraSize = 6f;

    public static void Register(CodeSceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.Add(Name, Build);
    }

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 3f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.Black;
        var mover = cam.AddComponent<GalleryCamera>();
        mover.stations = new[] { new Vector2(0f, 3f), new Vector2(StationGap, 3f) };

        Station("bamboo", 0f);
        Station("temple", StationGap);
        Labels();
    }

    private static void Station(string theme, float x0)
    {
        var tileWidth = BackdropPainter.TileWidth / ArtLibrary.BackdropPixelsPerUnit;
        for (var l = 0; l < BackdropPainter.Layers.Length; l++)
            for (var k = -1; k <= 1; k++)
                Sprite($"{theme} {BackdropPainter.Layers[l]} {k + 1}", $"bg_{theme}_{BackdropPainter.Layers[l]}", new Vector2(x0 + k * tileWidth, -3.4f), "Background", l);

        // The three ground kinds, three tiles each: earth ("Ground"), stone ("Ground2"), planks ("Ground3").
        var groundWidth = GroundPainter.Width / ArtLibrary.PixelsPerUnit;
        string[] sprites = ["1", "3", "2"];
        for (var kind = 0; kind < 3; kind++)
            for (var i = 0; i < 3; i++)
            {
                var x = x0 + (kind * 3 + i - 4f) * groundWidth;
                Sprite($"{theme} {GroundKinds[kind]} {i}", $"ground_{theme}_{sprites[kind]}", new Vector2(x, 0), "Default", 0);
                Sprite($"{theme} fill {kind} {i}", $"ground_{theme}_fill", new Vector2(x, -(GroundPainter.Width - GroundPainter.Surface) / ArtLibrary.PixelsPerUnit + 0.01f), "Default", -1);
            }

        for (var i = 0; i < States.Length; i++)
        {
            var figure = new GameObject($"{theme} {States[i]}");
            figure.SetActive(false);
            figure.Transform.Position = new Vector3(x0 + (i - (States.Length - 1) / 2f) * Spacing, States[i] is "Rise" or "Fall" or "Flip" or "Dash" or "Rope" ? 1.6f : 0f, 0);
            var renderer = figure.AddComponent<SkinnedMeshRenderer>();
            renderer.skeleton = EngineRuntime.Current.Assets.Get<Skeleton>("ninja");
            renderer.material = EngineRuntime.Current.Assets.Get<Material>("ninja_base");
            renderer.SortingLayerName = "Foreground";
            renderer.SortingOrder = 10;
            var animator = figure.AddComponent<Animator>();
            animator.controller = EngineRuntime.Current.Assets.Get<AnimatorController>("ninja");
            figure.AddComponent<GalleryPose>().state = States[i];
            figure.SetActive(true);
        }
    }

    private static void Labels()
    {
        var canvas = new GameObject("Labels");
        canvas.AddComponent<Canvas>();
        var rect = canvas.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        // The camera shows 2 x 6 units of height in 1080 reference pixels: 90 pixels a unit.
        const float PixelsPerUnit = 1080f / (2f * CameraSize);
        for (var i = 0; i < States.Length; i++)
        {
            var x = (i - (States.Length - 1) / 2f) * Spacing * PixelsPerUnit;
            Label(canvas, States[i], new Vector2(x, -3f * PixelsPerUnit - 40f), 34, new Color(1f, 0.96f, 0.88f), 160f);
        }
        var groundWidth = GroundPainter.Width / ArtLibrary.PixelsPerUnit;
        for (var kind = 0; kind < 3; kind++)
        {
            var x = ((kind * 3 + 1f) - 4f) * groundWidth * PixelsPerUnit;
            Label(canvas, $"\"{GroundKinds[kind]}\"", new Vector2(x, -3f * PixelsPerUnit - 150f), 30, new Color(1f, 0.82f, 0.3f), 400f);
        }
        Label(canvas, "Kunai Run: the ninja's states", new Vector2(0, 470f), 56, new Color(1f, 0.96f, 0.88f), 1400f);
    }

    private static void Label(GameObject canvas, string text, Vector2 offsetFromCentre, int size, Color color, float width)
    {
        var go = canvas.CreateChild("Label " + text);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = offsetFromCentre;
        rect.SizeDelta = new Vector2(width, size * 1.4f);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = color;
        t.RaycastTarget = false;
    }

    private static void Sprite(string name, string sprite, Vector2 at, string layer, int order) =>
        ArtShowcaseScene.Sprite(name, sprite, at, layer, order);
}

/// <summary>Holds a gallery figure in one state of its controller (states that end start over).</summary>
public sealed class GalleryPose : Behaviour
{
    public string state = "Stand";
    private Animator? animator;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        if (animator is null) return;
        // The parameters the moving states wait on, so a state does not leave at once.
        animator.SetBool("Running", state == "Run");
        animator.SetBool("Jump", state is "Rise" or "Fall");
        animator.SetFloat("VelocityDir", state == "Fall" ? -1f : 1f);
        animator.SetBool("Slide", state == "Slide");
        animator.SetBool("Dash", state == "Dash");
        animator.SetBool("Swing", state == "Rope");
        animator.Play(state);
    }

    protected override void LateUpdate()
    {
        if (animator is not null && (animator.GetCurrentStateName() != state || animator.NormalizedTime >= 1f)) animator.Play(state);
    }

    // The ninja's clips call the player at these moments (the flip ends the second jump, the throw lets the
    // shuriken go). A posing figure has no jump to end and nothing to throw: it takes the calls so that they
    // are not reported as lost, once for every figure.
    private void SecondJumpFalse()
    {
    }

    private void ThrowProjectiles()
    {
    }
}

/// <summary>Moves the gallery's camera from one station to the next every few seconds.</summary>
public sealed class GalleryCamera : Behaviour
{
    public Vector2[] stations = Array.Empty<Vector2>();
    public float secondsPerStation = 4f;
    private int index;
    private float timer;

    protected override void Start() => Show(0);

    protected override void Update()
    {
        if (stations.Length < 2) return;
        timer += Time.UnscaledDeltaTime;
        if (timer < secondsPerStation) return;
        timer = 0f;
        Show((index + 1) % stations.Length);
    }

    private void Show(int i)
    {
        if (stations.Length == 0) return;
        index = i;
        Transform.Position = new Vector3(stations[i].X, stations[i].Y, Transform.Position.Z);
    }
}
