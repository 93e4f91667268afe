/*
 * Runs small behaviours with known allocations under an allocation probe and compares its totals
 * with the sizes they asked for. The objects first run for two frames without the probe, so
 * start-up costs stay out of the figures. The probe is then attached for ten frames and detached
 * before its totals are read.
 */
namespace KunaiRun.Engine.Tests.Core;

/// <summary>The probe charges what a frame allocates to the hook that allocated it, not to what called it.</summary>
public sealed class AllocationProbeTests : IDisposable
{
    private readonly HeadlessHarness h = new();

    public void Dispose() => h.Dispose();

    private sealed class Hoarder : Behaviour
    {
        public readonly List<byte[]> kept = new();
        protected override void Update() => kept.Add(new byte[4096]);
    }

    private sealed class Quiet : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    // Switches another object on in its FixedUpdate: that object's OnEnable allocates, this hook does not.
    private sealed class Waker : Behaviour
    {
        public GameObject? sleeper;
        /// <summary>
        /// The sleeper's OnEnable runs inside this call, so its 20000 bytes would land here if
        /// nested hooks were not separated.
        /// </summary>
        protected override void FixedUpdate()
        {
            if (sleeper is { ActiveSelf: false }) sleeper.SetActive(true);
        }
    }

    private sealed class AllocatesOnEnable : Behaviour
    {
        public byte[]? buffer;
        protected override void OnEnable() => buffer = new byte[20000];
    }

    [Fact]
    public void EachHookIsChargedWithItsOwnAllocationsAndQuietOnesWithNone()
    {
        var hoarder = new GameObject("hoarder").AddComponent<Hoarder>();
        var quiet = new GameObject("quiet").AddComponent<Quiet>();
        var sleeper = new GameObject("sleeper");
        sleeper.AddComponent<AllocatesOnEnable>();
        sleeper.SetActive(false);
        var waker = new GameObject("waker").AddComponent<Waker>();
        h.Step(2); // wake, start, first uses
        waker.sleeper = sleeper;
        var probe = new AllocationProbe();
        h.Runtime.Probe = probe;
        probe.Clear();
        h.Step(10);
        h.Runtime.Probe = null;

        var totals = probe.Totals;
        // Totals are keyed by behaviour type and hook name; on failure the message lists the keys
        // that were recorded.
        Assert.True(totals.TryGetValue((typeof(Hoarder), "Update"), out var hoarded), string.Join(", ", totals.Keys));
        Assert.Equal(10, hoarded!.Times);
        // The allowance of 256 bytes per call covers array headers and the list's occasional
        // growth beyond the 4096 bytes of content.
        Assert.InRange(hoarded.Bytes, 10 * 4096, 10 * 4096 + 10 * 256);
        Assert.True(totals.TryGetValue((typeof(AllocatesOnEnable), "OnEnable"), out var woken));
        Assert.InRange(woken!.Bytes, 20000, 20000 + 256);
        Assert.DoesNotContain(totals.Keys, k => k.Type == typeof(Quiet) || k.Type == typeof(Waker));
        Assert.True(quiet.updates >= 10);
        // Two warm-up frames and ten measured ones make twelve, so the hook kept running whether
        // or not it was probed.
        Assert.Equal(12, hoarder.kept.Count);
    }
}
