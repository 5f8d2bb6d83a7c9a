/*
 * Listens to the runtime's allocation tick events, counts them by type name, and on Print stops
 * counting and writes the 25 most frequent types.
 */
using System.Diagnostics.Tracing;

namespace CubeTug.Bench;

/// <summary>The runtime's allocation samples (one about every 100 KB) by type: where per-frame garbage comes from.</summary>
public sealed class AllocationTicks : EventListener
{
    readonly Dictionary<string, int> m_byType = new();
    bool m_on;

    /// <summary>
    /// Field initialisers run before the base constructor, which may already enable the source, so
    /// the dictionary exists by then; counting waits for this flag.
    /// </summary>
    public AllocationTicks() { m_on = true; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!m_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        // Events can arrive on whichever thread allocates, so the count is updated under a lock.
        lock (m_byType) m_byType[type] = m_byType.TryGetValue(type, out int n) ? n + 1 : 1;
    }

    public void Print()
    {
        m_on = false;
        Console.WriteLine(m_byType.Count == 0 ? "no allocation samples" : "");
        lock (m_byType)
        {
            Console.WriteLine("allocation samples by type:");
            foreach (var kv in m_byType.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"  {kv.Value,5}  {kv.Key}");
        }
    }
}
