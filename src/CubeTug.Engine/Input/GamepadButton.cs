namespace CubeTug.Engine.Input;

/// <summary>Gamepad buttons by their place on the pad, whatever the maker prints on them.</summary>
public enum GamepadButton
{
    /// <summary>The lower face button (A, cross).</summary>
    South,
    /// <summary>The right face button (B, circle).</summary>
    East,
    West,
    North,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
}
