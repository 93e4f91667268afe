namespace KunaiRun.Engine;

/// <summary>The window as behaviours see it: its size in pixels and whether it fills the display.</summary>
public static class Screen
{
    /// <summary>Width of the window's drawable area in pixels (the headless size when there is no window).</summary>
    public static int Width => EngineRuntime.CurrentOrNull?.Rendering.ScreenWidth ?? RenderSystem.DefaultScreenWidth;

    public static int Height => EngineRuntime.CurrentOrNull?.Rendering.ScreenHeight ?? RenderSystem.DefaultScreenHeight;

    public static bool FullScreen
    {
        get => EngineRuntime.CurrentOrNull?.Platform.FullScreen ?? false;
        set
        {
            if (EngineRuntime.CurrentOrNull is { } rt) rt.Platform.FullScreen = value;
        }
    }
}
