using System.Text;

namespace CubeTug.Engine.Diagnostics;

/// <summary>
/// The debug log: plain lines to the console and, once opened, to a log file. Writing a line never throws:
/// a line the file does not take (a full disk, an I/O error) is dropped and counted, and the first drop is
/// reported once on the console.
/// </summary>
public static class Log
{
    static FileStream? s_file;
    static Storage.FreeSpaceReserve? s_reserve;
    static string s_filePath = "";
    static bool s_dropReported;
    static byte[] s_bytes = new byte[512];
    static readonly object s_gate = new();
    static readonly string s_newLine = Environment.NewLine;

    /// <summary>Exceptions logged since start-up; the run report counts them.</summary>
    public static int ErrorCount { get; private set; }

    /// <summary>Lines the log file did not take since it was opened.</summary>
    public static int DroppedLines { get; private set; }

    /// <summary>When false, lines are kept off the console (tests, benchmarks).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Runs before each line goes to the file; a test makes it throw to stand for a failing disk.</summary>
    public static Action<string>? FaultInjector { get; set; }

    /// <summary>Raised for every line; tests listen to it.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>
    /// Starts a new log file at <paramref name="path"/>; the last session's file is kept as <paramref name="previousPath"/>.
    /// The file is created new, so a link planted at the path is never written through: it is moved aside as the
    /// previous file, with a warning. Returns false (with a warning) when no file could be opened: the lines then
    /// go to the console only.
    /// </summary>
    public static bool OpenFile(string path, string previousPath)
    {
        string? warning = null;
        lock (s_gate)
        {
            s_file?.Dispose();
            s_file = null;
            s_filePath = path;
            s_reserve = new Storage.FreeSpaceReserve(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
            DroppedLines = 0;
            s_dropReported = false;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                warning = KeepPrevious(path, previousPath);
                s_file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warning = $"The log file {path} could not be opened ({e.Message}); the log goes to the console only.";
            }
        }
        if (warning is not null) Warning(warning);
        return s_file is not null;
    }

    // Renaming moves a link itself, never its target; the new file is then created in its place.
    static string? KeepPrevious(string path, string previousPath)
    {
        var info = new FileInfo(path);
        if (!info.Exists && info.LinkTarget is null)
        {
            if (Directory.Exists(path)) throw new IOException("a folder has that name");
            return null;
        }
        string? link = info.LinkTarget;
        File.Move(path, previousPath, overwrite: true);
        return link is null ? null : $"The log file {path} was a link to {link}; it was moved aside as {previousPath} and not followed.";
    }

    public static void CloseFile()
    {
        lock (s_gate) { s_file?.Dispose(); s_file = null; }
    }

    /// <summary>
    /// When true, <see cref="Trace"/> lines are written too: a developer's run (<c>--debug</c>). Off, the log
    /// holds what a player or a bug report needs, not a line per tap.
    /// </summary>
    public static bool Traces { get; set; }

    public static void Info(string line) => Write(LogLevel.Info, line);

    /// <summary>A per-event line (a haptic, a button pressed, a callback), written only while <see cref="Traces"/> is on.</summary>
    public static void Trace(string line)
    {
        if (Traces) Write(LogLevel.Info, line);
    }

    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>A line for the log file (and listeners) only: one the caller has already put on the console its own way.</summary>
    public static void FileOnly(LogLevel level, string line) => Write(level, line, console: false);

    public static void Exception(Exception e)
    {
        ErrorCount++;
        Write(LogLevel.Error, e.ToString());
    }

    public static void ResetCounters() => ErrorCount = 0;

    static void Write(LogLevel level, string line, bool console = true)
    {
        string? dropNotice = null;
        lock (s_gate)
        {
            if (console) WriteToConsole(level, line);
            if (s_file is not null && !WriteToFile(line, out var failure) && !s_dropReported)
            {
                s_dropReported = true;
                dropNotice = $"The log file {s_filePath} could not be written ({failure}); lines it does not take are dropped and counted.";
                WriteToConsole(LogLevel.Warning, dropNotice);
            }
        }
        LineWritten?.Invoke(level, line);
        if (dropNotice is not null) LineWritten?.Invoke(LogLevel.Warning, dropNotice);
    }

    static void WriteToConsole(LogLevel level, string line)
    {
        if (!ToConsole) return;
        try
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // a console redirected to a full disk, or closed (a closed descriptor is "access denied"): there is nowhere left to say so
        }
    }

    static bool WriteToFile(string line, out string? failure)
    {
        failure = null;
        if (s_reserve is { IsLow: true })
        {
            // the last free space is the save's
            DroppedLines++;
            failure = $"less than {Storage.FreeSpaceReserve.Bytes / 1024} KB free on its disk, kept for the save";
            return false;
        }
        try
        {
            FaultInjector?.Invoke(line);
            int most = Encoding.UTF8.GetMaxByteCount(line.Length + s_newLine.Length);
            if (s_bytes.Length < most) s_bytes = new byte[System.Math.Max(most, s_bytes.Length * 2)];
            int n = Encoding.UTF8.GetBytes(line, 0, line.Length, s_bytes, 0);
            n += Encoding.UTF8.GetBytes(s_newLine, 0, s_newLine.Length, s_bytes, n);
            s_file!.Write(s_bytes, 0, n);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DroppedLines++;
            failure = e.Message;
            return false;
        }
    }
}

public enum LogLevel { Info, Warning, Error }
