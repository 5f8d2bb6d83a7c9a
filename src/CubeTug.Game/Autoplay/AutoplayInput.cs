namespace CubeTug.Game.Autoplay;

/// <summary>What the built-in player plays with.</summary>
public enum AutoplayInput
{
    /// <summary>Taps and drags, as with a mouse or a finger.</summary>
    Pointer,
    /// <summary>Tab, the arrow keys and Enter only.</summary>
    Keys,
    /// <summary>The d-pad, the left stick and the south button only.</summary>
    Gamepad,
}
