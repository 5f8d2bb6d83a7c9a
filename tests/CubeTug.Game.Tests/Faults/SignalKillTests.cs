using System.Runtime.InteropServices;
using CubeTug.Engine.Math;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Faults;

/// <summary>
/// The real executable, playing by itself, stopped by a signal (SIGQUIT, Ctrl+\, too) at a random moment of play: it quits as through its
/// window's close button, with exit 0 and a save that holds the quit time and every win the analytics recorded.
/// </summary>
public sealed class SignalKillTests
{
    // printed once the launch check has run, so the quit time is one the game keeps
    // a trace line: the runs that wait for it are --debug runs
    const string PlayStarted = "Ads - banner requested";
    // the trace of each win: the moment of a signal is chosen by wins played, since a loaded machine plays slower
    const string Won = "Haptics - success";
    const int AtOnce = 8;

    [Theory]
    [InlineData(PosixSignal.SIGTERM, 20, 101)]
    [InlineData(PosixSignal.SIGINT, 20, 202)]
    [InlineData(PosixSignal.SIGHUP, 6, 303)]
    [InlineData(PosixSignal.SIGQUIT, 6, 404)]
    public async Task A_signal_at_any_moment_of_play_quits_through_the_quit_path_and_keeps_every_win(PosixSignal signal, int kills, int seed)
    {
        using var folder = new CliTestFolder();
        GameRandom.Seed(seed);
        var delays = new int[kills];
        var after = new int[kills];
        for (int i = 0; i < kills; i++)
        {
            after[i] = GameRandom.Range(0, 4);
            delays[i] = GameRandom.Range(0, 600);
        }

        var outcomes = new (int code, SavedDatas save, int wins)[kills];
        using var gate = new SemaphoreSlim(AtOnce);
        var runs = new Task[kills];
        for (int i = 0; i < kills; i++)
        {
            int kill = i;
            runs[i] = Task.Run(async () =>
            {
                await gate.WaitAsync();
                try { outcomes[kill] = await KillOnce(folder.File("run" + kill), seed + kill, after[kill], delays[kill], signal); }
                finally { gate.Release(); }
            });
        }
        await Task.WhenAll(runs);

        for (int i = 0; i < kills; i++)
        {
            var (code, save, wins) = outcomes[i];
            Assert.True(code == ExitCodes.Ok, $"{signal} {delays[i]} ms after win {after[i]}: exit {code}");
            Assert.NotEqual(0u, save.lastApplicationQuitTime);
            Assert.Equal(wins, save.totalLevelDoneCount);
        }
        // the signals landed at different moments of play, not all before the first win
        Assert.True(outcomes.Select(o => o.wins).Distinct().Count() >= 3, "the signals all landed at the same point of play: " + string.Join(",", outcomes.Select(o => o.wins)));
    }

    static async Task<(int, SavedDatas, int)> KillOnce(string data, int seed, int winsFirst, int delay, PosixSignal signal)
    {
        using var game = new GameProcess(new[] { "--headless", "--autoplay", "--debug", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data }, waitFor: PlayStarted, count: Won);
        Assert.True(await game.WaitForLine(TimeSpan.FromSeconds(30)), "play did not start: " + game.ErrorText);
        Assert.True(await game.WaitForCount(winsFirst, TimeSpan.FromSeconds(120)), $"{winsFirst} wins were not played: " + game.LastLines + game.ErrorText);
        await Task.Delay(delay);
        game.Signal(signal);
        int code = await game.WaitForExit(TimeSpan.FromSeconds(120));
        var save = SaveFileCodec.Decode(File.ReadAllBytes(Path.Combine(data, SavedDatas.FILENAME)));
        string events = Path.Combine(data, LocalAnalytics.FileName);
        // a signal before the first event: no file, no wins
        int wins = !File.Exists(events) ? 0 : File.ReadLines(events).Count(l => l.Contains("\"kind\":\"progression\"", StringComparison.Ordinal) && l.Contains("\"status\":\"Complete\"", StringComparison.Ordinal));
        return (code, save, wins);
    }
}
