namespace CubeTug.Engine.Diagnostics;

/// <summary>The debug log: plain lines to the console and, once opened, to a log file.</summary>
public static class Log
{
    static StreamWriter? s_file;
    static readonly object s_gate = new();

    /// <summary>Exceptions logged since start-up; the run report counts them.</summary>
    public static int ErrorCount { get; private set; }

    /// <summary>When false, lines are kept off the console (tests, benchmarks).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Raised for every line; tests listen to it.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static void OpenFile(string path)
    {
        lock (s_gate)
        {
            s_file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (s_gate) { s_file?.Dispose(); s_file = null; }
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Exception(Exception e)
    {
        ErrorCount++;
        Write(LogLevel.Error, e.ToString());
    }

    public static void ResetCounters() => ErrorCount = 0;

    static void Write(LogLevel level, string line)
    {
        lock (s_gate)
        {
            if (ToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            s_file?.WriteLine(line);
        }
        LineWritten?.Invoke(level, line);
    }
}

public enum LogLevel { Info, Warning, Error }
