namespace CubeTug.Engine.Core;

/// <summary>
/// The root objects in the order they became roots, and the object counts. A root knows its place,
/// so leaving (a new object parented at once, a root destroyed) is constant time: the last place
/// is given back at once, any other leaves a hole that the next read of the whole list closes up.
/// </summary>
internal sealed class ObjectRegistry
{
    // holes hold null
    readonly List<GameObject> m_roots = new();
    int m_holes;

    internal int ObjectCount;
    internal long CreatedCount;
    internal long AddedComponentCount;

    /// <summary>Length including holes.</summary>
    internal int Count => m_roots.Count;
    internal GameObject? this[int i] => m_roots[i];

    internal void AddRoot(GameObject go)
    {
        if (go.m_rootSlot >= 0) return;
        go.m_rootSlot = m_roots.Count;
        m_roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        int slot = go.m_rootSlot;
        if (slot < 0) return;
        go.m_rootSlot = -1;
        if (slot == m_roots.Count - 1) { m_roots.RemoveAt(slot); return; }
        m_roots[slot] = null!;
        m_holes++;
    }

    /// <summary>The roots without holes; closes them up, so not while the list is being walked.</summary>
    internal List<GameObject> Compacted()
    {
        if (m_holes == 0) return m_roots;
        int w = 0;
        for (int i = 0; i < m_roots.Count; i++)
        {
            GameObject? go = m_roots[i];
            if (go is null) continue;
            go.m_rootSlot = w;
            m_roots[w++] = go;
        }
        m_roots.RemoveRange(w, m_roots.Count - w);
        m_holes = 0;
        return m_roots;
    }

    /// <summary>Closes the holes once they are half the list (between frames).</summary>
    internal void Trim()
    {
        if (m_holes > 0 && m_holes * 2 >= m_roots.Count) Compacted();
    }
}
