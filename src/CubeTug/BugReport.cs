using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using CubeTug.Engine.Storage;

namespace CubeTug;

/// <summary>
/// One zip for a bug report: the newest replay, <c>player.log</c>, <c>player-prev.log</c>, the last run report
/// and <c>about.txt</c> (the game's version and the platform). Nothing else of the data folder goes in.
/// </summary>
public static class BugReport
{
    public const string ReplayEntry = "replay" + ReplayRing.Extension;
    public const string AboutEntry = "about.txt";
    /// <summary>A file larger than this is left out (and about.txt says so).</summary>
    public const long MaxEntryBytes = 16L * 1024 * 1024;

    /// <summary><c>--bug-report FILE</c>: writes the archive from the data folder and ends; exit 2 when it cannot.</summary>
    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        string dataPath, configPath;
        try
        {
            PersistentStorage.Configure(options.DataDir);
            dataPath = PersistentStorage.persistentDataPath;
            configPath = PersistentStorage.configPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cubetug: {e.Message}");
            return ExitCodes.BadArguments;
        }
        string target = options.BugReport!;
        if (OutputTarget.Refusal("--bug-report", target, dataPath, configPath) is string refusal)
        {
            error.WriteLine($"cubetug: {refusal}");
            return ExitCodes.BadArguments;
        }
        try
        {
            var about = Write(dataPath, target);
            output.WriteLine($"bug report written to {Path.GetFullPath(target)}: {about}");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cubetug: the bug report could not be written to {target}: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
            return ExitCodes.BadArguments;
        }
    }

    /// <summary>Where the settings card's button puts a report: the documents folder (the home folder without one), a new name each time.</summary>
    public static string DefaultTarget()
    {
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) folder = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(folder, $"cubetug-bug-report-{DateTime.Now:yyyyMMdd-HHmmss}.zip");
    }

    /// <summary>The settings card's button: the replay so far is written first, so the report holds this session.</summary>
    public static string? WriteFromGame(string dataPath)
    {
        ReplaySession.Current?.Save();
        string target = DefaultTarget();
        try
        {
            string kept = Write(dataPath, target);
            CubeTug.Engine.Diagnostics.Log.Info($"Bug report written to {target}: {kept}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CubeTug.Engine.Diagnostics.Log.Warning($"The bug report could not be written to {target}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the archive (whole, in one step) and returns the list of what went in.</summary>
    public static string Write(string dataPath, string target)
    {
        var entries = new List<(string name, string path)>
        {
            (ReplayEntry, ReplayRing.Slot(dataPath, 1)),
            (GameRunner.LogFileName, Path.Combine(dataPath, GameRunner.LogFileName)),
            (GameRunner.PreviousLogFileName, Path.Combine(dataPath, GameRunner.PreviousLogFileName)),
            (GameRunner.LastRunReportFileName, Path.Combine(dataPath, GameRunner.LastRunReportFileName)),
        };
        var about = new StringBuilder();
        about.Append("Cube Tug ").AppendLine(GameCommandLine.VersionText());
        about.Append("platform: ").Append(RuntimeInformation.OSDescription).Append(' ').AppendLine(RuntimeInformation.OSArchitecture.ToString());
        about.Append("runtime: ").AppendLine(RuntimeInformation.FrameworkDescription);
        about.Append("written: ").AppendLine(DateTimeOffset.UtcNow.ToString("u"));
        var kept = new List<string>();
        var zipped = new MemoryStream();
        using (var zip = new ZipArchive(zipped, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, path) in entries)
            {
                byte[]? bytes = ReadOwnFile(path, out string? missing);
                if (bytes is null) { about.Append(name).Append(": ").AppendLine(missing); continue; }
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                using (var s = entry.Open()) s.Write(bytes);
                kept.Add(name);
            }
            kept.Add(AboutEntry);
            var aboutEntry = zip.CreateEntry(AboutEntry, CompressionLevel.Optimal);
            using (var s = aboutEntry.Open()) s.Write(Encoding.UTF8.GetBytes(about.ToString()));
        }
        AtomicFile.WriteAllBytes(target, zipped.ToArray());
        return string.Join(", ", kept);
    }

    // a file of the game's own: a link, a folder or one too large is left out, never followed
    static byte[]? ReadOwnFile(string path, out string? missing)
    {
        missing = null;
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) { missing = "left out: it is a link"; return null; }
            if (!info.Exists) { missing = "none"; return null; }
            if (info.Length > MaxEntryBytes) { missing = $"left out: {info.Length} bytes, over the {MaxEntryBytes} limit"; return null; }
            if (StoredFile.IsPipeOrDevice(path)) { missing = "left out: not a plain file"; return null; }
            // the log is open for writing while the game runs
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var bytes = new byte[System.Math.Min(stream.Length, MaxEntryBytes)];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            missing = $"left out: {e.Message}";
            return null;
        }
    }
}
