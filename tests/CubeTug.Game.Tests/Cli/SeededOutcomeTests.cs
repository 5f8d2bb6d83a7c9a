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
    [InlineData(1, "0 won 40.133; 1 won 54.883; 2 won 42")]
    [InlineData(2, "0 won 35.333; 1 won 25.983; 2 won 45.067; 3 won 83.017")]
    [InlineData(3, "0 won 35.9; 1 won 51.033; 2 won 42.75; 3 won 26.75; 4 won 31.75")]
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
