namespace KunaiRun.Game;

/// <summary>The layout's test for screens wider than 16:9 (the ratio cut to two decimals, compared with 1.77).</summary>
public static class WideScreen
{
    public static bool IsWide(int width, int height)
    {
        var r = (float)width / height;
        var r2 = MathF.Truncate(r * 100f) / 100f;
        return r2 / 1.77f > 1f;
    }

    public static bool IsWide() => IsWide(Screen.Width, Screen.Height);
}
