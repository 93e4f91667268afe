using System.Numerics;
using KunaiRun.Content.Font;
using KunaiRun.Engine;
using R = Raylib_cs;

namespace KunaiRun;

/// <summary>
/// Draws for the engine with raylib's batch: world space through an orthographic projection into the camera's
/// viewport, screen space in pixels with the origin at the bottom-left. Textures are uploaded on first use and
/// again whenever their version changes; text uses the game's distance-field font, whose glyphs share a page with the HUD's textures, and a small
/// shader.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphicsBackend, IDisposable
{
    private const string VertexShader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One shader for sprites and text, so text does not end the batch. Text comes with its u moved by
    // TextUOffset: its atlas holds a distance ramp, 0.5 on the pen's edge, and fwidth keeps the edge one pixel
    // soft at any size. Everything else is the texture times the colour.
    private const string FragmentShader =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            bool text = fragTexCoord.x > 2.0;
            vec2 uv = text ? fragTexCoord - vec2(4.0, 0.0) : fragTexCoord;
            vec4 texel = texture(texture0, uv);
            float w = max(fwidth(texel.a) * 0.7, 0.0001);
            if (text)
            {
                float a = smoothstep(0.5 - w, 0.5 + w, texel.a);
                finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
            }
            else
            {
                finalColor = texel * colDiffuse * fragColor;
            }
        }
        """;

    private const float TextUOffset = 4f;

    private readonly GameFont font;
    private readonly AtlasPacker atlas = new();
    private readonly List<R.Texture2D> pages = new();
    private readonly List<R.Texture2D> ownTextures = new();
    private byte[] extruded = Array.Empty<byte>();
    private readonly int textPage; // the screen page whose top rows hold the font's glyphs
    private R.Shader shader;
    private bool hasShader;
    private uint whiteTexture;

    // What the batch is drawing with now (a page, or -1 with a texture of its own); flat colour stays on an
    // atlas page through its white patch.
    private uint boundId;
    private int boundPage = -1;

    // Where textures first drawn now are placed, and the page flat colour starts on when nothing is bound.
    private bool inScreen;
    private int lastWorldPage = -1;

    public RaylibGraphics(GameFont font, DevLogger log)
    {
        this.font = font;
        whiteTexture = R.Rlgl.GetTextureIdDefault();
        R.Rlgl.DisableBackfaceCulling(); // mirrored sprites (negative scale) wind the other way
        textPage = atlas.StartScreenPage(font.AtlasHeight);
        pages.Add(MakePage(textPage));
        UploadFont();
        shader = R.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        hasShader = R.Raylib.IsShaderValid(shader);
        if (!hasShader) log.Write(LogLevel.Warning, "The drawing shader did not compile; text is drawn without edge smoothing.");
    }

    public int ScreenWidth => R.Raylib.GetRenderWidth();
    public int ScreenHeight => R.Raylib.GetRenderHeight();

    /// <summary>The font's distance ramp as white with that alpha, in the top-left corner of the text page.</summary>
    private void UploadFont()
    {
        var w = font.AtlasWidth;
        var h = font.AtlasHeight;
        var rgba = new byte[w * h * 4];
        var alpha = font.Atlas;
        for (var i = 0; i < alpha.Length; i++)
        {
            rgba[i * 4] = 255;
            rgba[i * 4 + 1] = 255;
            rgba[i * 4 + 2] = 255;
            rgba[i * 4 + 3] = alpha[i];
        }
        fixed (byte* p = rgba)
            R.Raylib.UpdateTextureRec(pages[textPage], new R.Rectangle(0, 0, w, h), p);
    }

    // ---- spaces --------------------------------------------------------------------------

    public void BeginWorld(Vector2 center, float orthographicSize, Rect viewportPixels)
    {
        Begin();
        inScreen = false;
        var x = (int)MathF.Round(viewportPixels.X);
        var y = (int)MathF.Round(viewportPixels.Y);
        var w = Math.Max(1, (int)MathF.Round(viewportPixels.Width));
        var h = Math.Max(1, (int)MathF.Round(viewportPixels.Height));
        var halfH = orthographicSize;
        var halfW = orthographicSize * w / h;
        Project(x, y, w, h, center.X - halfW, center.X + halfW, center.Y - halfH, center.Y + halfH, -1, 1);
    }

    public void BeginScreen()
    {
        Begin();
        inScreen = true;
        Project(0, 0, ScreenWidth, ScreenHeight, 0, ScreenWidth, 0, ScreenHeight, -1, 1);
    }

    /// <summary>Flushes and puts raylib's own screen projection back.</summary>
    public void End()
    {
        R.Rlgl.DrawRenderBatchActive();
        if (hasShader) R.Raylib.EndShaderMode();
        boundId = 0;
        boundPage = -1;
        inScreen = false;
        Project(0, 0, ScreenWidth, ScreenHeight, 0, ScreenWidth, ScreenHeight, 0, 0, 1);
    }

    private void Begin()
    {
        R.Rlgl.DrawRenderBatchActive();
        if (hasShader) R.Raylib.BeginShaderMode(shader);
        boundId = 0;
        boundPage = -1;
    }

    /// <summary>A viewport in window pixels and the orthographic view drawn into it.</summary>
    private static void Project(int x, int y, int w, int h, double left, double right, double bottom, double top, double near, double far)
    {
        R.Rlgl.Viewport(x, y, w, h);
        R.Rlgl.MatrixMode(R.MatrixMode.Projection);
        R.Rlgl.LoadIdentity();
        R.Rlgl.Ortho(left, right, bottom, top, near, far);
        R.Rlgl.MatrixMode(R.MatrixMode.ModelView);
        R.Rlgl.LoadIdentity();
    }

    // ---- drawing -------------------------------------------------------------------------

    /// <summary>
    /// What the backend keeps for a texture: its places on atlas pages (one for the world, one for the screen,
    /// each made when it is first drawn there, so a sprite the HUD shows too does not take the HUD off its
    /// page), or its own GPU texture when it is too large for a page.
    /// </summary>
    private sealed class Uploaded
    {
        public AtlasSlot? WorldSlot, ScreenSlot;
        public bool WorldPlaced, ScreenPlaced;
        public R.Texture2D Own;
    }

    /// <summary>The texture's pixels on the GPU for the space drawn now: uploaded on first use there and again
    /// when they changed. Returns its slot, or null when it is drawn from its own texture.</summary>
    private AtlasSlot? Upload(Texture2D texture, out Uploaded up)
    {
        if (texture.BackendHandle is Uploaded known) up = known;
        else texture.BackendHandle = up = new Uploaded();
        if (texture.BackendVersion != texture.Version)
        {
            if (up.WorldSlot is { } world) UploadToPage(texture, world);
            if (up.ScreenSlot is { } screen) UploadToPage(texture, screen);
            if (up.Own.Id != 0) UploadOwn(texture, up);
            texture.BackendVersion = texture.Version;
        }
        if (inScreen ? up.ScreenPlaced : up.WorldPlaced) return inScreen ? up.ScreenSlot : up.WorldSlot;
        var slot = atlas.Place(texture.Width, texture.Height, texture.Smooth, inScreen);
        if (slot is { } placed && placed.Page == pages.Count) pages.Add(MakePage(placed.Page));
        if (inScreen) (up.ScreenSlot, up.ScreenPlaced) = (slot, true);
        else (up.WorldSlot, up.WorldPlaced) = (slot, true);
        if (slot is not null) UploadToPage(texture, slot);
        else if (up.Own.Id == 0) UploadOwn(texture, up);
        return slot;
    }

    private void UploadOwn(Texture2D texture, Uploaded up)
    {
        fixed (byte* p = texture.Pixels)
        {
            if (up.Own.Id != 0)
            {
                R.Raylib.UpdateTexture(up.Own, p);
                return;
            }
            var image = new R.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
            up.Own = R.Raylib.LoadTextureFromImage(image);
            R.Raylib.SetTextureFilter(up.Own, texture.Smooth ? R.TextureFilter.Bilinear : R.TextureFilter.Point);
            R.Raylib.SetTextureWrap(up.Own, R.TextureWrap.Clamp);
            ownTextures.Add(up.Own);
        }
    }

    private R.Texture2D MakePage(int index)
    {
        int w = atlas.PageWidth(index), h = atlas.PageHeight(index);
        var id = R.Rlgl.LoadTexture(null, w, h, R.PixelFormat.UncompressedR8G8B8A8, 1);
        var page = new R.Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
        R.Raylib.SetTextureFilter(page, atlas.IsSmooth(index) ? R.TextureFilter.Bilinear : R.TextureFilter.Point);
        R.Raylib.SetTextureWrap(page, R.TextureWrap.Clamp);
        const int side = AtlasPacker.WhiteSide;
        var white = stackalloc byte[side * side * 4];
        new Span<byte>(white, side * side * 4).Fill(255);
        var (x, y) = atlas.WhiteCorner(index);
        R.Raylib.UpdateTextureRec(page, new R.Rectangle(x, y, side, side), white);
        return page;
    }

    /// <summary>Copies the texture into its slot with its edge pixels repeated into the border around it.</summary>
    private void UploadToPage(Texture2D texture, AtlasSlot slot)
    {
        const int b = AtlasPacker.Border;
        int w = texture.Width, h = texture.Height, ew = w + 2 * b, eh = h + 2 * b;
        if (extruded.Length < ew * eh * 4) extruded = new byte[ew * eh * 4];
        var src = texture.Pixels;
        for (var y = 0; y < eh; y++)
        {
            var sy = Math.Clamp(y - b, 0, h - 1);
            var row = new ReadOnlySpan<byte>(src, sy * w * 4, w * 4);
            var dst = new Span<byte>(extruded, y * ew * 4, ew * 4);
            row.CopyTo(dst.Slice(b * 4));
            for (var x = 0; x < b; x++)
            {
                row.Slice(0, 4).CopyTo(dst.Slice(x * 4));
                row.Slice((w - 1) * 4, 4).CopyTo(dst.Slice((b + w + x) * 4));
            }
        }
        fixed (byte* p = extruded)
            R.Raylib.UpdateTextureRec(pages[slot.Page], new R.Rectangle(slot.X - b, slot.Y - b, ew, eh), p);
    }

    private void Bind(uint id, int page)
    {
        boundId = id;
        boundPage = page;
        if (page >= 0 && !inScreen) lastWorldPage = page;
        R.Rlgl.SetTexture(id);
    }

    private static void SetColor(Color c) => R.Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);

    public void DrawQuad(Texture2D? texture, in Quad quad, Color tint)
    {
        if (tint.A <= 0f) return;
        if (texture is null)
        {
            var white = BindWhite();
            Corners(quad.P0, quad.P1, quad.P2, quad.P3, white, white, white, white, tint);
            return;
        }
        if (Upload(texture, out var up) is { } slot)
        {
            Prepare(pages[slot.Page].Id, slot.Page);
            Corners(quad.P0, quad.P1, quad.P2, quad.P3, slot.MapUv(quad.Uv0), slot.MapUv(quad.Uv1), slot.MapUv(quad.Uv2), slot.MapUv(quad.Uv3), tint);
        }
        else
        {
            Prepare(up.Own.Id, -1);
            Corners(quad.P0, quad.P1, quad.P2, quad.P3, quad.Uv0, quad.Uv1, quad.Uv2, quad.Uv3, tint);
        }
    }

    /// <summary>Makes room for one more quad in the batch and draws with that texture.</summary>
    private void Prepare(uint id, int page)
    {
        R.Rlgl.CheckRenderBatchLimit(4);
        Bind(id, page);
    }

    /// <summary>
    /// A white patch to draw flat colour with: the bound page's; with nothing bound, the page the space drew
    /// with last (the text page on screen), so shapes do not start a batch of their own; else raylib's white.
    /// </summary>
    private Vector2 BindWhite()
    {
        var page = boundPage >= 0 ? boundPage : boundId != 0 ? -1 : inScreen ? textPage : lastWorldPage;
        if (page >= 0)
        {
            Prepare(pages[page].Id, page);
            return atlas.WhiteUv(page);
        }
        Prepare(whiteTexture, -1);
        return new Vector2(0.5f, 0.5f);
    }

    /// <summary>One quad, corners counter-clockwise from bottom-left. Triangles come as quads with their last
    /// corner twice, so a change from sprites to shapes does not start a new draw.</summary>
    private static void Corners(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color tint)
    {
        R.Rlgl.Begin(R.DrawMode.Quads);
        SetColor(tint);
        R.Rlgl.TexCoord2f(uv0.X, uv0.Y); R.Rlgl.Vertex2f(p0.X, p0.Y);
        R.Rlgl.TexCoord2f(uv1.X, uv1.Y); R.Rlgl.Vertex2f(p1.X, p1.Y);
        R.Rlgl.TexCoord2f(uv2.X, uv2.Y); R.Rlgl.Vertex2f(p2.X, p2.Y);
        R.Rlgl.TexCoord2f(uv3.X, uv3.Y); R.Rlgl.Vertex2f(p3.X, p3.Y);
        R.Rlgl.End();
    }

    public void DrawTriangles(ReadOnlySpan<Vector2> points, Color color)
    {
        if (color.A <= 0f || points.Length < 3) return;
        var count = points.Length - points.Length % 3;
        for (var i = 0; i < count; i += 3)
        {
            var white = BindWhite();
            Corners(points[i], points[i + 1], points[i + 2], points[i + 2], white, white, white, white, color);
        }
    }

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= 1e-6f || width <= 0f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width / 2f);
        var q = new Quad { P0 = from - n, P1 = to - n, P2 = to + n, P3 = from + n };
        DrawQuad(null, q, color);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        if (text.IsEmpty || size <= 0f || color.A <= 0f) return;
        var scale = size / GameFont.LineHeightUnits;
        var penX = topLeft.X;
        var baseline = topLeft.Y - GameFont.BaselineFromTop * scale;
        var aw = (float)atlas.PageWidth(textPage);
        var ah = (float)atlas.PageHeight(textPage);
        var shift = hasShader ? TextUOffset : 0f;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                penX = topLeft.X;
                baseline -= size;
                continue;
            }
            if (c == '\r') continue;
            var g = font.GetGlyph(c);
            if (g.HasInk)
            {
                var left = penX + g.Left * scale;
                var top = baseline + g.Top * scale;
                var right = left + g.Width * scale;
                var bottom = top - g.Height * scale;
                var u0 = g.AtlasX / aw + shift;
                var u1 = (g.AtlasX + g.AtlasWidth) / aw + shift;
                var v0 = g.AtlasY / ah;
                var v1 = (g.AtlasY + g.AtlasHeight) / ah;
                Prepare(pages[textPage].Id, textPage);
                Corners(new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top), new Vector2(left, top),
                    new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0), color);
            }
            penX += g.Advance * scale;
        }
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => font.Measure(text, size);

    /// <summary>Saves what has been drawn this frame as a PNG (call before the frame is shown).</summary>
    public bool SaveScreenshot(string path)
    {
        R.Rlgl.DrawRenderBatchActive();
        var image = R.Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return R.Raylib.ExportImage(image, Path.GetFullPath(path));
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in ownTextures) R.Raylib.UnloadTexture(t);
        ownTextures.Clear();
        foreach (var t in pages) R.Raylib.UnloadTexture(t);
        pages.Clear();
        if (hasShader) R.Raylib.UnloadShader(shader);
    }
}
