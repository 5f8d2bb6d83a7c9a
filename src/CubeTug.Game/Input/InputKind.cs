namespace CubeTug.Game.Input;

/// <summary>The way the player last played: what the hints name.</summary>
public enum InputKind
{
    Pointer,
    Keys,
    Gamepad,
}
