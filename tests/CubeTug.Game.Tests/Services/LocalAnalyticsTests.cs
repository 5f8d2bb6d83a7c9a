/*
 * Checks the analytics log, a text file with one JSON object per line, by writing events into a
 * temporary folder and reading the file back. The tests cover appending to an existing file, the
 * exact bytes of the output, recovery after the file or folder has been deleted, and a path that
 * can't be written. TestDataFolder supplies the folder and collects the warnings the tests count.
 */
using System.Text.Json;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Services;

public sealed class LocalAnalyticsTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Events_are_appended_one_json_object_a_line()
    {
        // A line is already there, so the three lines counted below show that a new writer appends
        // instead of starting the file over.
        File.WriteAllText(m_folder.File(LocalAnalytics.FileName), "{\"earlier\":true}\n");
        var analytics = new LocalAnalytics(m_folder.Path);

        analytics.ProgressionEvent(ProgressionStatus.Complete, "3", "", -1);
        analytics.DesignEvent("StartButton", "clicked");

        string[] lines = File.ReadAllLines(m_folder.File(LocalAnalytics.FileName));
        Assert.Equal(3, lines.Length);
        using var progression = JsonDocument.Parse(lines[1]);
        using var design = JsonDocument.Parse(lines[2]);
        var p = progression.RootElement;
        var d = design.RootElement;
        Assert.Equal(("progression", "Complete", "3", "", -1), (p.GetProperty("kind").GetString(), p.GetProperty("status").GetString(),
            p.GetProperty("level").GetString(), p.GetProperty("subLevel").GetString(), p.GetProperty("score").GetInt32()));
        Assert.Equal(("design", "StartButton", "clicked"), (d.GetProperty("kind").GetString(), d.GetProperty("eventId").GetString(), d.GetProperty("value").GetString()));
        // With AdjustToUniversal the kind is Utc only if the text carries a zone, such as a final
        // Z; a time without one would parse as Unspecified.
        Assert.Equal(DateTimeKind.Utc, DateTime.Parse(p.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.AdjustToUniversal).Kind);
    }

    [Fact]
    public void Lines_are_byte_for_byte_as_before_escapes_included()
    {
        // The fixed clock makes the text repeatable, and its 46 milliseconds show that the
        // fraction is padded to three digits, .046.
        var analytics = new LocalAnalytics(m_folder.Path) { clockForTests = () => new DateTime(2026, 12, 24, 17, 40, 1, 46, DateTimeKind.Utc) };

        analytics.ProgressionEvent(ProgressionStatus.Start, "12", "", -1);
        analytics.ProgressionEvent(ProgressionStatus.Fail, "0", "sub \"x\" ü <&>", int.MinValue);
        analytics.DesignEvent("Über\tKnopf/+", "clicked\n");

        // as the writer made them before it kept its buffer, with the same clock
        const string earlier =
            "{\"time\":\"2026-12-24T17:40:01.046Z\",\"kind\":\"progression\",\"status\":\"Start\",\"level\":\"12\",\"subLevel\":\"\",\"score\":-1}\n" +
            "{\"time\":\"2026-12-24T17:40:01.046Z\",\"kind\":\"progression\",\"status\":\"Fail\",\"level\":\"0\",\"subLevel\":\"sub \\u0022x\\u0022 \\u00FC \\u003C\\u0026\\u003E\",\"score\":-2147483648}\n" +
            "{\"time\":\"2026-12-24T17:40:01.046Z\",\"kind\":\"design\",\"eventId\":\"\\u00DCber\\tKnopf/\\u002B\",\"value\":\"clicked\\n\"}\n";
        // Comparing the whole text also pins the order of the fields and the newline that ends the
        // last line.
        Assert.Equal(earlier, File.ReadAllText(m_folder.File(LocalAnalytics.FileName)));
    }

    [Fact]
    public void Events_after_the_file_or_its_folder_is_removed_start_them_again()
    {
        // This folder does not exist yet, so the first event already has to create it.
        string folder = Path.Combine(m_folder.Path, "events");
        var analytics = new LocalAnalytics(folder);

        analytics.DesignEvent("a", "clicked");
        File.Delete(analytics.path);
        analytics.DesignEvent("b", "clicked");
        // Only event b is in the file: it was created anew, and the writer did not go on writing
        // to the deleted one.
        Assert.Single(File.ReadAllLines(analytics.path));
        Directory.Delete(folder, recursive: true);
        analytics.DesignEvent("c", "clicked");

        Assert.Contains("\"c\"", Assert.Single(File.ReadAllLines(analytics.path)));
        Assert.Empty(m_folder.Warnings);
    }

    [Fact]
    public void A_write_that_fails_is_reported_once_and_does_not_throw()
    {
        Directory.CreateDirectory(m_folder.File(LocalAnalytics.FileName)); // a folder where the file should be
        var analytics = new LocalAnalytics(m_folder.Path);

        analytics.DesignEvent("a", "clicked");
        analytics.DesignEvent("b", "clicked");

        // Both events fail on the same folder, yet only the first failure gives a warning, so a
        // lasting fault does not flood the log.
        Assert.Single(m_folder.Warnings);
    }
}
