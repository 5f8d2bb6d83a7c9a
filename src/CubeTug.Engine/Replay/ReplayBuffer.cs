namespace CubeTug.Engine.Replay;

/// <summary>A growing byte buffer with the few encodings a replay uses; it grows by doubling, so steady writing allocates nothing.</summary>
public sealed class ReplayBuffer
{
    byte[] m_bytes;

    public ReplayBuffer(int capacity = 64 * 1024) => m_bytes = new byte[System.Math.Max(16, capacity)];

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Span => m_bytes.AsSpan(0, Length);

    /// <summary>Drops everything from <paramref name="length"/> on.</summary>
    public void Truncate(int length) => Length = System.Math.Clamp(length, 0, Length);

    public void Byte(byte b)
    {
        if (Length == m_bytes.Length) Array.Resize(ref m_bytes, m_bytes.Length * 2);
        m_bytes[Length++] = b;
    }

    /// <summary>Seven bits a byte, low first; the high bit says another byte follows.</summary>
    public void Varint(ulong v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>A signed number folded so that small ones of either sign take one byte.</summary>
    public void Signed(long v) => Varint(ZigZag(v));

    public static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));
    public static long UnZigZag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    public void Float(float f) => UInt32(BitConverter.SingleToUInt32Bits(f));

    public void UInt32(uint v)
    {
        Byte((byte)v);
        Byte((byte)(v >> 8));
        Byte((byte)(v >> 16));
        Byte((byte)(v >> 24));
    }
}
