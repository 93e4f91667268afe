using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using KunaiRun.Engine;

namespace KunaiRun.Bench;

/// <summary>
/// One whole frame (1/60 s) of a scene of 1,000 objects with three behaviours each: a mover (Update),
/// a spinner (FixedUpdate) and a watcher of another object (LateUpdate). Steady frames must allocate nothing;
/// the setup also counts the bytes of 600 steady frames on this thread and prints them. A second benchmark
/// loads the same scene from JSON (read, check, make, go live).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class SceneFrameBenchmark
{
    public const int ObjectCount = 1000;
    private const float FrameDelta = 1f / 60f;
    private HeadlessHarness harness = null!;

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        harness = BuildScene();
        harness.Step(120); // starts, first-use caches, the fixed-step accumulator settles
        var frames = 600;
        var bytes = MeasureSteadyBytes(harness, frames);
        Console.WriteLine($"// SceneFrame steady allocation: {bytes} bytes over {frames} frames ({bytes / (double)frames:0.##} bytes a frame)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loadHarness?.Dispose();
        harness.Dispose();
        if (contentRoot is not null && Directory.Exists(contentRoot)) Directory.Delete(contentRoot, recursive: true);
    }

    [Benchmark]
    public void Frame() => harness.Runtime.Frame(FrameDelta);

    private HeadlessHarness? loadHarness;
    private string? contentRoot;

    [GlobalSetup(Target = nameof(LoadFromJson))]
    public void SetupLoad()
    {
        Setup();
        contentRoot = WriteJsonScene();
        loadHarness = new HeadlessHarness(new EngineOptions { LogToConsole = false });
        loadHarness.Runtime.Scenes.AddSource(new JsonSceneSource(contentRoot, new ComponentTypes(typeof(BenchMover).Assembly)));
    }

    /// <summary>
    /// The frame that switches to the same 1,000 objects read from a JSON scene: the last copy is unloaded,
    /// the file read, checked and made, the objects woken, enabled, started and run once.
    /// </summary>
    [Benchmark]
    public void LoadFromJson()
    {
        var runtime = loadHarness!.Runtime;
        runtime.Scenes.LoadScene("bench");
        runtime.Frame(FrameDelta);
        if (runtime.LiveBehaviourCount != ObjectCount * 3) throw new InvalidOperationException("the JSON bench scene did not load");
    }

    private static string WriteJsonScene()
    {
        var root = Path.Combine(Path.GetTempPath(), "kunai-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        var sb = new System.Text.StringBuilder("{ \"objects\": [\n");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (var i = 0; i < ObjectCount; i++)
        {
            sb.Append(inv, $"{{ \"name\": \"thing{i}\", \"id\": \"t{i}\", \"position\": [{i % 40}, {i / 40}], \"components\": [");
            sb.Append(inv, $"{{ \"type\": \"BenchMover\", \"velocity\": [{1 + i % 3}, {(i % 5) - 2}] }}, ");
            sb.Append(inv, $"{{ \"type\": \"BenchSpinner\", \"degreesPerSecond\": {30 + i % 90} }}, ");
            sb.Append(inv, $"{{ \"type\": \"BenchWatcher\", \"target\": {{ \"ref\": \"t{(i + 1) % ObjectCount}\" }} }} ] }},\n");
        }
        sb.Append("] }\n");
        File.WriteAllText(Path.Combine(root, "scenes", "bench.json"), sb.ToString());
        return root;
    }

    /// <summary>1,000 objects in a grid, each with the three behaviours; each watcher looks at its neighbour.</summary>
    public static HeadlessHarness BuildScene()
    {
        var h = new HeadlessHarness(new EngineOptions { LogToConsole = false });
        h.CodeScenes.Add("bench", () =>
        {
            var objects = new GameObject[ObjectCount];
            for (var i = 0; i < ObjectCount; i++)
            {
                var obj = new GameObject("thing" + i);
                obj.Transform.Position = new Vector3(i % 40, i / 40, 0);
                var mover = obj.AddComponent<BenchMover>();
                mover.velocity = new Vector2(1 + i % 3, (i % 5) - 2);
                obj.AddComponent<BenchSpinner>().degreesPerSecond = 30 + i % 90;
                objects[i] = obj;
            }
            for (var i = 0; i < ObjectCount; i++)
                objects[i].AddComponent<BenchWatcher>().target = objects[(i + 1) % ObjectCount].Transform;
        });
        Assert(h.Runtime.Scenes.LoadImmediately("bench"), "the bench scene did not load");
        Assert(h.Runtime.LiveBehaviourCount == ObjectCount * 3, $"expected {ObjectCount * 3} behaviours, found {h.Runtime.LiveBehaviourCount}");
        return h;
    }

    /// <summary>Bytes allocated on this thread while stepping that many frames.</summary>
    public static long MeasureSteadyBytes(HeadlessHarness h, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) h.Runtime.Frame(FrameDelta);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Assert(bool condition, string message)
    {
        if (!condition) throw new InvalidOperationException(message);
    }
}

public sealed class BenchMover : Behaviour
{
    public Vector2 velocity;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.X += velocity.X * Time.DeltaTime;
        p.Y += velocity.Y * Time.DeltaTime;
        if (p.X is < -50 or > 50) velocity.X = -velocity.X;
        if (p.Y is < -50 or > 50) velocity.Y = -velocity.Y;
        Transform.LocalPosition = p;
    }
}

public sealed class BenchSpinner : Behaviour
{
    public float degreesPerSecond;

    protected override void FixedUpdate() => Transform.RotateZ(degreesPerSecond * Time.DeltaTime);
}

public sealed class BenchWatcher : Behaviour
{
    public Transform? target;
    [RuntimeState] public float distance;

    protected override void LateUpdate()
    {
        if (target is not null) distance = Vector3.Distance(Transform.Position, target.Position);
    }
}
