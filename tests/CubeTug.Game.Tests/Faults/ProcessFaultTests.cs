/*
 * Runs the game with one thing wrong around it and checks that it either plays on or stops early
 * with a clear message. Most cases run in this process through RunGame or GameRunner.Run, with
 * error text going to m_error and the log's warnings collected by OnLine. Cases that need a
 * window, another user or a second copy start a child through GameProcess and read its exit code
 * and error text instead. Disk faults are simulated by setting the static FaultInjector hooks of
 * Log and DamagedFile, which outlive a test and so have to be set back to null. Refused runs are
 * also checked for what they left behind, by comparing the data folder before and after or by
 * looking for files that must be absent.
 */
using System.Text.Json;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Content;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.Cli;

namespace CubeTug.Game.Tests.Faults;

/// <summary>
/// Faults of the process around the game: its log, its folders, its command line and its input files. Each case is
/// the fault as input, then the exit code, what is on disk, and what a person was told.
/// </summary>
public sealed class ProcessFaultTests : IDisposable
{
    // a trace line: the runs that wait for it are --debug runs
    const string PlayStarted = "Ads - banner requested";

    /// <summary>
    /// xUnit makes a new instance for each case, so the folder, the warnings and the error text
    /// start empty every time, and an assertion that finds exactly one line counts that case's
    /// output alone.
    /// </summary>
    readonly CliTestFolder m_folder = new();
    readonly List<string> m_warnings = new();
    readonly StringWriter m_error = new();

    /// <summary>
    /// Subscribed before the test body runs, so that warnings logged early in a start are caught
    /// too.
    /// </summary>
    public ProcessFaultTests() => Log.LineWritten += OnLine;

    public void Dispose()
    {
        // The event is static: without this, finished instances would stay referenced and go on
        // collecting lines from later tests.
        Log.LineWritten -= OnLine;
        // Cleared here as well as in the tests, because an assertion or exception may leave a test
        // while its injector still throws, and the next test's log would then fail.
        Log.FaultInjector = null;
        m_folder.Dispose();
    }

    void OnLine(LogLevel level, string line)
    {
        // The lock keeps additions from different threads apart. The assertions read the list
        // without it, after the run has returned.
        if (level == LogLevel.Warning) lock (m_warnings) m_warnings.Add(line);
    }

    /// <summary>
    /// Only a path: nothing creates the folder until a test or the game does, and the window size
    /// test relies on that to show that a refused run never made it.
    /// </summary>
    string Data => m_folder.File("d");

    /// <summary>
    /// Split anew on each read. Empty entries are dropped, so the newline that ends a message does
    /// not count as a second line and Assert.Single can prove that one line was printed.
    /// </summary>
    string[] ErrorLines => m_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Runs in this process, so the injectors and OnLine apply to it. The extra options follow the
    /// fixed ones, and standard output goes to a writer that is not read.
    /// </summary>
    int RunGame(params string[] more) =>
        Program.Run(new[] { "--headless", "--data-dir", Data }.Concat(more).ToArray(), new StringWriter(), m_error);

    /// <summary>
    /// Throws when the save is missing, so a call to it also asserts that the run left a save
    /// behind.
    /// </summary>
    static SavedDatas ReadSave(string folder) => SaveFileCodec.Decode(File.ReadAllBytes(Path.Combine(folder, SavedDatas.FILENAME)));

