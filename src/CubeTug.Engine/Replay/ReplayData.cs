using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;

namespace CubeTug.Engine.Replay;

/// <summary>A replay read from a file and checked frame by frame: its header, its frames and the clock reads they hold, in order.</summary>
public sealed class ReplayData
{
    ReplayData(ReplayHeader header, byte[] body, long[] clock)
    {
        Header = header;
        Body = body;
        ClockMillis = clock;
    }

    public ReplayHeader Header { get; }
    public byte[] Body { get; }
    public IReadOnlyList<long> ClockMillis { get; }

    /// <summary>Reads every frame once; one that does not read, or a count that differs from the header's, is damage.</summary>
    internal static ReplayData Check(ReplayHeader header, byte[] body)
    {
        var decoder = new ReplayFrameDecoder();
        var input = new InputState();
        var clock = new List<long>();
        var cursor = new ReplayCursor(body);
        while (!cursor.AtEnd)
        {
            if (decoder.Frames >= header.frames) throw new ReplayDamagedException($"it holds more frames than its header says ({header.frames})");
            decoder.Read(ref cursor, input, out _, clock);
        }
        if (decoder.Frames != header.frames) throw new ReplayDamagedException($"it holds {decoder.Frames} frames where its header says {header.frames}");
        return new ReplayData(header, body, clock.ToArray());
    }
}
