/*
 * Builds a demo scene entirely in code and holds the small behaviours that keep it moving.
 * Register hands Build to the scene source; Build makes the camera and the world, then BuildUi
 * adds the canvas. After that the behaviours do the work in their own Update: the star spins, the
 * scarf waves, and the camera's rectangle and the long texts follow the window's shape. A click
 * runs from the button's OnClick to DemoClickCounter.Count, which writes the status text.
 * Components that read their object's settings in Awake are added after those settings are made.
 */
namespace KunaiRun.Content.Demo;

/// <summary>
/// A showcase of the drawing layer: a painted sky and shuriken, vector bamboo, hills and a ninja, a rope and a
/// waving scarf, a line of English and a line of Turkish in the game's font, and a button whose click changes a text.
/// An invisible panel (off at start) can be switched on over the button to show that it takes the touch.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    public const string EnglishLine = "Settings: Music, Sound, Language English. Good luck! 0123456789";
    public const string TurkishLine = "Ayarlar: Müzik, Ses, Dil Türkçe. İyi şanslar! ĞÜŞİÖÇ ğüşıöç ∞";
    public const string StatusBefore = "Press the button";

    /// <summary>The status text's colour once the button has been pressed.</summary>
    public static readonly Color PressedColor = new(0.55f, 1f, 0.55f);

    public static void Register(CodeSceneSource source) => source.Add(Name, Build);

    /// <summary>
    /// Only exactly 1 gets the singular wording; 0 would read "Pressed 0 times", but Count raises
    /// its number before asking.
    /// </summary>
    public static string StatusAfter(int clicks) => clicks == 1 ? "Pressed once" : $"Pressed {clicks} times";

    private static readonly Color Ink = new(0.06f, 0.05f, 0.08f);
    private static readonly Color InkLight = new(0.13f, 0.10f, 0.15f);

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Color(0.20f, 0.11f, 0.22f);
        cam.AddComponent<DemoLetterbox>();
        cam.AddComponent<DemoQuitKey>();

        // Sky: a painted gradient stretched over the view.
        var sky = new GameObject("Sky");
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.Sprite = DemoArt.SkyGradient();
        skyRenderer.Size = new Vector2(26f, 10f);
        skyRenderer.SortingLayerName = "Background";

        Shape("Sun", ShapeKind.Circle, new Vector2(3.2f, 1.2f), new Vector2(2.4f, 2.4f), new Color(1f, 0.62f, 0.30f), "Background", 1);
        // Shares the sun's centre but is wider (3.4 against 2.4) and mostly transparent. Order 0
        // keeps it behind the sun, although it is made later.
        Shape("Sun glow", ShapeKind.Circle, new Vector2(3.2f, 1.2f), new Vector2(3.4f, 3.4f), new Color(1f, 0.55f, 0.3f, 0.25f), "Background", 0);

        // Far hills (concave polygon) and bamboo stalks.
        var far = Shape("Far hills", ShapeKind.Polygon, Vector2.Zero, Vector2.One, new Color(0.22f, 0.12f, 0.22f), "Background", 2);
        // The shape stands at the world's origin, so these points read as world positions. The
        // first two are the bottom corners; the rest trace the ridge from right to left.
        far.Points = new[]
        {
            new Vector2(-12.5f, -5.5f), new Vector2(12.5f, -5.5f), new Vector2(12.5f, -1.2f), new Vector2(7f, -0.2f), new Vector2(4.5f, -1.4f),
            new Vector2(2f, -0.6f), new Vector2(-0.5f, -1.8f), new Vector2(-3f, -0.4f), new Vector2(-6f, -1.5f), new Vector2(-12.5f, -0.7f),
        };
        float[] stalks = { -7.8f, -7.1f, -5.6f, 5.9f, 7.2f, 8.1f };
        for (var i = 0; i < stalks.Length; i++)
        {
            var x = stalks[i];
            // Heights cycle through 9, 9.6 and 10.2. Adding half the height to -4.5 keeps every
            // foot at -4.5, below the ground's upper edge, where the Foreground layer hides it.
            var height = 9f + (i % 3) * 0.6f;
            Shape($"Bamboo {i}", ShapeKind.Rectangle, new Vector2(x, -4.5f + height / 2f), new Vector2(0.28f, height), i % 2 == 0 ? Ink : InkLight, "Default", 0);
            // Five joints, from y = -2.9 to 3.5 in steps of 1.6, all below the shortest stalk's
            // top at 4.5.
            for (var k = 1; k < 6; k++)
                Shape($"Node {i}.{k}", ShapeKind.Capsule, new Vector2(x, -4.5f + k * 1.6f), new Vector2(0.42f, 0.12f), Ink, "Default", 1);
            var leaf = Shape($"Leaf {i}", ShapeKind.Polygon, new Vector2(x, 1.5f + (i % 2)), Vector2.One, Ink, "Default", 2);
            // Leaves point towards the middle of the picture: right on the left-hand stalks, left
            // on the others. Their points are relative to the stalk.
            var dir = x < 0 ? 1f : -1f;
            leaf.Points = new[] { Vector2.Zero, new Vector2(dir * 1.2f, 0.35f), new Vector2(dir * 1.9f, 0.1f), new Vector2(dir * 1.1f, 0.05f) };
        }

        // A rope sagging between two stalks.
        var rope = new GameObject("Rope").AddComponent<LineRenderer>();
        var ropePoints = new Vector3[17];
        for (var i = 0; i < ropePoints.Length; i++)
        {
            // t runs from 0 to 1, taking x from the stalk at -5.6 to the one at 5.9. Half a sine
            // wave gives the sag: both ends stay at 2.6, and the middle point (i = 8) hangs at
            // 1.7.
            var t = i / (ropePoints.Length - 1f);
            var x = -5.6f + t * 11.5f;
            ropePoints[i] = new Vector3(x, 2.6f - MathF.Sin(t * MathF.PI) * 0.9f, 0f);
        }
        rope.SetPositions(ropePoints);
        rope.Width = 0.07f;
        rope.Color = new Color(0.30f, 0.20f, 0.18f);
        rope.SortingOrder = 3;

        // Near ground.
        var ground = Shape("Ground", ShapeKind.Polygon, Vector2.Zero, Vector2.One, Ink, "Foreground", 0);
        ground.Points = new[]
        {
            new Vector2(-12.5f, -5.5f), new Vector2(12.5f, -5.5f), new Vector2(12.5f, -3.2f), new Vector2(5f, -3.0f),
            new Vector2(3.5f, -2.4f), new Vector2(1.5f, -2.9f), new Vector2(-2f, -3.1f), new Vector2(-12.5f, -2.8f),
        };

        // The ninja: vector shapes and a red scarf that waves.
        var ninja = new GameObject("Ninja");
        // The parts below are children placed relative to this point, so the whole figure moves by
        // changing this position alone.
        ninja.Transform.Position = new Vector3(-4.4f, -1.75f, 0f);
        Shape("Body", ShapeKind.Capsule, new Vector2(0f, 0f), new Vector2(0.55f, 1.3f), Ink, "Foreground", 2, under: ninja);
        Shape("Head", ShapeKind.Circle, new Vector2(0.05f, 0.95f), new Vector2(0.55f, 0.55f), Ink, "Foreground", 2, under: ninja);
        Shape("Leg front", ShapeKind.Capsule, new Vector2(0.25f, -0.7f), new Vector2(0.22f, 0.75f), Ink, "Foreground", 1, under: ninja);
        Shape("Leg back", ShapeKind.Capsule, new Vector2(-0.25f, -0.65f), new Vector2(0.22f, 0.7f), Ink, "Foreground", 1, under: ninja);
        Shape("Headband", ShapeKind.Rectangle, new Vector2(0.05f, 1.0f), new Vector2(0.58f, 0.1f), new Color(0.86f, 0.1f, 0.12f), "Foreground", 3, under: ninja);
        var scarf = ninja.CreateChild("Scarf", new Vector3(-0.2f, 1.0f, 0f));
        var scarfLine = scarf.AddComponent<LineRenderer>();
        // DemoScarf writes its points around the neck at (0, 0). In world space they would land at
        // the scene's origin instead of on the ninja.
        scarfLine.UseWorldSpace = false;
        // DemoScarf takes its number of points from here and divides by that number less one, so
        // keep at least 2.
        scarfLine.PositionCount = 8;
        scarfLine.StartWidth = 0.12f;
        scarfLine.EndWidth = 0.03f;
        scarfLine.StartColor = new Color(0.9f, 0.1f, 0.12f);
        scarfLine.EndColor = new Color(0.7f, 0.05f, 0.1f, 0.8f);
        scarfLine.SortingLayerName = "Foreground";
        scarfLine.SortingOrder = 3;
        scarf.AddComponent<DemoScarf>();

        // A painted shuriken, spinning, with the glint of steel.
        var star = new GameObject("Shuriken");
        star.Transform.Position = new Vector3(0.6f, -0.9f, 0f);
        var starRenderer = star.AddComponent<SpriteRenderer>();
        starRenderer.Sprite = DemoArt.Shuriken();
        starRenderer.SortingLayerName = "Effects";
        // Can be set after the component is added, because Update reads it each frame. 240 degrees
        // a second is one turn in 1.5 seconds, and the minus sign reverses the default direction.
        star.AddComponent<DemoSpinner>().degreesPerSecond = -240f;
        var mirrored = new GameObject("Shuriken flipped");
        mirrored.Transform.Position = new Vector3(1.8f, -1.0f, 0f);
        mirrored.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        var mirroredRenderer = mirrored.AddComponent<SpriteRenderer>();
        // Paints a second texture of its own. The flip, tint and smaller scale belong to this
        // object and leave the spinning star alone.
        mirroredRenderer.Sprite = DemoArt.Shuriken();
        mirroredRenderer.FlipX = true;
        mirroredRenderer.Color = new Color(1f, 0.85f, 0.6f, 0.8f);
        mirroredRenderer.SortingLayerName = "Effects";

        BuildUi();
    }

    private static void BuildUi()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();

        // Anchored and pivoted at the top centre, so negative y goes down: the panel spans 40 to
        // 270 units below the top edge, behind both language lines.
        var backing = Element("Text backing", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1840f, 230f));
        backing.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        backing.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // There is no Text on this object, so only its width is fitted.
        backing.GameObject.AddComponent<DemoFitWidth>();

        // DemoFitWidth comes last because its Awake takes the font size and width it finds as the
        // full-size values.
        Label("English", canvas, new Vector2(0f, -72f), 56, EnglishLine, Color.White).GameObject.AddComponent<DemoFitWidth>();
        Label("Turkish", canvas, new Vector2(0f, -158f), 56, TurkishLine, new Color(1f, 0.92f, 0.75f)).GameObject.AddComponent<DemoFitWidth>();

        var buttonRect = Element("Button", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(520f, 150f));
        var buttonImage = buttonRect.GameObject.AddComponent<Image>();
        buttonImage.Color = new Color(0.72f, 0.09f, 0.12f);
        var button = buttonRect.GameObject.AddComponent<Button>();
        var caption = Label("Caption", buttonRect, Vector2.Zero, 60, "Tıkla / Click", Color.White, stretch: true);
        // Lets the button's own image, not the caption lying over it, be the target of the
        // pointer.
        caption.RaycastTarget = false;

        // Centred 300 units above the bottom edge and about 70 high, so it clears the top of the
        // invisible panel, which is at 260.
        var status = Label("Status", canvas, new Vector2(0f, 300f), 58, StatusBefore, Color.White, bottom: true);
        status.RaycastTarget = false;
        // Sits on the button's own object to receive its pointer-down event; the finished click
        // arrives separately, through the listener added below.
        var counter = buttonRect.GameObject.AddComponent<DemoClickCounter>();
        counter.status = status;
        button.OnClick.AddListener(counter.Count);

        // Off at start: switched on, it covers the button and takes its touches (as a skill's cooldown panel does).
        var invisible = Element("Invisible panel", canvas, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(600f, 190f));
        invisible.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        invisible.GameObject.SetActive(false);
    }

    /// <summary>A shape at <paramref name="at"/>: in the world, or under <paramref name="under"/> in its space.</summary>
    private static ShapeRenderer Shape(string name, ShapeKind kind, Vector2 at, Vector2 size, Color color, string layer, int order, GameObject? under = null)
    {
        GameObject go;
        if (under is not null) go = under.CreateChild(name, new Vector3(at, 0f));
        else
        {
            go = new GameObject(name);
            go.Transform.Position = new Vector3(at, 0f);
        }
        // The renderer is returned so that callers drawing a polygon can give it its Points; the
        // other kinds are complete with their size.
        var s = go.AddComponent<ShapeRenderer>();
        s.Shape = kind;
        s.Size = size;
        s.Color = color;
        s.SortingLayerName = layer;
        s.SortingOrder = order;
        return s;
    }

    private static RectTransform Element(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // With equal anchors SizeDelta is the element's own size; with anchors spread from 0 to 1
        // it is added to the parent's, so zero fills the parent.
        var rt = parent.GameObject.CreateChild(name).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Text Label(string name, Component parent, Vector2 position, int size, string value, Color color, bool stretch = false, bool bottom = false)
    {
        // A stretched label fills its parent and ignores position and bottom. Otherwise y is
        // measured from the top edge, or from the bottom edge when bottom is set. The box is 1.2
        // times the font size high: 67.2 for size 56.
        var rt = stretch
            ? Element(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero)
            : Element(name, parent, new Vector2(0.5f, bottom ? 0f : 1f), new Vector2(0.5f, bottom ? 0f : 1f), new Vector2(0.5f, 0.5f), position, new Vector2(1800f, size * 1.2f));
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.Color = color;
        return text;
    }
}

