using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// Draws the world through the main camera, then the UI, and tells renderers when they come into view.
/// World renderers are drawn by sorting layer (project order), then sorting order, then creation order;
/// the UI draws itself afterwards in screen pixels through <see cref="ScreenOverlay"/>.
/// </summary>
public sealed class RenderSystem
{
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    private static readonly DrawOrder Order = new();
    // Sorting through a comparer makes a new delegate on every call; one made once keeps the frame allocation-free.
    private static readonly Comparison<Renderer> OrderComparison = Order.Compare;

    private readonly EngineRuntime runtime;
    private readonly List<Renderer> renderers = new(256);
    private readonly List<Renderer> leftWhileVisible = new(16);
    private readonly List<Camera> cameras = new(4);
    private bool loggedDrawFailure;

    internal RenderSystem(EngineRuntime runtime) => this.runtime = runtime;

    internal EngineRuntime Runtime => runtime;

    /// <summary>The drawing backend; none when headless.</summary>
    public IGraphicsBackend? Backend { get; set; }

    /// <summary>The window size used when there is no backend (headless runs and tests may change it).</summary>
    public (int Width, int Height) HeadlessScreenSize { get; set; } = (DefaultScreenWidth, DefaultScreenHeight);

    public int ScreenWidth => Backend?.ScreenWidth ?? HeadlessScreenSize.Width;
    public int ScreenHeight => Backend?.ScreenHeight ?? HeadlessScreenSize.Height;

    /// <summary>
    /// Screen-space drawing after the world, between BeginScreen and End: the UI attaches its drawing here.
    /// Called once a frame with the backend; nothing is drawn headless.
    /// </summary>
    public Action<IGraphicsBackend>? ScreenOverlay { get; set; }

    /// <summary>The colour of the window outside every camera's viewport (the letterbox bars).</summary>
    public Color BarColor { get; set; } = Color.Black;

    internal IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag("MainCamera")) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.Registered) return;
        r.Registered = true;
        leftWhileVisible.Remove(r);
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (!r.Registered) return;
        r.Registered = false;
        renderers.Remove(r);
        r.IsVisible = false;
        // It leaves the view: its object hears of it in the next visibility pass.
        if (r.ReportedVisible && !leftWhileVisible.Contains(r)) leftWhileVisible.Add(r);
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    /// <summary>Works out which renderers the main camera sees and sends OnBecameVisible / OnBecameInvisible on changes.</summary>
    internal void UpdateVisibility()
    {
        for (var i = 0; i < leftWhileVisible.Count; i++)
        {
            var r = leftWhileVisible[i];
            if (!r.ReportedVisible) continue;
            r.ReportedVisible = false;
            if (!r.IsDestroyed && r.IsAttached) Notify(r, visible: false);
        }
        leftWhileVisible.Clear();

        var cam = MainCamera;
        var hasView = cam is not null;
        var view = hasView ? cam!.WorldView : default;
        // Notifications may switch renderers on or off: walk a stable count and re-check registration.
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var visible = hasView && view.Overlaps(r.Bounds);
            r.IsVisible = visible;
            if (visible == r.ReportedVisible) continue;
            r.ReportedVisible = visible;
            Notify(r, visible);
        }
    }

    private void Notify(Renderer r, bool visible)
    {
        var comps = r.GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsEnabledNow || b.IsDestroying) continue;
            runtime.Call(b, visible ? EngineRuntime.Hook.OnBecameVisible : EngineRuntime.Hook.OnBecameInvisible);
        }
    }

    /// <summary>Draws the world through the main camera, then the screen overlay (the UI).</summary>
    internal void Draw()
    {
        var g = Backend;
        if (g is null) return;
        var w = g.ScreenWidth;
        var h = g.ScreenHeight;
        if (w <= 0 || h <= 0) return;

        g.BeginScreen();
        FillRect(g, new Rect(0, 0, w, h), BarColor);
        g.End();

        var cam = MainCamera;
        if (cam is not null)
        {
            var pixels = cam.PixelRect;
            if (pixels.Width >= 1f && pixels.Height >= 1f)
            {
                var pos = cam.Transform.Position;
                g.BeginWorld(new Vector2(pos.X, pos.Y), cam.OrthographicSize, pixels);
                FillRect(g, cam.WorldView, cam.BackgroundColor);
                SortForDrawing();
                for (var i = 0; i < renderers.Count; i++)
                {
                    var r = renderers[i];
                    if (!r.IsVisible) continue;
                    runtime.Probe?.Enter(r.GetType(), "drawing");
                    try
                    {
                        r.Render(g);
                    }
                    catch (Exception e) when (!runtime.RethrowExceptions)
                    {
                        if (!loggedDrawFailure) runtime.Log.Write(LogLevel.Error, $"Drawing {r} failed: {e}");
                        loggedDrawFailure = true;
                    }
                    finally
                    {
                        runtime.Probe?.Exit();
                    }
                }
                g.End();
            }
        }

        if (ScreenOverlay is { } overlay)
        {
            g.BeginScreen();
            runtime.Probe?.Enter(null, "drawing the UI");
            try
            {
                overlay(g);
            }
            catch (Exception e) when (!runtime.RethrowExceptions)
            {
                if (!loggedDrawFailure) runtime.Log.Write(LogLevel.Error, $"Drawing the UI failed: {e}");
                loggedDrawFailure = true;
            }
            finally
            {
                runtime.Probe?.Exit();
            }
            g.End();
        }
    }

    /// <summary>Sorts the registered renderers into drawing order (also used by tests).</summary>
    internal void SortForDrawing()
    {
        var project = runtime.Project;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!ReferenceEquals(r.CachedLayerName, r.SortingLayerName))
            {
                r.CachedLayerName = r.SortingLayerName;
                var index = project.SortingLayerIndex(r.SortingLayerName);
                if (index < 0)
                {
                    index = Math.Max(0, project.SortingLayerIndex("Default"));
                    runtime.Log.Write(LogLevel.Warning, $"{r} names the sorting layer '{r.SortingLayerName}', which the project does not have; it draws in \"Default\".");
                }
                r.CachedLayerIndex = index;
            }
        }
        renderers.Sort(OrderComparison);
    }

    private static void FillRect(IGraphicsBackend g, Rect r, Color c)
    {
        var q = new Quad
        {
            P0 = new Vector2(r.X, r.Y),
            P1 = new Vector2(r.XMax, r.Y),
            P2 = new Vector2(r.XMax, r.YMax),
            P3 = new Vector2(r.X, r.YMax),
        };
        g.DrawQuad(null, q, c);
    }

    private sealed class DrawOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            var c = a!.CachedLayerIndex.CompareTo(b!.CachedLayerIndex);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }
}
