/*
 * Puts pipes, links, devices, folders and damaged bytes where the game expects its files, then
 * runs the game and checks the exit code, the warnings and the disk. Most cases go through
 * RunGame, which plays in this process; the content cases call GameRunner with their own content
 * folder, and the read-only folder case starts a real process. Plant makes the obstacle, Victim is
 * what its links point at, and IsRegular and IsFifoOrDevice tell afterwards what stands at a path.
 * Warnings are collected from the static Log event between the constructor and Dispose.
 */
using System.Diagnostics;
using System.Text;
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
/// What a person (or a mistake) can put where the game reads or writes a file: pipes, links, devices, folders,
/// bytes that are not UTF-8. The game never waits on them, never writes through them, never replaces them,
/// and still plays. Each case: the thing at the name, then the exit code and what is on disk afterwards.
/// </summary>
public sealed class ForeignFileTests : IDisposable
{
    readonly CliTestFolder m_folder = new();
    readonly List<string> m_warnings = new();
    /// <summary>
    /// Receives the error output of the in-process runs, both for checking the lines and for
    /// explaining an unexpected exit code.
    /// </summary>
    readonly StringWriter m_error = new();

    public ForeignFileTests() => Log.LineWritten += OnLine;

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        m_folder.Dispose();
    }

    void OnLine(LogLevel level, string line)
    {
        // The lock keeps the list intact if lines arrive from more than one thread.
        if (level == LogLevel.Warning) lock (m_warnings) m_warnings.Add(line);
    }

    string Data => m_folder.File("d");
    string Victim => m_folder.File("victim.txt");

    /// <summary>
    /// Adds "--frames 90" unless the caller gives its own count, so RunGame("--report", path) plays
    /// 90 frames, the number the report tests expect to read back.
    /// </summary>
    int RunGame(params string[] more) =>
        Program.Run(new[] { "--headless", "--data-dir", Data }.Concat(more.Contains("--frames") ? more : more.Append("--frames").Append("90")).ToArray(), new StringWriter(), m_error);

    /// <summary>
    /// Waiting for mkfifo to exit makes sure the pipe is there before the caller goes on.
    /// </summary>
    static void MakeFifo(string path) => Process.Start("mkfifo", path)!.WaitForExit();

    /// <summary>
    /// A link is ruled out first, so a link to a device doesn't count as a device. The length test
    /// comes before IsRegular, which has to open the path.
    /// </summary>
    static bool IsFifoOrDevice(string path) => File.Exists(path) && new FileInfo(path).LinkTarget is null && new FileInfo(path).Length == 0 && !IsRegular(path);

    /// <summary>
    /// Decides by opening the path with the game's own RegularFile and catching its refusal. Other
    /// exceptions pass through and fail the test.
    /// </summary>
    static bool IsRegular(string path)
    {
        try { RegularFile.OpenRead(path).Dispose(); return true; }
        catch (NotRegularFileException) { return false; }
    }

    /// <summary>
    /// The two links to Victim differ only in whether the target exists: "link to a file" writes
    /// "precious" into it first, while "dangling link" leaves it absent. A changed text or a newly
    /// made file then shows that something wrote through the link. A name without a case here
    /// plants nothing.
    /// </summary>
    void Plant(string path, string what)
    {
        switch (what)
        {
            case "pipe": MakeFifo(path); break;
            case "link to a file": File.WriteAllText(Victim, "precious"); File.CreateSymbolicLink(path, Victim); break;
            case "dangling link": File.CreateSymbolicLink(path, Victim); break;
            case "folder": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside.txt"), "kept"); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
    }

    // ---- files in the data folder the game writes in place ----

    public static TheoryData<string, string> ObstacleCases => new()
    {
        // the file, what is at its name: moved aside as .damaged, never followed, and a regular file made
        { LocalAnalytics.FileName, "pipe" },
        { LocalAnalytics.FileName, "link to a file" },
        { LocalAnalytics.FileName, "dangling link" },
        { DataFolderLock.FileName, "dangling link" },
        { DataFolderLock.FileName, "link to a file" },
        { DataFolderLock.FileName, "folder" },
        { DataFolderLock.FileName, "pipe" },
    };

    /// <summary>
    /// The game runs on another thread with a limit of 60 seconds, so an open that blocks on a pipe
    /// ends as a timeout instead of hanging the test run.
    /// </summary>
    [Theory]
    [MemberData(nameof(ObstacleCases))]
    public async Task Anything_but_a_file_where_the_game_writes_in_place_is_moved_aside_and_never_written_through(string file, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Data);
        string path = Path.Combine(Data, file);
        Plant(path, what);

        // a pipe opened as a file waits for a reader for ever
        int code = await Task.Run(() => RunGame("--autoplay", "--seed", "3", "--frames", "600")).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {m_error}");
        Assert.NotEqual(0u, SaveFileCodec.Decode(File.ReadAllBytes(Path.Combine(Data, SavedDatas.FILENAME))).lastApplicationQuitTime);
        // The separate LinkTarget check is needed because a link leading to a regular file could
        // otherwise pass for one.
        Assert.True(IsRegular(path) && new FileInfo(path).LinkTarget is null, $"{file} is not a regular file of its own");
        string aside = path + DamagedFile.Suffix;
        // The obstacle itself must have been moved, not a copy or a replacement: the folder still
        // holds its file, a link is still a link and a pipe is still a pipe.
        if (what == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else Assert.True(new FileInfo(aside).LinkTarget is not null || IsFifoOrDevice(aside), $"{aside} is not what was there");
        if (what == "link to a file") Assert.Equal("precious", File.ReadAllText(Victim));
        // Victim was never created in this case, so its existence would mean the game opened the
        // link for writing.
        if (what == "dangling link") Assert.False(Path.Exists(Victim), "the link's target was created");
        if (file == LocalAnalytics.FileName) Assert.NotEmpty(File.ReadAllLines(path));
        Assert.Contains(m_warnings, w => w.Contains(path, StringComparison.Ordinal));
    }

    // ---- files the game reads and never writes ----

    static readonly byte[] s_bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// An empty JSON text means the obstacle is planted by its name; otherwise the text is written
    /// as bytes. C# reads up to four hex digits after \x, so the character following \xFF must not
    /// be one: "\xFFV" gives the intended byte, whereas "\xFFe" would become the single character
    /// U+0FFE.
    /// </summary>
    public static TheoryData<string, string, bool> RemoteConfigCases => new()
    {
        // what is at remote-config.json, then whether it is used (else ignored with a warning and left where it is)
        { "pipe", "", false },
        { "link to /dev/zero", "", false },
        { "an invalid UTF-8 byte in a name", "{\"Gameplay\xFFVersion\": 2}", false },
        { "an invalid UTF-8 byte in a value", "{\"GameplayVersion\": \"2\xFF\"}", false },
        { "a byte-order mark", "{\"GameplayVersion\": 2}", true },
    };

    [Theory]
    [MemberData(nameof(RemoteConfigCases))]
    public void A_remote_configuration_that_is_not_a_usable_file_never_stops_the_start_and_is_left_in_place(string what, string json, bool used)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Data);
        string path = Path.Combine(Data, LocalRemoteConfig.FileName);
        if (json.Length > 0)
        {
            // \xFF in the text stands for the one raw byte 0xFF
            byte[] bytes = Encoding.Latin1.GetBytes(json);
            // The description also steers the test: the word "mark" in it puts the three
            // byte-order bytes in front of the text.
            File.WriteAllBytes(path, what.Contains("mark") ? s_bom.Concat(bytes).ToArray() : bytes);
        }
        else Plant(path, what);
        string report = m_folder.File("r.json");

        int code = RunGame("--autoplay", "--seed", "4", "--frames", "900", "--report", report);

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {m_error}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("firstMenuFrame").GetInt32() > 0, "the menu was never shown");
        // A file that is used gives its "2"; an ignored one leaves the value at "0".
        Assert.Equal(used ? "2" : "0", GameServices.Current.remoteConfig.GetValue(LocalRemoteConfig.GameplayVersionKey));
        // A warning naming the path is required when the file is ignored and forbidden when it is
        // used.
        Assert.Equal(!used, m_warnings.Any(w => w.Contains(path, StringComparison.Ordinal)));
        Assert.True(Path.Exists(path) || new FileInfo(path).LinkTarget is not null);
    }

    /// <summary>
    /// Each text holds a sound music volume of 0.25 and one stray 0xFF byte elsewhere: in a
    /// neighbouring key, in a string value or in a section's name. The volume has to survive all
    /// three.
    /// </summary>
    public static TheoryData<string, string, string, float> PrefsCases => new()
    {
        // the damage, the file, then the entry that holds and its value afterwards
        { "in a key", $"{{\"float\":{{\"{PlayerPrefKey.MusicVolume}\":0.25,\"sfx\xFFVolume\":0.5}}}}", PlayerPrefKey.MusicVolume, 0.25f },
        { "in a string", $"{{\"float\":{{\"{PlayerPrefKey.MusicVolume}\":0.25}},\"string\":{{\"name\":\"a\xFF\"}}}}", PlayerPrefKey.MusicVolume, 0.25f },
        { "in a section's name", $"{{\"float\":{{\"{PlayerPrefKey.MusicVolume}\":0.25}},\"str\xFFing\":{{}}}}", PlayerPrefKey.MusicVolume, 0.25f },
    };

    [Theory]
    [MemberData(nameof(PrefsCases))]
    public void An_invalid_utf8_byte_in_the_preference_store_damages_only_its_entry(string where, string text, string key, float value)
    {
        // The parameter only labels the case in the test's name; the discard counts as its use.
        _ = where;
        Directory.CreateDirectory(Data);
        string path = Path.Combine(Data, PreferenceStore.FileName);
        byte[] original = Encoding.Latin1.GetBytes(text);
        File.WriteAllBytes(path, original);
        string report = m_folder.File("r.json");

        int code = RunGame("--autoplay", "--seed", "4", "--frames", "900", "--report", report);

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {m_error}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("firstMenuFrame").GetInt32() > 0, "the menu was never shown");
        // Opens the store again from disk, so the value comes from what the run left there and not
        // from memory.
        Assert.Equal(value, PreferenceStore.Open(path).GetFloat(key));
        // The file set aside must match the damaged one byte for byte, with the bad byte still in
        // it.
        Assert.Equal(original, File.ReadAllBytes(path + DamagedFile.Suffix));
        // the file written back is valid UTF-8 throughout
        new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(path));
    }

    public static TheoryData<string, string> ContentCases => new()
    {
        // the file, what is in its place: exit 3 naming it, at once
        { "game-config.json", "pipe" },
        { "levels.json", "link to /dev/zero" },
        { ContentTables.NicknamesFile, "pipe" },
        { ContentTables.NicknamesFile, "over the limit" },
    };

    [Theory]
    [MemberData(nameof(ContentCases))]
    public async Task A_content_file_that_is_a_pipe_a_device_or_too_large_ends_the_start_at_once_with_exit_3(string file, string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string content = m_folder.File("content");
        Directory.CreateDirectory(content);
        // Starts from a full copy of the real content, so the file under test is the only thing
        // wrong with the folder.
        foreach (string f in Directory.GetFiles(Startup.ContentDirectory)) File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
        string path = Path.Combine(content, file);
        // The name has to be free first, because neither a pipe nor a link can be created over an
        // existing file.
        File.Delete(path);
        // 500,000 lines of ten characters with line breaks between them come to 5,499,999 bytes.
        if (what == "over the limit") File.WriteAllText(path, string.Join("\n", Enumerable.Repeat("a nickname", 500_000)));
        else Plant(path, what);
        var options = new GameOptions { Headless = true, Frames = 10, DataDir = Data };

        // Calls GameRunner directly because RunGame has no way to pass a content folder. The run
        // gets its own thread so that the wait below can time out if reading the pipe or device
        // never ends.
        var run = Task.Run(() => GameRunner.Run(options, m_error, () => GameBoot.RegisterScenes(content, new BootOptions { dataDirectory = Data })));
        int code = await run.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(ExitCodes.BadContent, code);
        // Exactly one line of error output is allowed, and it must name the file.
        string line = Assert.Single(m_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(file, line);
        Assert.True(what == "over the limit" ? line.Contains("limit") : line.Contains("not a regular file"), line);
    }

    // ---- the run report ----

    [Fact]
    public void A_report_is_written_through_a_fresh_temporary_file_and_a_link_planted_beside_it_is_never_followed()
    {
        string report = m_folder.File("r.json");
        File.WriteAllText(Victim, "precious");
        // The link sits at the plainest temporary name, "r.json.tmp". A report written through
        // that name would overwrite the "precious" text in Victim.
        File.CreateSymbolicLink(report + ".tmp", Victim);

        Assert.Equal(ExitCodes.Ok, RunGame("--report", report));

        Assert.Equal("precious", File.ReadAllText(Victim));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(90, doc.RootElement.GetProperty("frames").GetInt32());
        // The pattern needs something between "r.json." and ".tmp", so it finds leftover temporary
        // files but not the planted "r.json.tmp".
        Assert.Empty(Directory.GetFiles(m_folder.Path, "r.json.*.tmp"));
    }

    [Fact]
    public async Task A_report_aimed_at_a_pipe_is_written_into_it_and_the_pipe_stays()
    {
        if (!OperatingSystem.IsLinux()) return;
        string fifo = m_folder.File("report.pipe");
        MakeFifo(fifo);
        // The reader must be started before the game: opening a pipe for writing normally waits
        // until someone opens it for reading. ReadAllText returns once the writer has closed its
        // end.
        var reader = Task.Run(() => File.ReadAllText(fifo));

        Assert.Equal(ExitCodes.Ok, RunGame("--report", fifo));

        string text = await reader.WaitAsync(TimeSpan.FromSeconds(30));
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(90, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.True(IsFifoOrDevice(fifo), "the pipe was replaced");
    }

    [Fact]
    public async Task A_report_in_a_folder_the_game_cannot_write_is_refused_at_start_with_exit_2_and_one_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        string folder = m_folder.File("readonly");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(Data);
        // 0x1FF sets all nine read, write and execute bits. Root isn't held back by a folder's
        // missing write permission, so under root the game is run as another user, who then needs
        // write access to the data folder.
        if (GameProcess.IsRoot) File.SetUnixFileMode(Data, (UnixFileMode)0x1FF);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        string report = Path.Combine(folder, "r.json");

        // A separate process is used because the game can run as a different user there, which a
        // call inside the test process can't do.
        var (code, error) = await GameProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", Data, "--report", report }, asNobody: GameProcess.IsRoot);

        Assert.Equal(ExitCodes.BadArguments, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(report, line);
        Assert.Contains("permission denied", line);
        // No save file shows that the refusal came before a session was played.
        Assert.False(File.Exists(Path.Combine(Data, SavedDatas.FILENAME)), "the session ran");
    }
}
