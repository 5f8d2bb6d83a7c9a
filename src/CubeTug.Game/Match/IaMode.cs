/*
 * Selects the opponent's shooting strategy; under ModeRandomAndAim each shot flips randomMode.
 */
namespace CubeTug.Game.Match;

/// <summary>The opponent's strategy.</summary>
public enum IaMode
{
    ModeRandom = 0,
    ModeCenterRandom = 1,
    ModeRandomAndAim = 2,
    ModeAim = 3,
    ModeAimCenter = 4,
}
