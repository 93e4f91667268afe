/*
 * Draws a sprite as one textured quad and reports its bounds for the same rectangle. Both Bounds
 * and Render take the local rectangle from LocalCorners, which applies size, pivot and flips, so
 * the two agree. Render then maps the corners to world space and pairs them with texture
 * coordinates taken from the sprite's pixel rectangle.
 */
using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>Draws a sprite at its pivot through the object's world matrix, tinted by a colour with alpha.</summary>
public sealed class SpriteRenderer : Renderer
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private bool flipX;
    [SerializeField] private bool flipY;
    /// <summary>Drawn size in world units; zero means the sprite's own size.</summary>
    [SerializeField] private Vector2 size;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public Color Color { get => color; set => color = value; }
    public bool FlipX { get => flipX; set => flipX = value; }
    public bool FlipY { get => flipY; set => flipY = value; }

    /// <summary>The drawn size in world units: the override when set, else the sprite's size.</summary>
    public Vector2 Size
    {
        // A size with just one component set still counts as an override, so the other stays zero.
        get => size != Vector2.Zero ? size : sprite?.WorldSize ?? Vector2.Zero;
        set => size = value;
    }

    public override Rect Bounds
    {
        get
        {
            if (sprite is null) return new Rect(Transform.Position.X, Transform.Position.Y, 0f, 0f);
            LocalCorners(out var min, out var max);
            return TransformedBounds(min, max);
        }
    }

    private void LocalCorners(out Vector2 min, out Vector2 max)
    {
        var s = Size;
        var pivot = sprite!.Pivot;
        // Places the pivot at the local origin: width 4 with pivot 0.25 runs from -1 to 3, and
        // flipX turns that into -3 to 1.
        min = new Vector2(-pivot.X * s.X, -pivot.Y * s.Y);
        max = min + s;
        // Flipping mirrors the picture about the pivot.
        if (flipX) (min.X, max.X) = (-max.X, -min.X);
        if (flipY) (min.Y, max.Y) = (-max.Y, -min.Y);
    }

    protected internal override void Render(IGraphicsBackend graphics)
    {
        if (sprite is null || color.A <= 0f) return;
        LocalCorners(out var min, out var max);
        var m = RenderMatrix;
        var tex = sprite.Texture;
        var r = sprite.Rect;
        // Pixel edges become fractions of the whole texture: x 32 in a texture 128 wide gives
        // 0.25.
        var u0 = r.X / (float)tex.Width;
        var u1 = (r.X + r.Width) / (float)tex.Width;
        var vTop = r.Y / (float)tex.Height;
        var vBottom = (r.Y + r.Height) / (float)tex.Height;
        // LocalCorners only moves the rectangle to the other side of the pivot; swapping the
        // coordinates is what mirrors the picture within it.
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (vTop, vBottom) = (vBottom, vTop);
        // Corners run from min along X, then up to max. Texture rows count from the top while
        // local Y points up, so the two lower corners take vBottom.
        var quad = new Quad
        {
            P0 = Vector2.Transform(min, m),
            P1 = Vector2.Transform(new Vector2(max.X, min.Y), m),
            P2 = Vector2.Transform(max, m),
            P3 = Vector2.Transform(new Vector2(min.X, max.Y), m),
            Uv0 = new Vector2(u0, vBottom),
            Uv1 = new Vector2(u1, vBottom),
            Uv2 = new Vector2(u1, vTop),
            Uv3 = new Vector2(u0, vTop),
        };
        graphics.DrawQuad(tex, quad, color);
    }
}
