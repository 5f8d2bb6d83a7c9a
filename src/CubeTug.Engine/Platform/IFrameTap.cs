using CubeTug.Engine.Input;

namespace CubeTug.Engine.Platform;

/// <summary>
/// Sits where a frame reads its input and time step: a recording keeps what it sees, a replay puts back
/// what was kept. Called on every frame, also on the frames a minimised window skips.
/// </summary>
public interface IFrameTap
{
    /// <summary>After the platform and the input sources, before the step: may read or replace the frame's input.</summary>
    void BeforeStep(InputState input, ref FrameSignals signals);

    /// <summary>After the step (or the skipped frame), before drawing.</summary>
    void AfterStep();
}
