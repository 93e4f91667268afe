using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using KunaiRun.Engine;

namespace KunaiRun.Bench;

/// <summary>
/// Drawing one frame of 1,200 world renderers (sprites, shapes and lines) through a backend that only counts,
/// with the camera panning so renderers keep entering and leaving the view: sorting, culling, visibility
/// messages and the renderers' own work. Steady frames must allocate nothing; the setup prints the bytes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class RenderBench
{
    private const float FrameDelta = 1f / 60f;
    private HeadlessHarness harness = null!;
    private CountingGraphics graphics = null!;

    [GlobalSetup]
    public void Setup()
    {
        (harness, graphics) = BuildScene();
        harness.Step(720); // one pass of the camera: first-use caches and list capacities settle
        const int frames = 600;
        var bytes = SceneFrameBenchmark.MeasureSteadyBytes(harness, frames);
        Console.WriteLine($"// Render steady allocation: {bytes} bytes over {frames} frames ({bytes / (double)frames:0.##} bytes a frame); {graphics.Calls / (harness.Runtime.Time.FrameCount)} draw calls a frame");
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    [Benchmark]
    public void Frame() => harness.Runtime.Frame(FrameDelta);

    public static (HeadlessHarness, CountingGraphics) BuildScene()
    {
        var h = new HeadlessHarness(new EngineOptions { LogToConsole = false });
        var g = new CountingGraphics();
        h.Runtime.Rendering.Backend = g;
        h.CodeScenes.Add("render-bench", () =>
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>().OrthographicSize = 5f;
            cam.AddComponent<BenchPan>();
            var tex = new Texture2D("bench", 64, 64);
            var sprite = new Sprite("bench", tex, 64f);
            for (var i = 0; i < 400; i++)
            {
                var s = new GameObject("sprite" + i);
                s.Transform.Position = new Vector3(i * 0.7f, (i % 9) - 4, 0);
                var r = s.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingOrder = i % 7;

                var p = new GameObject("shape" + i);
                p.Transform.Position = new Vector3(i * 0.7f + 0.3f, (i % 5) - 2, 0);
                var shape = p.AddComponent<ShapeRenderer>();
                shape.Shape = (ShapeKind)(i % 3);
                shape.Size = new Vector2(0.5f, 0.3f);

                var l = new GameObject("line" + i).AddComponent<LineRenderer>();
                l.SetPositions(new[] { new Vector3(i * 0.7f, 3, 0), new Vector3(i * 0.7f + 0.4f, 3.5f, 0), new Vector3(i * 0.7f + 0.8f, 3, 0) });
            }
        });
        if (!h.Runtime.Scenes.LoadImmediately("render-bench")) throw new InvalidOperationException("the render bench scene did not load");
        return (h, g);
    }
}

/// <summary>Pans the camera back and forth across the row of renderers.</summary>
public sealed class BenchPan : Behaviour
{
    protected override void Update()
    {
        var x = 140f + MathF.Sin(Time.Elapsed * 0.5f) * 130f;
        Transform.Position = new Vector3(x, 0, -10);
    }
}

/// <summary>
/// A drawing backend that only counts what it is asked to draw, and the batches the window would send for it:
/// a new one at each begin and each change of texture. Textures share atlas pages as the window packs them
/// (those first drawn in screen space on the text page with the font's glyphs), flat colour stays on the page
/// bound (its white patch) or starts on the page its space drew with last.
/// </summary>
public sealed class CountingGraphics : IGraphicsBackend
{
    private static readonly object Shapes = new(); // flat colour with no page to draw on: the window's white texture
    private readonly AtlasPacker atlas = new();
    private readonly Dictionary<(Texture2D, bool Screen), object> placed = new(); // a place per space, as the window keeps
    private readonly List<object> pages = new();
    private readonly int textPage;
    private object? bound;
    private bool boundIsPage;
    private bool inScreen;
    private object? lastWorldPage;
    private string drawing = "";

    public CountingGraphics()
    {
        textPage = atlas.StartScreenPage(KunaiRun.Content.Font.GameFont.Shared.AtlasHeight);
        pages.Add(new object());
    }

    public long Calls;

    /// <summary>When set, what each batch of the frame binds (a page, a texture by name, shapes).</summary>
    public List<string>? Trace;

    /// <summary>Batches since <see cref="BeginFrame"/>.</summary>
    public int Batches { get; private set; }

    public int ScreenWidth => 1280;
    public int ScreenHeight => 720;

    public void BeginFrame()
    {
        Batches = 0;
        Trace?.Clear();
    }

    public void BeginWorld(Vector2 center, float orthographicSize, Rect viewportPixels) => Begin(false, "-- world");
    public void BeginScreen() => Begin(true, "-- screen");
    public void End() { bound = null; inScreen = false; }
    public void DrawQuad(Texture2D? texture, in Quad quad, Color tint) { Calls++; if (texture is null) BindShapes(); else BindTexture(texture); }
    public void DrawTriangles(ReadOnlySpan<Vector2> points, Color color) { Calls++; BindShapes(); }
    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) { Calls++; BindShapes(); }
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color) { Calls++; drawing = "text"; Bind(pages[textPage], true); }
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    private void Begin(bool screen, string label)
    {
        bound = null;
        inScreen = screen;
        Trace?.Add(label);
    }

    private void BindShapes()
    {
        drawing = "shapes";
        if (bound is not null) { if (!boundIsPage) Bind(Shapes, false); return; }
        var page = inScreen ? pages[textPage] : lastWorldPage;
        if (page is null) Bind(Shapes, false);
        else Bind(page, true);
    }

    private void BindTexture(Texture2D texture)
    {
        drawing = texture.Name;
        if (!placed.TryGetValue((texture, inScreen), out var where))
        {
            var slot = atlas.Place(texture.Width, texture.Height, texture.Smooth, inScreen);
            if (slot is not null && slot.Page == pages.Count) pages.Add(new object());
            where = slot is null ? texture : pages[slot.Page];
            placed.Add((texture, inScreen), where);
        }
        Bind(where, !ReferenceEquals(where, texture));
    }

    private void Bind(object texture, bool isPage)
    {
        if (ReferenceEquals(texture, bound)) return;
        bound = texture;
        boundIsPage = isPage;
        if (isPage && !inScreen) lastWorldPage = texture;
        Batches++;
        Trace?.Add(ReferenceEquals(texture, Shapes) ? "shapes" : isPage ? $"page {pages.IndexOf(texture)} ({drawing})" : $"texture {((Texture2D)texture).Name} {((Texture2D)texture).Width}x{((Texture2D)texture).Height}");
    }
}
