namespace CubeTug.Engine.Raylib;

/// <summary>Parts of the window's frame, so that a measurement can leave one out and see what it costs.</summary>
[Flags]
public enum FrameParts
{
    None = 0,
    Water = 1,
    Opaque = 2,
    Labels = 4,
    Ui = 8,
    PostEffects = 16,
    EdgeSmoothing = 32,
}
