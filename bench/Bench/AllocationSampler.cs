namespace BerryBrute.Bench;

using System.Diagnostics.Tracing;

/// <summary>
/// Samples what the runtime allocates, by type: the runtime reports one allocation in about
/// every 100 KB on each thread, so the counts show where the bytes go, not every object.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> byType = new();
    readonly Lock gate = new();
    volatile bool listening;

    public void Start() => listening = true;

    public void Stop() => listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC events at verbose level carry the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
        lock (gate) byType[type] = byType.GetValueOrDefault(type) + 1;
    }

    /// <summary>The most sampled types, most first.</summary>
    public IEnumerable<(string Type, long Samples)> Top(int count)
    {
        lock (gate) return byType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
    }
}
