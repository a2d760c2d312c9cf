using System.Diagnostics.Tracing;

namespace Plankway.Desktop.Benchmarks;

/// <summary>
/// Listens to the runtime's sampled allocation events (one about every 100 kB) and counts them by type,
/// to find out where a benchmark's bytes come from. Switched on with PLANKWAY_ALLOC_SAMPLE=1.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _counts = new();
    private volatile bool _on;

    public static AllocationSampler? StartIfAsked() =>
        Environment.GetEnvironmentVariable("PLANKWAY_ALLOC_SAMPLE") == "1" ? new AllocationSampler() : null;

    public void Begin() => _on = true;

    public void End() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // GC keyword with verbose level carries the allocation ticks.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
        {
            return;
        }
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
        lock (_counts)
        {
            _counts[name] = _counts.GetValueOrDefault(name) + 1;
        }
    }

    public void Report(TextWriter writer)
    {
        lock (_counts)
        {
            foreach (var (name, count) in _counts.OrderByDescending(p => p.Value).Take(40))
            {
                writer.WriteLine($"{count,6}  {name}");
            }
        }
    }
}
