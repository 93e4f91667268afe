using System.Numerics;
using KunaiRun.Content.Font;
using KunaiRun.Engine;
using R = Raylib_cs;

namespace KunaiRun;

/// <summary>
/// Draws for the engine with raylib's batch: world space through an orthographic projection into the camera's
/// viewport, screen space in pixels with the origin at the bottom-left. Textures are uploaded on first use and
/// again whenever their version changes; text uses the game's distance-field font and a small shader.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphicsBackend, IDisposable
{
    private const string TextVertexShader =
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

    // The atlas holds a distance ramp: 0.5 on the pen's edge. fwidth keeps the edge one pixel soft at any size.
    private const string TextFragmentShader =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(d) * 0.7, 0.0001);
            float a = smoothstep(0.5 - w, 0.5 + w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    private readonly GameFont font;
    private readonly List<R.Texture2D> uploaded = new();
    private R.Texture2D fontAtlas;
    private R.Shader textShader;
    private bool hasTextShader;
    private uint whiteTexture;

    public RaylibGraphics(GameFont font, DevLogger log)
    {
        this.font = font;
        whiteTexture = R.Rlgl.GetTextureIdDefault();
        R.Rlgl.DisableBackfaceCulling(); // mirrored sprites (negative scale) wind the other way
        UploadFont();
        textShader = R.Raylib.LoadShaderFromMemory(TextVertexShader, TextFragmentShader);
        hasTextShader = R.Raylib.IsShaderValid(textShader);
        if (!hasTextShader) log.Write(LogLevel.Warning, "The text shader did not compile; text is drawn without edge smoothing.");
    }

    public int ScreenWidth => R.Raylib.GetRenderWidth();
    public int ScreenHeight => R.Raylib.GetRenderHeight();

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
        {
            var image = new R.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
            fontAtlas = R.Raylib.LoadTextureFromImage(image);
        }
        R.Raylib.GenTextureMipmaps(ref fontAtlas);
        R.Raylib.SetTextureFilter(fontAtlas, R.TextureFilter.Trilinear);
        R.Raylib.SetTextureWrap(fontAtlas, R.TextureWrap.Clamp);
    }

    // ---- spaces --------------------------------------------------------------------------

    public void BeginWorld(Vector2 center, float orthographicSize, Rect viewportPixels)
    {
        R.Rlgl.DrawRenderBatchActive();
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
        R.Rlgl.DrawRenderBatchActive();
        Project(0, 0, ScreenWidth, ScreenHeight, 0, ScreenWidth, 0, ScreenHeight, -1, 1);
    }

    /// <summary>Flushes and puts raylib's own screen projection back.</summary>
    public void End()
    {
        R.Rlgl.DrawRenderBatchActive();
        Project(0, 0, ScreenWidth, ScreenHeight, 0, ScreenWidth, ScreenHeight, 0, 0, 1);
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

    private uint TextureId(Texture2D texture)
    {
        if (texture.BackendHandle is R.Texture2D existing && texture.BackendVersion == texture.Version) return existing.Id;
        fixed (byte* p = texture.Pixels)
        {
            if (texture.BackendHandle is R.Texture2D old)
            {
                R.Raylib.UpdateTexture(old, p);
                texture.BackendVersion = texture.Version;
                return old.Id;
            }
            var image = new R.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
            var made = R.Raylib.LoadTextureFromImage(image);
            R.Raylib.SetTextureFilter(made, texture.Smooth ? R.TextureFilter.Bilinear : R.TextureFilter.Point);
            R.Raylib.SetTextureWrap(made, R.TextureWrap.Clamp);
            uploaded.Add(made);
            texture.BackendHandle = made;
            texture.BackendVersion = texture.Version;
            return made.Id;
        }
    }

    private static void SetColor(Color c) => R.Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);

    public void DrawQuad(Texture2D? texture, in Quad quad, Color tint)
    {
        if (tint.A <= 0f) return;
        var id = texture is null ? whiteTexture : TextureId(texture);
        R.Rlgl.CheckRenderBatchLimit(4);
        R.Rlgl.SetTexture(id);
        R.Rlgl.Begin(R.DrawMode.Quads);
        SetColor(tint);
        R.Rlgl.TexCoord2f(quad.Uv0.X, quad.Uv0.Y); R.Rlgl.Vertex2f(quad.P0.X, quad.P0.Y);
        R.Rlgl.TexCoord2f(quad.Uv1.X, quad.Uv1.Y); R.Rlgl.Vertex2f(quad.P1.X, quad.P1.Y);
        R.Rlgl.TexCoord2f(quad.Uv2.X, quad.Uv2.Y); R.Rlgl.Vertex2f(quad.P2.X, quad.P2.Y);
        R.Rlgl.TexCoord2f(quad.Uv3.X, quad.Uv3.Y); R.Rlgl.Vertex2f(quad.P3.X, quad.P3.Y);
        R.Rlgl.End();
        R.Rlgl.SetTexture(0);
    }

    public void DrawTriangles(ReadOnlySpan<Vector2> points, Color color)
    {
        if (color.A <= 0f || points.Length < 3) return;
        var count = points.Length - points.Length % 3;
        for (var start = 0; start < count; start += 300)
        {
            var n = Math.Min(300, count - start);
            R.Rlgl.CheckRenderBatchLimit(n);
            R.Rlgl.SetTexture(whiteTexture);
            R.Rlgl.Begin(R.DrawMode.Triangles);
            SetColor(color);
            for (var i = start; i < start + n; i++)
            {
                R.Rlgl.TexCoord2f(0.5f, 0.5f);
                R.Rlgl.Vertex2f(points[i].X, points[i].Y);
            }
            R.Rlgl.End();
            R.Rlgl.SetTexture(0);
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
        if (hasTextShader) R.Raylib.BeginShaderMode(textShader);
        var scale = size / GameFont.LineHeightUnits;
        var penX = topLeft.X;
        var baseline = topLeft.Y - GameFont.BaselineFromTop * scale;
        var aw = (float)font.AtlasWidth;
        var ah = (float)font.AtlasHeight;
        R.Rlgl.SetTexture(fontAtlas.Id);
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
                var u0 = g.AtlasX / aw;
                var u1 = (g.AtlasX + g.AtlasWidth) / aw;
                var v0 = g.AtlasY / ah;
                var v1 = (g.AtlasY + g.AtlasHeight) / ah;
                if (R.Rlgl.CheckRenderBatchLimit(4)) R.Rlgl.SetTexture(fontAtlas.Id);
                R.Rlgl.SetTexture(fontAtlas.Id);
                R.Rlgl.Begin(R.DrawMode.Quads);
                SetColor(color);
                R.Rlgl.TexCoord2f(u0, v1); R.Rlgl.Vertex2f(left, bottom);
                R.Rlgl.TexCoord2f(u1, v1); R.Rlgl.Vertex2f(right, bottom);
                R.Rlgl.TexCoord2f(u1, v0); R.Rlgl.Vertex2f(right, top);
                R.Rlgl.TexCoord2f(u0, v0); R.Rlgl.Vertex2f(left, top);
                R.Rlgl.End();
            }
            penX += g.Advance * scale;
        }
        R.Rlgl.SetTexture(0);
        if (hasTextShader) R.Raylib.EndShaderMode();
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
        foreach (var t in uploaded) R.Raylib.UnloadTexture(t);
        uploaded.Clear();
        R.Raylib.UnloadTexture(fontAtlas);
        if (hasTextShader) R.Raylib.UnloadShader(textShader);
    }
}
