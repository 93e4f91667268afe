namespace KunaiRun.Content.Pieces;

/// <summary>The two looks of the game's levels.</summary>
public enum CourseTheme
{
    /// <summary>A sunset bamboo forest.</summary>
    BambooDusk,
    /// <summary>A moonlit mountain temple in snow.</summary>
    FrozenTemple,
}

/// <summary>A piece's theme: the level's (the default), or one chosen for the piece alone.</summary>
public enum PieceTheme
{
    Level,
    BambooDusk,
    FrozenTemple,
}

/// <summary>
/// Names the theme of the level it stands in. It sits on each theme's backdrop, so a level that places the
/// Frozen Temple backdrop gets temple ground, walls and ceilings without saying so piece by piece.
/// </summary>
public sealed class LevelTheme : Behaviour
{
    public CourseTheme theme = CourseTheme.BambooDusk;

    /// <summary>The theme of the scene that is running: its <see cref="LevelTheme"/>'s, else Bamboo Dusk.</summary>
    public static CourseTheme OfScene() => FindObjectOfType<LevelTheme>(includeInactive: true)?.theme ?? CourseTheme.BambooDusk;

    /// <summary>The theme a piece with this choice takes in the running scene.</summary>
    public static CourseTheme Resolve(PieceTheme choice) => choice switch
    {
        PieceTheme.BambooDusk => CourseTheme.BambooDusk,
        PieceTheme.FrozenTemple => CourseTheme.FrozenTemple,
        _ => OfScene(),
    };

    /// <summary>The name part the painters use for a theme ("bamboo", "temple").</summary>
    public static string ArtName(CourseTheme theme) => theme == CourseTheme.FrozenTemple ? "temple" : "bamboo";
}
