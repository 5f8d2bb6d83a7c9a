namespace CubeTug.Engine.Replay;

/// <summary>A replay file that cannot be played: damaged, cut short, too large or from another build. The message is one line.</summary>
public sealed class ReplayDamagedException : Exception
{
    public ReplayDamagedException(string message) : base(message) { }
}
