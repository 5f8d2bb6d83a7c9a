using CubeTug.Engine.Diagnostics;
using CubeTug.Game.Services;

namespace CubeTug.Game.Tests.Cli;

/// <summary>
/// The log (the console and player.log) says what a player or a bug report needs: the version and the data
/// folder, warnings and errors, the quit line. A line per haptic, per button pressed, per callback comes only with --debug.
/// </summary>
public sealed class QuietLogTests : IDisposable
{
    readonly CliTestFolder m_folder = new();
    readonly bool m_logRequests = Haptics.logRequests;

    // other tests leave the haptics unlogged or off: here they are as in the real game
    public QuietLogTests()
    {
        Haptics.logRequests = true;
        Haptics.SetActive(true);
    }

    public void Dispose()
    {
        Haptics.logRequests = m_logRequests;
        m_folder.Dispose();
    }

    static readonly string[] s_traces = { "Haptics - ", "GameConfig - OnRemoteSettingsUpdate()", "Ads - banner requested" };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_played_session_logs_its_start_and_quit_and_traces_each_event_only_with_debug(bool debug)
    {
        string data = m_folder.File("d");
        var args = new List<string> { "--headless", "--autoplay", "--seed", "1", "--frames", "1500", "--data-dir", data };
        if (debug) args.Add("--debug");

        Assert.Equal(ExitCodes.Ok, Program.Run(args.ToArray(), new StringWriter(), new StringWriter()));

        var lines = File.ReadAllLines(Path.Combine(data, GameRunner.LogFileName));
        Assert.Equal($"Cube Tug {GameCommandLine.VersionText()}, data folder {Path.GetFullPath(data)}", lines[0]);
        Assert.Equal("Quit after 1500 frames.", lines[^1]);
        foreach (var trace in s_traces)
        {
            bool logged = Array.Exists(lines, l => l.StartsWith(trace, StringComparison.Ordinal));
            Assert.True(logged == debug, $"'{trace}' {(logged ? "logged" : "not logged")} in a run {(debug ? "with" : "without")} --debug:\n{string.Join("\n", lines)}");
        }
        if (!debug) Assert.Equal(2, lines.Length);
    }

    [Fact]
    public void A_content_error_is_said_once_on_the_error_stream_and_kept_in_the_log()
    {
        var lines = new List<string>();
        void OnLine(LogLevel level, string line) => lines.Add(line);
        var error = new StringWriter();
        var console = Console.Error;
        Log.LineWritten += OnLine;
        Log.ToConsole = true;
        // in a real run the game's own line and the log's console lines share the one error stream
        Console.SetError(error);
        try
        {
            var options = new GameOptions { Headless = true, Frames = 10, DataDir = m_folder.File("d") };
            int code = GameRunner.Run(options, error, () => throw new Content.ContentLoadException("game-config.json", "levels[2].speed", "expected a number"));
            Assert.Equal(ExitCodes.BadContent, code);
        }
        finally
        {
            Console.SetError(console);
            Log.ToConsole = false;
            Log.LineWritten -= OnLine;
        }
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("levels[2].speed"));
        Assert.Contains(lines, l => l.StartsWith("Content did not load: ", StringComparison.Ordinal) && l.Contains("levels[2].speed"));
    }
}
