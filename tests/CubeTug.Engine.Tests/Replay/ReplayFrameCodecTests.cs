/*
 * Checks the byte format of recorded frames: what it restores, how small it is, and that writing
 * it allocates nothing. The encoder and the decoder both carry state from frame to frame, so
 * frames must be read in the order they were written, by one decoder from the first byte on. The
 * main test writes a run of changes, keeps a snapshot of each frame, then decodes the run and
 * compares frame by frame. The other two measure the buffer's growth and the thread's allocations.
 */
using System.Numerics;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Replay;

namespace CubeTug.Engine.Tests.Replay;

/// <summary>Frames written and read back come out exactly as the game read them, and a quiet frame costs one byte.</summary>
public class ReplayFrameCodecTests
{
    // one frame's worth of change, applied on top of the one before
    static readonly string[] Changes =
    {
        "quiet", "press at 120,300", "drag to 130.5,290.25", "release", "key down Return", "tap and release Space in one frame",
        "hold Left", "let go Left", "pad in", "pad South", "stick 0.5,-0.75", "pad out", "focus lost", "minimised", "restored and focus back",
        "resized 800x600", "scroll 1.5", "clock", "draws 3", "window step 0.0171", "odd step", "stall 2.5",
    };

    static void Apply(string change, InputState s, ref FrameSignals f, List<long> clock)
    {
        // The names must match those in Changes exactly: a name without a case changes nothing,
        // which is how "quiet" works.
        switch (change)
        {
            case "press at 120,300": s.PointerDown(new(120, 300)); break;
            case "drag to 130.5,290.25": s.pointerPosition = new(130.5f, 290.25f); break;
            case "release": s.PointerUp(new(131, 290)); break;
            case "key down Return": s.Press(KeyCode.Return); break;
            // Both edges fall within one frame, so comparing the held keys of two frames would
            // miss the tap; keysDown and keysUp are compared for that reason.
            case "tap and release Space in one frame": s.Press(KeyCode.Space); s.Release(KeyCode.Space); break;
            case "hold Left": s.Press(KeyCode.LeftArrow); break;
            case "let go Left": s.Release(KeyCode.LeftArrow); break;
            case "pad in": s.SetGamepadConnected(true); break;
            case "pad South": s.GamepadPress(GamepadButton.South); break;
            case "stick 0.5,-0.75": s.leftStick = new(0.5f, -0.75f); break;
            case "pad out": s.SetGamepadConnected(false); break;
            case "focus lost": f.focusChange = false; break;
            case "minimised": f.minimised = true; break;
            case "restored and focus back": f.minimised = false; f.focusChange = true; break;
            case "resized 800x600": f.width = 800; f.height = 600; break;
            case "scroll 1.5": s.scrollDelta = 1.5f; break;
            case "clock": clock.Add(1_800_000_000_000); clock.Add(1_800_000_000_016); break;
            case "draws 3": f.sourceDraws = 3; break;
            case "window step 0.0171": f.delta = FrameDelta.Round(0.0171f); break;
            // This is 123.4567 tenths of a millisecond, not a whole number of units like 0.0171
            // (171), and still has to come back exactly.
            case "odd step": f.delta = 0.01234567f; break;
            case "stall 2.5": f.delta = 2.5f; break;
        }
    }

