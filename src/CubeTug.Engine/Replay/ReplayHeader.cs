namespace CubeTug.Engine.Replay;

/// <summary>What a replay says about itself: the build and content it was made with, and how its session began.</summary>
public sealed class ReplayHeader
{
    public string gameVersion = "";
    /// <summary>A hash of the content files; a replay plays only over the content it was recorded with.</summary>
    public string contentHash = "";
    public int seed;
    public int width, height;
    public int? gameplayVersion;
    public bool debug;
    /// <summary>Frames in the body.</summary>
    public long frames;
    /// <summary>The recording stopped at its size limit before the session ended.</summary>
    public bool cutShort;
    /// <summary>The matches the session played, in order: with the seed, their random state at their start.</summary>
    public readonly List<ReplayMatchStart> matchStarts = new();
    /// <summary>The data files as the session found them at its start (save, preferences), by plain file name.</summary>
    public readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);
}
