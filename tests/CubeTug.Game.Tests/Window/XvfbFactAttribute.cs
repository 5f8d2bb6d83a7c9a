using System.Diagnostics;

namespace CubeTug.Game.Tests.Window;

/// <summary>A test that runs a virtual X server of its own (display :119 to :123): skipped where there is no Xvfb or no xdotool.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Which("Xvfb") is null || Which("xdotool") is null) Skip = "no Xvfb and xdotool to run a display of the test's own";
    }

    static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    // free when no server holds the number: a lock left by one that is gone is removed
    static bool ClearStaleLock(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}")) return false;
        File.Delete(lockFile);
        File.Delete(socket);
        return true;
    }

    /// <summary>Ends the server as the X server of a session ends: asked to stop (it removes its lock), not killed.</summary>
    public static void StopServer(Process server)
    {
        if (server.HasExited) return;
        Process.Start("kill", new[] { "-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!.WaitForExit();
        if (!server.WaitForExit(10_000)) server.Kill();
    }

    /// <summary>
    /// Asks the window to close as a window manager's close button does: a WM_DELETE_WINDOW message (there is no
    /// window manager on the virtual server to send it).
    /// </summary>
    public static void SendCloseRequest(string display, ulong window)
    {
        nint x = XOpenDisplay(display);
        if (x == 0) throw new InvalidOperationException($"cannot open {display}");
        try
        {
            ulong protocols = XInternAtom(x, "WM_PROTOCOLS", false), delete = XInternAtom(x, "WM_DELETE_WINDOW", false);
            // an XClientMessageEvent in the 192 bytes of an XEvent (64-bit layout)
            var e = new byte[192];
            BitConverter.GetBytes(33).CopyTo(e, 0);         // ClientMessage
            BitConverter.GetBytes(window).CopyTo(e, 32);
            BitConverter.GetBytes(protocols).CopyTo(e, 40);
            BitConverter.GetBytes(32).CopyTo(e, 48);        // format
            BitConverter.GetBytes(delete).CopyTo(e, 56);    // data.l[0]; l[1], the time, stays 0
            XSendEvent(x, window, false, 0, e);
            XFlush(x);
        }
        finally { XCloseDisplay(x); }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern nint XOpenDisplay(string name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern ulong XInternAtom(nint display, string name, bool onlyIfExists);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XSendEvent(nint display, ulong window, bool propagate, long mask, byte[] e);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XFlush(nint display);

    /// <summary>Waits until a window whose title contains <paramref name="title"/> is shown on <paramref name="display"/>; its id.</summary>
    public static async Task<ulong> WaitForVisibleWindow(string display, string title, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var start = new ProcessStartInfo(Which("xdotool")!) { ArgumentList = { "search", "--onlyvisible", "--name", title }, RedirectStandardOutput = true, UseShellExecute = false };
            start.Environment["DISPLAY"] = display;
            using var search = Process.Start(start)!;
            string found = await search.StandardOutput.ReadToEndAsync();
            await search.WaitForExitAsync();
            if (found.Trim().Length > 0) return ulong.Parse(found.Split('\n')[0].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            await Task.Delay(100);
        }
        throw new TimeoutException($"no window \"{title}\" was shown on {display}");
    }

    /// <summary>Starts Xvfb on the first free display of :119 to :123 and waits until it takes connections.</summary>
    public static Process StartServer(out string display)
    {
        for (int n = 119; n <= 123; n++)
        {
            if (!ClearStaleLock(n)) continue;
            var server = Process.Start(new ProcessStartInfo(Which("Xvfb")!) { ArgumentList = { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }, RedirectStandardError = true, UseShellExecute = false })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            for (int wait = 0; wait < 200 && !server.HasExited; wait++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    display = $":{n}";
                    return server;
                }
                Thread.Sleep(50);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no display from :119 to :123 could be started");
    }
}
