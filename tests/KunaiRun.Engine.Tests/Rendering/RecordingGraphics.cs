/*
 * Acts as the graphics backend in tests: each pass or drawing call appends a record to one list,
 * so a test can read back what was drawn and in which order. World passes also store their camera
 * values in a second list. Nothing here clears the lists, so they grow over frames until a test
 * clears them.
 */
using System.Numerics;
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Rendering;

/// <summary>A drawing backend that writes down what it is asked to draw.</summary>
public sealed class RecordingGraphics : IGraphicsBackend
{
    public record Call(string Kind, Color Color, Vector2[] Points, string Text = "");

    public readonly List<Call> Calls = new();
    public readonly List<(Vector2 Center, float Size, Rect Viewport)> Worlds = new();

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public void BeginWorld(Vector2 center, float orthographicSize, Rect viewportPixels)
    {
        Worlds.Add((center, orthographicSize, viewportPixels));
        Calls.Add(new Call("world", Color.Clear, Array.Empty<Vector2>()));
    }

    public void BeginScreen() => Calls.Add(new Call("screen", Color.Clear, Array.Empty<Vector2>()));
    public void End() => Calls.Add(new Call("end", Color.Clear, Array.Empty<Vector2>()));

    /// <summary>
    /// Points 0 to 3 are the corners and 4 to 7 their texture coordinates in the same order; tests
    /// rely on these indices.
    /// </summary>
    public void DrawQuad(Texture2D? texture, in Quad quad, Color tint) =>
        Calls.Add(new Call(texture is null ? "quad" : "sprite:" + texture.Name, tint, new[] { quad.P0, quad.P1, quad.P2, quad.P3, quad.Uv0, quad.Uv1, quad.Uv2, quad.Uv3 }));

    /// <summary>
    /// The span is only valid during the call, so its points are copied.
    /// </summary>
    public void DrawTriangles(ReadOnlySpan<Vector2> points, Color color) => Calls.Add(new Call("triangles", color, points.ToArray()));

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) => Calls.Add(new Call("line", color, new[] { from, to }));

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color) =>
        Calls.Add(new Call("text", color, new[] { topLeft }, text.ToString()));

    /// <summary>
    /// A fixed width of half the size per character: 4 characters at size 10 measure 20 x 10.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    /// <summary>The sprite draws (textures by name) in the order they were made.</summary>
    public IEnumerable<string> SpriteNames => Calls.Where(c => c.Kind.StartsWith("sprite:", StringComparison.Ordinal)).Select(c => c.Kind[7..]);
}
