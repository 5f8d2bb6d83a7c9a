namespace CubeTug.Engine.Platform;

/// <summary>How the window draws the 3D scene.</summary>
public enum RenderQuality
{
    /// <summary>Edges smoothed while frames fit the frame rate; when they do not, no smoothing, then the scene drawn smaller (labels and UI stay sharp).</summary>
    Auto,
    /// <summary>Edges smoothed, the scene always at the window's full size.</summary>
    High,
    /// <summary>No edge smoothing; the scene drawn smaller when frames would not fit, as under <see cref="Auto"/>.</summary>
    Low,
}
