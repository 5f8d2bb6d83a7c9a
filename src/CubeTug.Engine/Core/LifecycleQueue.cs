using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Core;

/// <summary>
/// Lifecycle steps held back to a defined point: creation until a build finishes, first-frame
/// steps until the next frame starts, destruction until the frame ends. Each item is taken out by
/// a flag on it, never by a search of the queue.
/// </summary>
internal sealed class LifecycleQueue
{
    internal readonly List<Component> pendingAwake = new();
    internal readonly List<Behaviour> pendingStarts = new();
    internal readonly List<GameObject> destroys = new();
    internal readonly List<Component> componentDestroys = new();
    readonly List<(GameObject go, double at)> m_delayedDestroys = new();
    internal int constructionDepth;

    internal void QueueStart(Behaviour b)
    {
        if (b.m_started || b.m_startPending) return;
        b.m_startPending = true;
        pendingStarts.Add(b);
    }

    /// <summary>A destroyed behaviour's first-frame step is dropped: its entry is skipped when the queue runs.</summary>
    internal static void DropStart(Behaviour b) => b.m_startPending = false;

    internal void QueueDestroy(GameObject go, float delay)
    {
        if (delay > 0f) { m_delayedDestroys.Add((go, Time.s_time + delay)); return; }
        if (go.m_destroyPending) return;
        go.m_destroyPending = true;
        destroys.Add(go);
    }

    /// <summary>Moves the delayed destructions that are due into this frame's queue, in the order they were asked for.</summary>
    internal void ReleaseDueDestroys()
    {
        int w = 0;
        for (int i = 0; i < m_delayedDestroys.Count; i++)
        {
            var (go, at) = m_delayedDestroys[i];
            if (go.m_destroyed) continue;
            if (Time.s_time >= at - 1e-6) { QueueDestroy(go, 0f); continue; }
            m_delayedDestroys[w++] = (go, at);
        }
        m_delayedDestroys.RemoveRange(w, m_delayedDestroys.Count - w);
    }
}
