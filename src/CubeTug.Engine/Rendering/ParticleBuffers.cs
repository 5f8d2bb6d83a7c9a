namespace CubeTug.Engine.Rendering;

/// <summary>
/// Particle buffers lent to effects while they have particles, by power-of-two size. An effect
/// that plays now and then (one rides on every figure) holds a buffer only while it plays, so the
/// buffers made are as many as ever play at once, not one for every effect ever played. Each
/// thread keeps its own; what comes back past the room kept is left to the collector.
/// </summary>
internal static class ParticleBuffers
{
    const int Sizes = 13;          // up to 4,096 particles, the most an effect reserves
    const int KeptPerSize = 64;

    [ThreadStatic] static ParticleEffect.Particle[]?[][]? t_kept;
    [ThreadStatic] static int[]? t_counts;

    /// <summary>A buffer of at least <paramref name="count"/> particles: a returned one of its size, else a new one.</summary>
    public static ParticleEffect.Particle[] Rent(int count)
    {
        if (count > 1 << (Sizes - 1)) return new ParticleEffect.Particle[count];
        int size = SizeIndex(count);
        // the room to take it back is made with the first buffer, so that giving back never allocates
        var counts = t_counts ??= new int[Sizes];
        var slot = (t_kept ??= new ParticleEffect.Particle[]?[Sizes][])[size] ??= new ParticleEffect.Particle[KeptPerSize][];
        if (counts[size] > 0)
        {
            int n = --counts[size];
            var buffer = slot[n]!;
            slot[n] = null;
            return buffer;
        }
        return new ParticleEffect.Particle[1 << size];
    }

    /// <summary>Takes a buffer back for the next <see cref="Rent"/>; its contents are left as they are.</summary>
    public static void Return(ParticleEffect.Particle[] buffer)
    {
        int size = SizeIndex(buffer.Length);
        // only buffers made here come back, and only to a thread that made some
        var slot = t_kept?[size];
        var counts = t_counts;
        if (buffer.Length != 1 << size || slot is null || counts is null || counts[size] >= KeptPerSize) return;
        slot[counts[size]++] = buffer;
    }

    /// <summary>Buffers waiting for a borrower of <paramref name="count"/> particles on this thread.</summary>
    internal static int WaitingFor(int count) => t_counts?[SizeIndex(count)] ?? 0;

    static int SizeIndex(int count)
    {
        int i = count <= 1 ? 0 : System.Numerics.BitOperations.Log2((uint)(count - 1)) + 1;
        return System.Math.Min(i, Sizes - 1);
    }
}
