using System.Diagnostics;
using CubeTug.Engine.Raylib;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Game.Tests.Window;

/// <summary>
/// The test assembly run as a program of its own, so that a test's real window lives in a process of its own:
/// graphics state left by one window never meets the next, and a crash fails only the test that started it.
/// Verbs: <c>screen</c> prints the screen's size; <c>shots W H FOLDER</c> plays the menu, a match and the win
/// popup in a W×H window and leaves their screenshots and a layout dump in FOLDER.
/// </summary>
public static class WindowHost
{
    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["screen"]:
                    var (w, h) = ScreenSize();
                    Console.WriteLine($"{w} {h}");
                    return 0;
                case ["shots", var width, var height, var folder]:
                    WindowShots.Run(int.Parse(width), int.Parse(height), folder);
                    return 0;
            }
            Console.Error.WriteLine("window host: unknown verb " + string.Join(' ', args));
            return 2;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e.ToString());
            return 1;
        }
    }

    // a hidden window, since the screen is known only once one exists
    static (int width, int height) ScreenSize()
    {
        SetTraceLogLevel(Rl.TraceLogLevel.None);
        SetConfigFlags(Rl.ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "screen");
        if (!IsWindowReady()) throw new InvalidOperationException("no window could be opened");
        int monitor = GetCurrentMonitor();
        var size = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        CloseWindow();
        return size;
    }

    /// <summary>The screen's size, asked of a window host.</summary>
    public static (int width, int height) Screen()
    {
        var (code, output, error) = Start(TimeSpan.FromSeconds(60), "screen");
        Assert.True(code == 0, Failure("screen", code, error));
        var parts = output.Trim().Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>Runs the host to its end: the exit code (128 + N for a crash on signal N, −1 when it ran out of time), its output and its error stream.</summary>
    public static (int code, string output, string error) Start(TimeSpan timeout, params string[] args) =>
        Start(typeof(WindowHost).Assembly.Location, timeout, args);

    /// <summary>As <see cref="Start(TimeSpan, string[])"/> for another program: the game's executable, say.</summary>
    public static (int code, string output, string error) Start(string assembly, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(assembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, output.Result, $"the window host did not end within {timeout.TotalSeconds} s\n{error.Result}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>What a failed host run says in the test's message: how it ended and the end of its error stream.</summary>
    public static string Failure(string verb, int code, string error)
    {
        string how = code switch
        {
            -1 => "timed out",
            > 128 => $"crashed (signal {code - 128})",
            _ => $"failed (exit {code})",
        };
        const int tail = 4000;
        string text = error.Length > tail ? "…" + error[^tail..] : error;
        return $"the window run '{verb}' {how}:\n{text}";
    }
}
