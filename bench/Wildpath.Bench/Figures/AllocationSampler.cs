using System.Diagnostics.Tracing;

namespace Wildpath.Bench.Figures;

/// <summary>
/// Names what the garbage is made of: the runtime reports a sampled allocation about every 100 KB
/// with its type, so a long run shows which types a frame keeps allocating.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _types = new();
    private bool _on;

    public void Start() => _on = true;

    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // GC keyword, verbose: the allocation ticks.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
        {
            return;
        }
        int index = e.PayloadNames.IndexOf("TypeName");
        string type = index >= 0 ? e.Payload![index]?.ToString() ?? "?" : "?";
        lock (_types)
        {
            _types[type] = _types.GetValueOrDefault(type) + 1;
        }
    }

    public void Print(string title)
    {
        Console.WriteLine($"  sampled allocations in {title} (one sample per about 100 KB):");
        lock (_types)
        {
            foreach ((string type, int n) in _types.OrderByDescending(p => p.Value).Take(15))
            {
                Console.WriteLine($"    {n,5}  {type}");
            }
        }
    }
}
