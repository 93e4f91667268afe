using System.Reflection;
using KunaiRun.Content.Audio;
using KunaiRun.Content.Autoplay;
using KunaiRun.Game;

namespace KunaiRun.Content;

/// <summary>
/// Everything the game loads, in one place: the synthesised sounds, the painted art, the animation
/// data, the key bindings and the scene sources (data files and code-built scenes). The executable,
/// the tests and the benchmarks all start the game's content through here.
/// </summary>
public static class GameContent
{
    /// <summary>Assemblies whose components scene data may name.</summary>
    public static readonly Assembly[] ComponentAssemblies = { typeof(PlayerController).Assembly, typeof(GameContent).Assembly };

    /// <summary>The content folder copied next to the executable (and the test assemblies).</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Reads the project settings (tags, layers, sorting layers) and the collision matrix. The assets are the
    /// process's shared registry unless a run is given one of its own.
    /// </summary>
    public static EngineOptions Options(string? contentRoot = null, int seed = 1, bool rethrow = false, bool logToConsole = true, AssetRegistry? assets = null)
    {
        var root = contentRoot ?? DefaultRoot;
        var project = ProjectSettings.Load(Path.Combine(root, "project.json"));
        return new EngineOptions
        {
            Seed = seed,
            RethrowExceptions = rethrow,
            LogToConsole = logToConsole,
            Assets = assets,
            Project = project,
            Physics = PhysicsSettings.Load(Path.Combine(root, "physics.json"), project),
        };
    }

    /// <summary>Installs every source of content into a runtime; returns the scene data source. Bad animation data is logged; a bad build list throws one report.</summary>
    public static JsonSceneSource Install(EngineRuntime runtime, string? contentRoot = null, CodeSceneSource? codeScenes = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = contentRoot ?? DefaultRoot;
        runtime.Assets.RegisterProvider<AudioClip>(static name => GameSounds.Find(name) is null ? null : GameSounds.Get(name));
        Art.ArtLibrary.RegisterProviders(runtime.Assets); // sprites painted on first use; the characters' rigs and clips
        try
        {
            AnimationData.LoadDirectory(Path.Combine(root, "animations"), runtime.Assets);
        }
        catch (SceneLoadException e)
        {
            // Scenes that name the missing animation data refuse to load with their own report.
            runtime.Log.Write(LogLevel.Error, "Animation data not loaded: " + e.Message);
        }
        LoadBindings(runtime, Path.Combine(root, "input", "bindings.json"));
        KeyMap.Install(runtime); // the player's own keys, from the data folder, over those bindings
        if (codeScenes is not null) runtime.Scenes.AddSource(codeScenes);
        return JsonSceneSource.Install(runtime, root, ComponentAssemblies);
    }

