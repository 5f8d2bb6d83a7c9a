using System.Diagnostics;
using CubeTug.Engine.Raylib;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Window;

/// <summary>A window run where no sound device opens: one line says so, and nothing of the sound library's own diagnostics reaches the console.</summary>
public sealed class NoSoundCardTests : IDisposable
{
    readonly CliTestFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    // every start-up mechanism off: the sound device is then the window library's first call, before any window
    [WindowTheory]
    [InlineData(null)]
    [InlineData("window,profile,workers")]
    public void Without_a_sound_device_the_console_has_one_line_about_it_and_nothing_from_alsa(string? startupOff)
    {
        // no sound server to reach and an ALSA with no devices at all: what a machine without a sound card meets
        string emptyConfig = m_folder.File("asound.conf");
        File.WriteAllText(emptyConfig, "");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.Executable, "--frames", "20", "--data-dir", m_folder.File("d") }) start.ArgumentList.Add(a);
        start.Environment["ALSA_CONFIG_PATH"] = emptyConfig;
        start.Environment["PULSE_SERVER"] = "unix:" + m_folder.File("no-such-socket");
        start.Environment.Remove(StartupSwitches.Variable);
        if (startupOff is not null) start.Environment[StartupSwitches.Variable] = startupOff;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{error.Result}");
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(RaylibPlatform.NoAudioLine, lines);
        Assert.DoesNotContain("ALSA", error.Result);
        Assert.DoesNotContain("AUDIO", error.Result);
    }
}
