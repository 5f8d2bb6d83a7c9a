/*
 * Holds the base both sides measure a frame against; they stay in step only if they start from
 * these same values and change them alike.
 */
using System.Numerics;
using CubeTug.Engine.Input;

namespace CubeTug.Engine.Replay;

/// <summary>What the previous frame had, which the next frame's parts are told against; the writer and the reader each keep one.</summary>
internal sealed class ReplayFrameState
{
    /// <summary>
    /// A first step of exactly 1/60 s needs no Delta part. The units are that step in tenths of a
    /// millisecond, 166.67 rounded to 167, and serve only as the base for differences.
    /// </summary>
    public float delta = 1f / 60f;
    public long deltaUnits = 167;
    public Vector2 pointer;
    public byte pointerBits;
    public readonly HashSet<KeyCode> held = new();
    public bool padConnected;
    public int padHeld, padDown, padUp;
    public Vector2 stick;
    public int width, height;
    public bool minimised;
    public long clockMillis;

    public static bool SameSet(HashSet<KeyCode> a, HashSet<KeyCode> b)
    {
        // With equal counts, one-way containment proves equality.
        if (a.Count != b.Count) return false;
        foreach (var k in a) if (!b.Contains(k)) return false;
        return true;
    }

    public static void Copy(HashSet<KeyCode> from, HashSet<KeyCode> to)
    {
        to.Clear();
        foreach (var k in from) to.Add(k);
    }

    public static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);
}
