using System.Diagnostics.Tracing;

namespace Kerbside.Desktop.Bench;

/// <summary>
/// Which types the game allocates, from the runtime's allocation samples (one about every 100 KB), for a bench
/// run with KERBSIDE_BENCH_ALLOCS=1. Samples from every thread count, so loading shows up too.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _types = new();
    private readonly object _gate = new();
    private bool _on;

    public void Start() => _on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Keyword 0x1 is the garbage collector's; verbose level carries the allocation samples.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0 || e.Payload[i] is not string type) return;
        lock (_gate) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    public IEnumerable<string> Top(int n)
    {
        lock (_gate)
            return _types.OrderByDescending(kv => kv.Value).Take(n).Select(kv => $"{kv.Value,5} x ~100 KB  {kv.Key}").ToList();
    }
}
