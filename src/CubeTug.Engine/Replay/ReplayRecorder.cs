using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Replay;

/// <summary>
/// Keeps every frame's input, time step and window state, the clock reads and a state hash every
/// <see cref="ReplayFrames.HashInterval"/> frames, in memory; <see cref="Encode"/> makes the file of it so far.
/// Past its size limit it stops and says so in the header: what it has still replays.
/// </summary>
public sealed class ReplayRecorder : IFrameTap, IDisposable
{
    readonly ReplayBuffer m_body = new();
    readonly ReplayFrameEncoder m_encoder = new();
    readonly ReplayHeader m_header;
    readonly Func<ulong> m_stateHash;
    readonly int m_maxBodyBytes;
    readonly long[] m_clock = new long[ReplayFrames.MaxClockReads];
    readonly Func<DateTimeOffset> m_systemClock, m_clockSource;
    int m_clockReads;
    bool m_clockOverflow;
    InputState? m_input;
    FrameSignals m_signals;

    public ReplayRecorder(ReplayHeader header, Func<ulong> stateHash, int maxBodyBytes = ReplayFile.MaxBodyBytes)
    {
        m_header = header;
        m_stateHash = stateHash;
        m_maxBodyBytes = System.Math.Min(maxBodyBytes, ReplayFile.MaxBodyBytes);
        m_systemClock = WallClock.Source;
        m_clockSource = ReadClock;
        WallClock.Source = m_clockSource;
    }

    public ReplayHeader Header => m_header;
    /// <summary>Frames kept (a frame that would pass the size limit is not).</summary>
    public long Frames { get; private set; }
    public int BodyBytes => m_body.Length;
    public bool CutShort { get; private set; }

    // kept to the millisecond, the grain the file keeps, so that the game sees here what it will see in a replay
    DateTimeOffset ReadClock()
    {
        long ms = m_systemClock().ToUnixTimeMilliseconds();
        if (m_clockReads < m_clock.Length) m_clock[m_clockReads++] = ms;
        else m_clockOverflow = true;
        return DateTimeOffset.FromUnixTimeMilliseconds(ms);
    }

    public void BeforeStep(InputState input, ref FrameSignals signals)
    {
        m_input = input;
        m_signals = signals;
    }

    public void AfterStep()
    {
        if (CutShort || m_input is null) return;
        if (m_clockOverflow) { CutShort = true; return; }
        int start = m_body.Length;
        uint hash = ReplayFrames.HasHash(m_encoder.Frames) ? ReplayFrames.Fold(m_stateHash()) : 0u;
        m_encoder.Write(m_body, m_input, m_signals, m_clock.AsSpan(0, m_clockReads), hash);
        m_clockReads = 0;
        if (m_body.Length > m_maxBodyBytes)
        {
            m_body.Truncate(start);
            CutShort = true;
            return;
        }
        Frames++;
    }

    /// <summary>Notes that a match starts in the frame being stepped, with the random state it starts from.</summary>
    public void NoteMatchStart()
    {
        if (!CutShort) m_header.matchStarts.Add(new ReplayMatchStart(Frames, GameRandom.Draws));
    }

    /// <summary>The replay file of everything recorded so far.</summary>
    public byte[] Encode() => EncodeKept().ToArray();

    readonly MemoryStream m_file = new(), m_json = new();

    /// <summary>The file as <see cref="Encode"/> makes it, in buffers the recorder keeps: valid until the next call.</summary>
    public ReadOnlyMemory<byte> EncodeKept()
    {
        m_header.frames = Frames;
        m_header.cutShort = CutShort;
        return ReplayFile.Encode(m_header, m_body.Span, m_file, m_json);
    }

    /// <summary>Gives the clock back to what it was.</summary>
    public void Dispose()
    {
        if (WallClock.Source == m_clockSource) WallClock.Source = m_systemClock;
    }
}
