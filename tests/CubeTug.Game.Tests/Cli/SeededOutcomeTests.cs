using System.Text.Json;
using CubeTug;

namespace CubeTug.Game.Tests.Cli;

/// <summary>
/// Seeded autoplay runs pinned to their recorded outcomes. The trigger broad phase left these
/// unchanged (as did 30 longer seeded runs); any change in which contacts are found, in their
/// order or in the frame order shows here. Re-record only for a deliberate change of rules.
/// </summary>
public class SeededOutcomeTests
{
    [Theory]
    [InlineData(1, "0 won 48.717; 1 lost 61.2; 1 lost 68.617")]
    [InlineData(2, "0 won 35.533; 1 won 35.267; 2 lost 73.583; 2 won 35.567")]
    [InlineData(3, "0 won 39.767; 1 won 77.8; 2 won 38.583")]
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
