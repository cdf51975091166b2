using System.Diagnostics.Tracing;

namespace Hangline.Bench;

/// <summary>
/// Diagnosis: counts the runtime's allocation samples (one about every 100 KB) by type while <see cref="On"/>;
/// over many repeats the counts follow the bytes each type takes.
/// </summary>
public sealed class AllocListener : EventListener
{
    public readonly Dictionary<string, long> Types = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null || e.Payload is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload[i] is not string type) return;
        lock (Types) Types[type] = Types.GetValueOrDefault(type) + 1;
    }
}