    [Fact]
    public void Every_kind_of_change_reads_back_as_it_was_written_frame_after_frame()
    {
        var live = new InputState();
        // 66 frames of at least a byte each do not fit in 16 bytes, so the buffer also has to grow
        // while it is written.
        var buffer = new ReplayBuffer(16);
        var encoder = new ReplayFrameEncoder();
        var written = new List<(string, Snapshot, FrameSignals)>();
        var clock = new List<long>();
        var allClock = new List<long>();
        var f = new FrameSignals { delta = 1f / 60f, width = 540, height = 960 };
        // every change twice, 60 frames and more in all, so that the hashes are in the stream as well
        foreach (string change in Changes.Concat(Changes).Concat(Changes))
        {
            live.BeginFrame();
            // These hold for one frame only, while the step, the size and minimised stay until a
            // change sets them.
            f.focusChange = null;
            f.sourceDraws = 0;
            clock.Clear();
            Apply(change, live, ref f, clock);
            allClock.AddRange(clock);
            // The count is read before the frame is added, so it equals the frame's index, and
            // frame i carries the hash i * 7919 that the reading loop expects.
            encoder.Write(buffer, live, f, clock.ToArray(), (uint)written.Count * 7919u);
            // The input object is changed in place by the next frame, so its values are copied out
            // now.
            written.Add((change, Snapshot.Of(live), f));
        }

        var decoder = new ReplayFrameDecoder();
        var read = new InputState();
        var readClock = new List<long>();
        var bytes = buffer.Span.ToArray();
        int position = 0;
        for (int i = 0; i < written.Count; i++)
        {
            // Each cursor starts at the rest of the bytes and counts from there, so its position
            // is added to the total. Nothing calls BeginFrame on the input being read: the decoder
            // has to clear the last frame's edges itself.
            var cursor = new ReplayCursor(bytes.AsSpan(position));
            uint? hash = decoder.Read(ref cursor, read, out var signals, readClock);
            position += cursor.Position;
            var (change, snapshot, sent) = written[i];
            Assert.True(snapshot == Snapshot.Of(read), $"frame {i} ({change}): {Snapshot.Of(read)} read, {snapshot} written");
            Assert.Equal(sent, signals);
            // Only some frames carry a hash; the others must give null, not zero.
            Assert.Equal(ReplayFrames.HasHash(i) ? (uint)i * 7919u : null, hash);
        }
        // Bytes left over would mean that a frame was read shorter than it was written. The
        // decoder appends clock reads to the list, so the whole run is compared at once.
        Assert.Equal(bytes.Length, position);
        Assert.Equal(allClock, readClock);
    }

    [Fact]
    public void A_quiet_frame_is_one_byte_and_a_steady_window_step_two()
    {
        var input = new InputState();
        var b = new ReplayBuffer();
        var encoder = new ReplayFrameEncoder();
        var f = new FrameSignals { delta = 1f / 60f, width = 540, height = 960 };
        encoder.Write(b, input, f, default, 0);
        // The first frame has the step and the size to tell, so only the second, which changes
        // nothing, is measured.
        int first = b.Length;
        encoder.Write(b, input, f, default, 0);
        Assert.Equal(1, b.Length - first);
        f.delta = FrameDelta.Round(0.0168f);
        encoder.Write(b, input, f, default, 0);
        // The move from 1/60 s, which is no whole number of units, is left out. What is measured
        // is going from one whole step, 168 units, to another, 165.
        int before = b.Length;
        f.delta = FrameDelta.Round(0.0165f);
        encoder.Write(b, input, f, default, 0);
        Assert.Equal(2, b.Length - before);
    }

    [Fact]
    public void Writing_a_frame_allocates_nothing_once_the_buffer_has_grown()
    {
        var input = new InputState();
        input.Press(KeyCode.LeftArrow);
        // A megabyte for 2000 frames is over 500 bytes each, so the buffer need not grow while
        // allocations are counted.
        var b = new ReplayBuffer(1 << 20);
        var encoder = new ReplayFrameEncoder();
        var f = new FrameSignals { delta = 1f / 60f, width = 540, height = 960 };
        // the first round grows the key sets to what they hold; the second is steady play
        Frames(encoder, b, input, f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(encoder, b, input, f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static void Frames(ReplayFrameEncoder encoder, ReplayBuffer b, InputState input, FrameSignals f)
    {
        for (int i = 0; i < 1000; i++)
        {
            input.BeginFrame();
            // A key edge and a pointer move in each frame keep the encoder from taking the
            // one-byte path of a quiet frame.
            if (i % 2 == 0) input.Press(KeyCode.RightArrow); else input.Release(KeyCode.RightArrow);
            input.pointerPosition = new(i, i);
            encoder.Write(b, input, f, default, (uint)i);
        }
    }

    /// <summary>
    /// A record struct compares by value. The key sets become sorted text because a HashSet
    /// compares by reference and promises no order.
    /// </summary>
    readonly record struct Snapshot(Vector2 pointer, bool held, bool pressed, bool released, string keysHeld, string keysDown, string keysUp,
        float scroll, bool pad, int padHeld, int padDown, int padUp, Vector2 stick)
    {
        public static Snapshot Of(InputState s) => new(s.pointerPosition, s.pointerHeld, s.pointerPressed, s.pointerReleased,
            Keys(s.keysHeld), Keys(s.keysDown), Keys(s.keysUp), s.scrollDelta, s.gamepadConnected, s.gamepadHeldBits, s.gamepadDownBits, s.gamepadUpBits, s.leftStick);

        static string Keys(HashSet<KeyCode> keys) => string.Join(",", keys.OrderBy(k => k));
    }
}
