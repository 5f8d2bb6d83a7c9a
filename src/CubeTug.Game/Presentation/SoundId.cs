namespace CubeTug.Game.Presentation;

/// <summary>The game's sound effects.</summary>
public enum SoundId
{
    Shot,
    Landing,
    Merge,
    Win,
    Lose,
    Click,
}
