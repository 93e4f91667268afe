namespace KunaiRun.Engine;

/// <summary>
/// An image in memory, RGBA with 8 bits a channel, rows from the top. Painters fill it, at once or when its
/// pixels are first asked for (a run without a window never asks, so it never paints);
/// the graphics backend uploads it (again whenever <see cref="Version"/> changes).
/// </summary>
public sealed class Texture2D
{
    private byte[]? pixels;
    private Action<byte[]>? paint;
    private readonly object painting = new();

    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must have a positive size, not {width} x {height}.");
        Name = name;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture whose pixels <paramref name="paint"/> fills (cleared bytes in, RGBA out) on first use, once.</summary>
    public Texture2D(string name, int width, int height, Action<byte[]> paint) : this(name, width, height, lazy: true)
    {
        ArgumentNullException.ThrowIfNull(paint);
        this.paint = paint;
    }

    private Texture2D(string name, int width, int height, bool lazy)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must have a positive size, not {width} x {height}.");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top-left corner; painted now if they were left for first use.</summary>
    public byte[] Pixels => Volatile.Read(ref pixels) ?? Paint();

    /// <summary>Whether the pixels exist yet (a texture painted on first use has none until then).</summary>
    public bool IsPainted => Volatile.Read(ref pixels) is not null;

    // Painted once, even when a worker warming the art up and the game thread ask at the same moment.
    private byte[] Paint()
    {
        lock (painting)
        {
            if (pixels is null)
            {
                var made = new byte[Width * Height * 4];
                paint!(made);
                paint = null;
                Volatile.Write(ref pixels, made);
            }
            return pixels;
        }
    }

    /// <summary>Smooth (bilinear) filtering; off for pixel-exact art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped by <see cref="MarkChanged"/> so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the graphics backend keeps for this texture (a GPU handle).</summary>
    public object? BackendHandle { get; set; }
    public int BackendVersion { get; set; } = -1;

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }
}
