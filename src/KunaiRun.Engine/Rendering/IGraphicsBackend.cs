using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// What the engine needs from a drawing backend. Coordinates are in the current space:
/// world units (x right, y up) between BeginWorld and End, UI pixels (origin bottom-left, y up) between BeginScreen and End.
/// </summary>
public interface IGraphicsBackend
{
    /// <summary>The window's drawable size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>World drawing through an orthographic view: centre, half the visible height in world units, and the viewport in screen pixels (origin bottom-left).</summary>
    void BeginWorld(Vector2 center, float orthographicSize, Rect viewportPixels);

    /// <summary>UI drawing in screen pixels, origin bottom-left, y up.</summary>
    void BeginScreen();

    void End();

    /// <summary>A textured quad; corners counter-clockwise from bottom-left, uvs in [0, 1] with v down the texture. A null texture draws flat colour.</summary>
    void DrawQuad(Texture2D? texture, in Quad quad, Color tint);

    /// <summary>Filled triangles, three points each, flat colour.</summary>
    void DrawTriangles(ReadOnlySpan<Vector2> points, Color color);

    void DrawLine(Vector2 from, Vector2 to, float width, Color color);

    /// <summary>Text in the game's font; <paramref name="topLeft"/> is the top-left of the first line, size is the line height in current units.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color);

    /// <summary>Width and height of the text at that size, in current units.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float size);
}

/// <summary>Four corners and their texture coordinates, counter-clockwise from bottom-left.</summary>
public struct Quad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
}
