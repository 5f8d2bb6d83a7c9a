namespace CubeTug.Engine.Platform;

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;
}
