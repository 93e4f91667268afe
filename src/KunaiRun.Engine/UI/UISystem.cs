using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// The UI of one runtime: lays the canvases out on the screen, delivers the pointer's and the key
/// bindings' events right after input is polled at the start of each frame, and draws the canvases
/// after the world at the end of the frame (<see cref="Draw"/>, called by the render system).
/// An event goes to the topmost raycast-target graphic under the pointer (higher canvas sorting order
/// first, then later in the hierarchy: later siblings and children are on top), then up the hierarchy to
/// the nearest object with a handler for it. Drag and release go to the objects that took the press.
/// </summary>
public sealed class UISystem
{
    private enum EventKind { Down, Up, Click, BeginDrag, Drag, EndDrag, Enter, Exit }

    private static readonly Comparison<Canvas> ByDrawOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order);

    private readonly EngineRuntime runtime;
    private readonly List<Canvas> canvases = new(8);
    private readonly List<Canvas> roots = new(8);
    private readonly List<InputBindingButton> bindingButtons = new(16);
    private readonly List<InputBindingButton> bindingSnapshot = new(16);
    private readonly HashSet<string> reportedMissingBindings = new(StringComparer.Ordinal);
    private readonly PointerEventData mouse = new();
    private Vector2 lastMousePosition;
    private bool mouseSeen;
    private float dragThreshold = 5f;

    internal UISystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        Navigation = new UINavigation(runtime, this);
        runtime.Rendering.ScreenOverlay = DrawCanvases;
    }

    /// <summary>The keyboard and gamepad focus of the menus.</summary>
    public UINavigation Navigation { get; }

    /// <summary>How far (screen pixels) a pressed pointer moves before its drag begins.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The drag threshold must be 0 or more pixels.");
    }

    /// <summary>The mouse's event data as of the last delivery (pressed object, dragging, positions).</summary>
    public PointerEventData MousePointer => mouse;

    /// <summary>
    /// Screen pixels per reference unit for a screen of that size: the 1920 x 1080 reference always fits
    /// whole, matched on height when the screen is 16:9 or wider and on width when it is narrower.
    /// </summary>
    public static float ScaleFactorFor(int screenWidth, int screenHeight) =>
        MathF.Min(Math.Max(1, screenHeight) / Canvas.ReferenceHeight, Math.Max(1, screenWidth) / Canvas.ReferenceWidth);

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddBindingButton(InputBindingButton b)
    {
        if (!bindingButtons.Contains(b)) bindingButtons.Add(b);
    }

    internal void RemoveBindingButton(InputBindingButton b)
    {
        bindingButtons.Remove(b);
        if (!b.Holding) return;
        // A binding whose component goes away mid-press lets go without a click.
        b.Holding = false;
        b.Data.Reset();
        HandVirtualPointerOn();
    }

    // ---- layout ----------------------------------------------------------------------------

    /// <summary>The whole screen in reference units.</summary>
    internal static UILayout ScreenLayout(EngineRuntime? runtime, bool underCanvas)
    {
        var (w, h) = ScreenSizeOf(runtime);
        var s = ScaleFactorFor(w, h);
        return new UILayout(Matrix3x2.CreateScale(s), new Rect(0f, 0f, w / s, h / s), underCanvas, s);
    }

    /// <summary>The screen of the running game in pixels; the headless size for an object outside every game (a template).</summary>
    internal static (int Width, int Height) ScreenSizeOf(EngineRuntime? runtime) =>
        runtime is null ? (RenderSystem.DefaultScreenWidth, RenderSystem.DefaultScreenHeight) : (runtime.Input.ScreenWidth, runtime.Input.ScreenHeight);

    /// <summary>Lays an object out from its outermost canvas (or the screen, outside every canvas).</summary>
    internal static UILayout LayoutOf(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent is null)
        {
            if (obj.GetComponent<Canvas>() is not null) return ScreenLayout(obj.Runtime, true);
            return Place(obj, ScreenLayout(obj.Runtime, false));
        }
        var above = LayoutOf(parent.GameObject);
        if (!above.UnderCanvas && obj.GetComponent<Canvas>() is not null) return ScreenLayout(obj.Runtime, true);
        return Place(obj, above);
    }

    /// <summary>The screen point (pixels, origin bottom-left) at the centre of a UI element's rectangle.</summary>
    public static Vector2 ScreenCenterOf(GameObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var layout = LayoutOf(element);
        return layout.ToScreenPoint(layout.Local.X + layout.Local.Width / 2f, layout.Local.Y + layout.Local.Height / 2f);
    }

    private static UILayout Place(GameObject obj, in UILayout parent) =>
        obj.GetComponent<RectTransform>() is { } rt ? rt.Place(parent) : parent;

    private static bool IsOutermost(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null) return false;
        return true;
    }

    private void RefreshRoots()
    {
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsEnabledNow && !c.IsDestroying && IsOutermost(c)) roots.Add(c);
        }
        if (roots.Count > 1) roots.Sort(ByDrawOrder);
    }

    // ---- ray casts -------------------------------------------------------------------------

    /// <summary>The object of the topmost raycast-target graphic at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        RefreshRoots();
        return RaycastRoots(screenPoint);
    }

    private GameObject? RaycastRoots(Vector2 p)
    {
        var screen = ScreenLayout(runtime, true);
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var hit = Hit(roots[i].GameObject, screen, p);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? Hit(GameObject obj, in UILayout layout, Vector2 p)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroying) return null;
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            var hit = Hit(child, Place(child, layout), p);
            if (hit is not null) return hit;
        }
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsEnabledNow: true, RaycastTarget: true, IsDestroying: false } && layout.Contains(p)) return obj;
        return null;
    }

    // ---- event delivery --------------------------------------------------------------------

    internal void ProcessEvents()
    {
        RefreshRoots();
        var input = runtime.Input;
        ProcessMouse(input);
        Navigation.Process(input, mouse);
        ProcessBindings(input);
        input.PendingVirtualMove = Vector2.Zero;
    }

    private void ProcessMouse(InputSystem input)
    {
        var pos = input.DevicePointerPosition;
        if (!mouseSeen) { lastMousePosition = pos; mouseSeen = true; }
        mouse.Delta = pos - lastMousePosition;
        mouse.Position = pos;
        mouse.Button = PointerButton.Left;
        lastMousePosition = pos;
        var hit = input.Backend is null ? null : RaycastRoots(pos);
        UpdateHover(hit);
        if (input.GetPointerButtonDown(0)) Press(mouse, hit, pos);
        else if (input.GetPointerButton(0)) Move(mouse);
        else if (input.GetPointerButtonUp(0)) Release(mouse);
    }

    /// <summary>Tells elements when the mouse comes over them and leaves them (hover highlights).</summary>
    private void UpdateHover(GameObject? hit)
    {
        var over = hit is null ? null : FindHandler(hit, EventKind.Enter) ?? FindHandler(hit, EventKind.Exit);
        var before = mouse.PointerEnter;
        if (ReferenceEquals(over, before)) return;
        mouse.PointerEnter = over;
        if (before is not null && !before.IsDestroyed) Execute(before, EventKind.Exit, mouse);
        if (over is not null) Execute(over, EventKind.Enter, mouse);
    }

    private void Press(PointerEventData d, GameObject? hit, Vector2 at)
    {
        if (d.PointerPress is not null || d.PointerDrag is not null) Release(d);
        d.Reset();
        d.Position = at;
        d.PressPosition = at;
        d.PointerCurrentRaycast = hit;
        if (hit is null) return;
        var down = FindHandler(hit, EventKind.Down);
        var click = FindHandler(hit, EventKind.Click);
        d.ClickTarget = click;
        d.EligibleForClick = click is not null;
        d.PointerPress = down ?? click;
        d.PointerDrag = FindHandler(hit, EventKind.Drag);
        if (down is not null) Execute(down, EventKind.Down, d);
    }

    private void Move(PointerEventData d)
    {
        var drag = d.PointerDrag;
        if (drag is null) return;
        if (!d.Dragging && Vector2.Distance(d.Position, d.PressPosition) >= dragThreshold)
        {
            d.Dragging = true;
            if (d.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                // Dragging something other than the pressed element lets go of the press.
                Execute(press, EventKind.Up, d);
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
            Execute(drag, EventKind.BeginDrag, d);
        }
        if (d.Dragging && d.Delta != Vector2.Zero) Execute(drag, EventKind.Drag, d);
    }

    private void Release(PointerEventData d)
    {
        var hit = RaycastRoots(d.Position);
        d.PointerCurrentRaycast = hit;
        if (d.PointerPress is { } press) Execute(press, EventKind.Up, d);
        var releaseClick = hit is null ? null : FindHandler(hit, EventKind.Click);
        if (d.EligibleForClick && d.ClickTarget is { } click && ReferenceEquals(click, releaseClick)) Execute(click, EventKind.Click, d);
        if (d.Dragging && d.PointerDrag is { } drag) Execute(drag, EventKind.EndDrag, d);
        d.Reset();
    }

    private void ProcessBindings(InputSystem input)
    {
        if (bindingButtons.Count == 0) return;
        var bindings = input.Bindings;
        bindingSnapshot.Clear();
        bindingSnapshot.AddRange(bindingButtons);
        for (var i = 0; i < bindingSnapshot.Count; i++)
        {
            var bb = bindingSnapshot[i];
            if (!bb.IsEnabledNow || bb.IsDestroying) continue;
            if (bb.BindingIndex < 0 || bb.BindingIndex >= bindings.All.Count || bindings.All[bb.BindingIndex].Name != bb.Binding)
            {
                bb.BindingIndex = bindings.IndexOf(bb.Binding);
                if (bb.BindingIndex < 0)
                {
                    if (reportedMissingBindings.Add(bb.Binding))
                        runtime.Log.Write(LogLevel.Warning, $"{bb}: there is no input binding named '{bb.Binding}'.");
                    continue;
                }
            }
            var index = bb.BindingIndex;
            // The confirm key went to the focused button this frame.
            if (!bb.Holding && Navigation.ConfirmTaken && bb.Binding == UINavigation.Confirm) continue;
            if (!bb.Holding)
            {
                if (input.BindingDown(index)) PressVirtual(bb, input);
                continue;
            }
            if (input.BindingHeld(index)) MoveVirtual(bb, bindings.All[index], input);
            else ReleaseVirtual(bb);
        }
    }

    private void PressVirtual(InputBindingButton bb, InputSystem input)
    {
        var target = bb.Target;
        if (!IsPressableByKey(target, out var center, out var hit)) return;
        var d = bb.Data;
        d.BindingName = bb.Binding;
        d.Button = PointerButton.Left;
        bb.Holding = true;
        input.VirtualActive = true;
        input.VirtualPosition = center;
        virtualOwner = bb;
        Press(d, hit, center);
    }

    private InputBindingButton? virtualOwner;

    /// <summary>The confirm key goes down on the focused button: a press at its centre.</summary>
    internal void PressFocus(PointerEventData d, GameObject? hit, Vector2 center)
    {
        d.Button = PointerButton.Left;
        Press(d, hit, center);
    }

    internal void ReleaseFocusPress(PointerEventData d) => Release(d);

    /// <summary>
    /// Can a key press this element as a finger would? Only an element that is shown, whose centre is on
    /// the screen (a panel that has slid away is out of reach), and that is the topmost thing at its centre
    /// (nothing in front covers it).
    /// </summary>
    internal bool IsPressableByKey(GameObject target, out Vector2 center, out GameObject? hit)
    {
        center = default;
        hit = null;
        if (!target.ActiveInHierarchy || target.IsDestroying) return false;
        center = ScreenCenterOf(target);
        var input = runtime.Input;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y)
            || center.X < 0f || center.Y < 0f || center.X > input.ScreenWidth || center.Y > input.ScreenHeight) return false;
        hit = RaycastRoots(center);
        return hit is not null && (ReferenceEquals(hit, target) || hit.Transform.IsChildOf(target.Transform));
    }

    private void MoveVirtual(InputBindingButton bb, InputBinding binding, InputSystem input)
    {
        var delta = Vector2.Zero;
        if (binding.HasDrag)
        {
            var dir = new Vector2(
                (input.AnyHeld(binding.DragRight) ? 1f : 0f) - (input.AnyHeld(binding.DragLeft) ? 1f : 0f),
                (input.AnyHeld(binding.DragUp) ? 1f : 0f) - (input.AnyHeld(binding.DragDown) ? 1f : 0f));
            if (binding.DragAxisX is { } ax) dir.X += input.GetGamepadAxis(ax);
            if (binding.DragAxisY is { } ay) dir.Y += input.GetGamepadAxis(ay);
            if (dir.LengthSquared() > 1f) dir = Vector2.Normalize(dir);
            delta = dir * (binding.DragSpeed * ScaleFactorFor(input.ScreenWidth, input.ScreenHeight) * runtime.Time.UnscaledDelta);
        }
        if (ReferenceEquals(virtualOwner, bb)) delta += input.PendingVirtualMove;
        var d = bb.Data;
        d.Delta = delta;
        if (delta == Vector2.Zero) return;
        d.Position += delta;
        if (ReferenceEquals(virtualOwner, bb)) input.VirtualPosition = d.Position;
        Move(d);
    }

    private void ReleaseVirtual(InputBindingButton bb)
    {
        bb.Holding = false;
        bb.Data.Delta = Vector2.Zero;
        Release(bb.Data);
        HandVirtualPointerOn();
    }

    /// <summary>After a binding lets go, the pointer seen by the game is the latest binding still holding, or the mouse.</summary>
    private void HandVirtualPointerOn()
    {
        var input = runtime.Input;
        if (virtualOwner is { Holding: true }) return;
        virtualOwner = null;
        for (var i = bindingButtons.Count - 1; i >= 0; i--)
            if (bindingButtons[i].Holding) { virtualOwner = bindingButtons[i]; break; }
        input.VirtualActive = virtualOwner is not null;
        if (virtualOwner is not null) input.VirtualPosition = virtualOwner.Data.Position;
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.Down => c is IPointerDownHandler,
        EventKind.Up => c is IPointerUpHandler,
        EventKind.Click => c is IPointerClickHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        EventKind.EndDrag => c is IEndDragHandler,
        EventKind.Enter => c is IPointerEnterHandler,
        _ => c is IPointerExitHandler,
    };

    private static bool IsLive(Component c) =>
        !c.IsDestroying && !c.IsDestroyed && (c is Behaviour b ? b.IsEnabledNow : c.GameObject.ActiveInHierarchy);

    /// <summary>The nearest object at or above <paramref name="from"/> with a live handler of that kind.</summary>
    private static GameObject? FindHandler(GameObject from, EventKind kind)
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (Handles(comps[i], kind) && IsLive(comps[i])) return t.GameObject;
        }
        return null;
    }

    /// <summary>Runs the handlers of that kind on every live component of the object, under the engine's error policy.</summary>
    private void Execute(GameObject target, EventKind kind, PointerEventData d)
    {
        if (target.IsDestroyed) return;
        var comps = target.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, kind) || !IsLive(c)) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
                    case EventKind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
                    case EventKind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
                    case EventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
                    case EventKind.Drag: ((IDragHandler)c).OnDrag(d); break;
                    case EventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
                    case EventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
                    case EventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(d); break;
                }
            }
            catch (Exception e) when (!runtime.RethrowExceptions)
            {
                runtime.Log.Write(LogLevel.Error, $"Pointer {kind} of {c} failed: {e}");
            }
        }
    }

    // ---- drawing ---------------------------------------------------------------------------

    /// <summary>
    /// Draws every canvas in screen space, between the backend's BeginScreen and End; does nothing
    /// when no canvas is enabled. The render system does this once a frame after the world.
    /// </summary>
    public void Draw(IGraphicsBackend graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        RefreshRoots();
        if (roots.Count == 0) return;
        graphics.BeginScreen();
        try { DrawCanvases(graphics); }
        finally { graphics.End(); }
    }

    /// <summary>Draws the canvases into screen space already begun (the render system's overlay).</summary>
    private void DrawCanvases(IGraphicsBackend graphics)
    {
        RefreshRoots();
        var screen = ScreenLayout(runtime, true);
        for (var i = 0; i < roots.Count; i++) DrawTree(graphics, roots[i].GameObject, screen);
        Navigation.Draw(graphics);
    }

    private void DrawTree(IGraphicsBackend g, GameObject obj, in UILayout layout)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroying) return;
        var comps = obj.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { IsEnabledNow: true, IsDestroying: false } graphic) continue;
            try { graphic.DrawWith(g, layout); }
            catch (Exception e) when (!runtime.RethrowExceptions)
            {
                runtime.Log.Write(LogLevel.Error, $"Drawing {graphic} failed: {e}");
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveInHierarchy) DrawTree(g, child, Place(child, layout));
        }
    }
}
