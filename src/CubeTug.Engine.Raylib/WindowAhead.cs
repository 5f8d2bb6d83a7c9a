using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// The window opened hidden before the run knows its size, place or even whether its arguments are good:
/// opening it holds the calling thread for most of a start, so the rest of the start runs beside it. The
/// platform takes it over (sized, placed, then shown); a run that ends before that closes it unseen.
/// Every call is made on the thread that is to own the window.
/// </summary>
public static class WindowAhead
{
    public const int Width = 540, Height = 960;
    public const string Title = "Cube Tug";

    static bool s_open, s_failed;

    /// <summary>True once <see cref="Open"/> was tried and no window came of it.</summary>
    public static bool Failed => s_failed;

    /// <summary>Opens the window, hidden, with the flags every game window has.</summary>
    public static unsafe void Open()
    {
        if (s_open || s_failed) return;
        RouteLog();
        s_open = OpenHidden(Width, Height, Title);
        s_failed = !s_open;
    }

    /// <summary>
    /// Opens a window hidden until it is fitted to its screen, which is known only once it exists; false when
    /// none could be opened.
    /// </summary>
    /// <remarks>
    /// Without multisampling by default: a software rasteriser spends a third of a frame resolving it, and the
    /// scene's edges are smoothed by a pass of its own instead (see the render quality).
    /// </remarks>
    internal static bool OpenHidden(int width, int height, string title, bool multisampled = false)
    {
        var flags = Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint | Rl.ConfigFlags.HiddenWindow;
        SetConfigFlags(multisampled ? flags | Rl.ConfigFlags.Msaa4xHint : flags);
        InitWindow(width, height, title);
        if (multisampled && !IsWindowReady())
        {
            // some drivers offer no multisampled surface: try once without it
            SetConfigFlags(flags);
            InitWindow(width, height, title);
        }
        return IsWindowReady();
    }

    /// <summary>Hands the open window over to its platform; false when none was opened ahead.</summary>
    internal static bool Take()
    {
        if (!s_open) return false;
        s_open = false;
        return true;
    }

    /// <summary>Closes the window if no platform took it: a run that ended before it was shown.</summary>
    public static void CloseUntaken()
    {
        if (!s_open) return;
        s_open = false;
        CloseWindow();
    }

    /// <summary>The window library's own lines into the game's log, warnings and worse only; before its first call.</summary>
    internal static unsafe void RouteLog()
    {
        SetTraceLogCallback(&OnRaylibLog);
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    internal static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        var message = Rl.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        // a sound device that does not open is told in the platform's own line
        if (message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)) return;
        var line = "raylib: " + message;
        if (level >= (int)Rl.TraceLogLevel.Error) Diagnostics.Log.Error(line);
        else if (level == (int)Rl.TraceLogLevel.Warning) Diagnostics.Log.Warning(line);
        else Diagnostics.Log.Info(line);
    }
}
