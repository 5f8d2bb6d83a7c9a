/*
 * Plays a short headless game with a faked amount of free disk space, then looks at what reached
 * the data folder. The fake is a static hook and the warnings come from the static Log event, so
 * the constructor and Dispose must attach and detach them around each case.
 */
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Faults;

/// <summary>
/// A nearly full disk: below the reserve kept for the save, the log and the analytics stop writing (counted, said
/// once each) and the save still gets the space; above it they write as ever.
/// </summary>
public sealed class DiskReserveTests : IDisposable
{
    readonly CliTestFolder m_folder = new();
    readonly List<string> m_warnings = new();

    public DiskReserveTests() => Log.LineWritten += OnLine;

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        // Left set, the static hook would go on giving its fake figure to later tests.
        FreeSpaceReserve.FreeBytesForTests = null;
        m_folder.Dispose();
    }

    void OnLine(LogLevel level, string line)
    {
        // The lock keeps the list intact if lines arrive from more than one thread.
        if (level == LogLevel.Warning) lock (m_warnings) m_warnings.Add(line);
    }

    /// <summary>
    /// The limit itself counts as enough: Bytes - 1 stops the writing and Bytes allows it.
    /// </summary>
    [Theory]
    [InlineData(4096L, false)]                           // one page free
    [InlineData(FreeSpaceReserve.Bytes - 1, false)]
    [InlineData(FreeSpaceReserve.Bytes, true)]
    [InlineData(10L * 1024 * 1024 * 1024, true)]
    public void Below_the_reserve_the_log_and_the_analytics_stop_so_the_save_keeps_its_space(long freeBytes, bool written)
    {
        string data = m_folder.File("d");
        // The path argument is ignored, so whatever location is asked about reports the same
        // figure.
        FreeSpaceReserve.FreeBytesForTests = _ => freeBytes;

        int code = Program.Run(new[] { "--headless", "--autoplay", "--seed", "6", "--frames", "600", "--data-dir", data }, new StringWriter(), new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        // Checked in the low-space cases too: the save must decode and carry a quit time.
        Assert.NotEqual(0u, SaveFileCodec.Decode(File.ReadAllBytes(Path.Combine(data, SavedDatas.FILENAME))).lastApplicationQuitTime);
        string log = Path.Combine(data, "player.log"), events = Path.Combine(data, LocalAnalytics.FileName);
        // An empty file counts as not written, so a log that was created but never filled passes
        // the low-space cases.
        Assert.Equal(written, File.Exists(log) && new FileInfo(log).Length > 0);
        Assert.Equal(written, File.Exists(events) && new FileInfo(events).Length > 0);
        Assert.Equal(written, Log.DroppedLines == 0);
        Assert.Equal(written ? 0 : 1, m_warnings.Count(w => w.Contains("kept for the save")));
        Assert.Equal(written ? 0 : 1, m_warnings.Count(w => w.Contains("Analytics") && w.Contains("keep room for the save")));
        Assert.Equal(written, Directory.Exists(Path.Combine(data, "replays")) && Directory.GetFiles(Path.Combine(data, "replays")).Length > 0);
    }
}
