namespace KunaiRun.Content.Audio;

/// <summary>What a named sound is: its recipe, whether it loops, and how long it lasts.</summary>
public sealed record SoundDefinition(string Name, bool Loop, Func<float[]> Recipe, string Description);

/// <summary>
/// The game's sound library. Every clip is synthesised on first use (all of them take a fraction of a
/// second), kept in memory, and registered in an asset registry by name so data can refer to it.
/// </summary>
public static class GameSounds
{
    public const string RunLoop = "run_loop";
    public const string SlideLoop = "slide_loop";
    public const string Dash = "dash";
    public const string Jump = "jump";
    public const string Throw = "throw";
    public const string Death = "death";
    public const string Hit = "hit";
    public const string Pickup = "pickup";
    public const string Click = "click";
    public const string Locked = "locked";
    public const string Checkpoint = "checkpoint";
    public const string Explosion = "explosion";
    public const string FireLoop = "fire_loop";
    public const string MusicMenu = "music_menu";
    public const string MusicLevel = "music_level";
    public const string MusicDuskChase = "music_dusk_chase";

    /// <summary>
    /// All sounds. One-shots last 0.1 to 1.2 s; loops are whole beats of their tempo and their end joins their start.
    /// </summary>
    public static IReadOnlyList<SoundDefinition> Definitions { get; } =
    [
        new(RunLoop, true, SoundRecipes.RunLoop, "0.857 s loop (2 beats at 140 BPM): four footfalls"),
        new(SlideLoop, true, SoundRecipes.SlideLoop, "0.857 s loop (2 beats at 140 BPM): scraping"),
        new(Dash, false, SoundRecipes.Dash, "0.45 s: rising whoosh"),
        new(Jump, false, SoundRecipes.Jump, "0.25 s: cloth flick"),
        new(Throw, false, SoundRecipes.Throw, "0.22 s: thin whoosh and ting"),
        new(Death, false, SoundRecipes.Death, "1.0 s: blow and falling tone"),
        new(Hit, false, SoundRecipes.Hit, "0.2 s: dull blow"),
        new(Pickup, false, SoundRecipes.Pickup, "0.35 s: two bright notes"),
        new(Click, false, SoundRecipes.Click, "0.1 s: wooden tick"),
        new(Locked, false, SoundRecipes.Locked, "0.28 s: two low knocks"),
        new(Checkpoint, false, SoundRecipes.Checkpoint, "0.9 s: rising bell arpeggio"),
        new(Explosion, false, SoundRecipes.Explosion, "1.2 s: boom"),
        new(FireLoop, true, SoundRecipes.FireLoop, "1.714 s loop (4 beats at 140 BPM): roar and crackles"),
        new(MusicMenu, true, SoundRecipes.MusicMenu, "10.667 s loop (16 beats at 90 BPM): calm plucked tune"),
        new(MusicLevel, true, SoundRecipes.MusicLevel, "13.714 s loop (32 beats at 140 BPM): driving tune and drums"),
        new(MusicDuskChase, true, SoundRecipes.MusicDuskChase, "12 s loop (32 beats at 160 BPM): the dusk's later levels, a running tune over sixteenths"),
        .. HazardSounds.Definitions,
        .. EnemySounds.Definitions,
        .. TrapSounds.Definitions,
        .. PlatformSounds.Definitions,
        .. TempleMusic.Definitions,
        .. LessonSounds.Definitions,
    ];

    private static readonly LazyCache<string, AudioClip> Cache = new(StringComparer.Ordinal);

    /// <summary>The clip of that name, made on first use and then kept; made once even when several threads ask at once.</summary>
    public static AudioClip Get(string name) => Cache.GetOrMake(name, static n =>
        Make(Find(n) ?? throw new KeyNotFoundException($"No sound named '{n}'; known sounds: {string.Join(", ", Definitions.Select(d => d.Name))}.")));

    /// <summary>
    /// A fresh clip of the definition (no cache); the same bytes every time. A loop (the music, the run's
    /// footfalls) has its samples made by the recipe on their first read, so a scene that names a piece of
    /// music loads without synthesising it and a run without sound never does. A sound played once starts
    /// being made at once, on a worker while the scene goes on loading: its length decides when it ends, so
    /// even a silent run reads it, and it must not be synthesised on the game thread in the middle of play.
    /// </summary>
    public static AudioClip Make(SoundDefinition definition)
    {
        var clip = new AudioClip(definition.Name, definition.Recipe, Synth.SampleRate);
        if (!definition.Loop) clip.MakeInBackground();
        return clip;
    }

    public static SoundDefinition? Find(string name)
    {
        foreach (var d in Definitions)
            if (d.Name == name) return d;
        return null;
    }

    /// <summary>Makes every clip and its samples (in parallel) and registers it by name.</summary>
    public static void RegisterAll(AssetRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var clips = new AudioClip[Definitions.Count];
        Parallel.For(0, Definitions.Count, i => _ = (clips[i] = Get(Definitions[i].Name)).Samples);
        foreach (var clip in clips) registry.Register(clip.Name, clip);
    }
}
