using KunaiRun.Content.Art;
using R = Raylib_cs;

namespace KunaiRun;

/// <summary>The game's painted icon on the window (title bar, task switcher) and as a file for the desktop.</summary>
public static class WindowIcon
{
    public static unsafe void Apply()
    {
        var rgba = GameIcon.Rgba();
        fixed (byte* pixels = rgba)
        {
            // the window copies the pixels, so the image need not outlive the call
            var image = new R.Image
            {
                Data = pixels,
                Width = GameIcon.Size,
                Height = GameIcon.Size,
                Mipmaps = 1,
                Format = R.PixelFormat.UncompressedR8G8B8A8,
            };
            R.Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Writes the icon as a PNG; 0, or 1 with the problem printed.</summary>
    public static int Write(string path)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
            PngEncoder.Write(path, GameIcon.Paint());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: could not write the icon {path}: {e.Message}");
            return 1;
        }
    }
}
