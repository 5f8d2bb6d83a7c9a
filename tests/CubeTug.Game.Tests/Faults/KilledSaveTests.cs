using System.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Faults;

/// <summary>A process killed at random moments while it saves over and over always leaves a save file that decodes.</summary>
public sealed class KilledSaveTests
{
    const int Kills = 100;

    [Fact]
    public async Task Killing_a_process_during_repeated_saves_always_leaves_a_file_that_decodes()
    {
        string bench = BenchExecutable();
        using var folder = new CliTestFolder();
        GameRandom.Seed(4711);
        uint lastSeen = 0;
        int advanced = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(bench);
            start.ArgumentList.Add("save-loop");
            start.ArgumentList.Add(folder.Path);
            using var child = Process.Start(start)!;
            // its error stream drained, so that a child with much to say never stalls on a full pipe
            var said = new System.Text.StringBuilder();
            child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (said) said.AppendLine(e.Data); };
            child.BeginErrorReadLine();
            // the moment is chosen by saves done, then a little more: a loaded machine's slower saves change nothing
            string awaited = "saved " + GameRandom.Range(1, 13);
            string? line;
            try
            {
                do line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120));
                while (line is not null && line != awaited);
            }
            catch (TimeoutException)
            {
                bool ended = child.HasExited;
                child.Kill(entireProcessTree: true);
                lock (said) throw new TimeoutException($"kill {kill}: the save loop did not print '{awaited}' ({(ended ? "it had ended" : "still running")}): {said}");
            }
            lock (said) Assert.True(awaited == line, $"kill {kill}: the save loop ended before '{awaited}': {said}");
            await Task.Delay(GameRandom.Range(0, 5));
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(30_000), $"kill {kill}: the save loop did not end");

            var record = SaveFileCodec.Decode(File.ReadAllBytes(Path.Combine(folder.Path, SavedDatas.FILENAME)));
            Assert.Equal(record.sessionCount * 1000UL, record.softCurrency);
            if (record.sessionCount != lastSeen) advanced++;
            lastSeen = record.sessionCount;
        }
        // the kills landed at many different moments, not always on the same save
        Assert.True(advanced > Kills / 2, $"only {advanced} distinct saves seen");
    }

    /// <summary>The benchmark program, which has the save-loop verb: the build of the tests' own configuration, which is built with them.</summary>
    static string BenchExecutable()
    {
        string root = Path.GetDirectoryName(GameTestHost.ContentDirectory)!;
        string configuration = Path.GetFileName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory))!);
        string dll = Path.Combine(root, "bench", "CubeTug.Bench", "bin", configuration, "net10.0", "CubeTug.Bench.dll");
        Assert.True(File.Exists(dll), $"the benchmark program was not built with the tests: {dll}");
        return dll;
    }
}
