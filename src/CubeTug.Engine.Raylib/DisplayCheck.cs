using System.Runtime.InteropServices;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. The native window library carries on after its windowing
/// system fails to start and then crashes, so a missing display is found here, before it is asked.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when a display looks available (or cannot be checked).</summary>
    public static string? WhyNoDisplay() => WhyNoDisplay(
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        Environment.GetEnvironmentVariable("DISPLAY"),
        Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
        CanOpenX11Display);

    /// <summary>The decision on its own, for tests: <paramref name="canOpenX11"/> answers null when it cannot tell.</summary>
    public static string? WhyNoDisplay(bool unixDesktop, string? display, string? waylandDisplay, Func<bool?> canOpenX11)
    {
        if (!unixDesktop) return null;
        bool hasX = !string.IsNullOrEmpty(display), hasWayland = !string.IsNullOrEmpty(waylandDisplay);
        if (!hasX && !hasWayland) return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (--headless runs without one)";
        if (hasX && !hasWayland && canOpenX11() == false) return $"no display: the X display {display} cannot be reached (--headless runs without one)";
        return null;
    }

    static bool? CanOpenX11Display()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            unsafe
            {
                var openDisplay = (delegate* unmanaged<nint, nint>)open;
                var closeDisplay = (delegate* unmanaged<nint, int>)close;
                nint d = openDisplay(0);
                if (d == 0) return false;
                closeDisplay(d);
                return true;
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
