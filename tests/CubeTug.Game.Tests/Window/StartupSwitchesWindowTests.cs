/*
 * Starts the built game as a child process for a few frames, once with nothing switched off and
 * once for each start-up mechanism named in an environment variable. The run is judged from
 * outside, by its exit code, its error stream, the JSON report it writes and whether a start-up
 * profile was left in its data folder.
 */
using System.Diagnostics;
using System.Text.Json;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Window;

/// <summary>A windowed start with one start-up mechanism switched off still shows its menu, and the switch holds.</summary>
public sealed class StartupSwitchesWindowTests : IDisposable
{
    readonly CliTestFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [WindowTheory]
    [InlineData(null)]
    [InlineData("window")]
    [InlineData("profile")]
    [InlineData("workers")]
    public void Each_mechanism_off_alone_still_starts_to_the_menu(string? off)
    {
        string data = m_folder.File("d"), report = m_folder.File("r.json");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.Executable, "--frames", "12", "--data-dir", data, "--report", report }) start.ArgumentList.Add(a);
        // A value inherited from the shell running the tests would otherwise switch something off
        // in the null case.
        start.Environment.Remove(StartupSwitches.Variable);
        if (off is not null) start.Environment[StartupSwitches.Variable] = off;
        using var process = Process.Start(start)!;
        // Both streams are drained while the game runs, since a child blocks once a redirected
        // pipe is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{error.Result}");
        Assert.Equal("", error.Result);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.InRange(json.RootElement.GetProperty("firstMenuFrame").GetInt32(), 1, 11);
        // Only the "profile" case must leave no profile file; the other three must have written
        // one.
        Assert.Equal(off != StartupSwitches.ProfileName, File.Exists(Path.Combine(data, StartupProfile.FileName)));
    }
}
