using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// Keeps ALSA's own diagnostics (some thirty "ALSA lib …" lines on a machine without a sound card, printed by
/// the library straight to the error stream) off the console: the game says in one line of its own that it
/// plays without sound. Where there is no ALSA library this does nothing.
/// </summary>
internal static unsafe class AlsaDiagnostics
{
    static bool s_done;

    /// <summary>Installs a handler that drops ALSA's messages; called before the sound device is opened.</summary>
    public static void Silence()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        // the sound library opens this same library later and shares its handler; it stays loaded for that
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&Drop);
    }

    // The handler is variadic in C; the arguments after the format are never read, which every Linux calling
    // convention allows.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