    void WriteSave(int levelProgression)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllBytes(Path.Combine(Data, SavedDatas.FILENAME), SaveFileCodec.Encode(new SavedDatas { levelProgression = levelProgression, sessionCount = 1 }));
    }

    // ---- the log ----

    [Theory]
    [InlineData(0, "No space left on device")]   // full before start
    [InlineData(10, "No space left on device")]  // fills up in play
    [InlineData(10, "Input/output error")]
    public void A_log_that_cannot_be_written_drops_its_lines_says_so_once_and_play_goes_on(int linesTaken, string failure)
    {
        // as in a --debug run, each haptic is a line: the lines run on through play
        Haptics.logRequests = true;
        int lines = 0;
        // The first linesTaken writes pass and each later one throws: with 10, calls 1 to 10 go
        // through and call 11 fails; with 0, the very first fails.
        Log.FaultInjector = _ => { if (++lines > linesTaken) throw new IOException(failure); };
        string report = m_folder.File("r.json");

        int code = RunGame("--autoplay", "--debug", "--seed", "5", "--frames", "4000", "--report", report);
        Log.FaultInjector = null;

        Assert.Equal(ExitCodes.Ok, code);
        var save = ReadSave(Data);
        Assert.NotEqual(0u, save.lastApplicationQuitTime);
        Assert.True(save.totalLevelDoneCount > 0, "no match was won: play did not go on");
        // Exactly the accepted lines are in the file, with no partial line after them. For 0 the
        // file must still exist, only empty, as ReadAllLines throws on a missing one.
        Assert.Equal(linesTaken, File.ReadAllLines(Path.Combine(Data, GameRunner.LogFileName)).Length);
        Assert.True(Log.DroppedLines > 0);
        // Many lines are dropped but exactly one warning may speak of it, and it has to carry the
        // system's own reason.
        Assert.Single(m_warnings, w => w.Contains("could not be written", StringComparison.Ordinal) && w.Contains(failure, StringComparison.Ordinal));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // The lost log lines must not count as errors of the game in the report.
        Assert.Equal(0, json.RootElement.GetProperty("errors").GetInt32());
    }

    /// <summary>
    /// Two failures at once: the start throws while each log write throws too. If the handler let
    /// the log's IOException escape, the caller would get neither the exit code nor the message, so
    /// the text is looked for in m_error, which does not depend on the log file.
    /// </summary>
    [Fact]
    public void The_failure_handler_still_reports_a_failure_when_the_log_cannot_be_written()
    {
        Log.FaultInjector = _ => throw new IOException("No space left on device");
        var options = new GameOptions { Headless = true, Frames = 10, DataDir = Data };

        int code = GameRunner.Run(options, m_error, () => throw new InvalidOperationException("boom at start-up"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("unexpected failure", m_error.ToString());
    }

    /// <summary>
    /// What already lies at the log's path when the game starts.
    /// </summary>
    public enum LogFileCase { PreviousSession, LinkToAFile, DanglingLink, AFolder }

    [Theory]
    [InlineData(LogFileCase.PreviousSession)]
    [InlineData(LogFileCase.LinkToAFile)]
    [InlineData(LogFileCase.DanglingLink)]
    [InlineData(LogFileCase.AFolder)]
    public void What_is_found_at_the_log_path_is_kept_as_the_previous_log_and_never_written_through(LogFileCase found)
    {
        Directory.CreateDirectory(Data);
        string log = Path.Combine(Data, GameRunner.LogFileName), previous = Path.Combine(Data, GameRunner.PreviousLogFileName);
        string victim = m_folder.File("victim.txt");
        switch (found)
        {
            case LogFileCase.PreviousSession: File.WriteAllText(log, "the last session's stack\n"); break;
            // Writing through the link would overwrite victim.txt, so its text is compared after
            // the run.
            case LogFileCase.LinkToAFile: File.WriteAllText(victim, "not the game's"); File.CreateSymbolicLink(log, victim); break;
            // The target is never made here, so a write through this link would show as a new
            // victim.txt.
            case LogFileCase.DanglingLink: File.CreateSymbolicLink(log, victim); break;
            case LogFileCase.AFolder: Directory.CreateDirectory(log); break;
        }

        int code = RunGame("--frames", "30");

        Assert.Equal(ExitCodes.Ok, code);
        Assert.NotNull(ReadSave(Data));
        switch (found)
        {
            case LogFileCase.PreviousSession:
                Assert.Equal("the last session's stack\n", File.ReadAllText(previous));
                Assert.Contains("Quit after 30 frames.", File.ReadAllText(log));
                break;
            case LogFileCase.LinkToAFile:
            case LogFileCase.DanglingLink:
                if (found == LogFileCase.LinkToAFile) Assert.Equal("not the game's", File.ReadAllText(victim));
                else Assert.False(File.Exists(victim));
                // The previous log is the link itself, still pointing at the victim, so the link
                // was moved and its target not copied. The next check shows that the new log is a
                // file of its own.
                Assert.Equal(victim, new FileInfo(previous).LinkTarget);
                Assert.Null(new FileInfo(log).LinkTarget);
                Assert.Contains("Quit after 30 frames.", File.ReadAllText(log));
                Assert.Contains(m_warnings, w => w.Contains("was a link to " + victim, StringComparison.Ordinal));
                break;
            // A folder is the exception: it stays where it is and the session goes without a log
            // file, which the warning has to say.
            case LogFileCase.AFolder:
                Assert.True(Directory.Exists(log));
                Assert.Contains(m_warnings, w => w.Contains("console only", StringComparison.Ordinal));
                break;
        }
    }

    // ---- the data folder ----

    public enum UnwritableFolder { AFile, UnderAFile, ProcSelf, ReadOnly, AnotherUsers }

    /// <summary>
    /// Each row is a different way for the folder to be unusable, with the words that must tell a
    /// person which one it is. An exit code alone would not tell them apart.
    /// </summary>
    [Theory]
    [InlineData(UnwritableFolder.AFile, "it is a file, not a folder")]
    [InlineData(UnwritableFolder.UnderAFile, "it cannot be made")]
    [InlineData(UnwritableFolder.ProcSelf, "files cannot be created in it")]
    [InlineData(UnwritableFolder.ReadOnly, "permission denied")]
    [InlineData(UnwritableFolder.AnotherUsers, "permission denied")]
    public async Task A_data_folder_the_game_cannot_write_ends_the_run_with_exit_2_and_one_line_before_any_window(UnwritableFolder kind, string reason)
    {
        string folder = m_folder.File("data");
        bool asNobody = false;
        switch (kind)
        {
            case UnwritableFolder.AFile: File.WriteAllText(folder, "a file"); break;
            // The parent of the wanted folder is a plain file, so no folder can be created below
            // it.
            case UnwritableFolder.UnderAFile: File.WriteAllText(m_folder.File("f"), "a file"); folder = Path.Combine(m_folder.File("f"), "data"); break;
            case UnwritableFolder.ProcSelf: folder = "/proc/self"; break;
            case UnwritableFolder.ReadOnly:
                Directory.CreateDirectory(folder);
                // Read and execute for everyone but write for no one: the folder can be entered
                // and listed, yet no file can be made in it.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                asNobody = GameProcess.IsRoot;   // modes do not bind root
                break;
            case UnwritableFolder.AnotherUsers:
                // as root: a folder of root's, run as nobody; otherwise the root folder, which is root's
                if (GameProcess.IsRoot) { Directory.CreateDirectory(folder); asNobody = true; }
                else folder = "/";
                break;
        }

        // no --headless and no display: a run that got as far as a window would fail with another code
        var (code, error) = await GameProcess.Run(new[] { "--frames", "5", "--data-dir", folder }, asNobody);

        Assert.Equal(ExitCodes.BadArguments, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(folder, line);
        Assert.Contains(reason, line);
        // A refused run must leave no trial file or log behind. /proc/self and / have entries of
        // their own, so only folders made by this test are checked for being empty.
        if (Directory.Exists(folder) && kind != UnwritableFolder.ProcSelf && folder != "/") Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    /// <summary>
    /// The data folder is usable here, so it is the missing display that stops the run. The message
    /// must also name --headless, the way to run without one.
    /// </summary>
    [Fact]
    public async Task A_window_asked_for_without_a_display_ends_with_exit_2_and_one_line_instead_of_a_crash()
    {
        var (code, error) = await GameProcess.Run(new[] { "--frames", "5", "--data-dir", Data });

        Assert.Equal(ExitCodes.BadArguments, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
    }

    /// <summary>
    /// A null reason means that the window may be tried. Empty variables count as unset, and
    /// x11Opens has three states: false refuses, while true and null (no answer) let the run go on.
    /// With a Wayland display set, even false does not refuse.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":9", null, false, "the X display :9 cannot be reached")]
    [InlineData(":9", null, true, null)]
    [InlineData(":9", null, null, null)]          // no X library to ask: the window library says
    [InlineData(null, "wayland-0", null, null)]
    [InlineData(":9", "wayland-0", false, null)]  // a Wayland session serves the window itself
    public void Whether_a_display_is_there_is_decided_from_the_environment_before_the_window_library_is_asked(
        string? display, string? wayland, bool? x11Opens, string? reason)
    {
        string? why = CubeTug.Engine.Raylib.DisplayCheck.WhyNoDisplay(true, display, wayland, () => x11Opens);

        if (reason is null) Assert.Null(why);
        else Assert.Contains(reason, why);
        // With the first argument false no display is asked for, so there is no reason to refuse
        // even when nothing is set and the X check says no.
        Assert.Null(CubeTug.Engine.Raylib.DisplayCheck.WhyNoDisplay(false, null, null, () => false));
    }

    [Fact]
    public async Task A_second_copy_on_the_same_data_folder_ends_at_once_with_exit_2_and_the_first_plays_on()
    {
        using var first = new GameProcess(new[] { "--headless", "--autoplay", "--debug", "--seed", "3", "--data-dir", Data }, waitFor: PlayStarted);
        // The second copy may start only once the first is in play; otherwise the two would race
        // for the folder and either could be the one refused.
        Assert.True(await first.WaitForLine(TimeSpan.FromSeconds(30)), "the first copy did not start: " + first.ErrorText);

        var (code, error) = await GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", Data });

        Assert.Equal(ExitCodes.BadArguments, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running", line);
        Assert.Contains(Data, line);
        // Gives the first copy time to fail if the second disturbed it. SIGTERM must then end it
        // in good order, with exit code Ok.
        await Task.Delay(300);
        first.Signal(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        Assert.Equal(ExitCodes.Ok, await first.WaitForExit(TimeSpan.FromSeconds(30)));
        int wins = ReadSave(Data).totalLevelDoneCount;

        // the hold ends with the process: the next start takes it, and finds the first one's progress
        Assert.Equal(ExitCodes.Ok, RunGame("--frames", "30"));
        // The run before this had no --autoplay, so the number of wins must be just what the first
        // copy saved.
        Assert.Equal(wins, ReadSave(Data).totalLevelDoneCount);
        // The lock file stays after the runs, so its presence alone does not mean that the folder
        // is held.
        Assert.True(File.Exists(Path.Combine(Data, DataFolderLock.FileName)));
    }

    [Fact]
    public void The_data_folder_is_held_for_the_whole_run()
    {
        DataFolderLock? during = null;
        var options = new GameOptions { Headless = true, Frames = 5, DataDir = Data };

        // The callback runs inside GameRunner.Run, so this tries to take the folder in mid-run. It
        // must get null although it asks from the same process; once Run has returned, the same
        // call succeeds.
        int code = GameRunner.Run(options, m_error, () => during = DataFolderLock.TryTake(Data));

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Null(during);
        using var after = DataFolderLock.TryTake(Data);
        Assert.NotNull(after);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_opened_or_put_aside_stops_the_run_saying_why_not_that_the_game_is_running()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Data);
        string lockPath = Path.Combine(Data, DataFolderLock.FileName);
        // A link to itself cannot be resolved, so opening the lock file through it fails for a
        // reason other than another copy holding it.
        File.CreateSymbolicLink(lockPath, lockPath);
        // such a link is moved aside before the lock is taken; here it cannot be
        DamagedFile.FaultInjector = _ => throw new IOException("Read-only file system");

        int code;
        // Dispose does not reset this hook, so the finally block has to, or later tests in the
        // process would fail whenever they put a file aside.
        try { code = RunGame("--frames", "5"); }
        finally { DamagedFile.FaultInjector = null; }

        Assert.Equal(ExitCodes.BadArguments, code);

        string line = Assert.Single(ErrorLines);
        Assert.Contains($"the data folder {Data} cannot be used", line);
        Assert.DoesNotContain("already running", line);
        Assert.False(File.Exists(Path.Combine(Data, SavedDatas.FILENAME)));
    }

    // ---- the window size ----

    [Theory]
    [InlineData("--width", "100000", ExitCodes.BadArguments)]
    [InlineData("--height", "2147483647", ExitCodes.BadArguments)]
    [InlineData("--width", "16385", ExitCodes.BadArguments)]
    [InlineData("--height", "16384", ExitCodes.Ok)]
    public void A_window_side_over_16384_is_refused_with_exit_2_and_one_line(string option, string size, int expected)
    {
        int code = RunGame("--frames", "2", option, size);

        Assert.Equal(expected, code);
        // The limit is inclusive: 16384 runs and 16385 is refused. The accepted case has no error
        // line to check and does create the data folder, so it stops here.
        if (expected == ExitCodes.Ok) return;
        string line = Assert.Single(ErrorLines);
        Assert.Contains(option, line);
        Assert.Contains("16384", line);
        Assert.False(Directory.Exists(Data));
    }

    /// <summary>
    /// Both sides shrink by the smaller of the two screen ratios and fractions are cut off. For 540
    /// by 2000 on 1920 by 1080 the ratio is 1080 / 2000 = 0.54, and 540 * 0.54 = 291.6 gives 291. A
    /// window that fits is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]        // fits: kept
    [InlineData(16384, 16384, 1280, 1024, 1024, 1024)]
    [InlineData(540, 2000, 1920, 1080, 291, 1080)]      // the shape is kept
    [InlineData(3000, 1000, 1280, 1024, 1280, 426)]
    [InlineData(4000, 4000, 0, 0, 4000, 4000)]          // no screen known: as asked
    public void A_window_larger_than_the_screen_opens_at_the_largest_size_that_fits(int width, int height, int screenWidth, int screenHeight, int fitWidth, int fitHeight)
    {
        Assert.Equal((fitWidth, fitHeight), Engine.Raylib.RaylibPlatform.FitToScreen(width, height, screenWidth, screenHeight));
    }

    // ---- --report ----

    [Theory]
    [InlineData("product.sav")]
    [InlineData("prefs.json")]
    [InlineData("player.log")]
    [InlineData("player-prev.log")]
    [InlineData("analytics.jsonl")]
    [InlineData("remote-config.json")]
    [InlineData("cubetug.lock")]
    [InlineData("product.sav.bak")]
    [InlineData("product.sav.damaged")]
    [InlineData("(a link to the save)")]
    [InlineData("(a folder)")]
    [InlineData("(the data folder)")]
    public void A_report_aimed_at_a_file_the_game_keeps_or_at_a_folder_is_refused_before_anything_is_written(string target)
    {
        // A save with known progress is put there first, so that a report written over it,
        // directly or through the link, would show.
        WriteSave(levelProgression: 7);
        File.WriteAllText(Path.Combine(Data, PreferenceStore.FileName), "{}");
        string report = target switch
        {
            "(a link to the save)" => m_folder.File("report-link.json"),
            "(a folder)" => m_folder.File("reports"),
            "(the data folder)" => Data,
            _ => Path.Combine(Data, target),
        };
        if (target == "(a link to the save)") File.CreateSymbolicLink(report, Path.Combine(Data, SavedDatas.FILENAME));
        if (target == "(a folder)") Directory.CreateDirectory(report);
        // Taken after the setup. Several of the targets do not exist at this point, so the refusal
        // has to go by the name and not by finding a file there.
        var before = Snapshot(Data);

        int code = RunGame("--frames", "5", "--report", report);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("--report", Assert.Single(ErrorLines));
        // Equal snapshots mean that nothing was changed or added, not even a log or a lock file,
        // so the check has to come before the game opens anything in the folder.
        Assert.Equal(before, Snapshot(Data));
        Assert.Equal(7, ReadSave(Data).levelProgression);
    }

    /// <summary>
    /// The counterpart of the refusals: the data folder itself is not forbidden, only the names the
    /// game uses in it.
    /// </summary>
    [Fact]
    public void A_report_of_its_own_name_in_the_data_folder_is_written()
    {
        WriteSave(levelProgression: 7);
        string report = Path.Combine(Data, "report.json");

        Assert.Equal(ExitCodes.Ok, RunGame("--frames", "5", "--report", report));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(5, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(7, ReadSave(Data).levelProgression);
    }

    [Fact]
    public async Task A_screenshot_aimed_at_the_save_is_refused_before_any_window()
    {
        WriteSave(levelProgression: 7);
        var before = Snapshot(Data);

        // out of process: without the check a window would be opened, with no display to open it on
        var (code, error) = await GameProcess.Run(new[] { "--frames", "5", "--data-dir", Data, "--screenshot", Path.Combine(Data, SavedDatas.FILENAME) });

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("--screenshot", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(before, Snapshot(Data));
    }

    /// <summary>
    /// One line per entry, sorted because the file system promises no order: a file prefs.json
    /// holding {} gives "prefs.json:e30=". Contents are compared as well as names, but a subfolder
    /// is recorded only as "folder", so changes inside one would go unseen.
    /// </summary>
    static string Snapshot(string folder)
    {
        var entries = Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal);
        return string.Join("\n", entries.Select(e => Path.GetFileName(e) + ":" + (File.Exists(e) ? Convert.ToBase64String(File.ReadAllBytes(e)) : "folder")));
    }

    // ---- sizes of input files ----

    [Fact]
    public void A_remote_configuration_over_its_limit_is_left_in_place_and_ignored_with_a_warning()
    {
        Directory.CreateDirectory(Data);
        // The padding alone is as long as the limit and the JSON around it adds 33 bytes, so the
        // file is only just too large.
        string remote = Path.Combine(Data, LocalRemoteConfig.FileName);
        // valid JSON that would change the game if it were read
        File.WriteAllText(remote, "{\"GameplayVersion\": 2, \"pad\": \"" + new string('x', (int)LocalRemoteConfig.MaxFileBytes) + "\"}");
        long length = new FileInfo(remote).Length;

        int code = RunGame("--frames", "60");

        Assert.Equal(ExitCodes.Ok, code);
        // The same length at the same path shows that the file was not moved aside, cut short or
        // replaced.
        Assert.Equal(length, new FileInfo(remote).Length);
        Assert.Contains(m_warnings, w => w.Contains(remote, StringComparison.Ordinal) && w.Contains("limit", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("game-config.json", false)]
    [InlineData("game-assets.json", false)]
    [InlineData("levels.json", false)]
    // read on a worker while the window opens, as the executable does: the failure still reaches the exit code
    [InlineData("game-config.json", true)]
    [InlineData("levels.json", true)]
    public void A_content_file_over_its_limit_ends_the_run_with_exit_3_naming_it(string file, bool readOnWorker)
    {
        string content = m_folder.File("content");
        Directory.CreateDirectory(content);
        // The whole content folder is copied, so that the one enlarged file is the only thing
        // wrong with it and the shipped content stays untouched.
        foreach (string f in Directory.GetFiles(Startup.ContentDirectory)) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        // trailing white space: still a file that would load, only far too large
        using (var stream = new FileStream(Path.Combine(content, file), FileMode.Append))
            stream.Write(System.Text.Encoding.ASCII.GetBytes(new string(' ', 5 * 1024 * 1024)));
        var options = new GameOptions { Headless = true, Frames = 10, DataDir = Data };

        // Shared by the two callbacks below. The start reads it when it is called, not when the
        // lambda is made, so it sees the task only if GameRunner.Run has called the last argument
        // first.
        Task<ContentTables>? loading = null;
        int code = readOnWorker
            ? GameRunner.Run(options, m_error, () => Startup.Start(options, loading), () => loading = Task.Run(() => ContentTables.Load(content)))
            : GameRunner.Run(options, m_error, () => GameBoot.RegisterScenes(content, new BootOptions { dataDirectory = Data }));

        // A failure on the worker has to surface where the task's result is used and give the same
        // exit code and single line as a direct read.
        Assert.Equal(ExitCodes.BadContent, code);
        string line = Assert.Single(ErrorLines);
        Assert.Contains("content/" + file, line);
        Assert.Contains("limit", line);
    }
}
