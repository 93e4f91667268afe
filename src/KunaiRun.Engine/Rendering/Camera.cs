using System.Numerics;

namespace KunaiRun.Engine;

/// <summary>
/// An orthographic camera. It looks along -z from its transform's position; <see cref="OrthographicSize"/> is half the
/// visible height in world units, and <see cref="Rect"/> is the part of the window it draws into, in fractions of the
/// window (x, y from the bottom-left). The world keeps its proportions inside that rectangle; outside it the window is black.
/// </summary>
public sealed class Camera : Behaviour
{
    [SerializeField] private float orthographicSize = 5f;
    [SerializeField] private Rect rect = new(0f, 0f, 1f, 1f);
    [SerializeField] private Color backgroundColor = new(0.05f, 0.05f, 0.08f);
    [SerializeField] private float depth;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main => EngineRuntime.CurrentOrNull?.Rendering.MainCamera;

    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    /// <summary>The normalised viewport rectangle (0..1 of the window, origin bottom-left).</summary>
    public Rect Rect { get => rect; set => rect = value; }

    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    /// <summary>Cameras with a lower depth draw first.</summary>
    public float Depth { get => depth; set => depth = value; }

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height <= 0f ? 1f : p.Width / p.Height;
        }
    }

    /// <summary>The viewport in window pixels, origin bottom-left; the normalised rectangle is clipped to the window.</summary>
    public Rect PixelRect => ViewportPixels(rect, Screen.Width, Screen.Height);

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>The part of the world the camera sees, in world units.</summary>
    public Rect WorldView
    {
        get
        {
            var c = Transform.Position;
            var halfH = orthographicSize;
            var halfW = orthographicSize * Aspect;
            return new Rect(c.X - halfW, c.Y - halfH, halfW * 2f, halfH * 2f);
        }
    }

    /// <summary>A window point (pixels from the bottom-left; z = distance in front of the camera) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = PixelRect;
        var view = WorldView;
        var nx = p.Width <= 0f ? 0.5f : (screen.X - p.X) / p.Width;
        var ny = p.Height <= 0f ? 0.5f : (screen.Y - p.Y) / p.Height;
        return new Vector3(view.X + nx * view.Width, view.Y + ny * view.Height, Transform.Position.Z + screen.Z);
    }

    /// <summary>A world point to window pixels from the bottom-left; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = PixelRect;
        var view = WorldView;
        var nx = view.Width <= 0f ? 0.5f : (world.X - view.X) / view.Width;
        var ny = view.Height <= 0f ? 0.5f : (world.Y - view.Y) / view.Height;
        return new Vector3(p.X + nx * p.Width, p.Y + ny * p.Height, world.Z - Transform.Position.Z);
    }

    /// <summary>A viewport point (0..1 of the camera's rectangle) to the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var view = WorldView;
        return new Vector3(view.X + viewport.X * view.Width, view.Y + viewport.Y * view.Height, Transform.Position.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = WorldView;
        return new Vector3(
            view.Width <= 0f ? 0.5f : (world.X - view.X) / view.Width,
            view.Height <= 0f ? 0.5f : (world.Y - view.Y) / view.Height,
            world.Z - Transform.Position.Z);
    }

    /// <summary>The normalised rectangle clipped to [0, 1] and scaled to a window of the given size.</summary>
    public static Rect ViewportPixels(Rect normalised, int screenWidth, int screenHeight)
    {
        var x0 = Math.Clamp(normalised.X, 0f, 1f);
        var y0 = Math.Clamp(normalised.Y, 0f, 1f);
        var x1 = Math.Clamp(normalised.X + normalised.Width, 0f, 1f);
        var y1 = Math.Clamp(normalised.Y + normalised.Height, 0f, 1f);
        return new Rect(x0 * screenWidth, y0 * screenHeight, Math.Max(0f, x1 - x0) * screenWidth, Math.Max(0f, y1 - y0) * screenHeight);
    }

    protected override void OnEnable() => LiveRuntime.Rendering.AddCamera(this);
    protected override void OnDisable() => LiveRuntime.Rendering.RemoveCamera(this);
}
