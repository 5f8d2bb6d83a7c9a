using System.Runtime.InteropServices;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// The X server going away under an open window (it ends, the session closes, a remote link drops): the X
/// library's own answer is to print "X connection broken" and end the process, so nothing of the game's
/// quit path would run. Its fatal-error hook is taken instead and hands over to the game, which runs its
/// quit path (without the window) and ends the process itself.
/// </summary>
public static class DisplayLoss
{
    static Action? s_onLost;
    static int s_entered;

    /// <summary>True once the display was lost: nothing may be asked of the window any more.</summary>
    public static bool lost => Volatile.Read(ref s_entered) != 0;

    /// <summary>
    /// Calls <paramref name="onLost"/> (on the thread that met the loss, inside the X library) when the X display
    /// is lost; it should end the process. False where there is no X library to watch.
    /// </summary>
    public static unsafe bool Watch(Action onLost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out var set)) return false;
        s_onLost = onLost;
        // the library stays loaded for the life of the process, as the window's own use of it does
        ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)set)(&OnIOError);
        return true;
    }

    [UnmanagedCallersOnly]
    static int OnIOError(nint display)
    {
        // a second fatal error while quitting (a call that still reached the display) ends at once, as the library would
        if (Interlocked.Exchange(ref s_entered, 1) == 0)
        {
            try { s_onLost?.Invoke(); }
            catch (Exception) { /* the process ends below in any case */ }
        }
        return 0;
    }
}
