/*
 * Loads the gallery scene headlessly, lets its camera reach the second station and checks that
 * nothing was logged as a warning or error.
 */
using KunaiRun.Content;
using KunaiRun.Content.Gallery;

namespace KunaiRun.Game.Tests.Content;

public sealed class GalleryTests
{
    [Fact]
    public void TheGalleryShowsBothStationsWithoutAWarning()
    {
        using var h = new HeadlessHarness(GameContent.Options(rethrow: true, logToConsole: false));
        GameContent.Install(h.Runtime, codeScenes: h.CodeScenes);
        // Registers into the same CodeScenes that Install was given, before the load below looks
        // the scene up by name.
        GalleryScene.Register(h.CodeScenes);
        Assert.True(h.Runtime.Scenes.LoadImmediately(GalleryScene.Name));
        var camera = EngineObject.FindObjectOfType<GalleryCamera>()!;
        var start = camera.Transform.Position.X;
        // Every figure plays its state through at least once (the flip and the throw call their events) at both stations.
        Assert.True(h.StepUntil(() => camera.Transform.Position.X != start, 10f), "the camera moves to the second station");
        h.StepSeconds(2f);
        // One figure for each state at each of the two stations.
        Assert.Equal(2 * GalleryScene.States.Length, EngineObject.FindObjectsOfType<GalleryPose>().Length);
        Assert.DoesNotContain(h.Log.RecentLines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
    }
}
