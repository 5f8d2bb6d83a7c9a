using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;

namespace CubeTug.Engine.Platform;

/// <summary>The seam between the engine and where it runs: a window or a headless loop.</summary>
public interface IPlatform
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    IAudioDevice Audio { get; }

    /// <summary>True once the window's close button was pressed.</summary>
    bool CloseRequested { get; }

    void Initialize();

    /// <summary>Pumps input into the state and returns the real seconds since the previous frame.</summary>
    float BeginFrame(InputState input);

    /// <summary>A pending change of focus: false when focus was lost, true when regained, null when none.</summary>
    bool? TakeFocusChange();

    void Render(World world);

    /// <summary>True while the window is minimised: the host then pauses the game, steps and draws nothing and calls <see cref="Idle"/>.</summary>
    bool IsMinimised => false;

    /// <summary>Waits a little between the frames a minimised window skips (events keep being read).</summary>
    void Idle() { }

    /// <summary>Writes a PNG of the last drawn frame; false when this platform cannot.</summary>
    bool TakeScreenshot(string path);

    void SetTargetFrameRate(int framesPerSecond);
    void SetVSync(int count);
    void Shutdown();
}
