namespace CubeTug.Engine.Animation;

/// <summary>
/// Named values of one kind for a controller. A controller has a handful of parameters, so a
/// short array searched by ordinal name is cheaper to build and to read than a hash table.
/// </summary>
internal struct AnimatorParameters<T> where T : struct
{
    string[]? m_names;
    T[]? m_values;
    int m_count;

    public readonly int IndexOf(string name)
    {
        for (int i = 0; i < m_count; i++)
            if (string.Equals(m_names![i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public readonly bool TryGet(string name, out T value)
    {
        int i = IndexOf(name);
        value = i >= 0 ? m_values![i] : default;
        return i >= 0;
    }

    /// <summary>Makes room for <paramref name="capacity"/> names, so setting that many later allocates nothing.</summary>
    public void Reserve(int capacity)
    {
        int have = m_names?.Length ?? 0;
        if (capacity <= have) return;
        Array.Resize(ref m_names, capacity);
        Array.Resize(ref m_values, capacity);
    }

    public void Set(string name, T value)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (m_count == (m_names?.Length ?? 0)) Reserve(System.Math.Max(2, m_count * 2));
            i = m_count++;
            m_names![i] = name;
        }
        m_values![i] = value;
    }

    /// <summary>True if the name was there.</summary>
    public bool Remove(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        m_count--;
        m_names![i] = m_names[m_count];
        m_values![i] = m_values[m_count];
        m_names[m_count] = null!;
        return true;
    }
}
