using System.Diagnostics;
using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Window;

/// <summary>
/// The X server ending under a running game (on a virtual server of the test's own, killed in play): the quit
/// path still runs, so the save holds this session's quit time, and the game ends with the code for a lost display.
/// </summary>
public sealed class DisplayLossTests : IDisposable
{
    readonly CliTestFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [XvfbFact]
    public async Task The_x_server_ending_in_play_runs_the_quit_path_and_ends_with_exit_5()
    {
        string data = m_folder.File("d");
        uint before = (uint)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        using var server = XvfbFactAttribute.StartServer(out string display);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { GameProcess.Executable, "--autoplay", "--debug", "--seed", "2", "--data-dir", data }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = new Process { StartInfo = start };
        var playing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var error = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Ads - banner requested") == true) playing.TrySetResult(); };
        game.ErrorDataReceived += (_, e) => { lock (error) error.AppendLine(e.Data); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // the banner request, a trace line written with --debug, says play has begun
            await playing.Task.WaitAsync(TimeSpan.FromSeconds(60));
            // the window is shown once play is in its thread's hands: from then on a session is at stake
            _ = await XvfbFactAttribute.WaitForVisibleWindow(display, "Cube Tug", TimeSpan.FromSeconds(60));
            XvfbFactAttribute.StopServer(server);
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await game.WaitForExitAsync(cancel.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            XvfbFactAttribute.StopServer(server);
        }

        Assert.True(game.ExitCode == 5, $"exit {game.ExitCode}: {error}");
        var save = SaveFileCodec.Decode(File.ReadAllBytes(Path.Combine(data, SavedDatas.FILENAME)));
        Assert.True(save.lastApplicationQuitTime >= before, $"the quit time {save.lastApplicationQuitTime} is older than the run ({before})");
        Assert.Contains("display went away", error.ToString());
        Assert.Empty(Directory.GetFiles(data, "*" + AtomicFile.TempSuffix));
    }
}
