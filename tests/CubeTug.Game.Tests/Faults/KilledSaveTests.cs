using System.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Cli;
using CubeTug.Game.Tests.Persistence;
using Xunit.Abstractions;

namespace CubeTug.Game.Tests.Faults;

/// <summary>
/// A process killed at random moments while it saves over and over always leaves a save file that decodes;
/// one killed while its start repairs damaged files always leaves the last good progress for the next start.
/// </summary>
public sealed class KilledSaveTests(ITestOutputHelper output)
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

    [Fact]
    public async Task Killing_a_start_while_it_repairs_a_damaged_save_always_leaves_the_backups_progress_for_the_next_start()
    {
        string bench = BenchExecutable();
        using var folder = new TestDataFolder();
        var good = new SavedDatas { softCurrency = 500, levelProgression = 9, totalLevelDoneCount = 9, haveCompleteTutorial = true, sessionCount = 3 };
        GameRandom.Seed(1913);
        // where each kill landed: before the damaged save was copied aside, before the good record was written over it, after
        var landed = new int[3];
        for (int kill = 0; kill < Kills; kill++)
        {
            foreach (string file in Directory.GetFiles(folder.Path)) File.Delete(file);
            File.WriteAllBytes(folder.SavePath, new byte[] { 0x00, 0x01, 0x42, 0x13 });
            File.WriteAllBytes(folder.SavePath + AtomicFile.BackupSuffix, SaveFileCodec.Encode(good));
            File.WriteAllText(folder.PrefsPath, "{\"int\":{");
            File.WriteAllText(folder.PrefsPath + AtomicFile.BackupSuffix, $"{{\"float\":{{\"{PlayerPrefKey.MusicVolume}\":0.25}}}}");

            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(bench);
            start.ArgumentList.Add("repair-start");
            start.ArgumentList.Add(folder.Path);
            using var child = Process.Start(start)!;
            string? ready;
            try { ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)); }
            catch (TimeoutException) { child.Kill(entireProcessTree: true); throw; }
            Assert.Equal("ready", ready);
            // the child's repair takes four steps of a few milliseconds each
            await Task.Delay(GameRandom.Range(0, 45));
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(30_000), $"kill {kill}: the start did not end");
            bool copied = File.Exists(folder.SavePath + DamagedFile.Suffix);
            bool written = copied && !File.ReadAllBytes(folder.SavePath).SequenceEqual(new byte[] { 0x00, 0x01, 0x42, 0x13 });
            landed[written ? 2 : copied ? 1 : 0]++;

            // the next start, here in the test's process
            var next = SavedDatas.LoadDatas();
            Assert.True(next.softCurrency >= good.softCurrency && next.levelProgression >= good.levelProgression,
                $"kill {kill}: the next start has {next.softCurrency} coins at level {next.levelProgression}; on disk: {string.Join(", ", Directory.GetFiles(folder.Path).Select(Path.GetFileName))}");
            Assert.Equal(0.25f, PreferenceStore.Open(folder.PrefsPath).GetFloat(PlayerPrefKey.MusicVolume));
        }
        output.WriteLine($"kills before the copy aside: {landed[0]}, between the copy and the write back: {landed[1]}, after: {landed[2]}");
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
