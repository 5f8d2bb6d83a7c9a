/*
 * Runs the game in-process without a window and checks its exit codes, JSON report, log file and
 * quit path. The first test goes through Program.Run as the command line does; the others call
 * GameRunner.Run with a callback that records results, throws or adds an object to the world. Each
 * test has its own CliTestFolder, whose disposal also resets the game services, the match log and
 * the trace switch that runs in the same process share.
 */
using System.Text.Json;
using CubeTug;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Game.Content;

namespace CubeTug.Game.Tests.Cli;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_of_600_frames_exits_0_and_reports_them()
    {
        using var folder = new CliTestFolder();
        string report = folder.File("r.json");
        string data = folder.File("d");

        int code = Program.Run(new[] { "--headless", "--frames", "600", "--report", report, "--data-dir", data }, new StringWriter(), new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        // A headless frame advances a fixed 1/60 s, so 600 frames make 10 simulated seconds
        // however fast the machine is.
        Assert.Equal(10.0, root.GetProperty("simulatedSeconds").GetDouble(), 2);
        // Only the kind is checked, since this run need not finish a match.
        Assert.Equal(JsonValueKind.Array, root.GetProperty("matches").ValueKind);
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        Assert.True(root.GetProperty("frameMicros").GetProperty("p99").GetDouble() >= root.GetProperty("frameMicros").GetProperty("median").GetDouble());
        Assert.True(root.TryGetProperty("allocatedBytesPerFrame", out _));
        var collections = root.GetProperty("collectionsAfterStartup");
        // A gen 2 collection also collects gen 1, and .NET counts it for both, so gen1 cannot be
        // the smaller number.
        Assert.True(collections.GetProperty("gen1").GetInt32() >= collections.GetProperty("gen2").GetInt32());
        Assert.True(collections.GetProperty("largestGen0PauseMilliseconds").GetDouble() >= 0);
        // the whole process allocates at least what the main thread's measured frames do
        Assert.True(root.GetProperty("processAllocatedBytesPerFrame").GetDouble() >= root.GetProperty("allocatedBytesPerFrame").GetDouble());
        Assert.True(root.GetProperty("peakResidentMegabytes").GetDouble() > 0);
        Assert.True(File.Exists(Path.Combine(data, GameRunner.LogFileName)));
    }

    [Fact]
    public void Recorded_matches_and_logged_exceptions_reach_the_report()
    {
        using var folder = new CliTestFolder();
        string report = folder.File("r.json");
        var options = new GameOptions { Headless = true, Frames = 3, Report = report, DataDir = folder.Path };

        // The callback fills the match log and the error count inside the run, so the report can
        // be checked against known values without playing a match.
        int code = GameRunner.Run(options, new StringWriter(), () =>
        {
            MatchLog.RecordMatch(4, true, 31.5f);
            MatchLog.RecordMatch(5, false, 12f);
            Log.Exception(new InvalidOperationException("caught and logged"));
        });

        // An exception that was caught and logged raises the error count but leaves the exit code
        // at Ok.
        Assert.Equal(ExitCodes.Ok, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var matches = json.RootElement.GetProperty("matches");
        Assert.Equal(2, matches.GetArrayLength());
        Assert.Equal(4, matches[0].GetProperty("levelIndex").GetInt32());
        Assert.True(matches[0].GetProperty("won").GetBoolean());
        Assert.Equal(31.5, matches[0].GetProperty("seconds").GetDouble(), 3);
        Assert.False(matches[1].GetProperty("won").GetBoolean());
        Assert.Equal(1, json.RootElement.GetProperty("errors").GetInt32());
    }

    /// <summary>
    /// Both exception types must lead to the same exit code and name the file and the field.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Content_that_does_not_load_exits_3_naming_file_and_field(bool fromLoader)
    {
        using var folder = new CliTestFolder();
        var error = new StringWriter();
        var options = new GameOptions { Headless = true, Frames = 10, DataDir = folder.Path };
        Exception failure = fromLoader
            ? new ContentLoadException("game-config.json", "levels[2].speed", "expected a number")
            : new StartupContentException("game-config.json", "levels[2].speed", "expected a number");

        // The content error is wrapped in another exception, so the runner has to look at the
        // inner one to tell bad content from an unexpected failure.
        int code = GameRunner.Run(options, error, () => throw new InvalidOperationException("start-up failed", failure));

        Assert.Equal(ExitCodes.BadContent, code);
        Assert.Contains("game-config.json", error.ToString());
        Assert.Contains("levels[2].speed", error.ToString());
        Assert.DoesNotContain(" at ", error.ToString());
    }

    /// <summary>
    /// Unlike a content error, an unknown failure needs its stack for diagnosis, so the log must
    /// hold both the message and the frames.
    /// </summary>
    [Fact]
    public void An_unexpected_failure_exits_1_with_its_stack_in_the_log()
    {
        using var folder = new CliTestFolder();
        var options = new GameOptions { Headless = true, Frames = 10, DataDir = folder.Path };

        int code = GameRunner.Run(options, new StringWriter(), () => throw new InvalidOperationException("boom at start-up"));

        Assert.Equal(ExitCodes.Failure, code);
        string log = File.ReadAllText(Path.Combine(folder.Path, GameRunner.LogFileName));
        Assert.Contains("boom at start-up", log);
        Assert.Contains(" at ", log);
    }

    /// <summary>
    /// Reaching the limit must end the run as a normal quit does, so that components get their quit
    /// callback; stopping the loop alone would leave quitSeen false.
    /// </summary>
    [Fact]
    public void The_frame_limit_goes_through_the_quit_path()
    {
        using var folder = new CliTestFolder();
        bool quitSeen = false;
        var options = new GameOptions { Headless = true, Frames = 5, DataDir = folder.Path };

        GameRunner.Run(options, new StringWriter(), () =>
        {
            // Created inside the callback so that the probe belongs to the world of this run.
            new Engine.Core.GameObject("Probe").AddComponent<QuitProbe>().onQuit = () => quitSeen = true;
        });

        Assert.True(quitSeen);
        Assert.True(Application.isQuitting);
    }
}
