/*
 * Checks where UI elements land on screen by building small trees in a headless runtime and
 * comparing GetScreenRect with rects worked out by hand. A test creates a UiFixture with a window
 * size, adds a canvas, then places elements through the fixture's static helpers. Layout is given
 * in reference units against a 1920 x 1080 design, and the canvas's ScaleFactor turns those units
 * into window pixels. The origin is the bottom-left corner with y pointing up, so an expected Y is
 * a rect's lower edge.
 */
using System.Numerics;
using KunaiRun.Engine;
using static KunaiRun.Engine.Tests.UI.UiFixture;

namespace KunaiRun.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Scale factors such as 2/3 have no exact float form, so values may differ by 0.01 either way.
    /// The margin is absolute and serves pixels and scale factors alike.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    [Theory]
    [InlineData(1280, 720, 0.6666667f, 1920f, 1080f)]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(2400, 1080, 1f, 2400f, 1080f)]
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(3440, 1440, 1.3333334f, 2580f, 1080f)]
    [InlineData(3840, 2160, 2f, 1920f, 1080f)]
    // narrower than 16:9: matched on width, so the whole reference still fits
    [InlineData(1440, 1080, 0.75f, 1920f, 1440f)]
    [InlineData(800, 600, 0.4166667f, 1920f, 1440f)]
    [InlineData(1000, 800, 0.5208333f, 1920f, 1536f)]
    [InlineData(1280, 1024, 0.6666667f, 1920f, 1536f)]
    [InlineData(1024, 1024, 0.5333333f, 1920f, 1920f)]
    [InlineData(1920, 1200, 1f, 1920f, 1200f)]
    public void TheWholeReferenceLayoutFitsEveryWindowShape(int w, int h, float scale, float referenceWidth, float referenceHeight)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        // The scale is the smaller of w / 1920 and h / 1080, and the reference size is the window
        // divided by it. For 1440 x 1080 that is min(0.75, 1) = 0.75, giving 1920 x 1440 units:
        // the spare room shows up as extra height, not as a cropped width.
        Near(scale, canvas.ScaleFactor);
        Near(referenceWidth, canvas.ReferenceSize.X);
        Near(referenceHeight, canvas.ReferenceSize.Y);
        Assert.True(canvas.ReferenceSize.X >= Canvas.ReferenceWidth - 0.01f && canvas.ReferenceSize.Y >= Canvas.ReferenceHeight - 0.01f);

        // a 200 x 100 element in the top-right corner, 20 units in from both edges
        var corner = Element("corner", canvas, Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        // With anchor and pivot at the top-right, the left edge is the 20 unit inset plus the 200
        // unit width from the right side, hence 220, and the lower edge is 20 + 100 = 120 from the
        // top. Both distances shrink or grow with the scale.
        Near(new Rect(w - 220 * scale, h - 120 * scale, 200 * scale, 100 * scale), corner.GetScreenRect());

        // stretched over the whole canvas
        var full = Element("full", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Near(new Rect(0, 0, w, h), full.GetScreenRect());
    }

    [Theory]
    // anchors, pivot, anchored position, size -> rect in a 1920 x 1080 canvas
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 50f, 60f, 100f, 80f, 50f, 60f, 100f, 80f)]      // bottom-left corner, pivot bottom-left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 80f, 910f, 500f, 100f, 80f)] // centred
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 80f, 1810f, 10f, 100f, 80f)]     // bottom-right corner
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, -40f, 120f, 20f, 960f, 1880f, 120f)]   // stretched along the top, 20 in from each side
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 100f, 960f, 440f, 100f, 100f)] // pivot top-left at the centre
    public void AnchorsPivotPositionAndSizePlaceTheElement(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sX, float sY,
        float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // The size adds to the span between the anchors. In the top-stretched row the span is
        // 1920, so -40 gives a width of 1880 and the centred pivot puts x at 960 - 940 = 20. Where
        // both anchors meet the span is zero and the size is used as it is.
        var e = Element("e", canvas, new(aMinX, aMinY), new(aMaxX, aMaxY), new(pX, pY), new(posX, posY), new(sX, sY));
        Near(new Rect(x, y, w, h), e.GetScreenRect());
        // The local rect is measured from the pivot, so its corner lies at minus the pivot
        // fraction times the size: a centred 100 x 80 element starts at (-50, -40).
        var local = e.Rect;
        Near(-pX * w, local.X);
        Near(-pY * h, local.Y);
    }

    [Fact]
    public void ChildrenAreLaidOutInTheirParentAndScaleAboutItsPivot()
    {
        using var f = new UiFixture(1280, 720);
        var canvas = f.Canvas();
        var panel = Box("panel", canvas, 0, 0, 800, 400); // 560..1360 x 340..740 in reference units
        var child = Element("child", panel, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(100, 50));
        var s = 2f / 3f;
        // The child hangs in the panel's top-right corner (1360, 740), so its lower-left corner is
        // (1260, 690) in units before the 2/3 window scale.
        Near(new Rect(1260 * s, 690 * s, 100 * s, 50 * s), child.GetScreenRect());

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); // half size about the panel's centre (960, 540)
        // The child's corner was (300, 150) from the panel's pivot, so halving the panel brings it
        // to (150, 75) and the child's own size to 50 x 25.
        Near(new Rect((960 + 150) * s, (540 + 75) * s, 50 * s, 25 * s), child.GetScreenRect());
        Assert.True(child.ContainsScreenPoint(new Vector2(1135 * s, 627 * s)));
        // This point lies inside the child's unscaled rect, 1260..1360 x 690..740, so the check
        // fails if hit testing ignores the parent's scale.
        Assert.False(child.ContainsScreenPoint(new Vector2(1300 * s, 700 * s)));

        // the local position adds to the anchored position, so animations can move an element
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.LocalPosition = new Vector3(-100, 10, 0);
        Near(new Rect(1160 * s, 700 * s, 100 * s, 50 * s), child.GetScreenRect());
    }

    [Fact]
    public void OffsetsAndSizeWithAnchorsEditTheSameLayout()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var e = Element("e", canvas, new(0, 0), new(1, 1), new(0.5f), Vector2.Zero, Vector2.Zero);
        e.OffsetMin = new Vector2(10, 20);
        e.OffsetMax = new Vector2(-30, -40);
        // The offsets move the stretched element's corners in from the canvas corners: the width
        // is 1920 - 10 - 30 = 1880 and the height 1080 - 20 - 40 = 1020.
        Near(new Rect(10, 20, 1880, 1020), e.GetScreenRect());
        // The anchors still span the canvas, yet 500 must come out as the final width and not be
        // added to the 1920 span. The other axis keeps its 1020.
        e.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 500);
        Near(500, e.GetScreenRect().Width);
        Near(1020, e.GetScreenRect().Height);
    }

    [Theory]
    // mode, ratio, screen -> element rect; the element is stretched over the canvas with a 100-unit inset
    [InlineData(AspectMode.None, 1.7777778f, 2400, 1080, 100, 100, 2200, 880)]
    [InlineData(AspectMode.FitInParent, 1.7777778f, 2400, 1080, 240, 0, 1920, 1080)]      // pillarboxed in a wide screen
    [InlineData(AspectMode.FitInParent, 1.7777778f, 1440, 1080, 0, 135, 1440, 810)]       // letterboxed in a 4:3 screen
    [InlineData(AspectMode.EnvelopeParent, 1.7777778f, 2400, 1080, 0, -135, 2400, 1350)]  // covers the wide screen
    [InlineData(AspectMode.EnvelopeParent, 2.2222222f, 2400, 1080, 0, 0, 2400, 1080)]     // ratio set to the screen's
    [InlineData(AspectMode.WidthControlsHeight, 2f, 1920, 1080, 100, 110, 1720, 860)]
    [InlineData(AspectMode.HeightControlsWidth, 1f, 1920, 1080, 520, 100, 880, 880)]
    public void TheAspectRatioFitterShapesTheElement(AspectMode mode, float ratio, int w, int h, float x, float y, float rw, float rh)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        // The -200 size leaves the 100 unit inset that only some modes keep. WidthControlsHeight
        // keeps the width 1720 and derives 1720 / 2 = 860 about the centre, so y is 540 - 430 =
        // 110. The two parent modes drop the inset and size from the canvas: enveloping 2400 x
        // 1080 at 16:9 needs a height of 1350, which overhangs by 135 at top and bottom.
        var e = Element("e", canvas, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-200, -200));
        var fitter = e.GameObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;
        Near(new Rect(x, y, rw, rh), e.GetScreenRect());
    }

    [Fact]
    public void SetNativeSizeTakesTheSpritesPixelSize()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var img = Panel("icon", canvas, 0, 0, 10, 10);
        // The sprite covers only 96 x 48 of its 128 x 64 texture, so the expected numbers tell the
        // sprite's rect apart from the texture's size. At the default window one unit is one
        // pixel.
        img.Sprite = new Sprite("skull", new Texture2D("t", 128, 64), new RectInt(0, 0, 96, 48), new Vector2(0.5f));
        img.SetNativeSize();
        var r = img.RectTransform!.GetScreenRect();
        Near(96, r.Width);
        Near(48, r.Height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    [InlineData(1024, 768)]
    public void AWindowSizeComesFromTheDrawingBackendWhenThereIsOne(int w, int h)
    {
        using var f = new UiFixture();
        // The fixture has already set a headless size of 1920 x 1080, so these differing sizes
        // show that the backend's size wins over it. For 1024 x 768 the width decides: 1024 / 1920
        // = 0.533 against 0.711 for the height.
        f.H.Runtime.Rendering.Backend = new RecordingGraphics { ScreenWidth = w, ScreenHeight = h };
        var canvas = f.Canvas();
        Near(MathF.Min(h / 1080f, w / 1920f), canvas.ScaleFactor);
        var full = Element("full", canvas, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        Near(new Rect(0, 0, w, h), full.GetScreenRect());
    }
}
