using KunaiRun.Engine;

namespace KunaiRun;

/// <summary>
/// F5 while designing: the running scene is read again from its file and started afresh. A file with problems
/// leaves the running scene as it was, and its problems are kept to be shown until a reload succeeds.
/// </summary>
public sealed class DesignReload
{
    /// <summary>The last reload's problems, naming the scene; null once a reload succeeds.</summary>
    public string? Problems { get; private set; }

    /// <summary>Reloads the active scene; false (with <see cref="Problems"/> set) when its file cannot be loaded.</summary>
    public bool Reload(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var name = runtime.Scenes.ActiveScene.Name;
        string? report = null;
        void Failed(string scene, string problems) => report ??= problems;
        runtime.Scenes.LoadFailed += Failed;
        bool loaded;
        try
        {
            loaded = runtime.Scenes.LoadImmediately(name);
        }
        finally
        {
            runtime.Scenes.LoadFailed -= Failed;
        }
        Problems = loaded ? null : $"The scene '{name}' was not reloaded; the one running is kept." + Environment.NewLine + (report ?? "it cannot be found.");
        if (loaded) runtime.Log.Write(LogLevel.Info, $"Reloaded the scene '{name}' from its file.");
        return loaded;
    }
}
