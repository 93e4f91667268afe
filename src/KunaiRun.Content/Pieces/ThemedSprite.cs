namespace KunaiRun.Content.Pieces;

/// <summary>Gives the sprite renderer on its object the picture of the level's theme (a prop drawn differently in each).</summary>
public sealed class ThemedSprite : Behaviour
{
    public string bambooDusk = "";
    public string frozenTemple = "";
    public PieceTheme theme = PieceTheme.Level;

    // Dressed when it wakes, so a prop first shown later (switched on as it comes into view) is never drawn
    // in the other theme's picture for a frame; and again on start, once the whole scene is live.
    protected override void Awake() => Apply();

    protected override void Start() => Apply();

    /// <summary>Sets the picture again for the theme the prop resolves to now.</summary>
    public void Apply()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is null) return;
        var name = LevelTheme.Resolve(theme) == CourseTheme.FrozenTemple ? frozenTemple : bambooDusk;
        if (string.IsNullOrEmpty(name)) return;
        var sprite = EngineRuntime.Current.Assets.Get<Sprite>(name);
        if (sprite is null) DevLog.Warning($"ThemedSprite '{GameObject.Name}': no sprite named '{name}'.");
        else renderer.Sprite = sprite;
    }
}
