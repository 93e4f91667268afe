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

/// <summary>Where a background load reads and checks its scene.</summary>
public enum ScenePreparation
{
    /// <summary>On a worker thread (the game).</summary>
    Background,

    /// <summary>At once, on the thread that asks (headless tests: nothing to wait for).</summary>
    Inline,

    /// <summary>Queued until <see cref="SceneLoader.RunQueuedPreparations"/> runs them (tests that hold a load back).</summary>
    Stepped,
}

/// <summary>
/// The build list and scene changes. A change replaces every open scene (not the persistent one)
/// and is applied at the start of a frame; a background load prepares the scene on a worker thread first.
/// A change is all or nothing: the new scene is built before the old one goes, and a scene that fails
/// to build is taken down again while the old one stays. If the old one is gone already, the fallback
/// scene (the menu) is loaded; if that fails too, <see cref="FatalError"/> says why.
/// </summary>
public sealed class SceneLoader
{
    private readonly EngineRuntime runtime;
    private readonly List<ISceneSource> sources = new();
    private readonly List<string> buildList = new();
    private (string Name, int Index)? pendingNow;
    private AsyncOperation? pendingAsync;
    private readonly Queue<(TaskCompletionSource<PreparedScene> Done, Func<PreparedScene> Work)> queuedPreparations = new();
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

    /// <summary>Where background loads are prepared; the game uses a worker thread, the headless harness runs them inline.</summary>
    public ScenePreparation Preparation { get; set; } = ScenePreparation.Background;

    /// <summary>The scene to go back to when a change fails with no working scene left (the menu); null for none.</summary>
    public string? FallbackScene { get; set; }

    /// <summary>Set when no working scene could be kept or loaded, not even the fallback: the report to show the player.</summary>
    public string? FatalError { get; private set; }

    /// <summary>Runs the preparations queued under <see cref="ScenePreparation.Stepped"/> on this thread; returns how many ran.</summary>
    public int RunQueuedPreparations()
    {
        var ran = 0;
        while (queuedPreparations.TryDequeue(out var item))
        {
            Complete(item.Done, item.Work);
            ran++;
        }
        return ran;
    }

    private static void Complete(TaskCompletionSource<PreparedScene> done, Func<PreparedScene> work)
    {
        try { done.SetResult(work()); }
        catch (Exception e) { done.SetException(e); }
    }

    private Task<PreparedScene> SchedulePreparation(Func<PreparedScene> work)
    {
        switch (Preparation)
        {
            case ScenePreparation.Inline:
                {
                    var done = new TaskCompletionSource<PreparedScene>();
                    Complete(done, work);
                    return done.Task;
                }
            case ScenePreparation.Stepped:
                {
                    var done = new TaskCompletionSource<PreparedScene>();
                    queuedPreparations.Enqueue((done, work));
                    return done.Task;
                }
            default:
                return Task.Run(work);
        }
    }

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
            Preparing = SchedulePreparation(() => source.Prepare(name)),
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
        // The fallback is where every failed change ends up: when it cannot load, nothing can.
        if (name == FallbackScene && FatalError is null)
            FatalError = $"The scene '{name}' cannot be loaded, so the game cannot go on." + Environment.NewLine + report;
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
            catch (Exception e)
            {
                Fail(now.Name, Describe(e));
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
                Fail(op.SceneName, Describe(op.Preparing.Exception!.InnerException!));
                return;
            }
            op.IsDone = true;
            op.Failed = !Replace(op.SceneName, op.BuildIndex, op.Preparing.Result);
        }
    }

    /// <summary>Loads a scene now, outside the frame loop (start-up and tests). Returns false and logs if it cannot.</summary>
    public bool LoadImmediately(string name)
    {
        if (!TryResolve(name)) return false;
        PreparedScene prepared;
        try
        {
            prepared = SourceFor(name)!.Prepare(name);
        }
        catch (Exception e)
        {
            Fail(name, Describe(e));
            return false;
        }
        return Replace(name, buildList.IndexOf(name), prepared);
    }

    private static string Describe(Exception e) => e is SceneLoadException ? e.Message : e.ToString();

    /// <summary>
    /// Builds the new scene beside the old one, then swaps them. A failure while building takes the new
    /// objects down and keeps the old scene; a failure once the old scene is gone falls back to the menu.
    /// </summary>
    private bool Replace(string name, int index, PreparedScene prepared)
    {
        var scene = new Scene(name, index);
        runtime.ConstructionScene = scene;
        try
        {
            foreach (var root in prepared.Build())
            {
                root.MoveToScene(scene);
                scene.AddRoot(root);
            }
        }
        catch (Exception e)
        {
            runtime.ConstructionScene = null;
            Discard(scene);
            // Problems the made objects report about their own data are a load report like any other.
            Fail(name, e is SceneLoadException ? e.Message : $"the scene '{name}' failed while its objects were made, so the open scene stays: {e}");
            return false;
        }
        finally
        {
            runtime.ConstructionScene = null;
        }

        UnloadAll();
        activeScene = scene;
        scene.IsLoaded = true;
        try
        {
            foreach (var root in scene.RootObjects.ToArray())
                if (!root.IsDestroyed) runtime.GoLive(root);
        }
        catch (Exception e) when (!runtime.RethrowExceptions)
        {
            Discard(scene);
            activeScene = new Scene("Untitled", -1) { IsLoaded = true };
            Fail(name, $"the scene '{name}' failed while it started: {e}");
            if (FallbackScene is { } fallback && fallback != name) LoadImmediately(fallback);
            else FatalError ??= $"The scene '{name}' failed while it started, and there is no scene to go back to." + Environment.NewLine + e.Message;
            return false;
        }
        return true;
    }

    private void Discard(Scene scene)
    {
        scene.IsLoaded = false;
        runtime.DestroySceneObjects(scene);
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
