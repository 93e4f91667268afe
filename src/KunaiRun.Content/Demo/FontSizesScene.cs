/*
 * Shows sample text at fixed sizes by drawing it from a rendering callback instead of through
 * canvas elements. Build makes a camera for the background and one object with FontSizesOverlay.
 * While enabled, that behaviour has its Draw joined to the renderer's ScreenOverlay, which calls
 * it with the graphics backend.
 */
namespace KunaiRun.Content.Demo;

/// <summary>The game's font from 16 to 300 pixels high, for checking that it stays crisp (--scene font-sizes).</summary>
public static class FontSizesScene
{
    public const string Name = "font-sizes";

    public static void Register(CodeSceneSource source) => source.Add(Name, Build);

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.12f, 0.10f, 0.14f);
        new GameObject("Sizes").AddComponent<FontSizesOverlay>();
    }
}

/// <summary>Writes sample lines at fixed pixel sizes straight through the drawing backend.</summary>
public sealed class FontSizesOverlay : Behaviour
{
    private static readonly (int Size, string Text)[] Lines =
    {
        (16, "16 px: Ayarlar: Müzik, Ses, Dil Türkçe. İyi şanslar! ĞÜŞİÖÇ ğüşıöç ∞ 0123456789"),
        (24, "24 px: Settings: Music, Sound, Language. Good luck! ĞÜŞİÖÇ ğüşıöç ∞"),
        (40, "40 px: Ayarlar, İyi şanslar! ğüşıöç ∞"),
        (72, "72 px: Şimşek Ğ ∞"),
        (300, "Ğş∞"),
    };

    private Action<IGraphicsBackend>? previous;
    private Action<IGraphicsBackend>? mine;

    protected override void OnEnable()
    {
        var rendering = EngineRuntime.Current.Rendering;
        previous = rendering.ScreenOverlay;
        mine = Draw;
        // Joining the delegates keeps an overlay that was already set; it runs first and Draw
        // follows.
        rendering.ScreenOverlay = previous + mine;
    }

    protected override void OnDisable()
    {
        var rendering = EngineRuntime.Current.Rendering;
        // Takes out only this behaviour's callback, leaving others in place.
        rendering.ScreenOverlay -= mine;
    }

    private void Draw(IGraphicsBackend g)
    {
        var y = g.ScreenHeight - 10f;
        foreach (var (size, text) in Lines)
        {
            g.DrawText(text, new Vector2(12f, y), size, Color.White);
            // y counts upwards, so each line moves down by 1.15 times its size: 18.4 after the
            // 16-pixel line.
            y -= size * 1.15f;
        }
    }
}
