/*
 * Checks what UI components send to the graphics backend: the position, order, tint and texture
 * coordinates of image quads, and the lines of texts. Each test builds panels, boxes or buttons on
 * a canvas, and most then call DrawFrame, which steps the runtime once and returns the recorded
 * quads. Text tests read the recorder's Texts after the same step, or ask the component for its
 * lines when there is no backend. Expected positions are worked out in 1920 by 1080 reference
 * units and multiplied by s, the window height over 1080.
 */
using System.Numerics;
using KunaiRun.Engine;
using static KunaiRun.Engine.Tests.UI.UiFixture;

namespace KunaiRun.Engine.Tests.UI;

public sealed class DrawTests : IDisposable
{
    private readonly UiFixture f = new();
    private readonly RecordingGraphics g = new() { ScreenWidth = 1280, ScreenHeight = 720 };
    /// <summary>
    /// The size of the reference layout, so one unit is one pixel; on g a unit is 720 / 1080 = 2/3
    /// of a pixel.
    /// </summary>
    private readonly RecordingGraphics g2 = new() { ScreenWidth = 1920, ScreenHeight = 1080 };
    private readonly Canvas canvas;

    public DrawTests()
    {
        f.H.Runtime.Rendering.Backend = g;
        canvas = f.Canvas();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Takes the backend from the runtime, not from g, so a test may switch to g2 first; it must be
    /// a RecordingGraphics and not null. Clearing comes before the step so that only the new frame
    /// is returned. A UI quad tinted exactly like the bars would be dropped as well.
    /// </summary>
    private List<(Texture2D? Texture, Quad Quad, Color Tint)> DrawFrame()
    {
        var backend = (RecordingGraphics)f.H.Runtime.Rendering.Backend!;
        backend.Clear();
        f.H.Step();
        // the render system fills the window with its bar colour first; keep the UI's quads
        return backend.Quads.Where(q => q.Tint != f.H.Runtime.Rendering.BarColor).ToList();
    }

    /// <summary>
    /// The corners must follow one another around the quad; the modulo joins the last to the first.
    /// Taking the absolute value makes either direction work, and a quad with two equal corners
    /// still gives the area of its triangle.
    /// </summary>
    private static float Area(in Quad q)
    {
        // shoelace over the four corners
        Span<Vector2> p = [q.P0, q.P1, q.P2, q.P3];
        var a = 0f;
        for (var i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(a) / 2f;
    }

    [Fact]
    public void ImagesDrawOnTheirScreenRectInHierarchyOrderAndHiddenOnesDoNot()
    {
        var back = Panel("back", canvas, 0, 0, 600, 300);
        back.Color = Color.Red;
        var front = Panel("front", canvas, 0, 0, 300, 150);
        front.Color = Color.Blue;
        var child = Panel("child", back, 0, 0, 30, 30);
        child.Color = Color.Green;
        var clear = Panel("clear", canvas, 0, 0, 100, 100, alpha: 0f); // blocks touches, draws nothing

        var quads = DrawFrame();
        // A child comes straight after its parent and before the parent's next sibling: back,
        // child, front. The panel with alpha 0 leaves no quad.
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, quads.Select(q => q.Tint));
        var s = 720f / 1080f;
        var r = quads[0].Quad;
        // The panel is centred on (960, 540), so its lower left is (660, 390) in units and (440,
        // 260) in pixels.
        Assert.Equal(new Vector2((960 - 300) * s, (540 - 150) * s), r.P0);
        Assert.Equal(new Vector2((960 + 300) * s, (540 + 150) * s), r.P2);
        Assert.Null(quads[0].Texture);

        // Deactivating the object also hides its child, while front is hidden by switching off
        // just the component.
        back.GameObject.SetActive(false);
        front.Enabled = false;
        Assert.Empty(DrawFrame());
        Assert.NotNull(clear);
    }

    [Fact]
    public void ASpriteIsDrawnWithItsTextureCoordinates()
    {
        var tex = new Texture2D("atlas", 200, 100);
        var img = Panel("icon", canvas, 0, 0, 100, 100);
        img.Sprite = new Sprite("icon", tex, new RectInt(100, 0, 100, 50), new Vector2(0.5f));
        var q = Assert.Single(DrawFrame());
        Assert.Same(tex, q.Texture);
        // V grows downwards here: the rect covers rows 0 to 50 of 100, so its lower edge is 50 /
        // 100 = 0.5 and its upper edge 0. U runs from 100 / 200 to 200 / 200.
        Assert.Equal(new Vector2(0.5f, 0.5f), q.Quad.Uv0); // bottom-left of the sprite: its rect's lower edge
        Assert.Equal(new Vector2(1f, 0f), q.Quad.Uv2);
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndStretchesTheRest()
    {
        f.H.Runtime.Rendering.Backend = g2;
        var img = Panel("frame", canvas, 0, 0, 400, 200);
        img.Sprite = new Sprite("frame", new Texture2D("t", 64, 64));
        img.Type = ImageType.Sliced;
        img.SliceBorder = new Vector4(16, 16, 16, 16);
        var quads = DrawFrame();
        // Three columns by three rows, starting at the bottom left, which puts the centre at index
        // 4. A border of 16 in a 64 pixel texture is 0.25 in texture coordinates.
        Assert.Equal(9, quads.Count);
        var first = quads[0].Quad; // bottom-left corner: 16 x 16 units, the sprite's 16 x 16 corner pixels
        Assert.Equal(new Vector2(760, 440), first.P0);
        Assert.Equal(new Vector2(776, 456), first.P2);
        Assert.Equal(new Vector2(0f, 1f), first.Uv0);
        Assert.Equal(new Vector2(0.25f, 0.75f), first.Uv2);
        var middle = quads[4].Quad;
        // Only the part between the borders stretches: 400 - 2 * 16 = 368.
        Assert.Equal(400 - 32, middle.P1.X - middle.P0.X, 3);

        img.FillCenter = false;
        Assert.Equal(8, DrawFrame().Count);
    }

    [Fact]
    public void PreserveAspectKeepsTheSpritesShapeInsideTheRect()
    {
        var img = Panel("icon", canvas, 0, 0, 300, 300);
        img.Sprite = new Sprite("wide", new Texture2D("t", 200, 100));
        img.PreserveAspect = true;
        var q = Assert.Single(DrawFrame()).Quad;
        var s = 720f / 1080f;
        // The sprite is twice as wide as high, so the width fills the 300 units and the height
        // shrinks to 150.
        Assert.Equal(300 * s, q.P1.X - q.P0.X, 3);
        Assert.Equal(150 * s, q.P3.Y - q.P0.Y, 3);
        Assert.Equal(540 * s, (q.P0.Y + q.P3.Y) / 2f, 3); // still centred on the pivot
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.375f)]
    [InlineData(FillMethod.Radial360, 0.875f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.8f)]
    // radial fills sweep an angle: at multiples of 45 degrees that is the same share of a square's area
    public void AFilledImageDrawsItsFillAmountOfTheArea(FillMethod method, float amount)
    {
        var ring = Panel("cooldown", canvas, 0, 0, 300, 300);
        ring.Type = ImageType.Filled;
        ring.FillMethod = method;
        ring.FillAmount = amount;
        var quads = DrawFrame();
        var s = 720f / 1080f;
        var whole = 300 * s * 300 * s;
        // The whole is 200 by 200 pixels, 40000 in area, so an amount of 0.25 must cover 10000,
        // give or take 80. Summing works however many quads the fill is cut into.
        Assert.Equal(amount * whole, quads.Sum(q => Area(q.Quad)), whole * 0.002f);

        ring.FillAmount = 0f;
        // An empty fill sends no quads at all, not quads without area.
        Assert.Empty(DrawFrame());
    }

    [Fact]
    public void ARadialFillStartsAtTheTopAndRunsClockwise()
    {
        var ring = Panel("cooldown", canvas, 0, 0, 300, 300);
        ring.Type = ImageType.Filled;
        // The fill method is left at its default, so this test also depends on that being the full
        // radial sweep.
        ring.FillAmount = 0.25f;
        var quads = DrawFrame();
        // a quarter from the top, clockwise: the top-right quadrant
        var center = new Vector2(640, 360);
        foreach (var (_, q, _) in quads)
            foreach (var p in new[] { q.P1, q.P2 })
                Assert.True(p.X >= center.X - 0.01f && p.Y >= center.Y - 0.01f, $"{p} is outside the top-right quadrant");

        // 0.6 of a turn clockwise from the top ends at 90 - 216 = -126 degrees
        ring.FillAmount = 0.6f;
        quads = DrawFrame();
        // The angles of P1 and P2 around the centre show where the sweep begins and ends. Atan2
        // answers between -180 and 180 degrees, so the end is sought at -126 and not at 234.
        var edges = quads.SelectMany(q => new[] { q.Quad.P1, q.Quad.P2 }).Select(p => MathF.Atan2(p.Y - center.Y, p.X - center.X) * MathUtil.Rad2Deg).ToList();
        Assert.Contains(edges, a => MathF.Abs(a - -126f) < 0.05f);
        Assert.Contains(edges, a => MathF.Abs(a - 90f) < 0.05f);
    }

    [Fact]
    public void TextsWrapBetweenWordsAndAlign()
    {
        var box = Box("label", canvas, 0, 0, 600, 300);
        var text = box.GameObject.AddComponent<Text>();
        text.FontSize = 60;
        text.Value = "one two three four five";
        text.Alignment = TextAnchor.UpperRight;
        DrawFrame();
        // 30 reference units a character (the recorder's font): 20 characters fit in 600
        Assert.Equal(new[] { "one two three four", "five" }, g.Texts.Select(t => t.Text));
        var s = 720f / 1080f;
        Assert.Equal(60 * s, g.Texts[0].Size, 3);
        // The right edge is at 1260 units and the line has 18 characters of 30, so it starts at
        // 1260 - 540 = 720. The second line sits one font size, 60 units, lower.
        Assert.Equal(new Vector2((960 + 300) * s - 18 * 30 * s, (540 + 150) * s), g.Texts[0].TopLeft);
        Assert.Equal(new Vector2((960 + 300) * s - 4 * 30 * s, (540 + 150 - 60) * s), g.Texts[1].TopLeft);

        text.Alignment = TextAnchor.MiddleCenter;
        text.SetText("a\nbb");
        DrawFrame();
        Assert.Equal(new[] { "a", "bb" }, g.Texts.Select(t => t.Text));
        // Two lines of 60 make a block of 120 centred on 540, so the first starts at 600 and the
        // second at 540. Each is centred by its own width, 30 and 60 units.
        Assert.Equal(new Vector2((960 - 15) * s, (540 + 60) * s), g.Texts[0].TopLeft);
        Assert.Equal(new Vector2((960 - 30) * s, 540 * s), g.Texts[1].TopLeft);

        text.Wrap = false;
        text.Value = "one two three four five";
        DrawFrame();
        // The 23 characters need 690 units and the box has 600, yet without wrapping they stay on
        // one line.
        Assert.Single(g.Texts);

        text.Enabled = false; // the countdown hides its text this way
        DrawFrame();
        Assert.Empty(g.Texts);
    }

    [Fact]
    public void HeadlessTextsBreakWithTheApproximateFont()
    {
        f.H.Runtime.Rendering.Backend = null;
        var box = Box("label", canvas, 0, 0, 330, 100); // 0.55 x 60 = 33 a character: 10 fit
        var text = box.GameObject.AddComponent<Text>();
        text.FontSize = 60;
        text.Value = "aaaa bbbb cccc";
        // Layout is asked for directly, with no step. "aaaa bbbb" takes 9 * 33 = 297 of the 330
        // units, and adding " cccc" would need 462.
        Assert.Equal(2, text.LayoutLines());
        Assert.Equal("aaaa bbbb", text.GetLine(0));
        Assert.Equal("cccc", text.GetLine(1));
    }

    [Fact]
    public void CanvasesDrawBySortingOrderAndButtonsAreTintedWhenHoveredPressedOrDisabled()
    {
        // The canvas with the higher order draws later, so the button on the other canvas stays at
        // index 0 in the checks below.
        var top = f.Canvas("top", sortingOrder: 10);
        Panel("over", top, 0, 0, 50, 50).Color = Color.Blue;
        var (button, _) = CountingButton("b", canvas, 400, 0);
        Assert.Equal(new[] { Color.White, Color.Blue }, DrawFrame().Select(q => q.Tint));

        f.Input.MovePointer(CenterOf(button));
        Assert.Equal(button.HighlightedColor, DrawFrame()[0].Tint);
        f.Input.PressOn(button.GameObject);
        Assert.Equal(button.PressedColor, DrawFrame()[0].Tint);
        f.Input.ReleasePointer();
        // Releasing alone would leave the pointer over the button and the button highlighted, so
        // it is moved to the corner before the plain tint is expected.
        f.Input.MovePointer(Vector2.Zero);
        Assert.Equal(Color.White, DrawFrame()[0].Tint);
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, DrawFrame()[0].Tint);
    }
}
