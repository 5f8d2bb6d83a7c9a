namespace CubeTug.Game.Services;

/// <summary>Kind of a progression event: a level finished loading, was won, was lost.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
