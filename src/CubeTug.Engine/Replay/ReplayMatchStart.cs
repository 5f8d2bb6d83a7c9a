namespace CubeTug.Engine.Replay;

/// <summary>Where a match began in a replay: the frame (from 0) whose step started it, and the random draws taken before it.</summary>
public readonly record struct ReplayMatchStart(long frame, long draws);
