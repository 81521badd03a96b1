using System.Diagnostics.Tracing;

namespace Bounce.Bench;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 KB allocated) and counts them by type, so a
/// bench run long enough to allocate a few megabytes shows which types its allocations are made of.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> _bytesByType = new();
    private readonly List<(DateTime From, DateTime To)> _windows = new();
    private DateTime _openedAt;

    /// <summary>Opens a window of time whose ticks count; ticks are delivered late, so they are matched by their time stamp.</summary>
    public void Open() => _openedAt = DateTime.UtcNow;

    public void Close()
    {
        lock (_windows) _windows.Add((_openedAt, DateTime.UtcNow));
    }

    private bool InWindow(DateTime at)
    {
        lock (_windows)
            foreach (var (from, to) in _windows)
                if (at >= from && at <= to) return true;
        return false;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int typeAt = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        string type = typeAt >= 0 ? e.Payload[typeAt] as string ?? "?" : "?";
        if (!InWindow(e.TimeStamp.ToUniversalTime())) return;
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
        lock (_bytesByType) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
    }

    /// <summary>The sampled types, largest share first.</summary>
    public void Print(TextWriter to, int top = 20)
    {
        Thread.Sleep(1000); // let the last ticks arrive
        KeyValuePair<string, long>[] rows;
        lock (_bytesByType) rows = _bytesByType.OrderByDescending(kv => kv.Value).Take(top).ToArray();
        long total = rows.Sum(r => r.Value);
        to.WriteLine($"allocation samples (about {total / 1024} KB sampled):");
        foreach (var (type, bytes) in rows) to.WriteLine($"  {bytes * 100.0 / Math.Max(1, total),5:F1}%  {type}");
    }
}
