using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Replay;

/// <summary>
/// Plays a replay's frames in place of the platform's input: every frame takes the recorded input, time step
/// and window state, the clock says what it said then, and the random draws the built-in player took are
/// taken again. Every hash is compared; the first that differs, or the end of the frames, asks the game to quit.
/// </summary>
public sealed class ReplayPlayback : IFrameTap, IDisposable
{
    readonly ReplayData m_replay;
    readonly ReplayFrameDecoder m_decoder = new();
    readonly Func<ulong> m_stateHash;
    readonly Func<DateTimeOffset> m_systemClock, m_clockSource;
    int m_position, m_clockIndex;
    uint? m_expected;
    bool m_stepping;

    public ReplayPlayback(ReplayData replay, Func<ulong> stateHash)
    {
        m_replay = replay;
        m_stateHash = stateHash;
        m_systemClock = WallClock.Source;
        m_clockSource = ReadClock;
        WallClock.Source = m_clockSource;
    }

    /// <summary>Frames played so far.</summary>
    public long Frames => m_decoder.Frames;
    public int HashesCompared { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>The first frame (from 0) whose state differs from the recording's, with both hashes; null while none has.</summary>
    public (long frame, uint recorded, uint replayed)? Mismatch { get; private set; }

    // past the recorded reads (the quit path after the last frame) the system clock answers
    DateTimeOffset ReadClock() =>
        m_clockIndex < m_replay.ClockMillis.Count ? DateTimeOffset.FromUnixTimeMilliseconds(m_replay.ClockMillis[m_clockIndex++]) : m_systemClock();

    public void BeforeStep(InputState input, ref FrameSignals signals)
    {
        if (Finished || m_decoder.Frames >= m_replay.Header.frames)
        {
            // nothing left to play: no input at all until the quit the last frame asked for
            Finished = true;
            input.BeginFrame();
            input.keysHeld.Clear();
            input.pointerHeld = false;
            input.SetGamepad(false, 0, 0, 0);
            Application.Quit();
            m_stepping = false;
            return;
        }
        var cursor = new ReplayCursor(m_replay.Body.AsSpan(m_position));
        m_expected = m_decoder.Read(ref cursor, input, out var recorded, null);
        m_position += cursor.Position;
        GameRandom.Skip(recorded.sourceDraws);
        recorded.sourceDraws = 0;
        signals = recorded;
        m_stepping = true;
    }

    public void AfterStep()
    {
        if (!m_stepping) return;
        m_stepping = false;
        if (m_expected is uint expected)
        {
            HashesCompared++;
            uint actual = ReplayFrames.Fold(m_stateHash());
            if (actual != expected && Mismatch is null)
            {
                Mismatch = (m_decoder.Frames - 1, expected, actual);
                Finished = true;
                Application.Quit();
                return;
            }
        }
        if (m_decoder.Frames >= m_replay.Header.frames)
        {
            Finished = true;
            Application.Quit();
        }
    }

    public void Dispose()
    {
        if (WallClock.Source == m_clockSource) WallClock.Source = m_systemClock;
    }
}
