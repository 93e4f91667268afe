using KunaiRun.Content.Audio;
using KunaiRun.Content.Demo;
using KunaiRun.Engine;

namespace KunaiRun;

/// <summary>
/// Everything the game loads from: scene sources (data files and code-built scenes) and asset providers.
/// One place, so each part of the game adds its own here.
/// </summary>
public static class ContentSources
{
    /// <param name="runtime">The game's runtime.</param>
    /// <param name="contentFolder">The data files next to the program (content/).</param>
    /// <param name="options">The command line, for sources that depend on it (autoplay, the seed).</param>
    public static void Register(EngineRuntime runtime, string contentFolder, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        // Scenes and prefabs as JSON files; components are named from the engine, the game and the content.
        // The build list (scenes/build.json) is set once the intro and menu scenes exist as data.
        var componentTypes = new ComponentTypes(System.Reflection.Assembly.Load("KunaiRun.Game"), typeof(ContentSources).Assembly, typeof(DemoScene).Assembly);
        runtime.Scenes.AddSource(new JsonSceneSource(contentFolder, componentTypes, runtime.Assets, runtime.Project));
        var code = new CodeSceneSource();
        DemoScene.Register(code);
        FontSizesScene.Register(code);
        runtime.Scenes.AddSource(code);

        // Sounds are synthesised on first use, by name.
        runtime.Assets.RegisterProvider<AudioClip>(static name => GameSounds.Find(name) is null ? null : GameSounds.Get(name));

        // Sprites are painted on first use, by name; the characters' skeletons and the ninja's clips are made now.
        KunaiRun.Content.Art.ArtLibrary.RegisterProviders(runtime.Assets);

        // Animation clips, controllers, skeletons and materials from animations/, after the assets made in code
        // so data controllers can name clips built by the painters. Bad data is reported and left out: scenes
        // that name it then refuse to load with their own report.
        try
        {
            AnimationData.LoadDirectory(Path.Combine(contentFolder, "animations"), runtime.Assets);
        }
        catch (SceneLoadException e)
        {
            runtime.Log.Write(LogLevel.Error, "Animation data not loaded: " + e.Message);
        }
    }
}
