using System.Text.Json;
using CubeTug;

namespace CubeTug.Game.Tests.Cli;

/// <summary>
/// Seeded autoplay runs pinned to the outcomes recorded before the trigger broad phase replaced
/// testing every pair: any change in which contacts are found, or in their order, shows here.
/// </summary>
public class SeededOutcomeTests
{
    [Theory]
    [InlineData(1, "0 won 42.517; 1 won 63.75; 2 lost 55.883")]
    [InlineData(2, "0 won 34.583; 1 won 124.233")]
    [InlineData(3, "0 won 38.65; 1 won 29.35; 2 won 112.65")]
    public void A_seeded_autoplay_run_plays_the_matches_it_always_played(int seed, string matches)
    {
        using var folder = new CliTestFolder();
        string report = folder.File("r.json");
        int code = Program.Run(new[] { "--headless", "--autoplay", "--frames", "12000", "--seed", seed.ToString(), "--report", report, "--data-dir", folder.File("d") }, new StringWriter(), new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var played = new List<string>();
        foreach (var m in json.RootElement.GetProperty("matches").EnumerateArray())
            played.Add($"{m.GetProperty("levelIndex").GetInt32()} {(m.GetProperty("won").GetBoolean() ? "won" : "lost")} {m.GetProperty("seconds").GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        Assert.Equal(matches, string.Join("; ", played));
    }
}
