using System.Diagnostics.Tracing;

namespace KunaiRun.Bench;

/// <summary>
/// Counts the runtime's allocation samples by type while <see cref="On"/>: the runtime reports the type of
/// the object that crosses each 100 KB of allocation, so over many runs the counts show which types carry the
/// allocated bytes (`report alloc-types`).
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> types = new(StringComparer.Ordinal);

    public volatile bool On;

    public IReadOnlyList<KeyValuePair<string, long>> ByCount()
    {
        lock (types) return types.OrderByDescending(k => k.Value).ToList();
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!On || eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || eventData.Payload is null) return;
        var at = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = at >= 0 ? eventData.Payload[at]?.ToString() ?? "?" : "?";
        lock (types) types[name] = types.GetValueOrDefault(name) + 1;
    }
}
