using System.Numerics;
using System.Runtime.InteropServices;

namespace CubeTug.Engine.Physics;

/// <summary>
/// Finds every pair of overlapping boxes in time linear in their number: a uniform grid sized to
/// the typical box, each box listed in the cells it covers, pairs tested only within a cell.
/// Boxes that would cover too many cells are tested against all the others instead. The pairs come
/// out as (i, j), i &lt; j, in ascending order: exactly what testing every pair in turn gives.
/// </summary>
internal sealed class BroadPhase
{
    // a box covering more cells than this is cheaper to test against every box than to list
    internal const int MaxCellsPerBox = 64;
    const int SampleCount = 63;
    // cell coordinates are clamped to 21 bits so that three of them pack into one key
    const int CoordLimit = (1 << 20) - 1;

    readonly Dictionary<long, int> m_cellHeads = new(1024);
    int[] m_entryBox = new int[256];
    int[] m_entryNext = new int[256];
    int[] m_large = new int[16];
    bool[] m_isLarge = new bool[64];
    readonly float[] m_sample = new float[SampleCount];
    long[] m_pairs = new long[64];
    int m_pairCount;
    float m_inverseCell;

    static BroadPhase()
    {
        // the sort's helpers are made on first use: make them now, not in the middle of play
        Span<long> pairs = stackalloc long[] { 2, 1 };
        pairs.Sort();
        Span<float> extents = stackalloc float[] { 2f, 1f };
        extents.Sort();
    }

    /// <summary>Pairs found by the last <see cref="Find"/>, each as i &lt;&lt; 32 | j.</summary>
    internal ReadOnlySpan<long> Pairs => m_pairs.AsSpan(0, m_pairCount);

    /// <summary>Finds every overlapping pair among the first <paramref name="count"/> boxes (touching faces count).</summary>
    internal void Find(Vector3[] min, Vector3[] max, int count)
    {
        m_pairCount = 0;
        m_cellHeads.Clear();
        if (count < 2) return;
        if (m_isLarge.Length < count) m_isLarge = new bool[count * 2];
        m_inverseCell = 1f / CellSize(min, max, count);

        int entries = 0, large = 0;
        for (int i = 0; i < count; i++)
        {
            // a box with a NaN bound overlaps nothing
            m_isLarge[i] = false;
            if (!(min[i].X <= max[i].X && min[i].Y <= max[i].Y && min[i].Z <= max[i].Z)) continue;
            int x0 = Cell(min[i].X), y0 = Cell(min[i].Y), z0 = Cell(min[i].Z);
            int x1 = Cell(max[i].X), y1 = Cell(max[i].Y), z1 = Cell(max[i].Z);
            // each factor is at most 2^21: the product of the first two cannot overflow
            long across = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            if (across > MaxCellsPerBox || across * (z1 - z0 + 1) > MaxCellsPerBox)
            {
                m_isLarge[i] = true;
                if (large == m_large.Length) Array.Resize(ref m_large, large * 2);
                m_large[large++] = i;
                continue;
            }
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (entries == m_entryBox.Length) { Array.Resize(ref m_entryBox, entries * 2); Array.Resize(ref m_entryNext, entries * 2); }
                        ref int head = ref CollectionsMarshal.GetValueRefOrAddDefault(m_cellHeads, Key(x, y, z), out bool existed);
                        m_entryBox[entries] = i;
                        m_entryNext[entries] = existed ? head : -1;
                        head = entries++;
                    }
        }

        foreach (var cell in m_cellHeads)
        {
            for (int e = cell.Value; e >= 0; e = m_entryNext[e])
                for (int f = m_entryNext[e]; f >= 0; f = m_entryNext[f])
                {
                    int a = m_entryBox[e], b = m_entryBox[f];
                    if (!Overlap(min, max, a, b)) continue;
                    // a pair sharing several cells is reported only in the cell holding the low corner of their overlap
                    if (Key(Cell(MathF.Max(min[a].X, min[b].X)), Cell(MathF.Max(min[a].Y, min[b].Y)), Cell(MathF.Max(min[a].Z, min[b].Z))) != cell.Key) continue;
                    AddPair(a, b);
                }
        }

        for (int k = 0; k < large; k++)
        {
            int a = m_large[k];
            for (int b = 0; b < count; b++)
            {
                if (b == a || !Overlap(min, max, a, b)) continue;
                // two large boxes meet once, from the lower index
                if (m_isLarge[b] && b < a) continue;
                AddPair(a, b);
            }
        }

        m_pairs.AsSpan(0, m_pairCount).Sort();
    }

    void AddPair(int a, int b)
    {
        if (m_pairCount == m_pairs.Length) Array.Resize(ref m_pairs, m_pairCount * 2);
        m_pairs[m_pairCount++] = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
    }

    static bool Overlap(Vector3[] min, Vector3[] max, int i, int j)
        => min[i].X <= max[j].X && max[i].X >= min[j].X
        && min[i].Y <= max[j].Y && max[i].Y >= min[j].Y
        && min[i].Z <= max[j].Z && max[i].Z >= min[j].Z;

    /// <summary>Twice the median of the boxes' largest extents, from an even sample: one typical box covers one or two cells a side.</summary>
    float CellSize(Vector3[] min, Vector3[] max, int count)
    {
        int n = System.Math.Min(count, SampleCount), taken = 0;
        for (int s = 0; s < n; s++)
        {
            int i = (int)((long)s * count / n);
            var e = max[i] - min[i];
            float extent = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            if (float.IsFinite(extent) && extent > 0f) m_sample[taken++] = extent;
        }
        if (taken == 0) return 1f;
        var sample = m_sample.AsSpan(0, taken);
        sample.Sort();
        return 2f * sample[taken / 2];
    }

    int Cell(float v)
    {
        float c = MathF.Floor(v * m_inverseCell);
        if (c >= CoordLimit) return CoordLimit;
        if (c <= -CoordLimit) return -CoordLimit;
        return (int)c;
    }

    static long Key(int x, int y, int z)
        => ((long)(x + CoordLimit) << 42) | ((long)(y + CoordLimit) << 21) | (long)(z + CoordLimit);
}
