using System.Text.Json;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Storage;

namespace CubeTug;

/// <summary>The --report JSON: frames, simulated time, matches, logged exceptions, failed saves and frame cost.</summary>
public static class RunReport
{
    public static void Write(string path, GameHost host) => Write(path, host, null);

    /// <summary>As <see cref="Write(string, GameHost)"/>, with the frame the menu was first drawn on and the time to it.</summary>
    internal static void Write(string path, GameHost host, StartupMarker? startup)
    {
        var (median, p99) = host.FrameMicros();
        string full = Path.GetFullPath(path);
        var bytes = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var json = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", host.Frames);
            json.WriteNumber("simulatedSeconds", System.Math.Round(host.SimulatedSeconds, 3));
            json.WriteStartArray("matches");
            var matches = MatchLog.matches;
            for (int i = 0; i < matches.Count; i++)
            {
                json.WriteStartObject();
                json.WriteNumber("levelIndex", matches[i].levelIndex);
                json.WriteBoolean("won", matches[i].won);
                json.WriteNumber("seconds", System.Math.Round(matches[i].seconds, 3));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteNumber("errors", Log.ErrorCount);
            json.WriteNumber("saveFailures", CubeTug.Game.Persistence.SaveHealth.failureCount);
            json.WriteStartObject("frameMicros");
            json.WriteNumber("median", System.Math.Round(median, 1));
            json.WriteNumber("p99", System.Math.Round(p99, 1));
            json.WriteEndObject();
            json.WriteNumber("allocatedBytesPerFrame", System.Math.Round(host.AllocatedBytesPerFrame(), 1));
            var (gen1, gen2) = host.OlderCollectionsAfterStartup();
            json.WriteStartObject("collectionsAfterStartup");
            json.WriteNumber("gen1", gen1);
            json.WriteNumber("gen2", gen2);
            json.WriteNumber("largestGen0PauseMilliseconds", System.Math.Round(host.LargestGen0PauseMilliseconds(), 3));
            json.WriteEndObject();
            // the whole process from its start, every thread: what the figure above leaves out
            json.WriteNumber("processAllocatedBytesPerFrame", System.Math.Round(host.ProcessAllocatedBytesPerFrame(), 1));
            json.WriteNumber("peakResidentMegabytes", System.Math.Round(System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0, 1));
            if (host.Platform is Engine.Raylib.RaylibPlatform window)
            {
                WriteMillis(json, "frameWorkMillis", window.FrameWork);
                WriteMillis(json, "presentGapMillis", window.PresentGaps);
            }
            if (startup is not null)
            {
                // 0 and null: the run ended before the menu was drawn
                json.WriteNumber("firstMenuFrame", startup.firstMenuFrame);
                if (startup.firstMenuFrame > 0) json.WriteNumber("startupMilliseconds", System.Math.Round(startup.startupMilliseconds, 1));
                else json.WriteNull("startupMilliseconds");
            }
            json.WriteEndObject();
        }
        WriteFile(full, bytes.WrittenSpan);
    }

    // A pipe or a device (--report /dev/stdout) is written into, never replaced; anything else is replaced whole
    // through a fresh temporary file, so a link at the name or beside it is never followed.
    static void WriteFile(string full, ReadOnlySpan<byte> bytes)
    {
        if (IsStreamOrDevice(full))
        {
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Write);
            stream.Write(bytes);
            return;
        }
        AtomicFile.WriteAllBytes(full, bytes);
    }

    /// <summary>True for a pipe or a device at <paramref name="full"/>, which the report is written into.</summary>
    internal static bool IsStreamOrDevice(string full)
    {
        var info = new FileInfo(full);
        if (info.LinkTarget is not null || !info.Exists || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return false;
        try
        {
            RegularFile.OpenRead(full).Dispose();
            return false;
        }
        catch (NotRegularFileException) { return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    // null until a frame past the uncounted start was shown
    static void WriteMillis(Utf8JsonWriter json, string name, FrameTimeHistogram micros)
    {
        if (micros.count == 0) { json.WriteNull(name); return; }
        json.WriteStartObject(name);
        json.WriteNumber("median", System.Math.Round(micros.Quantile(0.5) / 1000.0, 2));
        json.WriteNumber("p99", System.Math.Round(micros.Quantile(0.99) / 1000.0, 2));
        json.WriteEndObject();
    }
}
