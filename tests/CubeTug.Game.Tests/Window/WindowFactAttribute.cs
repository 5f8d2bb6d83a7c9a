namespace CubeTug.Game.Tests.Window;

/// <summary>A test that opens real windows: it runs where a display is (CI runs these under a virtual X server) and is skipped elsewhere.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay) Skip = "no display (run under xvfb-run to include the window tests)";
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
