using BenchmarkDotNet.Attributes;
using KunaiRun.Engine;

namespace KunaiRun.Bench;

/// <summary>Finding every component of a type in a scene of 3,000 objects of which 20 carry it, as a manager does when it starts.</summary>
[MemoryDiagnoser]
public class FindBench
{
    private HeadlessHarness harness = null!;

    /// <summary>The kind searched for.</summary>
    public sealed class Marker : Behaviour;

    [GlobalSetup]
    public void Setup()
    {
        harness = new HeadlessHarness(new EngineOptions { LogToConsole = false });
        for (var i = 0; i < 3000; i++)
        {
            var go = new GameObject("object" + i);
            go.AddComponent<ShapeRenderer>();
            if (i % 150 == 0) go.AddComponent<Marker>();
        }
        harness.Runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    [Benchmark]
    public int FindObjectsOfType()
    {
        harness.Runtime.MakeCurrent();
        return EngineObject.FindObjectsOfType<Marker>().Length;
    }
}
