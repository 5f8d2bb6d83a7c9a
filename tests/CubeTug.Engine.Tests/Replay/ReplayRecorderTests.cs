using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Replay;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Tests.Replay;

/// <summary>The recorder's file, played back: the same input, clock reads and hashes; past its size limit it stops whole frames short and says so.</summary>
public sealed class ReplayRecorderTests : IDisposable
{
    public void Dispose()
    {
        WallClock.Reset();
        Application.ResetState();
    }

    static ReplayHeader Header() => new() { gameVersion = "1", contentHash = "c", seed = 5, width = 540, height = 960 };

    [Fact]
    public void A_recording_plays_back_with_its_input_its_clock_and_its_hashes()
    {
        long state = 0;
        long millis = 1_800_000_000_000;
        // Each read moves on by a millisecond, so a playback that asked this source instead of the
        // file would get later times and fail.
        WallClock.Source = () => DateTimeOffset.FromUnixTimeMilliseconds(millis++);
        var recorder = new ReplayRecorder(Header(), () => (ulong)state);
        var input = new InputState();
        var seen = new List<DateTimeOffset>();
        for (int i = 0; i < 150; i++)
        {
            input.BeginFrame();
            if (i % 10 == 0) input.Press(KeyCode.Return); else input.Release(KeyCode.Return);
            var s = new FrameSignals { delta = 1f / 60f, width = 540, height = 960 };
            recorder.BeforeStep(input, ref s);
            if (i % 37 == 0) seen.Add(WallClock.UtcNow);
            // The state depends on the input so far: Return is held one frame in ten, so it ends
            // at 15, and a lost key press would change the hash.
            state += input.keysHeld.Count;
            recorder.AfterStep();
        }
        var file = recorder.Encode();
        // Closed before the playback is made, as both work through the one static WallClock.
        recorder.Dispose();

        var replay = ReplayFile.Decode(file);
        Assert.Equal(150, replay.Header.frames);
        // Both hash callbacks read this same variable, so it must go back to its starting value
        // first.
        state = 0;
        using var playback = new ReplayPlayback(replay, () => (ulong)state);
        var replayed = new InputState();
        var again = new List<DateTimeOffset>();
        for (int i = 0; i < 150; i++)
        {
            var s = new FrameSignals();
            playback.BeforeStep(replayed, ref s);
            Assert.Equal(i % 10 == 0, replayed.keysDown.Contains(KeyCode.Return));
            if (i % 37 == 0) again.Add(WallClock.UtcNow);
            state += replayed.keysHeld.Count;
            playback.AfterStep();
        }
        Assert.Equal(seen, again);
        Assert.Null(playback.Mismatch);
        Assert.Equal(2, playback.HashesCompared);
        Assert.True(playback.Finished);
    }

    [Fact]
    public void A_state_that_differs_is_named_by_the_first_hash_after_it()
    {
        ulong state = 1;
        var recorder = new ReplayRecorder(Header(), () => state);
        var input = new InputState();
        for (int i = 0; i < 200; i++)
        {
            var s = new FrameSignals { delta = 1f / 60f };
            recorder.BeforeStep(input, ref s);
            recorder.AfterStep();
        }
        var replay = ReplayFile.Decode(recorder.Encode());
        recorder.Dispose();
        using var playback = new ReplayPlayback(replay, () => state);
        for (int i = 0; i < 200 && !playback.Finished; i++)
        {
            // Hashes up to here still match. The state differs from frame 70 on, but only frame
            // 119 carries the next hash, so that is the frame reported, with the recorded value
            // before the played one.
            if (i == 70) state = 2;
            var s = new FrameSignals();
            playback.BeforeStep(input, ref s);
            playback.AfterStep();
        }
        Assert.Equal((119L, ReplayFrames.Fold(1), ReplayFrames.Fold(2)), playback.Mismatch);
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Past_its_size_limit_a_recording_keeps_whole_frames_and_says_it_was_cut_short()
    {
        // 500 frames of at least one byte cannot fit in 100, so the limit is sure to be reached.
        var recorder = new ReplayRecorder(Header(), () => 0, maxBodyBytes: 100);
        var input = new InputState();
        for (int i = 0; i < 500; i++)
        {
            input.BeginFrame();
            // The pointer moves each frame, so a frame costs several bytes and the limit can fall
            // in the middle of one.
            input.pointerPosition = new(i * 3, i * 5);
            var s = new FrameSignals { delta = 1f / 60f };
            recorder.BeforeStep(input, ref s);
            recorder.AfterStep();
        }
        var replay = ReplayFile.Decode(recorder.Encode());
        recorder.Dispose();

        Assert.True(replay.Header.cutShort);
        // The body may end a little under 100, since a frame that does not fit is left out whole.
        Assert.InRange(replay.Body.Length, 90, 100);
        // The recorder's own count stops at the limit too, although the loop went on calling it
        // for all 500 frames.
        Assert.Equal(recorder.Frames, replay.Header.frames);
        Assert.InRange(replay.Header.frames, 10, 60);
    }
}
