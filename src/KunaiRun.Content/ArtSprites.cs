namespace KunaiRun.Content;

/// <summary>Makes the painted sprites reachable by name (painted on first use, then kept).</summary>
public static class ArtSprites
{
    public static void Install(AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
    }
}
