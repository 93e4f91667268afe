using KunaiRun.Content.Art;

namespace KunaiRun.Content;

/// <summary>Makes the painted sprites reachable by name (painted on first use, then kept), with the characters' skeletons and clips.</summary>
public static class ArtSprites
{
    public static void Install(AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArtLibrary.RegisterProviders(registry);
    }
}
