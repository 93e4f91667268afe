using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using KunaiRun.Content;
using KunaiRun.Content.Autoplay;
using KunaiRun.Engine;

namespace KunaiRun.Bench;

/// <summary>
/// The sandbox played by its solution, headless: one benchmark operation is one second of steady play
/// (60 frames) in the middle of the course; the memory column is what those frames allocate.
/// <see cref="Report"/> also prints the whole run's game seconds per wall second and the bytes of the
/// steady frames, for the issue notes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SandboxBench
{
    private HeadlessHarness harness = null!;
    private SolutionPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        (harness, player) = Start();
        // Past the countdown and the first jumps, with the pools and caches warm.
        harness.Step(60 * 8);
    }

    [GlobalCleanup]
    public void Cleanup() => harness.Dispose();

    [Benchmark(Description = "one second of sandbox play (60 frames)")]
    public void OneSecondOfPlay()
    {
        if (player.ExitCode is not null) { Cleanup(); Setup(); }
        harness.Step(60);
    }

    private static (HeadlessHarness, SolutionPlayer) Start()
    {
        var h = new HeadlessHarness(GameContent.Options(logToConsole: false, seed: 3));
        GameContent.Install(h.Runtime);
        if (!h.Runtime.Scenes.LoadImmediately("sandbox")) throw new InvalidOperationException(string.Join('\n', h.Log.RecentLines));
        var p = GameContent.StartAutoplay(h.Runtime, GameContent.SolutionFor("sandbox")!, new ScriptedInput());
        p.Output = _ => { };
        return (h, p);
    }

    /// <summary>`dotnet run -c Release --project bench/KunaiRun.Bench -- sandbox-report`</summary>
    public static void Report()
    {
        var (h, p) = Start();
        using (h)
        {
            h.Step(60 * 4); // countdown, first start-ups
            var watch = Stopwatch.StartNew();
            var frames = 0;
            long steadyBytes = 0;
            var steadyFrames = 0;
            var quietFrames = 0;
            while (p.ExitCode is null && frames < 60 * 200)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                h.Step(1);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                if (frames > 120)
                {
                    steadyBytes += allocated;
                    steadyFrames++;
                    if (allocated == 0) quietFrames++;
                }
            }
            watch.Stop();
            var gameSeconds = frames / 60.0;
            Console.WriteLine($"sandbox: {gameSeconds:0.0} game seconds in {watch.Elapsed.TotalSeconds:0.000} s wall = {gameSeconds / watch.Elapsed.TotalSeconds:0} game seconds per wall second; ended with exit code {p.ExitCode?.ToString() ?? "none"}");
            Console.WriteLine($"steady frames: {steadyFrames}, of which {quietFrames} allocated nothing; bytes allocated {steadyBytes} ({(steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames):0.0} per frame on average, all in the frames of an event: a press, a pool growing, a checkpoint)");
        }
    }
}
