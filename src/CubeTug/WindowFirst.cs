using System.Runtime.ExceptionServices;
using CubeTug.Engine.Raylib;

namespace CubeTug;

/// <summary>
/// A windowed start opens its window first: opening it holds the thread for most of the start while the other
/// cores idle, so the main thread opens it (hidden) at once, and the run itself (command line, data folders and
/// their lock, log, preferences, content) goes on a start-up thread beside it. The part of the run that needs
/// the window is handed back to the main thread, which owns the window; a run that ends before that (bad
/// arguments, a folder it cannot write, a second copy) closes the window without it ever having been shown.
/// </summary>
internal sealed class WindowFirst
{
    static WindowFirst? s_current;
    int m_startupThread = -1;

    readonly object m_gate = new();
    Action? m_handed;
    bool m_finished, m_closed;

    /// <summary>
    /// True when the line asks for a windowed run and a display is there: not --headless (which never touches the
    /// window library), not help or the version; a bad line still opens the window, which it closes unseen.
    /// </summary>
    public static bool Wanted(string[] args) => Wanted(args, DisplayCheck.WhyNoDisplay);

    /// <summary>As <see cref="Wanted(string[])"/> with the display's check given (tests).</summary>
    internal static bool Wanted(string[] args, Func<string?> whyNoDisplay)
    {
        foreach (var a in args)
            if (a is "--headless" or "--help" or "-h" or "-?" or "/?" or "/h" or "--version") return false;
        return whyNoDisplay() is null;
    }

    /// <summary>Whether the last window-first run handed its window's part over (tests).</summary>
    internal static bool LastRunHandedOver { get; private set; }

    /// <summary>The executable's windowed start: <paramref name="run"/> on a start-up thread, the window on this one.</summary>
    public static int Run(Func<int> run) => Run(run, WindowAhead.Open, WindowAhead.CloseUntaken);

    /// <summary>As <see cref="Run(Func{int})"/> with the window's opening and closing given (tests).</summary>
    internal static int Run(Func<int> run, Action openWindow, Action closeUntaken)
    {
        var start = new WindowFirst();
        s_current = start;
        int code = 0;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            start.m_startupThread = Environment.CurrentManagedThreadId;
            try { code = run(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finally { start.Finish(); }
        }) { Name = "start-up" };
        thread.Start();
        try
        {
            try { openWindow(); }
            catch (Exception)
            {
                // (the window library missing, say) the window's part opens it again and meets the same
                // failure where a run's failures are reported: logged, with its exit code
            }
            start.Serve();
        }
        finally
        {
            LastRunHandedOver = start.Close();
            closeUntaken();
            s_current = null;
        }
        thread.Join();
        failure?.Throw();
        return code;
    }

    /// <summary>Runs the part of a run that needs the window on the window's thread (here, outside a window-first start).</summary>
    public static int OnWindowThread(Func<int> work) =>
        s_current is { } start && start.m_startupThread == Environment.CurrentManagedThreadId ? start.Invoke(work) : work();

    int Invoke(Func<int> work)
    {
        int result = 0;
        ExceptionDispatchInfo? failure = null;
        var done = new ManualResetEventSlim();
        lock (m_gate)
        {
            if (m_closed) throw new InvalidOperationException("The window's thread has stopped.");
            m_handed = () =>
            {
                try { result = work(); }
                catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
                finally { done.Set(); }
            };
            Monitor.PulseAll(m_gate);
        }
        done.Wait();
        failure?.Throw();
        return result;
    }

    // the main thread, once the window is open: the handed part, if the run gets that far
    void Serve()
    {
        Action? work;
        lock (m_gate)
        {
            while (m_handed is null && !m_finished) Monitor.Wait(m_gate);
            work = m_handed;
        }
        work?.Invoke();
    }

    void Finish()
    {
        lock (m_gate) { m_finished = true; Monitor.PulseAll(m_gate); }
    }

    // no part is handed over after this; true when one was
    bool Close()
    {
        lock (m_gate)
        {
            m_closed = true;
            return m_handed is not null;
        }
    }
}
