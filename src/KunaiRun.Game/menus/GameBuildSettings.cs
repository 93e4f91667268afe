namespace KunaiRun.Game;

/// <summary>Settings fixed when the game is built.</summary>
public static class GameBuildSettings
{
    /// <summary>The game's page in the application store, opened by the rating button (http or https only).</summary>
    public const string StorePageUrl = "https://kunairun.example/store";
}