/// <summary>Counts the demo button's clicks into a text.</summary>
public sealed class DemoClickCounter : Behaviour, IPointerDownHandler
{
    public const string HeldMessage = "The demo's button is held down.";

    public Text? status;
    [RuntimeState] public int clicks;

    /// <summary>Said in the log, so a test driving the real pointer knows the press has been seen before it lets go.</summary>
    public void OnPointerDown(PointerEventData eventData) => DevLog.Info(HeldMessage);

    /// <summary>
    /// Runs for a completed click, not for the press. The number is raised and logged before the
    /// null check, so counting works without a status text.
    /// </summary>
    public void Count()
    {
        clicks++;
        DevLog.Info($"The demo's button was clicked ({clicks}).");
        if (status is null) return;
        status.Value = DemoScene.StatusAfter(clicks);
        status.Color = DemoScene.PressedColor;
    }
}

/// <summary>Keeps the picture 16:9 with equal bars above and below on windows narrower than that; wider ones are filled.</summary>
public sealed class DemoLetterbox : Behaviour
{
    private const float Target = 16f / 9f;

    /// <summary>
    /// Applied here so the rectangle is set before the first Update, then again each frame to
    /// follow a resized window.
    /// </summary>
    protected override void Awake() => Apply();
    protected override void Update() => Apply();

