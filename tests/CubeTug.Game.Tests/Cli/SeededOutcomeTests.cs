using System.Text.Json;
using CubeTug;

namespace CubeTug.Game.Tests.Cli;

/// <summary>
/// Seeded autoplay runs pinned to their recorded outcomes. The trigger broad phase left these
/// unchanged (as did 30 longer seeded runs); any change in which contacts are found, in their
/// order or in the frame order shows here. Re-record only for a deliberate change of rules, content or the bot's play.
/// </summary>
public class SeededOutcomeTests
{
    [Theory]
    [InlineData(1, "0 won 37.967; 1 won 42.033; 2 won 35.9; 3 won 27.233; 4 lost 38.283")]
    [InlineData(2, "0 won 35.833; 1 won 42.017; 2 won 39.733; 3 won 29.283; 4 won 33.75")]
    [InlineData(3, "0 won 37.3; 1 won 39.983; 2 won 34.217; 3 won 35.783")]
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
