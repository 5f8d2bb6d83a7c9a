using CubeTug.Engine.Input;

namespace CubeTug.Engine.Platform;

/// <summary>Something that plays the pointer, keys or gamepad like a person (a bot, a test script), after the platform's own input.</summary>
public interface IInputSource
{
    void Drive(InputState input);
}
