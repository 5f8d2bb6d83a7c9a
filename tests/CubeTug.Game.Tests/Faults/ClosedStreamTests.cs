using System.Diagnostics;
using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Faults;

/// <summary>
/// The real executable started with its standard output, its error stream or both closed, over a damaged save
/// beside a good backup: the console failing never stops the game, the damaged save is repaired from the backup
/// and kept aside, and the run ends as a normal quit.
/// </summary>
public sealed class ClosedStreamTests : IDisposable
{
    readonly CliTestFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    static readonly SavedDatas s_backup = new() { softCurrency = 61, levelProgression = 4, totalLevelDoneCount = 4, haveCompleteTutorial = true, sessionCount = 2 };

    [Theory]
    [InlineData("1>&-")]
    [InlineData("2>&-")]
    [InlineData("1>&- 2>&-")]
    public async Task A_closed_console_stream_never_stops_the_game_and_a_damaged_save_is_still_repaired(string closing)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = m_folder.File("d");
        Directory.CreateDirectory(data);
        string save = Path.Combine(data, SavedDatas.FILENAME);
        byte[] damaged = { 0x00, 0x01, 0x42, 0x13 };
        File.WriteAllBytes(save, damaged);
        File.WriteAllBytes(save + AtomicFile.BackupSuffix, SaveFileCodec.Encode(s_backup));

        var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-c", $"exec dotnet \"$0\" \"$@\" {closing}", GameProcess.Executable, "--headless", "--frames", "120", "--data-dir", data })
            start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        using (var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60))) await game.WaitForExitAsync(cancel.Token);

        Assert.True(game.ExitCode == ExitCodes.Ok, $"exit {game.ExitCode}: {await error}");
        var saved = SaveFileCodec.Decode(File.ReadAllBytes(save));
        Assert.Equal((61ul, 4), (saved.softCurrency, saved.levelProgression));
        Assert.NotEqual(0u, saved.lastApplicationQuitTime);
        Assert.Equal(damaged, File.ReadAllBytes(save + DamagedFile.Suffix));
        // the console's lines went nowhere, not into a file of the game
        Assert.DoesNotContain("Quit after", File.ReadAllText(Path.Combine(data, "cubetug.lock")));
        Assert.Contains("Quit after", File.ReadAllText(Path.Combine(data, "player.log")));
        if (closing.Contains("1>&-")) Assert.Equal("", await output);
    }
}
