/*
 * Tallies the runtime's allocation sampling events by type name: the listener subscribes when the
 * runtime's event source is announced, and counts only while On is set.
 */
using System.Diagnostics.Tracing;

namespace Vantorel.Benchmarks;

/// <summary>The runtime's allocation samples, by type: where a frame that should allocate nothing does.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string,int> Counts = new();
    public bool On;
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
        var name = e.Payload[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        // Events can be delivered on whichever thread allocated, so reading and rewriting a count
        // share one lock.
        lock (Counts) Counts[name] = Counts.GetValueOrDefault(name) + 1;
    }
}
