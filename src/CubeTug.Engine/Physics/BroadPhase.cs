using System.Numerics;

namespace CubeTug.Engine.Physics;

/// <summary>
/// Finds every pair of overlapping boxes in time linear in their number: a uniform grid sized to
/// the typical box, each box listed (with a copy of its bounds, so a cell is read front to back)
/// in the cells it covers, pairs tested only within a cell. Boxes that would cover too many cells
/// are tested against all the others instead. The pairs are then put in order by a count of each
/// box's pairs, so they come out as (i, j), i &lt; j, ascending: exactly what testing every pair
/// in turn gives.
/// </summary>
internal sealed class BroadPhase
{
    // a box covering more cells than this is cheaper to test against every box than to list
    internal const int MaxCellsPerBox = 64;
    const int SampleCount = 63;
    // cell coordinates are clamped to 21 bits so that three of them pack into one key
    const int CoordLimit = (1 << 20) - 1;

    // per box: its cell range (x0, y0, z0, x1, y1, z1), or an empty range for a box in no cell
    // sized for a crowded arena up front, and doubled when outgrown: growing allocates in play
    int[] m_range = new int[256 * 6];
    bool[] m_isLarge = new bool[256];
    int[] m_large = new int[16];
    // cell entries grouped by bucket: bucket b holds entries m_bucketStart[b + 1] .. m_bucketStart[b + 2]
    int[] m_bucketStart = new int[4096 + 2];
    Entry[] m_entries = new Entry[1024];
    // pairs as found, cell by cell, then their count per first box
    long[] m_found = new long[256];
    int[] m_pairStart = new int[256 + 1];
    int m_bucketShift;
    // where the cells are few enough, each has a bucket of its own, numbered from the low corner
    bool m_dense;
    int m_bucketCount;
    int m_denseCells;
    int m_gridX0, m_gridY0, m_gridZ0, m_gridDX, m_gridDY;
    readonly float[] m_sample = new float[SampleCount];
    long[] m_pairs = new long[256];
    int m_pairCount;
    float m_inverseCell;

    static BroadPhase()
    {
        // the sort's helper is made on first use: make it now, not in the middle of play
        Span<float> extents = stackalloc float[] { 2f, 1f };
        extents.Sort();
    }

    /// <summary>Pairs found by the last <see cref="Find"/>, each as i &lt;&lt; 32 | j.</summary>
    internal ReadOnlySpan<long> Pairs => m_pairs.AsSpan(0, m_pairCount);

    /// <summary>Finds every overlapping pair among the first <paramref name="count"/> boxes (touching faces count).</summary>
    internal void Find(Vector3[] min, Vector3[] max, int count)
    {
        m_pairCount = 0;
        if (count < 2) return;
        if (count <= AllPairsBelow) { FindAllPairs(min, max, count); return; }
        if (m_isLarge.Length < count) { m_isLarge = new bool[count * 2]; m_range = new int[count * 12]; }
        if (m_pairStart.Length < count + 1) m_pairStart = new int[count * 2 + 1];
        m_inverseCell = 1f / CellSize(min, max, count);
        int entries = ListCells(min, max, count, out int large);
        FillBuckets(min, max, count, entries);

        int found = 0;
        FindInCells(ref found);
        for (int k = 0; k < large; k++)
        {
            int a = m_large[k];
            for (int b = 0; b < count; b++)
            {
                if (b == a || !Overlap(min, max, a, b)) continue;
                // two large boxes meet once, from the lower index
                if (m_isLarge[b] && b < a) continue;
                AddFound(ref found, a, b);
            }
        }
        Order(found, count);
    }

    // this few boxes are quicker tested pair by pair than listed in a grid
    internal const int AllPairsBelow = 24;

