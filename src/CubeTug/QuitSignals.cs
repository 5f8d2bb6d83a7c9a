using System.Runtime.InteropServices;
using CubeTug.Engine.Platform;

namespace CubeTug;

/// <summary>
/// SIGTERM, SIGINT, SIGHUP and SIGQUIT (logout, shutdown, kill, Ctrl+C, Ctrl+\) close the game as its window's close button does:
/// the handler, on another thread, only marks the request; the main loop quits through the normal quit path,
/// which saves, and the process ends with 0. A second signal while quitting changes nothing.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] s_signals = { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT };

    static QuitSignals? s_installed;

    /// <summary>Registers the handlers for the life of the process (the executable's first step); later runs use them.</summary>
    public static void Install() => s_installed ??= new QuitSignals();

    /// <summary>The process's handlers when installed, else new ones for this run (<paramref name="owned"/>: the caller disposes them).</summary>
    public static QuitSignals ForRun(out bool owned)
    {
        owned = s_installed is null;
        return s_installed ?? new QuitSignals();
    }

    readonly List<PosixSignalRegistration> m_registrations = new();
    volatile string? m_received;

    public QuitSignals()
    {
        foreach (var signal in s_signals)
        {
            try { m_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { /* that signal keeps its default on this system */ }
        }
    }

    /// <summary>The first signal received ("SIGTERM"...), or null.</summary>
    public string? Received => m_received;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        m_received ??= context.Signal.ToString();
    }

    /// <summary>Turns a received signal into a quit request at the end of the host's frame, on its own thread.</summary>
    public void QuitOnSignal(GameHost host) => host.FrameStepped += _ =>
    {
        if (m_received is not null && !Application.quitRequested) Application.Quit();
    };

    public void Dispose()
    {
        foreach (var r in m_registrations) r.Dispose();
        m_registrations.Clear();
    }
}
