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
    public static void Register(EngineRuntime runtime, string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _ = contentFolder;
        var code = new CodeSceneSource();
        DemoScene.Register(code);
        runtime.Scenes.AddSource(code);

        // Sounds are synthesised on first use, by name.
        runtime.Assets.RegisterProvider<AudioClip>(static name => GameSounds.Find(name) is null ? null : GameSounds.Get(name));
    }
}
