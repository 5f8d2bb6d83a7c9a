using System.Buffers;
using System.Globalization;
using System.Text.Json;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;
using Microsoft.Win32.SafeHandles;

namespace CubeTug.Game.Services;

/// <summary>
/// Analytics on the desktop: every event is appended to <see cref="FileName"/> in the data
/// folder as one JSON object a line, with its UTC time. A write that fails is reported once and
/// the game goes on.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    static readonly JsonEncodedText s_time = JsonEncodedText.Encode("time");
    static readonly JsonEncodedText s_kind = JsonEncodedText.Encode("kind");

    readonly string m_path;
    readonly string m_folder;
    // an event a level load, win and button press: the line is written into a kept buffer by a kept writer
    readonly ArrayBufferWriter<byte> m_buffer = new(256);
    readonly Utf8JsonWriter m_writer;
    bool m_reportedFailure;

    public LocalAnalytics(string dataFolder)
    {
        m_path = Path.Combine(dataFolder, FileName);
        m_folder = Path.GetDirectoryName(m_path) ?? "";
        m_writer = new Utf8JsonWriter(m_buffer);
        m_reserve = new FreeSpaceReserve(m_folder.Length > 0 ? m_folder : ".");
    }

    readonly FreeSpaceReserve m_reserve;

    /// <summary>Events not written because the disk was nearly full.</summary>
    public int droppedEvents { get; private set; }

    public string path => m_path;

    /// <summary>Test seam: the clock the events' times are read from; unset, the system's UTC time.</summary>
    internal Func<DateTime>? clockForTests { get; set; }

    public void ProgressionEvent(ProgressionStatus status, string level, string subLevel, int score)
    {
        var w = Begin("progression");
        w.WriteString("status", StatusText(status));
        w.WriteString("level", level);
        w.WriteString("subLevel", subLevel);
        w.WriteNumber("score", score);
        End(w);
    }

    public void DesignEvent(string eventId, string value)
    {
        var w = Begin("design");
        w.WriteString("eventId", eventId);
        w.WriteString("value", value);
        End(w);
    }

    public static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "Start",
        ProgressionStatus.Complete => "Complete",
        _ => "Fail",
    };

    Utf8JsonWriter Begin(string kind)
    {
        m_buffer.ResetWrittenCount();
        var w = m_writer;
        w.Reset(m_buffer);
        w.WriteStartObject();
        Span<byte> time = stackalloc byte[32];
        var now = clockForTests?.Invoke() ?? DateTime.UtcNow;
        now.TryFormat(time, out int length, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        w.WriteString(s_time, time[..length]);
        w.WriteString(s_kind, kind);
        return w;
    }

    void End(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        m_buffer.GetSpan(1)[0] = (byte)'\n';
        m_buffer.Advance(1);
        if (m_reserve.IsLow)
        {
            droppedEvents++;
            if (m_reportedFailure) return;
            m_reportedFailure = true;
            Log.Warning($"Analytics - less than {FreeSpaceReserve.Bytes / 1024} KB free on the disk of {m_path}: events are not written, to keep room for the save");
            return;
        }
        try
        {
            using var file = OpenForAppend();
            RandomAccess.Write(file, m_buffer.WrittenSpan, RandomAccess.GetLength(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (m_reportedFailure) return;
            m_reportedFailure = true;
            Log.Warning($"Analytics - could not append to {m_path}: {e.Message}");
        }
    }

    bool m_pathChecked;

    // opened for each event, as a file moved or removed meanwhile is made again; the folder only when missing.
    // Before the first, anything but a regular file at the name (a link, a pipe that would hang the start) is moved aside.
    SafeFileHandle OpenForAppend()
    {
        if (!m_pathChecked)
        {
            m_pathChecked = true;
            if (FileObstacle.MoveAside(m_path) is string aside) Log.Warning($"Analytics - {m_path} was not a file; it is moved to {aside}");
        }
        try
        {
            return File.OpenHandle(m_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (DirectoryNotFoundException) when (m_folder.Length > 0)
        {
            Directory.CreateDirectory(m_folder);
            return File.OpenHandle(m_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
    }
}
