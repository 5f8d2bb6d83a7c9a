using System.Text.Json;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Replay;

/// <summary>
/// The replays kept in tests/replays play back frame for frame: any change that alters what a frame does shows
/// as the first frame whose state differs. A change meant to do that re-records them with tests/replays/rerecord.sh.
/// </summary>
public class KeptReplayTests
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "replays");

    [Theory]
    [InlineData("pointer", "won")]
    [InlineData("keys", "won")]
    [InlineData("loss", "lost")]
    [InlineData("merge-chain", "chain")]
    [InlineData("person-keys", "won")]
    public void A_kept_replay_plays_its_match_again_with_every_hash_the_same(string name, string shows)
    {
        using var folder = new CliTestFolder();
        using var chains = new MergeChainWatch();
        var output = new StringWriter();
        var error = new StringWriter();
        string report = folder.File("r.json");

        int code = Program.Run(new[] { "--replay", Path.Combine(Folder, name + ".ctreplay"), "--headless", "--report", report }, output, error);

        Assert.True(code == ExitCodes.Ok, error.ToString());
        Assert.StartsWith("replay matched: ", output.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var won = json.RootElement.GetProperty("matches").EnumerateArray().Select(m => m.GetProperty("won").GetBoolean()).ToList();
        Assert.NotEmpty(won);
        switch (shows)
        {
            case "won": Assert.Contains(true, won); break;
            case "lost": Assert.Contains(false, won); break;
            case "chain": Assert.True(chains.Chains >= 1, $"{chains.Chains} merge chains"); break;
        }
    }
}