    /// <summary>
    /// The key bindings of the file; when it is missing or cannot be read the problem is logged (file and
    /// line) and the bindings built into the game are used, so the keys still press the buttons.
    /// </summary>
    public static void LoadBindings(EngineRuntime runtime, string path)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        try
        {
            runtime.Input.LoadBindings(path);
            return;
        }
        catch (SceneLoadException e)
        {
            runtime.Log.Write(LogLevel.Error, $"{e.Message}{Environment.NewLine}The game's built-in key bindings are used instead.");
        }
        runtime.Input.Bindings = BuiltInBindings.Value;
    }

    private static readonly Lazy<InputBindings> BuiltInBindings = new(() =>
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("KunaiRun.Content.BuiltInBindings.json")!;
        using var reader = new StreamReader(stream);
        return InputBindings.Parse(reader.ReadToEnd(), "built-in key bindings");
    });

    /// <summary>
    /// Paints every sprite, then makes every sound, through the runtime's asset registry on worker threads, so
    /// they are ready before the game asks for them. Each failure is logged with the asset's name.
    /// </summary>
    public static async Task WarmUp(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        await runtime.Assets.WarmUp<Sprite>(Art.ArtLibrary.Definitions.Select(d => d.Name).ToArray(), runtime.Log,
            static sprite => _ = sprite.Texture.Pixels).ConfigureAwait(false);
        await runtime.Assets.WarmUp<AudioClip>(GameSounds.Definitions.Select(d => d.Name).ToArray(), runtime.Log,
            static clip => _ = clip.Samples).ConfigureAwait(false);
    }

    /// <summary>The solution of a scene, if it has one: content/solutions/&lt;scene&gt;.json.</summary>
    public static Solution? SolutionFor(string sceneName, string? contentRoot = null)
    {
        var file = Path.Combine(contentRoot ?? DefaultRoot, "solutions", sceneName + ".json");
        return File.Exists(file) ? Solution.Load(file) : null;
    }

    /// <summary>
    /// Every scene that is played: the levels of the scene list, in play order (the list starts with the
    /// intro, the menu and the loading scene), then the practice courses (scenes with a solution that the
    /// list does not hold), by name.
    /// </summary>
    public static IReadOnlyList<string> PlayableScenes(string? contentRoot = null)
    {
        var root = contentRoot ?? DefaultRoot;
        var source = new JsonSceneSource(root, new ComponentTypes(ComponentAssemblies));
        var list = source.ReadBuildList();
        var scenes = list.Skip(FirstLevelBuildIndex).ToList();
        var solutions = Path.Combine(root, "solutions");
        if (Directory.Exists(solutions))
            scenes.AddRange(Directory.EnumerateFiles(solutions, "*.json")
                .Select(Path.GetFileNameWithoutExtension)
                .OfType<string>()
                .Where(name => !list.Contains(name) && source.Has(name))
                .Order(StringComparer.Ordinal));
        return scenes;
    }

    /// <summary>Level N stands at build index N + 2, after the intro, the menu and the loading scene.</summary>
    public const int FirstLevelBuildIndex = 3;

    /// <summary>
    /// Starts the autoplay runner on the level that is loaded: a scripted pointer presses the on-screen
    /// buttons. The id printed is the level number for numbered levels, else the scene's name.
    /// </summary>
    /// <summary>Walks every screen of the game (see <see cref="ScreenTour"/>), pressing through the scripted input it installs.</summary>
    public static ScreenTour StartTour(EngineRuntime runtime, ScriptedInput input, string contentRoot, string namePrefix = "")
    {
        runtime.Input.Backend = input;
        var host = new GameObject("ScreenTour");
        var tour = host.AddComponent<ScreenTour>();
        tour.Configure(input, SolutionFor("level01", contentRoot), namePrefix);
        return tour;
    }

    /// <summary>
    /// Starts random play on the scene that is loaded (see <see cref="Soak.SoakRun"/>), pressing through the
    /// scripted input it installs. Headless, scenes are read on the game's thread, so a seed always plays
    /// the same game.
    /// </summary>
    public static Soak.SoakRun StartSoak(EngineRuntime runtime, float minutes, int seed, ScriptedInput input, bool inWindow = false, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Input.Backend = input;
        if (!inWindow) runtime.Scenes.Preparation = ScenePreparation.Inline;
        var soak = new GameObject("Soak").AddComponent<Soak.SoakRun>();
        soak.Configure(minutes, seed, input, contentRoot ?? DefaultRoot, inWindow);
        return soak;
    }

    /// <summary>Logs each screen the player comes to, for a script driving the real window.</summary>
    public static ScreenLog StartScreenLog() => new GameObject("ScreenLog").AddComponent<ScreenLog>();

    public static SolutionPlayer StartAutoplay(EngineRuntime runtime, Solution solution, ScriptedInput input, bool replaceInput = true)
    {
        if (replaceInput) runtime.Input.Backend = input;
        var scene = runtime.Scenes.ActiveScene;
        var id = scene.Name.StartsWith("level", StringComparison.Ordinal) && GamePlayManager.instance is { } manager
            ? manager.levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : scene.Name;
        var host = new GameObject("Autoplay");
        var player = host.AddComponent<SolutionPlayer>();
        player.Configure(solution, input, id);
        return player;
    }
}
