namespace BerryBrute.Bench;

using System.Diagnostics.Tracing;

/// <summary>Notes every generation-2 collection the runtime starts, with its reason as the
/// runtime names it (small or large allocations, induced, low memory...), and what the caller
/// said was going on at that moment.</summary>
public sealed class GcLog : EventListener
{
    static readonly string[] Reasons =
        ["small allocations", "induced", "low memory", "empty", "large allocations", "out of space (small)", "out of space (large)", "induced, not forced", "stress", "low memory (induced)", "induced, compacting", "low memory (host)", "PM full", "PM full (blocking)", "LOH reclaim", "BGC finalizing", "induced, no sustained low latency", "base", "decommit", "aggressive", "hard limit"];

    readonly List<string> lines = new();
    readonly Lock gate = new();

    /// <summary>Said with every collection noted from now on.</summary>
    public volatile string Context = "";

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCStart", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null) return;
        int depthAt = e.PayloadNames.IndexOf("Depth"), reasonAt = e.PayloadNames.IndexOf("Reason");
        if (depthAt < 0 || Convert.ToInt32(e.Payload[depthAt], System.Globalization.CultureInfo.InvariantCulture) < 2) return;
        int reason = reasonAt >= 0 ? Convert.ToInt32(e.Payload[reasonAt], System.Globalization.CultureInfo.InvariantCulture) : -1;
        string why = reason >= 0 && reason < Reasons.Length ? Reasons[reason] : $"reason {reason}";
        lock (gate) lines.Add($"gen-2 collection ({why}) {Context}");
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToList(); }
    }
}
