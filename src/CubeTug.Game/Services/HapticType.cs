namespace CubeTug.Game.Services;

/// <summary>The haptic patterns the game asks for.</summary>
public enum HapticType
{
    Selection,
    Success,
    Failure,
    MediumImpact,
}
