using System.Text.Json;
using CubeTug.Engine.Replay;
using CubeTug.Engine.Timing;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Replay;

/// <summary>The clock is part of a replay: offline coins counted from the time away come out the same however much later the replay runs.</summary>
public sealed class ReplayClockTests : IDisposable
{
    public void Dispose() => WallClock.Reset();

    [Fact]
    public void Offline_coins_collected_in_a_session_replay_the_same_a_year_later()
    {
        using var folder = new CliTestFolder();
        string data = folder.File("d");
        Directory.CreateDirectory(data);
        // the session plays 100 days ago, on a clock of its own: only a rule that reads the game's clock sees that day
        var shift = TimeSpan.FromDays(-100);
        WallClock.Source = () => DateTimeOffset.UtcNow + shift;
        long now = WallClock.UtcNow.ToUnixTimeSeconds();
        // away for 40 minutes: 200 coins are offered at the start, and the built-in player collects them
        File.WriteAllBytes(Path.Combine(data, SavedDatas.FILENAME), SaveFileCodec.Encode(new SavedDatas
        {
            sessionCount = 3, haveCompleteTutorial = true, levelProgression = 1, totalLevelDoneCount = 1,
            lastApplicationQuitTime = (uint)(now - 40 * 60), lastApplicationLaunchTime = (uint)(now - 50 * 60), firstApplicationLaunchTime = (uint)(now - 86400),
        }));
        string file = folder.File("away.ctreplay");
        string recorded = folder.File("recorded.json");
        Assert.Equal(ExitCodes.Ok, Program.Run(new[] { "--headless", "--autoplay", "--seed", "4", "--frames", "900", "--data-dir", data, "--record", file, "--report", recorded }, new StringWriter(), new StringWriter()));
        Assert.NotEmpty(ReplayFile.Read(file).ClockMillis);
        // 40 minutes at 5 coins a minute, not the 8 hours a rule reading the system clock would count
        var saved = SaveFileCodec.Decode(File.ReadAllBytes(Path.Combine(data, SavedDatas.FILENAME)));
        Assert.Equal(200UL, saved.softCurrency);

        // a year on, the time away would be past the 8-hour cap: only the recorded clock gives the same coins
        shift = TimeSpan.FromDays(365);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(new[] { "--replay", file, "--headless" }, output, error);

        Assert.True(code == ExitCodes.Ok, error.ToString());
        Assert.StartsWith("replay matched", output.ToString());
    }
}
