using KunaiRun.Content.Art;
using KunaiRun.Game.Tests.Fixtures;

namespace KunaiRun.Game.Tests.Gameplay;

/// <summary>A run without a window never paints a sprite: its sprites have their sizes, not their pixels.</summary>
public sealed class HeadlessArtTests
{
    [Theory]
    [InlineData("level01")]
    [InlineData("enemies-temple")]
    public void AHeadlessRunUsesItsSpritesWithoutPaintingThem(string scene)
    {
        // Assets and sprites of this run's own: the process's registry and the game's sprite cache are shared by
        // every run of the process, and other tests paint what they hold.
        using var run = new SandboxRun(scene, assets: new AssetRegistry(), beforeLoad: runtime =>
        {
            runtime.Assets.RegisterProvider<Sprite>(static name => ArtLibrary.Find(name) is { } d ? ArtLibrary.Make(d) : null);
            runtime.Assets.RegisterProvider<Texture2D>(static name => ArtLibrary.Find(name) is { } d ? ArtLibrary.Make(d).Texture : null);
        });
        run.Harness.StepSeconds(8f);
        var sprites = EngineObject.FindObjectsOfType<SpriteRenderer>(includeInactive: true)
            .Select(r => r.Sprite).OfType<Sprite>().Distinct().ToList();
        Assert.True(sprites.Count > 10, $"only {sprites.Count} sprites in {scene}");
        Assert.All(sprites, s => Assert.True(s.Texture.Width > 0 && s.Texture.Height > 0));
        var painted = sprites.Where(s => s.Texture.IsPainted).Select(s => s.Name).ToList();
        Assert.True(painted.Count == 0, "painted without a window: " + string.Join(", ", painted));
    }
}
