namespace KunaiRun.Engine;

/// <summary>A scene load running in the background. The new scene becomes active at least one frame after the request.</summary>
public sealed class AsyncOperation
{
    internal Task<PreparedScene>? Preparing;
    /// <summary>The frame in which it was asked; the switch happens at the start of a later frame.</summary>
    internal int RequestFrame;
    internal string SceneName = "";
    internal int BuildIndex;

    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }

    /// <summary>0 while reading, 0.9 once read and waiting to be built, 1 when active.</summary>
    public float Progress => IsDone ? 1f : Preparing is { IsCompleted: true } ? 0.9f : 0f;
}

/// <summary>
/// The build list and scene changes. A change replaces every open scene (not the persistent one)
/// and is applied at the start of a frame; a background load prepares the scene on a worker thread first.
/// </summary>
public sealed class SceneLoader
{
    private readonly EngineRuntime runtime;
    private readonly List<ISceneSource> sources = new();
    private readonly List<string> buildList = new();
    private (string Name, int Index)? pendingNow;
    private AsyncOperation? pendingAsync;
    private Scene activeScene;

    internal SceneLoader(EngineRuntime runtime)
    {
        this.runtime = runtime;
        activeScene = new Scene("Untitled", -1) { IsLoaded = true };
    }

    public Scene ActiveScene => activeScene;
    public IReadOnlyList<string> BuildList => buildList;

    /// <summary>Raised with the scene name and the report when a requested scene cannot be loaded.</summary>
    public event Action<string, string>? LoadFailed;

    public void AddSource(ISceneSource source) => sources.Add(source);

    public void SetBuildList(IEnumerable<string> sceneNames)
    {
        buildList.Clear();
        buildList.AddRange(sceneNames);
    }

    public int BuildIndexOf(string name) => buildList.IndexOf(name);

    public bool IsSceneLoaded(string name) => activeScene.IsLoaded && activeScene.Name == name;

    public void LoadScene(int buildIndex)
    {
        if (!TryResolve(buildIndex, out var name)) return;
        pendingNow = (name, buildIndex);
        pendingAsync = null;
    }

    public void LoadScene(string name)
    {
        if (!TryResolve(name)) return;
        pendingNow = (name, buildList.IndexOf(name));
        pendingAsync = null;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        if (!TryResolve(buildIndex, out var name)) return new AsyncOperation { IsDone = true, Failed = true };
        return StartAsync(name, buildIndex);
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        if (!TryResolve(name)) return new AsyncOperation { IsDone = true, Failed = true };
        return StartAsync(name, buildList.IndexOf(name));
    }

    private AsyncOperation StartAsync(string name, int index)
    {
        var source = SourceFor(name)!;
        var op = new AsyncOperation
        {
            SceneName = name,
            BuildIndex = index,
            RequestFrame = runtime.Time.FrameCount,
            Preparing = Task.Run(() => source.Prepare(name)),
        };
        pendingAsync = op;
        pendingNow = null;
        return op;
    }

    private bool TryResolve(int buildIndex, out string name)
    {
        name = "";
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Fail($"#{buildIndex}", $"There is no scene with build index {buildIndex} (the build list has {buildList.Count}).");
            return false;
        }
        name = buildList[buildIndex];
        return TryResolve(name);
    }

    private bool TryResolve(string name)
    {
        if (SourceFor(name) is not null) return true;
        Fail(name, $"There is no scene named '{name}'.");
        return false;
    }

    private ISceneSource? SourceFor(string name)
    {
        foreach (var s in sources) if (s.Has(name)) return s;
        return null;
    }

    private void Fail(string name, string report)
    {
        runtime.Log.Write(LogLevel.Warning, $"Scene load refused: {report}");
        LoadFailed?.Invoke(name, report);
    }

    /// <summary>Start of frame: applies a scene change that is due.</summary>
    internal void ApplyPending()
    {
        if (pendingNow is { } now)
        {
            pendingNow = null;
            PreparedScene prepared;
            try
            {
                prepared = SourceFor(now.Name)!.Prepare(now.Name);
            }
            catch (SceneLoadException e)
            {
                Fail(now.Name, e.Message);
                return;
            }
            Replace(now.Name, now.Index, prepared);
            return;
        }
        if (pendingAsync is { } op && op.Preparing!.IsCompleted && runtime.Time.FrameCount >= op.RequestFrame)
        {
            pendingAsync = null;
            if (op.Preparing.IsFaulted)
            {
                op.IsDone = true;
                op.Failed = true;
                var error = op.Preparing.Exception!.InnerException!;
                Fail(op.SceneName, error is SceneLoadException ? error.Message : error.ToString());
                return;
            }
            Replace(op.SceneName, op.BuildIndex, op.Preparing.Result);
            op.IsDone = true;
        }
    }

    /// <summary>Loads a scene now, outside the frame loop (start-up and tests). Returns false and logs if it cannot.</summary>
    public bool LoadImmediately(string name)
    {
        if (!TryResolve(name)) return false;
        try
        {
            Replace(name, buildList.IndexOf(name), SourceFor(name)!.Prepare(name));
            return true;
        }
        catch (SceneLoadException e)
        {
            Fail(name, e.Message);
            return false;
        }
    }

    private void Replace(string name, int index, PreparedScene prepared)
    {
        UnloadAll();
        var scene = new Scene(name, index);
        activeScene = scene;
        runtime.ConstructionScene = scene;
        IReadOnlyList<GameObject> roots;
        try
        {
            roots = prepared.Build();
        }
        finally
        {
            runtime.ConstructionScene = null;
        }
        foreach (var root in roots)
        {
            root.MoveToScene(scene);
            scene.AddRoot(root);
        }
        scene.IsLoaded = true;
        foreach (var root in scene.RootObjects.ToArray())
            if (!root.IsDestroyed) runtime.GoLive(root);
    }

    internal void UnloadAll()
    {
        var old = activeScene;
        old.IsLoaded = false;
        runtime.DestroySceneObjects(old);
    }
}

/// <summary>Scene changes as behaviours ask for them.</summary>
public static class SceneManager
{
    private static SceneLoader Loader => EngineRuntime.Current.Scenes;

    public static void LoadScene(int buildIndex) => Loader.LoadScene(buildIndex);
    public static void LoadScene(string name) => Loader.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(int buildIndex) => Loader.LoadSceneAsync(buildIndex);
    public static AsyncOperation LoadSceneAsync(string name) => Loader.LoadSceneAsync(name);
    public static Scene GetActiveScene() => Loader.ActiveScene;
    public static bool IsSceneLoaded(string name) => Loader.IsSceneLoaded(name);
    public static int SceneCountInBuildSettings => Loader.BuildList.Count;
}
