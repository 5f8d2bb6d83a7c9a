/*
 * Drives the program through Program.Run with real arguments, so recording, replaying, the ring of
 * recent sessions and the bug report are tested from the command line down to the files they
 * leave. Most tests first make a session with Record or Run in a temporary folder, then replay it
 * or read its files back with ReplayFile. To prove that a replay can fail, two tests alter a good
 * recording: one changes a frame through Rewrite, the other changes only the header. Failures are
 * judged by exit code and by a single line on the error writer.
 */
using System.IO.Compression;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Replay;
using CubeTug.Engine.Storage;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Replay;

/// <summary>Recording and replaying through the command line, as a player or a developer does it.</summary>
public class ReplayCommandTests
{
    /// <summary>
    /// Gives each call its own writers, so a test that runs the program several times sees only the
    /// text of the run it asks about.
    /// </summary>
    static int Run(out string output, out string error, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e);
        output = o.ToString();
        error = e.ToString();
        return code;
    }

    /// <summary>
    /// Records a headless session of 3600 frames and returns the replay's path. The data folder is
    /// named after the recording, so two recordings in one test folder don't share saves. A failed
    /// recording stops the test here, with the program's own error as the message.
    /// </summary>
    static string Record(CliTestFolder folder, string name, params string[] args)
    {
        string file = folder.File(name + ".ctreplay");
        int code = Run(out _, out string error, new[] { "--headless", "--frames", "3600", "--data-dir", folder.File("d-" + name), "--record", file }.Concat(args).ToArray());
        Assert.True(code == ExitCodes.Ok, error);
        return file;
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("keys")]
    [InlineData("gamepad")]
    public void A_recorded_session_replays_with_every_hash_the_same(string mode)
    {
        using var folder = new CliTestFolder();
        string file = Record(folder, mode, "--autoplay-input", mode, "--seed", "3");

        int code = Run(out string output, out string error, "--replay", file, "--headless");

        Assert.True(code == ExitCodes.Ok, error);
        // One state hash is taken every 60 frames, so 3600 frames give 3600 / 60 = 60.
        Assert.Equal("replay matched: 3600 frames, 60 state hashes", output.Trim());
        // the first level loads behind the menu, with the random state it starts from
        var starts = ReplayFile.Read(file).Header.matchStarts;
        Assert.NotEmpty(starts);
        Assert.True(starts[0].frame < 300 && starts[0].draws >= 0, starts[0].ToString());
    }

    [Fact]
    public void A_frame_that_plays_differently_stops_the_replay_naming_the_first_hash_that_differs()
    {
        using var folder = new CliTestFolder();
        var replay = ReplayFile.Read(Record(folder, "base", "--autoplay", "--seed", "3"));
        // one random draw more at frame 1000, as a rule that drew once more would take: the state differs from there on
        string changed = folder.File("changed.ctreplay");
        // Hashes fall on multiples of 60. The last before the change is 16 * 60 = 960 and still
        // agrees; the first after it is 17 * 60 = 1020, which is where the replay must stop.
        // Rewrite keeps the recorded hashes, so the altered frame is compared with the state of
        // the unaltered run.
        File.WriteAllBytes(changed, Rewrite(replay, (i, s) => { if (i == 1000) s.sourceDraws++; return s; }));

        int code = Run(out _, out string error, "--replay", changed, "--headless");

        Assert.Equal(ExitCodes.ReplayDiffers, code);
        Assert.StartsWith("cubetug: the replay differs from its recording at frame 1020: state hash", error);
        Assert.Contains("(the same at frame 960)", error);
        Assert.Single(error.Trim().Split('\n'));
    }

    [Theory]
    [InlineData("version", "it was recorded by version 0.0.1-other; this is version")]
    [InlineData("content", "it was recorded over other content")]
    [InlineData("file", "it carries a file this build does not start from (notes.txt)")]
    public void A_replay_from_another_build_or_content_is_refused_with_one_line(string change, string says)
    {
        using var folder = new CliTestFolder();
        var replay = ReplayFile.Read(Record(folder, "base", "--autoplay", "--seed", "3"));
        var h = replay.Header;
        // Only the header is altered and the body is written back as it was, so a refusal can come
        // from nothing but the changed field.
        switch (change)
        {
            case "version": h.gameVersion = "0.0.1-other"; break;
            case "content": h.contentHash = "0123456789abcdef"; break;
            case "file": h.files["notes.txt"] = new byte[] { 1 }; break;
        }
        string other = folder.File("other.ctreplay");
        File.WriteAllBytes(other, ReplayFile.Encode(h, replay.Body));

        int code = Run(out _, out string error, "--replay", other, "--headless");

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(says, error);
        Assert.Single(error.Trim().Split('\n'));
    }

    [Fact]
    public void The_data_folder_keeps_the_last_sessions_replays_unless_the_player_turned_it_off()
    {
        using var folder = new CliTestFolder();
        string data = folder.File("d");
        // Four sessions with seeds 0 to 3 go into a ring of three. Slot 1 holds the newest, seed
        // 3, and slot 3 the oldest kept, seed 1; seed 0 has dropped out.
        for (int i = 0; i < 4; i++)
            Assert.Equal(ExitCodes.Ok, Run(out _, out _, "--headless", "--autoplay", "--seed", i.ToString(), "--frames", "120", "--data-dir", data));
        string ring = Path.Combine(data, ReplayRing.FolderName);
        Assert.Equal(new[] { "last-1.ctreplay", "last-2.ctreplay", "last-3.ctreplay" }, Directory.GetFiles(ring).Select(Path.GetFileName).Order());
        Assert.Equal(3, ReplayFile.Read(Path.Combine(ring, "last-1.ctreplay")).Header.seed);
        Assert.Equal(1, ReplayFile.Read(Path.Combine(ring, "last-3.ctreplay")).Header.seed);

        var prefs = PreferenceStore.Open(Path.Combine(data, PreferenceStore.FileName));
        prefs.SetInt(ReplayRing.PreferenceKey, 0);
        prefs.Save();
        // With the preference at 0, the session with seed 9 must leave the ring alone, so slot 1
        // still holds seed 3.
        Assert.Equal(ExitCodes.Ok, Run(out _, out _, "--headless", "--autoplay", "--seed", "9", "--frames", "120", "--data-dir", data));
        Assert.Equal(3, ReplayFile.Read(Path.Combine(ring, "last-1.ctreplay")).Header.seed);
    }

    [Fact]
    public async Task A_session_whose_save_is_a_pipe_plays_unrecorded_and_never_waits_on_it()
    {
        // The test needs mkfifo, so on other systems it returns early and passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new CliTestFolder();
        string data = folder.File("d");
        Directory.CreateDirectory(data);
        System.Diagnostics.Process.Start("mkfifo", Path.Combine(data, CubeTug.Game.Persistence.SavedDatas.FILENAME))!.WaitForExit();

        // Opening a pipe for reading blocks until something opens it for writing, and nothing does
        // here. The session runs on a task so that a blocked run fails after a minute instead of
        // hanging the whole test run.
        var run = Task.Run(() => Run(out _, out _, "--headless", "--autoplay", "--seed", "1", "--frames", "120", "--data-dir", data));

        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(1))) == run, "the run waited on the pipe");
        Assert.False(File.Exists(ReplayRing.Slot(data, 1)));
    }

    [Fact]
    public void A_bug_report_holds_the_last_replay_the_logs_the_last_run_report_and_the_platform_and_nothing_else()
    {
        using var folder = new CliTestFolder();
        string data = folder.File("d");
        Assert.Equal(ExitCodes.Ok, Run(out _, out _, "--headless", "--autoplay", "--seed", "1", "--frames", "120", "--data-dir", data));
        // The second run gives the report something to choose between: the replay inside must
        // carry seed 2, the later session.
        Assert.Equal(ExitCodes.Ok, Run(out _, out _, "--headless", "--autoplay", "--seed", "2", "--frames", "120", "--data-dir", data));
        string zip = folder.File("bug.zip");

        int code = Run(out string output, out string error, "--bug-report", zip, "--data-dir", data);

        Assert.True(code == ExitCodes.Ok, error);
        Assert.StartsWith("bug report written to ", output);
        using var archive = ZipFile.OpenRead(zip);
        // The full sorted list is compared, so a file added to the report fails the test as surely
        // as a missing one.
        Assert.Equal(new[] { "about.txt", "last-run.json", "player-prev.log", "player.log", "replay.ctreplay" }, archive.Entries.Select(e => e.FullName).Order());
        using var replay = new MemoryStream();
        using (var s = archive.GetEntry("replay.ctreplay")!.Open()) s.CopyTo(replay);
        Assert.Equal(2, ReplayFile.Decode(replay.ToArray()).Header.seed);
        using var about = new StreamReader(archive.GetEntry("about.txt")!.Open());
        string text = about.ReadToEnd();
        Assert.StartsWith("Cube Tug " + GameCommandLine.VersionText(), text);
        Assert.Contains("platform: ", text);
    }

    /// <summary>The replay's frames written again, each frame's signals passed through <paramref name="change"/>.</summary>
    internal static byte[] Rewrite(ReplayData replay, Func<long, FrameSignals, FrameSignals> change)
    {
        var decoder = new ReplayFrameDecoder();
        // The input state is shared: the decoder fills it for each frame and the encoder writes
        // from it. Both coders live for the whole loop, so frames must pass through in order, from
        // the first.
        var encoder = new ReplayFrameEncoder();
        var input = new InputState();
        var body = new ReplayBuffer();
        var clock = new List<long>();
        int position = 0;
        while (position < replay.Body.Length)
        {
            var cursor = new ReplayCursor(replay.Body.AsSpan(position));
            // The list is reused, so it is emptied before each frame to hold only that frame's
            // clock readings.
            clock.Clear();
            // Taken before the read, so the index passed to the change counts from 0.
            long index = decoder.Frames;
            uint? hash = decoder.Read(ref cursor, input, out var signals, clock);
            // The cursor counts from the start of its slice, so its position is added to the
            // running one.
            position += cursor.Position;
            // A frame without a recorded hash hands the encoder 0.
            encoder.Write(body, input, change(index, signals), clock.ToArray(), hash ?? 0);
        }
        return ReplayFile.Encode(replay.Header, body.Span);
    }
}
