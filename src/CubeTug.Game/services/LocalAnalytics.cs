/*
 * Turns game events into lines of a local text file. Each event method starts a JSON object with
 * Begin, adds its own fields and passes the writer to End, which closes the object and appends the
 * line. The events share one memory buffer that Begin empties, so one event must be finished
 * before the next starts, and calls from two threads would mix their bytes.
 */
using System.Text;
using System.Text.Json;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Game.Services;

/// <summary>
/// Analytics on the desktop: every event is appended to <see cref="FileName"/> in the data
/// folder as one JSON object a line, with its UTC time. A write that fails is reported once and
/// the game goes on.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly string m_path;
    readonly MemoryStream m_buffer = new(256);
    bool m_reportedFailure;

    public LocalAnalytics(string dataFolder) { m_path = Path.Combine(dataFolder, FileName); }

    public string path => m_path;

    public void ProgressionEvent(ProgressionStatus status, string level, string subLevel, int score)
    {
        using var w = Begin("progression");
        w.WriteString("status", StatusText(status));
        w.WriteString("level", level);
        w.WriteString("subLevel", subLevel);
        w.WriteNumber("score", score);
        End(w);
    }

    public void DesignEvent(string eventId, string value)
    {
        using var w = Begin("design");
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
        // Drops the previous event's bytes but keeps the capacity; without this the old line would
        // be written again ahead of the new one.
        m_buffer.SetLength(0);
        var w = new Utf8JsonWriter(m_buffer);
        w.WriteStartObject();
        w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
        w.WriteString("kind", kind);
        return w;
    }

    void End(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        // The writer holds its text until flushed, so the newline has to follow or it would land
        // before the JSON.
        w.Flush();
        m_buffer.WriteByte((byte)'\n');
        try
        {
            string? folder = Path.GetDirectoryName(m_path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = new FileStream(m_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            // GetBuffer gives the whole backing array, so Length limits the write to this event's
            // bytes.
            file.Write(m_buffer.GetBuffer(), 0, (int)m_buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The flag is never cleared, so later failures stay silent even after a write has
            // succeeded.
            if (m_reportedFailure) return;
            m_reportedFailure = true;
            Log.Warning($"Analytics - could not append to {m_path}: {e.Message}");
        }
    }
}
