using KunaiRun.Content;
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
        // The game's content: sounds, painted art and the characters' rigs, animation data, key bindings
        // and the JSON scenes (engine, game and content components). Bad animation data is reported and
        // left out: scenes that name it then refuse to load with their own report.
        var code = CodeScenes();
        try
        {
            GameContent.Install(runtime, contentFolder, code);
        }
        catch (SceneLoadException e)
        {
            runtime.Log.Write(LogLevel.Error, "Game content not loaded: " + e.Message);
        }

        // Paint every sprite and make every sound on worker threads while the intro plays, so the first
        // level does not stall on them; what is asked for sooner is made on the spot (once: whoever asks
        // second waits for that one). Failures are written to the log. A headless run shows nothing and
        // plays nothing: it makes only what its scenes ask for.
        if (!options.Headless) _ = GameContent.WarmUp(runtime);
    }

    /// <summary>The scenes built by code: the demo, the font sizes, the art showcases and the gallery.</summary>
    public static CodeSceneSource CodeScenes()
    {
        var code = new CodeSceneSource();
        DemoScene.Register(code);
        FontSizesScene.Register(code);
        KunaiRun.Content.Art.ArtShowcaseScene.Register(code);
        KunaiRun.Content.Gallery.GalleryScene.Register(code);
        return code;
    }

    /// <summary>Every name --scene accepts: the data scenes of the content folder and the code-built ones, sorted.</summary>
    public static IReadOnlyList<string> SceneNames(string contentFolder) =>
        JsonSceneSource.SceneNames(contentFolder).Concat(CodeScenes().Names).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
}
