namespace CubeTug.Engine.Core;

/// <summary>
/// The behaviours of one phase, in the order they joined it. Each knows its place, so leaving is
/// constant time: it leaves a hole, skipped by the walk and closed up (keeping the order)
/// between frames once holes are half the list. Disabled behaviours keep their place.
/// </summary>
internal sealed class StepList
{
    readonly StepPhase m_phase;
    // room for a crowded arena up front: growing at a new peak would allocate in the middle of play
    Behaviour?[] m_items = new Behaviour?[256];
    int m_count, m_holes;

    internal StepList(StepPhase phase) { m_phase = phase; }

    /// <summary>Length including holes: the walk takes the behaviours below this index.</summary>
    internal int Count => m_count;
    internal Behaviour? this[int i] => m_items[i];

    internal void Add(Behaviour b)
    {
        if (m_count == m_items.Length) Array.Resize(ref m_items, m_count * 2);
        Slot(b) = m_count;
        m_items[m_count++] = b;
    }

    internal void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        m_items[slot] = null;
        slot = -1;
        m_holes++;
    }

    /// <summary>Closes the holes if they are worth it; only between walks.</summary>
    internal void Trim()
    {
        if (m_holes == 0 || m_holes * 2 < m_count) return;
        int w = 0;
        for (int i = 0; i < m_count; i++)
        {
            var b = m_items[i];
            if (b is null) continue;
            Slot(b) = w;
            m_items[w++] = b;
        }
        Array.Clear(m_items, w, m_count - w);
        m_count = w;
        m_holes = 0;
    }

    ref int Slot(Behaviour b)
    {
        switch (m_phase)
        {
            case StepPhase.Update: return ref b.m_updateSlot;
            case StepPhase.Fixed: return ref b.m_fixedSlot;
            default: return ref b.m_lateSlot;
        }
    }
}
