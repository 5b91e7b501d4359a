using System.Diagnostics.Tracing;

namespace Kestrel.Bench;

/// <summary>Listens to the runtime's allocation ticks (one about every 100 KB allocated) and counts them
/// by allocated type, so a long run shows what a steady-state frame still allocates.</summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> m_byType = new();
    private bool m_on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // GC keyword: AllocationTick
    }

    public void Start() { lock (m_byType) { m_byType.Clear(); m_on = true; } }
    public void Stop() { lock (m_byType) m_on = false; }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!m_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (m_byType) m_byType[type] = m_byType.GetValueOrDefault(type) + 1;
    }

    public void Print(TextWriter w)
    {
        lock (m_byType)
            foreach (var (type, n) in m_byType.OrderByDescending(p => p.Value).Take(25)) w.WriteLine($"  {n,5} x {type}");
    }
}
