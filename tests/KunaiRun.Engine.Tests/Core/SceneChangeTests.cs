/*
 * Checks that a failed scene load leaves the open scene in place and reports the failure.
 * OpenScenes registers two working scenes and one whose builder throws halfway, and each test
 * opens a good scene, requests a bad one and steps two frames. A Marker in the open scene shows
 * whether it was torn down. The outcome is read from LoadFailed, the log and FatalError, which is
 * set only when the fallback scene itself cannot load.
 */
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Core;

/// <summary>A scene change is all or nothing: a scene that fails while it is built never costs the player the open one.</summary>
public sealed class SceneChangeTests : IDisposable
{
    // As in the game: hook failures are logged, not thrown.
    private readonly HeadlessHarness h = new(new EngineOptions { RethrowExceptions = false, LogToConsole = false });

    public void Dispose() => h.Dispose();

    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Stays readable after the object is gone, because the test holds its own reference to the
        /// marker.
        /// </summary>
        public bool destroyed;
        protected override void OnDestroy() => destroyed = true;
    }

    /// <summary>A behaviour that cannot even be made (its constructor throws while the scene builds it).</summary>
    private sealed class Unmakeable : Behaviour
    {
        public Unmakeable() => throw new InvalidOperationException("this behaviour cannot be made");
    }

    private void OpenScenes()
    {
        h.CodeScenes
            .Add("menu", () => new GameObject("in-menu").AddComponent<Marker>())
            .Add("level", () => new GameObject("in-level").AddComponent<Marker>())
            .Add("broken", () =>
            {
                // Made before the failure, so there is something half-built that must be removed.
                new GameObject("half-made");
                new GameObject("doomed").AddComponent<Unmakeable>();
            });
        h.Runtime.Scenes.SetBuildList(new[] { "menu", "level", "broken" });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneThatFailsWhileBuiltLeavesTheOpenSceneAsItWas(bool inBackground)
    {
        OpenScenes();
        Assert.True(h.Runtime.Scenes.LoadImmediately("level"));
        h.Step();
        var kept = h.Runtime.Find("in-level")!.GetComponent<Marker>()!;
        var failed = new List<string>();
        h.Runtime.Scenes.LoadFailed += (name, _) => failed.Add(name);

        var op = inBackground ? SceneManager.LoadSceneAsync("broken") : null;
        if (!inBackground) SceneManager.LoadScene("broken");
        // Two frames suffice for both ways of loading; a background load needs at least one after
        // the request.
        h.Step(2);

        Assert.Equal("level", SceneManager.GetActiveScene().Name);
        Assert.False(kept.destroyed);
        Assert.Same(kept.GameObject, h.Runtime.Find("in-level"));
        Assert.Null(h.Runtime.Find("half-made"));
        // Searches the full object list as well, and includes doomed, whose object existed before
        // its behaviour failed to construct.
        Assert.DoesNotContain(h.Runtime.AllObjects, o => o.Name is "half-made" or "doomed");
        Assert.Equal(new[] { "broken" }, failed);
        // The builder's own exception message must reach the log, not just the fact that the load
        // failed.
        Assert.True(h.Log.Contains("this behaviour cannot be made"), string.Join("\n", h.Log.RecentLines));
        if (op is not null) Assert.True(op.IsDone && op.Failed);
        Assert.Null(h.Runtime.Scenes.FatalError);

        // The game goes on, and the next change works.
        SceneManager.LoadScene("menu");
        h.Step();
        Assert.Equal("menu", SceneManager.GetActiveScene().Name);
        // The same marker that survived the failed change is destroyed by a successful one, so the
        // flag does respond to a teardown.
        Assert.True(kept.destroyed);
    }

    [Fact]
    public void AFallbackSceneThatCannotLoadIsAFatalErrorNamingIt()
    {
        OpenScenes();
        // The fallback is the very scene that cannot be built, so nothing is left to fall back to.
        h.Runtime.Scenes.FallbackScene = "broken";
        Assert.True(h.Runtime.Scenes.LoadImmediately("level"));
        SceneManager.LoadSceneAsync("broken");
        h.Step(2);
        Assert.Equal("level", SceneManager.GetActiveScene().Name);
        Assert.NotNull(h.Runtime.Scenes.FatalError);
        Assert.Contains("'broken'", h.Runtime.Scenes.FatalError, StringComparison.Ordinal);
    }

    [Fact]
    public void AnOrdinaryFailureIsNotFatal()
    {
        OpenScenes();
        // The fallback can load here, so neither a builder that throws nor an unknown name may set
        // FatalError.
        h.Runtime.Scenes.FallbackScene = "menu";
        Assert.True(h.Runtime.Scenes.LoadImmediately("menu"));
        SceneManager.LoadScene("broken");
        SceneManager.LoadScene("nowhere");
        h.Step(2);
        Assert.Equal("menu", SceneManager.GetActiveScene().Name);
        Assert.Null(h.Runtime.Scenes.FatalError);
    }
}
