/*
 * Runs the game as a process of its own on a virtual X server, sends its window a close request
 * and waits for it to exit by itself. The exit code, the image and the save file are read only
 * after that, since they are results of the quit.
 */
using System.Diagnostics;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Window;

/// <summary>A run with --screenshot ended by the window's close button writes the last frame drawn, and quits as ever.</summary>
public sealed class CloseButtonScreenshotTests : IDisposable
{
    readonly CliTestFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [XvfbFact]
    public async Task The_close_button_still_writes_the_screenshot_of_the_last_frame()
    {
        string data = m_folder.File("d"), shot = m_folder.File("last.png");
        using var server = XvfbFactAttribute.StartServer(out string display);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { GameProcess.Executable, "--data-dir", data, "--screenshot", shot, "--width", "400", "--height", "600" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Without this variable the game cannot pick the Wayland session of the machine over the
        // virtual display.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        // Both streams are read from the start, because a full pipe would block the game before it
        // could exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            ulong window = await XvfbFactAttribute.WaitForVisibleWindow(display, "Cube Tug", TimeSpan.FromSeconds(60));
            XvfbFactAttribute.SendCloseRequest(display, window);
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(cancel.Token);
        }
        finally
        {
            // After a timeout the game may still be running; it is ended before its display is.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            XvfbFactAttribute.StopServer(server);
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await error}");
        Assert.True(File.Exists(shot), "no screenshot: " + await output);
        // A PNG has an 8-byte signature, then a 4-byte length and the 4-byte name IHDR, which puts
        // the width at byte 16 and the height at byte 20.
        byte[] png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // the image is of the window as drawn: its width and height in the header
        Assert.Equal((400, 600), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.NotEqual(0u, SaveFileCodec.Decode(File.ReadAllBytes(Path.Combine(data, SavedDatas.FILENAME))).lastApplicationQuitTime);
    }
}
