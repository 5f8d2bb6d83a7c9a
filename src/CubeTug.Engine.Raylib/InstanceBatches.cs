using System.Numerics;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// One frame's instances gathered by batch key, so that each key is drawn with one instanced draw.
/// The arrays are kept from frame to frame and only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceBatches
{
    const int FirstCapacity = 16;

    readonly Matrix4x4[][] m_items;
    readonly int[] m_counts;

    public InstanceBatches(int keys)
    {
        m_items = new Matrix4x4[keys][];
        m_counts = new int[keys];
        for (int i = 0; i < keys; i++) m_items[i] = Array.Empty<Matrix4x4>();
    }

    public int KeyCount => m_counts.Length;

    /// <summary>Instances of all keys together.</summary>
    public int Total
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_counts.Length; i++) n += m_counts[i];
            return n;
        }
    }

    public void Add(int key, in Matrix4x4 instance)
    {
        int n = m_counts[key];
        var items = m_items[key];
        if (n == items.Length)
        {
            Array.Resize(ref items, System.Math.Max(FirstCapacity, n * 2));
            m_items[key] = items;
        }
        items[n] = instance;
        m_counts[key] = n + 1;
    }

    public int CountOf(int key) => m_counts[key];

    /// <summary>The key's array; only the first <see cref="CountOf"/> entries are this frame's.</summary>
    public Matrix4x4[] ItemsOf(int key) => m_items[key];

    public void Clear() => Array.Clear(m_counts);
}
