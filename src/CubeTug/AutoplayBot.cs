using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;

namespace CubeTug;

/// <summary>The built-in player for --autoplay; it does nothing until the game's screens exist to play.</summary>
public sealed class AutoplayBot : IInputSource
{
    public void Drive(InputState input) { }
}
