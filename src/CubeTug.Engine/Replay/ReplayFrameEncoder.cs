/*
 * Appends one frame to a ReplayBuffer, leaving out lasting values that match the frame before.
 * Write first compares the frame with m_prev to build the parts byte, then writes the sections in
 * a fixed order and updates m_prev as it goes. ReplayFrameDecoder makes the matching updates while
 * reading, so a change to the section order, a flag or an update has to be made in both. m_prev
 * moves on even if the caller then cuts the frame from the buffer, so nothing more may be written
 * after that; ReplayRecorder stops for good in that case.
 */
using System.Numerics;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;

namespace CubeTug.Engine.Replay;

/// <summary>Writes frames in the replay layout, each told against the one before, so a quiet frame is one byte.</summary>
public sealed class ReplayFrameEncoder
{
    readonly ReplayFrameState m_prev = new();

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Writes one frame; <paramref name="hash"/> is kept only on the frames that carry one.</summary>
    public void Write(ReplayBuffer b, InputState input, in FrameSignals s, ReadOnlySpan<long> clockMillis, uint hash)
    {
        var p = m_prev;
        byte parts = 0;
        // Comparing bits makes a NaN equal to itself and tells 0 from -0, which == would not.
        bool deltaChanged = BitConverter.SingleToUInt32Bits(s.delta) != BitConverter.SingleToUInt32Bits(p.delta);
        if (deltaChanged) parts |= ReplayFrames.Delta;
        byte pointerBits = (byte)((input.pointerHeld ? ReplayFrames.PointerHeld : 0) | (input.pointerPressed ? ReplayFrames.PointerPressed : 0) | (input.pointerReleased ? ReplayFrames.PointerReleased : 0));
        bool moved = !ReplayFrameState.SameBits(input.pointerPosition, p.pointer);
        // Press and release bits are compared with the last frame too, so a press costs a second
        // section to clear it: bits 3 (held and pressed), then 1 (held).
        if (moved || pointerBits != p.pointerBits) parts |= ReplayFrames.Pointer;
        bool heldChanged = !ReplayFrameState.SameSet(input.keysHeld, p.held);
        // Downs and ups need only a count check, because the decoder empties both sets when they
        // are not written.
        if (heldChanged || input.keysDown.Count > 0 || input.keysUp.Count > 0) parts |= ReplayFrames.Keys;
        bool stickMoved = !ReplayFrameState.SameBits(input.leftStick, p.stick);
        if (stickMoved || input.gamepadConnected != p.padConnected || input.gamepadHeldBits != p.padHeld || input.gamepadDownBits != p.padDown || input.gamepadUpBits != p.padUp)
            parts |= ReplayFrames.Pad;
        bool sized = s.width != p.width || s.height != p.height;
        bool scrolled = input.scrollDelta != 0f;
        if (s.focusChange is not null || s.minimised != p.minimised || sized || scrolled) parts |= ReplayFrames.Window;
        if (clockMillis.Length > 0) parts |= ReplayFrames.Clock;
        if (s.sourceDraws > 0) parts |= ReplayFrames.Draws;

        b.Byte(parts);
        // The shift leaves the low bit clear, so 1 is free to mark a raw float. From 167 units a
        // step of 170 differs by 3, zigzags to 6 and is written as 12.
        if (deltaChanged)
        {
            // a step in whole tenths of a millisecond is told against the last such step; any other is kept whole
            if (FrameDelta.TryUnits(s.delta, out long units)) { b.Varint(ReplayBuffer.ZigZag(units - p.deltaUnits) << 1); p.deltaUnits = units; }
            else { b.Varint(1); b.Float(s.delta); }
            p.delta = s.delta;
        }
        if ((parts & ReplayFrames.Pointer) != 0)
        {
            // Both ends must be whole, since the difference is taken between longs: going from
            // 100.5 to 101 writes floats, and a following move to 103 writes the difference 2.
            bool whole = moved && IsWhole(input.pointerPosition) && IsWhole(p.pointer);
            b.Byte((byte)(pointerBits | (moved ? ReplayFrames.PointerMoved : 0) | (whole ? ReplayFrames.PointerWhole : 0)));
            if (moved && whole)
            {
                b.Signed((long)input.pointerPosition.X - (long)p.pointer.X);
                b.Signed((long)input.pointerPosition.Y - (long)p.pointer.Y);
            }
            else if (moved)
            {
                b.Float(input.pointerPosition.X);
                b.Float(input.pointerPosition.Y);
            }
            p.pointer = input.pointerPosition;
            p.pointerBits = pointerBits;
        }
        if ((parts & ReplayFrames.Keys) != 0)
        {
            b.Byte((byte)((heldChanged ? ReplayFrames.KeysHeld : 0) | (input.keysDown.Count > 0 ? ReplayFrames.KeysDown : 0) | (input.keysUp.Count > 0 ? ReplayFrames.KeysUp : 0)));
            // The whole held set is written, not what changed. Letting go of the last key writes a
            // count of 0, which empties the decoder's set. The copy is needed because the input's
            // own set goes on changing.
            if (heldChanged) { WriteKeys(b, input.keysHeld); ReplayFrameState.Copy(input.keysHeld, p.held); }
            if (input.keysDown.Count > 0) WriteKeys(b, input.keysDown);
            if (input.keysUp.Count > 0) WriteKeys(b, input.keysUp);
        }
        if ((parts & ReplayFrames.Pad) != 0)
        {
            b.Byte((byte)((input.gamepadConnected ? ReplayFrames.PadConnected : 0) | (stickMoved ? ReplayFrames.PadStick : 0)));
            // One changed mask, connection or stick brings all three masks along, so the reader
            // needs no flag for each.
            b.Varint((uint)input.gamepadHeldBits);
            b.Varint((uint)input.gamepadDownBits);
            b.Varint((uint)input.gamepadUpBits);
            if (stickMoved) { b.Float(input.leftStick.X); b.Float(input.leftStick.Y); }
            p.padConnected = input.gamepadConnected;
            p.padHeld = input.gamepadHeldBits;
            p.padDown = input.gamepadDownBits;
            p.padUp = input.gamepadUpBits;
            p.stick = input.leftStick;
        }
        if ((parts & ReplayFrames.Window) != 0)
        {
            b.Byte((byte)((s.focusChange is not null ? ReplayFrames.WindowFocusChange : 0) | (s.focusChange == true ? ReplayFrames.WindowFocused : 0)
                | (s.minimised ? ReplayFrames.WindowMinimised : 0) | (sized ? ReplayFrames.WindowSize : 0) | (scrolled ? ReplayFrames.WindowScroll : 0)));
            // Varints are unsigned, so a negative side is written as 0.
            if (sized) { b.Varint((ulong)System.Math.Max(0, s.width)); b.Varint((ulong)System.Math.Max(0, s.height)); }
            if (scrolled) b.Float(input.scrollDelta);
            p.minimised = s.minimised;
            p.width = s.width;
            p.height = s.height;
        }
        if (clockMillis.Length > 0)
        {
            b.Varint((ulong)clockMillis.Length);
            // Each read is told against the one before, across frames too, and the very first
            // against 0. The difference is signed, so a clock that steps back can be kept.
            for (int i = 0; i < clockMillis.Length; i++) { b.Signed(clockMillis[i] - p.clockMillis); p.clockMillis = clockMillis[i]; }
        }
        if (s.sourceDraws > 0) b.Varint((ulong)s.sourceDraws);
        // The hash argument is ignored on other frames; the recorder passes 0 there to avoid
        // computing one.
        if (ReplayFrames.HasHash(Frames)) b.UInt32(hash);
        Frames++;
    }

    static bool IsWhole(Vector2 v) => IsWhole(v.X) && IsWhole(v.Y);
    /// <summary>
    /// NaN fails the first test and infinities the second. Below 1 &lt;&lt; 24 the cast to long and
    /// back loses nothing.
    /// </summary>
    static bool IsWhole(float f) => f == MathF.Floor(f) && MathF.Abs(f) < 1 << 24;

    static void WriteKeys(ReplayBuffer b, HashSet<KeyCode> keys)
    {
        b.Varint((ulong)keys.Count);
        // The set's order is not fixed, which does no harm as the reader fills a set again.
        foreach (var k in keys) b.Varint((ulong)(int)k);
    }
}
