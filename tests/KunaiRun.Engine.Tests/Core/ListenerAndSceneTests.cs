/*
 * Covers three separate things: the removal rules of C# multicast delegates, scene loading through
 * the SceneManager, and the seeded random stream. The scene tests register builders in
 * h.CodeScenes, open a first scene at once, then request another and step frames to see when the
 * switch happens. A background load has two stages, preparation and the switch at a later frame,
 * and the Preparation setting decides how the first one runs.
 */
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Core;

public sealed class ListenerAndSceneTests : IDisposable
{
    private readonly HeadlessHarness h = new();

    public void Dispose() => h.Dispose();

    private sealed class Listener(List<string> log, string name)
    {
        /// <summary>
        /// Delegates made from this method are equal only when they share the same Listener
        /// instance. So a.Heard matches its earlier entries, while a new Listener's Heard matches
        /// none.
        /// </summary>
        public void Heard() => log.Add(name);
    }

    [Fact]
    public void ListenerListRemovesTheLastEqualEntryAndAnEmptyListRaisesNothing()
    {
        var log = new List<string>();
        var a = new Listener(log, "a");
        var b = new Listener(log, "b");
        Action? list = null;
        list?.Invoke(); // raising an empty list does nothing
        list += a.Heard;
        list += b.Heard;
        list += a.Heard;
        list -= a.Heard; // the last 'a' goes, the first stays
        list -= new Listener(log, "x").Heard; // not in the list: no effect
        list?.Invoke();
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void BackgroundLoadReplacesTheLoadingSceneOnlyWhenReady()
    {
        h.Runtime.Scenes.Preparation = ScenePreparation.Stepped; // held back until the test lets it run
        h.CodeScenes.Add("loading", () => new GameObject("spinner")).Add("level", () => new GameObject("from-level"));
        h.Runtime.Scenes.SetBuildList(new[] { "loading", "level" });
        h.Runtime.Scenes.LoadImmediately("loading");

        // Index 1 is the second entry of the build list, level.
        var op = SceneManager.LoadSceneAsync(1);
        // Frames alone do not move a stepped load on: progress stays at 0 and the open scene stays
        // intact.
        h.Step(5);
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        Assert.Equal("loading", SceneManager.GetActiveScene().Name);
        Assert.NotNull(h.Runtime.Find("spinner"));

        Assert.Equal(1, h.Runtime.Scenes.RunQueuedPreparations());
        // Prepared but not yet switched; the next frame does the switch and sets IsDone.
        Assert.Equal(0.9f, op.Progress);
        h.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.Null(h.Runtime.Find("spinner"));
        Assert.NotNull(h.Runtime.Find("from-level"));
    }

    [Fact]
    public void ABackgroundLoadTakesAtLeastOneFrame()
    {
        h.CodeScenes.Add("a", () => new GameObject("in-a")).Add("b", () => new GameObject("in-b"));
        h.Runtime.Scenes.SetBuildList(new[] { "a", "b" });
        h.Runtime.Scenes.LoadImmediately("a");
        var op = SceneManager.LoadSceneAsync("b");
        Assert.Equal(0.9f, op.Progress); // the harness prepares at once; the switch must still wait for the next frame
        Assert.Equal("a", SceneManager.GetActiveScene().Name);
        h.Step();
        Assert.True(op.IsDone);
        Assert.Equal("b", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void TheGamePreparesBackgroundLoadsOffTheGameThread()
    {
        var gameThread = Environment.CurrentManagedThreadId;
        h.Runtime.Scenes.Preparation = ScenePreparation.Background;
        // Scene b is not in CodeScenes, so the load has to come through this source, which notes
        // the thread it is prepared on.
        var source = new ThreadNoting("b");
        h.Runtime.Scenes.AddSource(source);
        h.CodeScenes.Add("a", () => new GameObject("in-a"));
        h.Runtime.Scenes.SetBuildList(new[] { "a", "b" });
        h.Runtime.Scenes.LoadImmediately("a");
        var op = SceneManager.LoadSceneAsync("b");
        // The game thread is held here while the worker prepares, so the two cannot be one thread.
        Assert.True(((IAsyncResult)op.Preparing!).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)), "the worker never prepared the scene");
        Assert.NotEqual(gameThread, source.PreparedOn);
        h.Step();
        Assert.True(op.IsDone);
        Assert.Equal("b", SceneManager.GetActiveScene().Name);
    }

    private sealed class ThreadNoting(string name) : ISceneSource
    {
        public int PreparedOn { get; private set; }

        public bool Has(string sceneName) => sceneName == name;

        public PreparedScene Prepare(string sceneName)
        {
            // Written before Prepare returns, so the test reads it only after waiting for the
            // preparation to end.
            PreparedOn = Environment.CurrentManagedThreadId;
            return new Built();
        }

        private sealed class Built : PreparedScene
        {
            public override IReadOnlyList<GameObject> Build() => new[] { GameObject.CreateTemplate("from-b") };
        }
    }

    [Fact]
    public void ARequestForAMissingSceneIsLoggedAndChangesNothing()
    {
        h.CodeScenes.Add("a", () => new GameObject("in-a"));
        h.Runtime.Scenes.SetBuildList(new[] { "a" });
        h.Runtime.Scenes.LoadImmediately("a");
        // The build list has one entry, so index 7 lies outside it, and no source knows the name
        // nowhere.
        SceneManager.LoadScene(7);
        SceneManager.LoadScene("nowhere");
        var op = SceneManager.LoadSceneAsync("nowhere");
        h.Step(2);
        // A failed background request still hands back an operation, so the caller learns of the
        // failure through Failed and not through an exception.
        Assert.True(op.Failed);
        Assert.Equal("a", SceneManager.GetActiveScene().Name);
        Assert.NotNull(h.Runtime.Find("in-a"));
        Assert.True(h.Log.Contains("no scene with build index 7"));
        Assert.True(h.Log.Contains("no scene named 'nowhere'"));
    }

    [Fact]
    public void SeededRandomStaysInTheClosedRangeAndRepeats()
    {
        // Equal seeds must give equal sequences, so both streams are drawn in step and compared
        // exactly, not within a tolerance.
        var a = new RandomStream(42);
        var b = new RandomStream(42);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(-1f, 1f);
            Assert.InRange(x, -1f, 1f);
            Assert.Equal(x, b.Range(-1f, 1f));
        }
        // With equal bounds the range holds a single value, which must come back unchanged.
        Assert.Equal(3f, a.Range(3f, 3f));
    }
}
