namespace KunaiRun.Content.Art;

/// <summary>
/// One painted sprite: its size in pixels, its pivot in pixels (from the top-left, y down, as painted),
/// how many pixels make a world unit, and the painter.
/// </summary>
public sealed record SpriteDefinition(string Name, int Width, int Height, Vector2 PivotPx, float PixelsPerUnit, Action<Canvas2D> Paint, string Group)
{
    /// <summary>The pivot as a sprite wants it: a fraction of the size from the bottom-left.</summary>
    public Vector2 Pivot => new(PivotPx.X / Width, 1 - PivotPx.Y / Height);
}

/// <summary>
/// All the game's painted art. Units: characters, props, ground and effects are painted at
/// <see cref="PixelsPerUnit"/> (100) pixels a world unit, so the ninja stands about 1.6 units tall;
/// backdrop tiles at <see cref="BackdropPixelsPerUnit"/> (60), 1536 x 768 pixels = 25.6 x 12.8 units,
/// pivot at the bottom centre; UI sprites at 100 (their size in reference pixels is their pixel size).
/// Every sprite is painted once, in parallel, on first use, kept in memory and registered by name.
/// </summary>
public static class ArtLibrary
{
    public const float PixelsPerUnit = 100f;
    public const float BackdropPixelsPerUnit = 60f;

    private static readonly Lazy<IReadOnlyList<SpriteDefinition>> LazyDefinitions = new(() =>
    {
        var list = new List<SpriteDefinition>();
        BackdropPainter.Define(list);
        GroundPainter.Define(list);
        PiecePainter.Define(list);
        NinjaPainter.Define(list);
        EnemyPainter.Define(list);
        PropPainter.Define(list);
        FxPainter.Define(list);
        UiPainter.Define(list);
        PicturePainter.Define(list);
        FirePainter.Define(list);
        RockPainter.Define(list);
        PlatformPainter.Define(list);
        TrapPainter.Define(list);
        return list;
    });

    private static readonly LazyCache<string, Sprite> Cache = new(StringComparer.Ordinal);

    public static IReadOnlyList<SpriteDefinition> Definitions => LazyDefinitions.Value;

    public static SpriteDefinition? Find(string name)
    {
        foreach (var d in Definitions)
            if (d.Name == name) return d;
        return null;
    }

    /// <summary>A sprite fresh (no cache), its texture painted when its pixels are first asked for.</summary>
    public static Sprite Make(SpriteDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var texture = new Texture2D(definition.Name, definition.Width, definition.Height, pixels => MakeCanvas(definition).CopyTo(pixels));
        return new Sprite(definition.Name, texture, new RectInt(0, 0, definition.Width, definition.Height), definition.Pivot, definition.PixelsPerUnit);
    }

    /// <summary>The painted canvas of a definition, for previews and for composing pictures of several parts.</summary>
    public static Canvas2D MakeCanvas(SpriteDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var canvas = new Canvas2D(definition.Width, definition.Height);
        definition.Paint(canvas);
        canvas.WrapX = false;
        return canvas;
    }

    /// <summary>
    /// The sprite of that name, painted on first use and then kept. Painted once even when several threads ask
    /// at once; a sprite already painted is returned without waiting for others being painted.
    /// </summary>
    public static Sprite Get(string name) => Cache.GetOrMake(name, static n =>
        Make(Find(n) ?? throw new KeyNotFoundException($"No sprite named '{n}' is painted by the game.")));

    /// <summary>
    /// Makes the art reachable by name without painting it yet: sprites and their textures are painted on
    /// first use; the characters' skeletons and the ninja's clips are registered at once (they are small).
    /// </summary>
    public static void RegisterProviders(AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.RegisterProvider<Sprite>(static name => Find(name) is null ? null : Get(name));
        registry.RegisterProvider<Texture2D>(static name => Find(name) is null ? null : Get(name).Texture);
        NinjaRig.RegisterAll(registry);
        EnemyRig.RegisterAll(registry);
    }

    /// <summary>Paints every sprite (in parallel) and registers them, and their textures, by name.</summary>
    public static void RegisterAll(AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var defs = Definitions;
        var sprites = new Sprite[defs.Count];
        Parallel.For(0, defs.Count, i => _ = (sprites[i] = Get(defs[i].Name)).Texture.Pixels);
        foreach (var s in sprites)
        {
            registry.Register(s.Name, s);
            registry.Register(s.Name, s.Texture);
        }
    }
}
