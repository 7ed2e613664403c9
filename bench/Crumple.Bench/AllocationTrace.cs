using System.Diagnostics.Tracing;

namespace Crumple.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by type, to find what a frame
/// allocates: "--alloc-trace" on the scenarios that take it prints the types after the run.
/// </summary>
public sealed class AllocationTrace : EventListener
{
    private readonly Dictionary<string, int> samples = new();
    private bool on;

    public void Start() => on = true;

    public void Stop() => on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword at verbose level carries the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (samples) samples[type] = samples.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (samples)
            foreach (var (type, n) in samples.OrderByDescending(p => p.Value).Take(20))
                Console.WriteLine($"alloc sample  {n,5}  {type}");
    }
}
