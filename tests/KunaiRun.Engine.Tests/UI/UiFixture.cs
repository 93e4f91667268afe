/*
 * Supplies the shared setup for the UI tests: a headless runtime with scripted input, static
 * builders for element trees, and two recorders that turn what happened into lists. The builders
 * stack, with CountingButton using Panel, Panel using Box and Box using Element, so a change in
 * Element reaches the others. Positions and sizes go in as canvas units, while CenterOf and Tap
 * work in window pixels. A test changes input and then steps H before the change can show.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.UI;

/// <summary>A headless runtime with scripted input and helpers to build UI trees in code.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(float width = 1920, float height = 1080)
    {
        H = new HeadlessHarness();
        Input = new ScriptedInput();
        H.Runtime.Input.Backend = Input;
        // Sets the window size the canvases scale to while no drawing backend is present.
        // Fractions of a pixel are cut off by the cast.
        H.Runtime.Rendering.HeadlessScreenSize = ((int)width, (int)height);
    }

    public HeadlessHarness H { get; }
    public ScriptedInput Input { get; }

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        // The object gets no parent, so each call creates a separate tree whose sorting order
        // decides which canvas lies on top.
        var c = new GameObject(name).AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Element(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        // The parent is set before the layout values, and without keeping the world position, so
        // the element starts from its parent's space and takes on no offset.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        // The size is added to the span between the anchors. With equal anchors 200 means 200
        // units; with anchors from 0 to 1 it means 200 more than the parent, and zero fills the
        // parent exactly.
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of that size at that anchored position.</summary>
    public static RectTransform Box(string name, Component parent, float x, float y, float w, float h) =>
        Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));

    public static Image Panel(string name, Component parent, float x, float y, float w, float h, float alpha = 1f)
    {
        var img = Box(name, parent, x, y, w, h).GameObject.AddComponent<Image>();
        // The alpha changes only what is seen. A panel with alpha 0 still takes the pointer, and
        // tests use it as an invisible blocker.
        img.Color = new Color(1, 1, 1, alpha);
        return img;
    }

    public static (Button Button, List<string> Log) CountingButton(string name, Component parent, float x, float y, float w = 200, float h = 200)
    {
        // The image comes first because it is the graphic the pointer hits; the button on the same
        // object then receives the event.
        var img = Panel(name, parent, x, y, w, h);
        var button = img.GameObject.AddComponent<Button>();
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add(name + ".click"));
        return (button, log);
    }

    /// <summary>
    /// Reads the rect at the time of the call, so the point follows moves and scaling. The object
    /// must have a RectTransform, otherwise the call fails on null.
    /// </summary>
    public static Vector2 CenterOf(Component c) => c.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>Presses at the point, steps a frame, releases, steps a frame.</summary>
    public void Tap(Vector2 at)
    {
        Input.PressPointer(at);
        H.Step();
        Input.ReleasePointer();
        H.Step();
    }

    public void Dispose() => H.Dispose();
}

/// <summary>Records pointer events with their positions.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Events and Positions grow together in Note, so the same index in both describes one event.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<Vector2> Positions = new();

    private void Note(string what, PointerEventData d)
    {
        Events.Add(what);
        Positions.Add(d.Position);
    }

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);
    public void OnDrag(PointerEventData eventData) => Note("drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);
}

/// <summary>A drawing backend that writes down what it is asked to draw.</summary>
public sealed class RecordingGraphics : IGraphicsBackend
{
    /// <summary>
    /// Settable because a canvas takes its window size from the backend when one is installed,
    /// which lets a test choose the size here.
    /// </summary>
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    public readonly List<(Texture2D? Texture, Quad Quad, Color Tint)> Quads = new();
    public readonly List<(string Text, Vector2 TopLeft, float Size, Color Color)> Texts = new();
    public int ScreenBegins;

    public void BeginWorld(Vector2 center, float orthographicSize, Rect viewportPixels) { }
    public void BeginScreen() => ScreenBegins++;
    public void End() { }
    public void DrawQuad(Texture2D? texture, in Quad quad, Color tint) => Quads.Add((texture, quad, tint));
    public void DrawTriangles(ReadOnlySpan<Vector2> points, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { }
    /// <summary>
    /// The text is copied to a string because a span cannot be kept in a list after the call.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color) => Texts.Add((text.ToString(), topLeft, size, color));

    /// <summary>Every character half the size wide.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    /// <summary>
    /// Empties the two lists so that one frame's drawing can be looked at alone; ScreenBegins keeps
    /// its running count.
    /// </summary>
    public void Clear()
    {
        Quads.Clear();
        Texts.Clear();
    }
}
