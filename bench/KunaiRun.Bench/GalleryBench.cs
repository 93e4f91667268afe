using BenchmarkDotNet.Attributes;
using KunaiRun.Content;
using KunaiRun.Content.Gallery;
using KunaiRun.Engine;

namespace KunaiRun.Bench;

/// <summary>
/// The gallery drawn through a counting backend: 22 animated ninjas over two backdrops and the ground
/// kinds, with labels. One operation is one frame (update, animation, drawing); the memory column shows
/// what a steady frame allocates. `sandbox-report`'s sibling `gallery-report` prints the same as a count.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class GalleryBench
{
    private HeadlessHarness harness = null!;

    [GlobalSetup]
    public void Setup()
    {
        harness = Start();
        harness.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    [Benchmark(Description = "one frame of the gallery, drawn")]
    public void Frame() => harness.Runtime.Frame(1f / 60f);

    private static HeadlessHarness Start()
    {
        var h = new HeadlessHarness(GameContent.Options(logToConsole: false));
        var code = new CodeSceneSource();
        GalleryScene.Register(code);
        GameContent.Install(h.Runtime, codeScenes: code);
        h.Runtime.Rendering.Backend = new CountingGraphics();
        if (!h.Runtime.Scenes.LoadImmediately(GalleryScene.Name)) throw new InvalidOperationException(string.Join('\n', h.Log.RecentLines));
        return h;
    }

    /// <summary>`dotnet run -c Release --project bench/KunaiRun.Bench -- gallery-report`</summary>
    public static void Report()
    {
        using var h = Start();
        h.Step(300); // past both stations once, everything painted and bound
        const int Frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(Frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"gallery: {Frames} drawn frames allocated {bytes} bytes ({bytes / (double)Frames:0.0} per frame)");
    }
}
