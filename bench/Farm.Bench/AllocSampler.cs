using System.Diagnostics.Tracing;

namespace Farm.Bench;

/// <summary>
/// Which types a stretch of frames allocates: listens to the runtime's allocation ticks (one event about every
/// 100 KB allocated, naming the type of the object that crossed the mark) and tallies them by type name.
/// </summary>
public sealed class AllocSampler : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, long> _bytes = new();
    private bool _on;

    public void Start()
    {
        lock (_bytes) _bytes.Clear();
        _on = true;
    }

    public void Stop() => _on = false;

    /// <summary>Type names with the bytes their ticks stand for, largest first.</summary>
    public List<KeyValuePair<string, long>> Top(int n)
    {
        lock (_bytes) return _bytes.OrderByDescending(kv => kv.Value).Take(n).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }
}
