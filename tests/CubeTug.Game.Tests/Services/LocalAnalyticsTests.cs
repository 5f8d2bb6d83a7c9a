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
        Assert.Equal(DateTimeKind.Utc, DateTime.Parse(p.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.AdjustToUniversal).Kind);
    }

    [Fact]
    public void A_write_that_fails_is_reported_once_and_does_not_throw()
    {
        Directory.CreateDirectory(m_folder.File(LocalAnalytics.FileName)); // a folder where the file should be
        var analytics = new LocalAnalytics(m_folder.Path);

        analytics.DesignEvent("a", "clicked");
        analytics.DesignEvent("b", "clicked");

        Assert.Single(m_folder.Warnings);
    }
}
