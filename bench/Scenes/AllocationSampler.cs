/*
 * Listens to the runtime's own event source and tallies its allocation samples by type name.
 * Listening begins at construction, but samples count only once Start has set the flag; Print then
 * writes the 25 largest tallies.
 */
using System.Diagnostics.Tracing;

namespace Bench.Scenes;

/// <summary>The runtime's allocation samples (one about every 100 KB allocated) counted by type, to find what a frame allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _byType = [];
    private bool _on;

    public void Start() => _on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        // Events can arrive on whichever thread is allocating, so this update and Print take the
        // same lock.
        lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (_byType)
        {
            foreach (var (type, n) in _byType.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"  {n,6} x ~100 KB  {type}");
        }
    }
}
