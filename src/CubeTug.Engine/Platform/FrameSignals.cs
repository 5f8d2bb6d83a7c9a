namespace CubeTug.Engine.Platform;

/// <summary>What a frame takes from outside besides the input state: its time step, the window's state and size.</summary>
public struct FrameSignals
{
    /// <summary>The real seconds since the previous frame.</summary>
    public float delta;
    public int width, height;
    /// <summary>A pending change of focus: false when lost, true when regained, null when none.</summary>
    public bool? focusChange;
    public bool minimised;
    /// <summary>Random draws the input sources (a built-in player) took this frame.</summary>
    public long sourceDraws;
}
