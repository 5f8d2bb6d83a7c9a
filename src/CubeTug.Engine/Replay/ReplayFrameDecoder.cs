/*
 * Rebuilds one recorded frame per Read call: a leading parts byte says which sections follow, and
 * they are taken in the order ReplayFrameEncoder writes them. Lasting values come from m_prev when
 * their section is absent, while key downs and ups, scroll, focus change and draws fall back to
 * nothing. Most values are differences, so one decoder must read the frames of a body in order
 * from the first. A throw can leave m_prev and the input half updated, so reading can't go on from
 * there. ReplayPlayback moves its own position by what the cursor consumed.
 */
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;

namespace CubeTug.Engine.Replay;

/// <summary>Reads the frames <see cref="ReplayFrameEncoder"/> wrote back into an input state and the frame's signals.</summary>
public sealed class ReplayFrameDecoder
{
    readonly ReplayFrameState m_prev = new();

    public long Frames { get; private set; }

    /// <summary>
    /// Reads the frame at the cursor into <paramref name="input"/> (which is set whole, as the recording saw it) and
    /// <paramref name="s"/>; its clock reads are added to <paramref name="clockMillis"/> when given. Returns the frame's
    /// hash, or null when it carries none. Anything out of place throws <see cref="ReplayDamagedException"/>.
    /// </summary>
    public uint? Read(ref ReplayCursor c, InputState input, out FrameSignals s, List<long>? clockMillis)
    {
        var p = m_prev;
        s = default;
        byte parts = c.Byte();
        // Sections carry no length, so an unknown one could not be skipped to reach the next.
        if ((parts & ~ReplayFrames.KnownParts) != 0) throw new ReplayDamagedException($"frame {Frames} has parts this build does not know");
        if ((parts & ReplayFrames.Delta) != 0)
        {
            // An odd value can only be the marker 1, followed by a raw float; even values hold a
            // zigzag difference shifted left by one. From 167 units, v = 2 gives 1, which
            // unzigzags to -1, so the step is 166 units. A raw float leaves deltaUnits alone, as
            // the encoder does, so the next difference still has the same base.
            ulong v = c.Varint();
            if (v == 1) p.delta = c.Float();
            else if ((v & 1) != 0) throw new ReplayDamagedException($"frame {Frames} has a damaged time step");
            else
            {
                p.deltaUnits += ReplayBuffer.UnZigZag(v >> 1);
                if (p.deltaUnits < 0 || p.deltaUnits > 1_000_000_000) throw new ReplayDamagedException($"frame {Frames} has a time step out of range");
                p.delta = FrameDelta.FromUnits(p.deltaUnits);
            }
        }
        // Needed for the raw float above, which can hold NaN, an infinity or a negative number
        // that the units check never sees.
        if (!float.IsFinite(p.delta) || p.delta < 0f) throw new ReplayDamagedException($"frame {Frames} has a time step out of range");
        s.delta = p.delta;

        byte pointerBits = p.pointerBits;
        if ((parts & ReplayFrames.Pointer) != 0)
        {
            byte pb = c.Byte();
            if ((pb & ~(ReplayFrames.PointerHeld | ReplayFrames.PointerPressed | ReplayFrames.PointerReleased | ReplayFrames.PointerMoved | ReplayFrames.PointerWhole)) != 0)
                throw new ReplayDamagedException($"frame {Frames} has a damaged pointer");
            // Only the three button bits are kept for later frames; the moved and whole bits
            // describe this section's layout.
            pointerBits = (byte)(pb & (ReplayFrames.PointerHeld | ReplayFrames.PointerPressed | ReplayFrames.PointerReleased));
            if ((pb & ReplayFrames.PointerMoved) != 0)
            {
                if ((pb & ReplayFrames.PointerWhole) != 0)
                {
                    // Each difference is limited before it is added, so the long sum can't
                    // overflow, and the sum is limited again before it becomes a float. X is read
                    // before Y, as written.
                    long x = (long)p.pointer.X + Limited(c.Signed()), y = (long)p.pointer.Y + Limited(c.Signed());
                    p.pointer = new(Limited(x), Limited(y));
                }
                else p.pointer = new(c.Float(), c.Float());
            }
            p.pointerBits = pointerBits;
        }
        input.pointerPosition = p.pointer;
        input.pointerHeld = (pointerBits & ReplayFrames.PointerHeld) != 0;
        input.pointerPressed = (pointerBits & ReplayFrames.PointerPressed) != 0;
        input.pointerReleased = (pointerBits & ReplayFrames.PointerReleased) != 0;

        // Downs and ups last one frame, so without a Keys part both sets must end up empty.
        input.keysDown.Clear();
        input.keysUp.Clear();
        if ((parts & ReplayFrames.Keys) != 0)
        {
            byte kb = c.Byte();
            if ((kb & ~(ReplayFrames.KeysHeld | ReplayFrames.KeysDown | ReplayFrames.KeysUp)) != 0) throw new ReplayDamagedException($"frame {Frames} has damaged keys");
            if ((kb & ReplayFrames.KeysHeld) != 0) ReadKeys(ref c, p.held);
            if ((kb & ReplayFrames.KeysDown) != 0) ReadKeys(ref c, input.keysDown);
            if ((kb & ReplayFrames.KeysUp) != 0) ReadKeys(ref c, input.keysUp);
        }
        // Copied rather than shared, so that code changing the input's set later can't disturb the
        // base for the next frame.
        ReplayFrameState.Copy(p.held, input.keysHeld);

        if ((parts & ReplayFrames.Pad) != 0)
        {
            byte pad = c.Byte();
            if ((pad & ~(ReplayFrames.PadConnected | ReplayFrames.PadStick)) != 0) throw new ReplayDamagedException($"frame {Frames} has a damaged gamepad");
            p.padConnected = (pad & ReplayFrames.PadConnected) != 0;
            // The three masks are stored whole, not as differences, and replace the previous ones;
            // the stick keeps its value unless its flag is set.
            p.padHeld = (int)c.Bounded(ReplayFrames.MaxPadBits, "a gamepad button");
            p.padDown = (int)c.Bounded(ReplayFrames.MaxPadBits, "a gamepad button");
            p.padUp = (int)c.Bounded(ReplayFrames.MaxPadBits, "a gamepad button");
            if ((pad & ReplayFrames.PadStick) != 0) p.stick = new(c.Float(), c.Float());
        }
        input.SetGamepad(p.padConnected, p.padHeld, p.padDown, p.padUp);
        input.leftStick = p.stick;

        s.focusChange = null;
        input.scrollDelta = 0f;
        if ((parts & ReplayFrames.Window) != 0)
        {
            byte wb = c.Byte();
            if ((wb & ~(ReplayFrames.WindowFocusChange | ReplayFrames.WindowFocused | ReplayFrames.WindowMinimised | ReplayFrames.WindowSize | ReplayFrames.WindowScroll)) != 0)
                throw new ReplayDamagedException($"frame {Frames} has a damaged window state");
            // Null means no change this frame; otherwise the focused bit gives the new state. The
            // minimised bit below is read whenever this section is present, because the encoder
            // always fills it in.
            if ((wb & ReplayFrames.WindowFocusChange) != 0) s.focusChange = (wb & ReplayFrames.WindowFocused) != 0;
            p.minimised = (wb & ReplayFrames.WindowMinimised) != 0;
            if ((wb & ReplayFrames.WindowSize) != 0)
            {
                p.width = (int)c.Bounded(ReplayFrames.MaxScreenSide, "a window width");
                p.height = (int)c.Bounded(ReplayFrames.MaxScreenSide, "a window height");
            }
            if ((wb & ReplayFrames.WindowScroll) != 0) input.scrollDelta = c.Float();
        }
        s.minimised = p.minimised;
        s.width = p.width;
        s.height = p.height;

        if ((parts & ReplayFrames.Clock) != 0)
        {
            // The count is checked before the loop, so a damaged one can't drive a long run of
            // reads.
            int n = (int)c.Bounded(ReplayFrames.MaxClockReads, "the clock reads of a frame");
            for (int i = 0; i < n; i++)
            {
                // A running sum that carries over between frames and starts from 0: stored 5000
                // then 3 gives 5000 and 5003. It must run even with no list, to move the cursor
                // past the reads.
                p.clockMillis += c.Signed();
                clockMillis?.Add(p.clockMillis);
            }
        }
        if ((parts & ReplayFrames.Draws) != 0) s.sourceDraws = c.Bounded(ReplayFrames.MaxDraws, "the random draws of a frame");
        // No parts bit announces the hash; its place follows from the frame index alone, first at
        // index 59, then 119. That is why Frames goes up only after this line.
        uint? hash = ReplayFrames.HasHash(Frames) ? c.UInt32() : null;
        Frames++;
        return hash;
    }

    /// <summary>
    /// The bound is strict: 16777215 passes and 16777216 throws. Whole numbers in this range are
    /// exact as floats.
    /// </summary>
    static long Limited(long v) => System.Math.Abs(v) < 1 << 24 ? v : throw new ReplayDamagedException("a pointer position is out of range");

    void ReadKeys(ref ReplayCursor c, HashSet<KeyCode> into)
    {
        // A list replaces the set's contents, so a count of 0 empties it, and a repeated key
        // collapses into one.
        into.Clear();
        int n = (int)c.Bounded(ReplayFrames.MaxKeysInList, "a frame's list of keys");
        for (int i = 0; i < n; i++) into.Add((KeyCode)c.Bounded(ReplayFrames.MaxKeyCode, "a key code"));
    }
}
