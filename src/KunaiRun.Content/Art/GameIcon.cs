namespace KunaiRun.Content.Art;

/// <summary>
/// The game's icon, for the window and the desktop: the ninja mid-stride against a red dusk sun, on a
/// rounded tile of the dusk sky, painted from the same parts as the ninja in play.
/// </summary>
public static class GameIcon
{
    /// <summary>The icon's side in pixels, large enough for the desktop's biggest tile.</summary>
    public const int Size = 256;

    public static Canvas2D Paint()
    {
        var canvas = new Canvas2D(Size, Size);
        var sky = Canvas2D.Vertical(0, Size, (0f, ArtMath.Hex("#3a2c48")), (0.6f, ArtMath.Hex("#8a5a6a")), (1f, ArtMath.Hex("#e0a070")));
        canvas.FillRoundRect(4, 4, Size - 8, Size - 8, 44, sky);
        // the sun sits behind the ninja's chest, so the silhouette reads at the smallest sizes
        canvas.FillCircle(Size * 0.55f, Size * 0.44f, Size * 0.3f, ArtMath.Hex("#d62a2a"));
        canvas.FillCircle(Size * 0.55f, Size * 0.44f, Size * 0.3f, Canvas2D.Radial(new Vector2(Size * 0.5f, Size * 0.38f), Size * 0.3f, (0f, ArtMath.Hex("#ff8a5a90")), (1f, ArtMath.Hex("#ff8a5a00"))));
        var groundY = Size * 0.88f;
        canvas.FillRoundRect(24, groundY - 2, Size - 48, 12, 6, NinjaPainter.Body);
        var skeleton = NinjaRig.CreateSkeleton(NinjaPainter.Player);
        RigPreview.Draw(canvas, skeleton, RigPreview.Sample("ninja_run", 0.06f), new Vector2(Size * 0.5f, groundY), 92, Parts());
        return canvas;
    }

    /// <summary>The icon's pixels, four bytes (red, green, blue, alpha) each, row by row from the top.</summary>
    public static byte[] Rgba()
    {
        var canvas = Paint();
        var rgba = new byte[canvas.Width * canvas.Height * 4];
        canvas.CopyTo(rgba);
        return rgba;
    }

    private static Func<string, (Canvas2D Canvas2D, SpriteDefinition Definition)?> Parts() =>
        name => ArtLibrary.Find(name) is { } d ? (ArtLibrary.MakeCanvas(d), d) : null;
}
