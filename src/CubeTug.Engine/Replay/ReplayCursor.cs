/*
 * Walks a span of replay bytes from front to back: each longer read goes through Byte, which alone
 * advances Position and refuses to pass the end, so callers share one cursor by ref.
 */
namespace CubeTug.Engine.Replay;

/// <summary>Reads what <see cref="ReplayBuffer"/> wrote; running off the end or an overlong number is damage.</summary>
public ref struct ReplayCursor
{
    readonly ReadOnlySpan<byte> m_bytes;

    public ReplayCursor(ReadOnlySpan<byte> bytes)
    {
        m_bytes = bytes;
        Position = 0;
    }

    public int Position { get; private set; }
    public bool AtEnd => Position >= m_bytes.Length;

    public byte Byte()
    {
        if (Position >= m_bytes.Length) throw new ReplayDamagedException("it ends in the middle of a frame");
        return m_bytes[Position++];
    }

    public ulong Varint()
    {
        // Low groups come first: 300 is stored as AC 02 and read back as 44 + (2 << 7).
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new ReplayDamagedException("a number in it is too long");
    }

    /// <summary>A varint no larger than <paramref name="max"/>.</summary>
    public long Bounded(long max, string what)
    {
        // Compared unsigned, so a value above long.MaxValue is refused before the cast could turn
        // it negative.
        ulong v = Varint();
        if (v > (ulong)max) throw new ReplayDamagedException($"{what} is out of range ({v})");
        return (long)v;
    }

    public long Signed() => ReplayBuffer.UnZigZag(Varint());

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    public uint UInt32() => Byte() | (uint)Byte() << 8 | (uint)Byte() << 16 | (uint)Byte() << 24;
}
