namespace CubeTug.Engine.Raylib;

/// <summary>Where a window goes so that the whole of it lies on one monitor.</summary>
public static class MonitorFit
{
    /// <summary>
    /// The top-left corner nearest (<paramref name="x"/>, <paramref name="y"/>) at which a window of the
    /// given size lies wholly on <paramref name="monitor"/>; a window larger than the monitor keeps to its
    /// top-left corner.
    /// </summary>
    public static (int x, int y) Inside(int x, int y, int width, int height, WindowBounds monitor) =>
        (Along(x, width, monitor.x, monitor.width), Along(y, height, monitor.y, monitor.height));

    static int Along(int at, int size, int start, int length)
    {
        int last = start + length - size;
        if (at > last) at = last;
        return at < start ? start : at;
    }
}