    private void Apply()
    {
        var camera = GetComponent<Camera>();
        if (camera is null || Screen.Height <= 0) return;
        // Below 1 the window is narrower than 16:9. At 1024 by 768 this gives 0.75: the picture
        // takes three quarters of the height, with a bar of 0.125 above and below. The height
        // check above keeps a zero out of the division.
        var compare = Screen.Width / (float)Screen.Height / Target;
        camera.Rect = compare < 1f ? new Rect(0f, (1f - compare) / 2f, 1f, compare) : new Rect(0f, 0f, 1f, 1f);
    }
}

/// <summary>
/// Shrinks a text (and its element's width) on screens narrower than 16:9, where the 1920-wide reference layout
/// does not fit, so the demo's long lines stay whole.
/// </summary>
public sealed class DemoFitWidth : Behaviour
{
    /// <summary>
    /// The full-size values, taken once. Fit scales from these and not from the current ones, which
    /// would shrink further with every frame.
    /// </summary>
    private int baseSize;
    private float baseWidth;

    protected override void Awake()
    {
        baseSize = GetComponent<Text>()?.FontSize ?? 0;
        baseWidth = GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (Screen.Height <= 0) return;
        // The screen's width in canvas units, so it can be compared with the reference width.
        var available = Screen.Width / UISystem.ScaleFactorFor(Screen.Width, Screen.Height);
        // Capped at 1, so wide screens never enlarge anything. With 1440 of 1920 units the factor
        // is 0.75: font size 56 becomes 42 and a width of 1800 becomes 1350. The height stays as
        // it was.
        var factor = MathF.Min(1f, available / Canvas.ReferenceWidth);
        if (GetComponent<Text>() is { } text) text.FontSize = (int)MathF.Round(baseSize * factor);
        if (GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(baseWidth * factor, rt.SizeDelta.Y);
    }
}

/// <summary>Escape ends the demo (through the application's quit, as the game's quit button does).</summary>
public sealed class DemoQuitKey : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Application.Quit();
    }

    protected override void OnApplicationQuit() => DevLog.Info("The demo says goodbye.");
}

/// <summary>Turns its object about z.</summary>
public sealed class DemoSpinner : Behaviour
{
    public float degreesPerSecond = 180f;

    /// <summary>
    /// Scaling by the frame's time keeps the speed the same at any frame rate.
    /// </summary>
    protected override void Update() => Transform.RotateZ(degreesPerSecond * Time.DeltaTime);
}

/// <summary>Waves a line like a scarf in the wind.</summary>
public sealed class DemoScarf : Behaviour
{
    private LineRenderer? line;

    /// <summary>
    /// Stays null when the object has no line, and Update then does nothing.
    /// </summary>
    protected override void Awake() => line = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (line is null) return;
        var t = Time.Elapsed;
        for (var i = 0; i < line.PositionCount; i++)
        {
            // k is 0 at the neck and 1 at the free end.
            var k = i / (float)(line.PositionCount - 1);
            // The swing grows with k, so the neck end stays fixed while the tip, 1.3 to the left,
            // moves between -0.27 and -0.03. Subtracting k * 5 inside the sine makes the wave
            // travel towards the tip.
            line.SetPosition(i, new Vector3(-k * 1.3f, MathF.Sin(t * 7f - k * 5f) * 0.12f * k - k * 0.15f, 0f));
        }
    }
}
