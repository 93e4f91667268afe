/*
 * Checks how an asset registry makes, shares and keeps assets when several threads ask at once.
 * GatedPainter is the provider: asking for "slow" signals Entered and then blocks on Gate, so a
 * test can hold one asset half-made and look at what other callers can do. Tests wait for Entered
 * before they act and open Gate afterwards, which fixes the order of events without sleeps. The
 * remaining tests cover failures, warm-up logging and look-ups that must not allocate.
 */
using KunaiRun.Engine;

namespace KunaiRun.Engine.Tests.Data;

public sealed class AssetRegistryTests
{
    /// <summary>
    /// Upper limit for each blocking wait, so a deadlock ends as a failed test instead of a hung
    /// run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>A provider whose "slow" asset is made only when the test opens the gate; it counts what it makes.</summary>
    private sealed class GatedPainter
    {
        /// <summary>
        /// Set from inside Paint, so a test that has seen it knows the registry is in the middle of
        /// making "slow".
        /// </summary>
        public readonly ManualResetEventSlim Entered = new();
        public readonly ManualResetEventSlim Gate = new();
        /// <summary>
        /// Raised with Interlocked because Paint may run on several threads. "missing" and "broken"
        /// leave before the increment and are not counted.
        /// </summary>
        public int Made;

        public Texture2D? Paint(string name)
        {
            // Null tells the registry that this provider has no such asset, while the throw below
            // stands for one that exists but fails.
            if (name == "missing") return null;
            if (name == "broken") throw new InvalidOperationException("the brush broke");
            Interlocked.Increment(ref Made);
            if (name == "slow")
            {
                Entered.Set();
                if (!Gate.Wait(Patience)) throw new TimeoutException("the test never opened the gate");
            }
            return new Texture2D(name, 2, 2);
        }
    }

    [Fact]
    public async Task AReadyAssetIsReturnedWhileAnotherIsBeingMadeOnAWorker()
    {
        var registry = new AssetRegistry();
        var painter = new GatedPainter();
        registry.RegisterProvider<Texture2D>(painter.Paint);
        registry.Register("clip", new AudioClip("clip", new float[4], 1000));
        var painted = registry.Get<Texture2D>("quick")!; // made through the provider, now ready

        // Runs on a worker because this call blocks inside Paint until the gate opens.
        var slow = Task.Run(() => registry.Get<Texture2D>("slow"));
        Assert.True(painter.Entered.Wait(Patience), "the worker never started painting");
        try
        {
            // Both look-ups run while "slow" is held half-painted; waiting for it would time out.
            var (clip, quick, missing) = await Task.Run(() => (registry.Get<AudioClip>("clip"), registry.Get<Texture2D>("quick"), registry.Get<Texture2D>("missing")))
                .WaitAsync(Patience); // a time-out here: a ready asset waited for the one being painted
            Assert.Equal("clip", clip!.Name);
            Assert.Same(painted, quick);
            Assert.Null(missing);
            // Proves that the look-ups above finished while "slow" was still being made, not after
            // it.
            Assert.False(slow.IsCompleted);
        }
        finally
        {
            // Opened even when an assertion fails, otherwise the worker would stay blocked until
            // its own wait timed out.
            painter.Gate.Set();
        }
        Assert.Equal("slow", (await slow.WaitAsync(Patience))!.Name);
    }

    [Fact]
    public void AnAssetAskedForByTwoThreadsAtOnceIsMadeOnce()
    {
        var registry = new AssetRegistry();
        var painter = new GatedPainter();
        registry.RegisterProvider<Texture2D>(painter.Paint);

        var first = new Thread(() => registry.Get<Texture2D>("slow"));
        Texture2D? secondResult = null;
        var second = new Thread(() => secondResult = registry.Get<Texture2D>("slow"));
        first.Start();
        Assert.True(painter.Entered.Wait(Patience), "the first thread never started painting");
        // Started only after the first thread is inside Paint, so the second is sure to ask for an
        // asset already being made.
        second.Start();
        // The second one is blocked waiting for the first one's painting (it is not painting its own).
        Assert.True(SpinWait.SpinUntil(() => (second.ThreadState & ThreadState.WaitSleepJoin) != 0, Patience), "the second thread never waited");
        painter.Gate.Set();
        Assert.True(first.Join(Patience) && second.Join(Patience));

        // One painting for two callers; the look-up below must then return the very object the
        // second thread got.
        Assert.Equal(1, painter.Made);
        Assert.Same(registry.Get<Texture2D>("slow"), secondResult);
        Assert.Equal(new[] { "slow" }, registry.NamesOf<Texture2D>());
    }

    [Fact]
    public async Task AFailedAssetIsNotKeptAndWarmUpFailuresReachTheLog()
    {
        var registry = new AssetRegistry();
        var painter = new GatedPainter();
        painter.Gate.Set();
        registry.RegisterProvider<Texture2D>(painter.Paint);
        Assert.Throws<InvalidOperationException>(() => registry.Get<Texture2D>("broken"));
        Assert.Throws<InvalidOperationException>(() => registry.Get<Texture2D>("broken")); // tried again, not a kept failure

        using var log = new DevLogger { WriteToConsole = false };
        // The failing names sit between good ones, so "b" shows that warm-up goes on after a
        // failure, and awaiting it must not throw.
        await registry.WarmUp<Texture2D>(new[] { "a", "broken", "missing", "b" }, log).WaitAsync(Patience);

        Assert.True(log.Contains("Texture2D 'broken' could not be made: the brush broke"), string.Join("\n", log.RecentLines));
        Assert.True(log.Contains("no Texture2D named 'missing'"));
        // Neither the failed name nor the missing one may be listed as an asset.
        Assert.Equal(new[] { "a", "b" }, registry.NamesOf<Texture2D>());
    }

    [Fact]
    public void LookingUpAReadyAssetAllocatesNothing()
    {
        var registry = new AssetRegistry();
        var painter = new GatedPainter();
        registry.RegisterProvider<Texture2D>(painter.Paint);
        registry.Register("clip", new AudioClip("clip", new float[4], 1000));
        var painted = registry.Get<Texture2D>("quick")!; // made through the provider on first use
        var clip = registry.Get<AudioClip>("clip")!;

        // Both assets were fetched once already, so the cost of making them falls outside the
        // measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Assert.Same(painted, registry.Get<Texture2D>("quick"));
            Assert.Same(clip, registry.Get<AudioClip>("clip"));
        }
        // The counter covers this thread alone, so work on other threads cannot disturb it. A
        // single allocated byte in 200 look-ups fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, painter.Made);
    }
}

