namespace CubeTug.Game.Flow;

/// <summary>The game's state; the match runs only in <see cref="InGame"/>.</summary>
public enum GameState
{
    InMenu = 0,
    InGame = 1,
    /// <summary>Declared; nothing enters it (the finisher runs while the state is still <see cref="InGame"/>).</summary>
    Finisher = 2,
    EndGame = 3,
}