    void FindAllPairs(Vector3[] min, Vector3[] max, int count)
    {
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                if (!Overlap(min, max, i, j)) continue;
                if (m_pairCount == m_pairs.Length) Array.Resize(ref m_pairs, m_pairCount * 2);
                m_pairs[m_pairCount++] = ((long)i << 32) | (uint)j;
            }
    }

    struct Entry
    {
        internal int box;
        internal long key;
        internal Vector3 min, max;
    }

    void AddFound(ref int found, int a, int b)
    {
        if (found == m_found.Length) Array.Resize(ref m_found, found * 2);
        m_found[found++] = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
    }

    /// <summary>Every overlapping pair sharing a cell, each only in the cell holding the low corner of their overlap.</summary>
    void FindInCells(ref int found)
    {
        var start = m_bucketStart;
        int buckets = m_bucketCount;
        for (int bucket = 0; bucket < buckets; bucket++)
        {
            int end = start[bucket + 2];
            for (int e = start[bucket + 1]; e < end; e++)
            {
                ref Entry a = ref m_entries[e];
                for (int f = e + 1; f < end; f++)
                {
                    ref Entry b = ref m_entries[f];
                    // hashed buckets may hold other cells too
                    if (a.key != b.key) continue;
                    if (!(a.min.X <= b.max.X && a.max.X >= b.min.X && a.min.Y <= b.max.Y && a.max.Y >= b.min.Y && a.min.Z <= b.max.Z && a.max.Z >= b.min.Z)) continue;
                    if (Key(Cell(MathF.Max(a.min.X, b.min.X)), Cell(MathF.Max(a.min.Y, b.min.Y)), Cell(MathF.Max(a.min.Z, b.min.Z))) != a.key) continue;
                    AddFound(ref found, a.box, b.box);
                }
            }
        }
    }

    /// <summary>Puts the found pairs in ascending order: placed by first box (a count and a running sum), then each box's few partners sorted.</summary>
    void Order(int found, int count)
    {
        if (m_pairs.Length < found) m_pairs = new long[System.Math.Max(found, m_pairs.Length * 2)];
        m_pairCount = found;
        if (found == 0) return;
        var start = m_pairStart;
        Array.Clear(start, 0, count + 1);
        for (int p = 0; p < found; p++) start[(int)(m_found[p] >> 32) + 1]++;
        for (int i = 0; i < count; i++) start[i + 1] += start[i];
        for (int p = 0; p < found; p++) m_pairs[start[(int)(m_found[p] >> 32)]++] = m_found[p];
        // each first box's run now ends where the next begins: sort the runs
        int from = 0;
        for (int i = 0; i < count; i++)
        {
            int to = start[i];
            for (int a = from + 1; a < to; a++)
            {
                long v = m_pairs[a];
                int b = a - 1;
                while (b >= from && m_pairs[b] > v) { m_pairs[b + 1] = m_pairs[b]; b--; }
                m_pairs[b + 1] = v;
            }
            from = to;
        }
    }

    /// <summary>Works out each box's cells; returns how many cell entries the grid needs.</summary>
    int ListCells(Vector3[] min, Vector3[] max, int count, out int large)
    {
        int entries = 0;
        large = 0;
        int lx = int.MaxValue, ly = int.MaxValue, lz = int.MaxValue, hx = int.MinValue, hy = int.MinValue, hz = int.MinValue;
        for (int i = 0; i < count; i++)
        {
            m_isLarge[i] = false;
            int r = i * 6;
            // a box with a NaN bound overlaps nothing: an empty range
            if (!(min[i].X <= max[i].X && min[i].Y <= max[i].Y && min[i].Z <= max[i].Z)) { m_range[r] = 1; m_range[r + 3] = 0; continue; }
            int x0 = Cell(min[i].X), y0 = Cell(min[i].Y), z0 = Cell(min[i].Z);
            int x1 = Cell(max[i].X), y1 = Cell(max[i].Y), z1 = Cell(max[i].Z);
            m_range[r] = x0; m_range[r + 1] = y0; m_range[r + 2] = z0;
            m_range[r + 3] = x1; m_range[r + 4] = y1; m_range[r + 5] = z1;
            // each factor is at most 2^21: the product of the first two cannot overflow
            long across = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            long cells = across > MaxCellsPerBox ? long.MaxValue : across * (z1 - z0 + 1);
            if (cells > MaxCellsPerBox)
            {
                m_isLarge[i] = true;
                if (large == m_large.Length) Array.Resize(ref m_large, large * 2);
                m_large[large++] = i;
                m_range[r] = 1; m_range[r + 3] = 0;
                continue;
            }
            entries += (int)cells;
            lx = System.Math.Min(lx, x0); ly = System.Math.Min(ly, y0); lz = System.Math.Min(lz, z0);
            hx = System.Math.Max(hx, x1); hy = System.Math.Max(hy, y1); hz = System.Math.Max(hz, z1);
        }
        m_dense = false;
        if (entries > 0)
        {
            long dx = (long)hx - lx + 1, dy = (long)hy - ly + 1, dz = (long)hz - lz + 1;
            long limit = System.Math.Max(4L * entries, 1024);
            if (dx <= limit && dy <= limit && dz <= limit && dx * dy <= limit && dx * dy * dz <= limit)
            {
                m_dense = true;
                m_gridX0 = lx; m_gridY0 = ly; m_gridZ0 = lz;
                m_gridDX = (int)dx; m_gridDY = (int)dy;
                m_denseCells = (int)(dx * dy * dz);
            }
        }
        return entries;
    }

    /// <summary>Lists every (cell, box) entry, grouped by the cell's bucket: a count, a running sum, then placing.</summary>
    void FillBuckets(Vector3[] min, Vector3[] max, int count, int entries)
    {
        int buckets;
        if (m_dense) buckets = m_denseCells;
        else
        {
            int bits = 8;
            while ((1 << bits) < entries * 2) bits++;
            buckets = 1 << bits;
            m_bucketShift = 64 - bits;
        }
        if (m_bucketStart.Length < buckets + 2) m_bucketStart = new int[System.Math.Max(buckets + 2, m_bucketStart.Length * 2)];
        if (m_entries.Length < entries) m_entries = new Entry[System.Math.Max(entries, m_entries.Length * 2)];
        m_bucketCount = buckets;
        var start = m_bucketStart;
        Array.Clear(start, 0, buckets + 2);

        for (int i = 0; i < count; i++)
        {
            int r = i * 6;
            for (int x = m_range[r]; x <= m_range[r + 3]; x++)
                for (int y = m_range[r + 1]; y <= m_range[r + 4]; y++)
                    for (int z = m_range[r + 2]; z <= m_range[r + 5]; z++)
                        start[Bucket(x, y, z) + 1]++;
        }
        for (int b = 0; b < buckets; b++) start[b + 1] += start[b];
        // place from the end of each bucket back, so boxes keep ascending order within it; each
        // bucket's end marker counts down to its beginning, which leaves the ranges one place on
        for (int i = count - 1; i >= 0; i--)
        {
            int r = i * 6;
            for (int x = m_range[r]; x <= m_range[r + 3]; x++)
                for (int y = m_range[r + 1]; y <= m_range[r + 4]; y++)
                    for (int z = m_range[r + 2]; z <= m_range[r + 5]; z++)
                    {
                        long key = Key(x, y, z);
                        int b = Bucket(x, y, z);
                        ref Entry entry = ref m_entries[--start[b + 1]];
                        entry.box = i;
                        entry.key = key;
                        entry.min = min[i];
                        entry.max = max[i];
                    }
        }
        start[buckets + 1] = entries;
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

    int Bucket(int x, int y, int z)
        => m_dense
            ? (x - m_gridX0) + m_gridDX * ((y - m_gridY0) + m_gridDY * (z - m_gridZ0))
            : (int)((ulong)Key(x, y, z) * 0x9E3779B97F4A7C15UL >> m_bucketShift);

    static long Key(int x, int y, int z)
        => ((long)(x + CoordLimit) << 42) | ((long)(y + CoordLimit) << 21) | (long)(z + CoordLimit);
}
