using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CubeTug.Game.Tests.Cli;

/// <summary>The built executable run as its own process, as a person starts it; optionally as an unprivileged user.</summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>The user "nobody": a test run as root drops to it so that file permissions hold.</summary>
    public const int Nobody = 65534;

    readonly Process m_process;
    readonly TaskCompletionSource m_marker = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly string? m_waitFor;
    readonly string? m_count;
    readonly System.Text.StringBuilder m_error = new();
    readonly Queue<string> m_lastLines = new();
    int m_counted;

    /// <summary>The executable beside the tests, built with them, with its content folder.</summary>
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "CubeTug.dll");

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>
    /// Starts the game; <paramref name="waitFor"/> is an output line <see cref="WaitForLine"/> waits for, and
    /// <paramref name="count"/> one whose occurrences <see cref="WaitForCount"/> counts.
    /// </summary>
    public GameProcess(IEnumerable<string> args, string? waitFor = null, bool asNobody = false, string? count = null)
    {
        m_waitFor = waitFor;
        m_count = count;
        // Ctrl+C reaches the game as from a terminal: a test run started in the background (CI, nohup) ignores
        // SIGINT, the children inherit that, and a program keeps a signal ignored that was ignored at its start
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal=INT");
        if (asNobody)
        {
            foreach (string a in new[] { "setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Executable);
        foreach (string a in args) start.ArgumentList.Add(a);
        // no display: a run that got as far as opening a window fails
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        m_process = new Process { StartInfo = start };
        m_process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (m_waitFor is not null && e.Data.Contains(m_waitFor, StringComparison.Ordinal)) m_marker.TrySetResult();
            if (m_count is not null && e.Data.Contains(m_count, StringComparison.Ordinal)) Interlocked.Increment(ref m_counted);
            lock (m_lastLines)
            {
                m_lastLines.Enqueue(e.Data);
                if (m_lastLines.Count > 10) m_lastLines.Dequeue();
            }
        };
        m_process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (m_error) m_error.AppendLine(e.Data);
        };
        m_process.Start();
        m_process.BeginOutputReadLine();
        m_process.BeginErrorReadLine();
    }

    public int Id => m_process.Id;

    public string ErrorText
    {
        get { lock (m_error) return m_error.ToString(); }
    }

    /// <summary>True once the awaited line was printed; false when the process ended or the time ran out first.</summary>
    public async Task<bool> WaitForLine(TimeSpan timeout)
    {
        var exited = m_process.WaitForExitAsync();
        var first = await Task.WhenAny(m_marker.Task, exited, Task.Delay(timeout));
        return first == m_marker.Task;
    }

    /// <summary>True once the counted line was printed <paramref name="times"/> times; false when the process ended or the time ran out first.</summary>
    public async Task<bool> WaitForCount(int times, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref m_counted) < times)
        {
            if (m_process.HasExited || DateTime.UtcNow > until) return false;
            await Task.Delay(2);
        }
        return true;
    }

    /// <summary>The last lines of the output, for a failure's message.</summary>
    public string LastLines
    {
        get { lock (m_lastLines) return string.Join("\n", m_lastLines); }
    }

    public void Signal(PosixSignal signal)
    {
        int number = signal switch { PosixSignal.SIGTERM => 15, PosixSignal.SIGINT => 2, PosixSignal.SIGHUP => 1, PosixSignal.SIGQUIT => 3, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        if (kill(m_process.Id, number) != 0) throw new InvalidOperationException($"kill({m_process.Id}, {number}) failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>The exit code; the process is killed and the test fails when it does not end in time.</summary>
    public async Task<int> WaitForExit(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try { await m_process.WaitForExitAsync(cancel.Token); }
        catch (OperationCanceledException)
        {
            m_process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds} s; its last lines:\n{LastLines}\n{ErrorText}");
        }
        m_process.WaitForExit();   // the output is drained
        return m_process.ExitCode;
    }

    /// <summary>Runs to the end and gives the exit code and the error stream.</summary>
    public static async Task<(int code, string error)> Run(IEnumerable<string> args, bool asNobody = false)
    {
        using var game = new GameProcess(args, asNobody: asNobody);
        int code = await game.WaitForExit(TimeSpan.FromSeconds(60));
        return (code, game.ErrorText);
    }

    public void Dispose()
    {
        if (!m_process.HasExited) m_process.Kill(entireProcessTree: true);
        m_process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [DllImport("libc")]
    static extern uint geteuid();
}
