/*
 * Plants a fault in or around product.sav or prefs.json, runs the game, a bare GameDatas or
 * Program.Run over it, and compares the values in play with the bytes left on disk. Faults come in
 * through static hooks on AtomicFile (writes), StoredFile (reads) and DamagedFile (setting a file
 * aside), so a hook has to be set before the step it should break. Disposing GameTestHost makes
 * the quit save, which is why the final file checks stand after the using block. The case tables
 * are keyed by text, and the tests pick the fault from that text.
 */
using System.Text.Json;
using CubeTug.Engine.Core;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Widgets;

namespace CubeTug.Game.Tests.Faults;

/// <summary>
/// Stored files that fail, are damaged, unreadable or in the way while the whole game runs: nothing is
/// lost, nothing escapes, the player is told while saves fail, and the next save gets through.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory starts
    /// in its own folder.
    /// </summary>
    readonly TestDataFolder m_folder = new();

    /// <summary>
    /// xUnit calls this after a failed test too. The write hook is static, so one left set by a
    /// failed assertion would go on throwing in the tests that run next.
    /// </summary>
    public void Dispose()
    {
        AtomicFile.FaultInjector = null;
        m_folder.Dispose();
    }

    /// <summary>
    /// Reads the file and not the game's memory, so it proves what was written. It throws when the
    /// file is missing or can't be decoded, so a caller needs a save on disk first.
    /// </summary>
    ulong SavedSoftCurrency() => SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath)).softCurrency;

    // every write of the game's data; the run report, written the same way, still gets through
    static void FailEveryWrite(string message) => AtomicFile.FaultInjector = path =>
    {
        // Compares the bare file name, so a report in any folder gets through. Without this
        // exception the run test would have no report.json to read its failure count from.
        if (Path.GetFileName(path) != "report.json") throw new IOException(message);
    };

    /// <summary>
    /// Takes one game through three states: 111 written, 222 refused, 222 written. The rows differ
    /// only in the exception's message, and the notice follows from it: "No space left on device"
    /// reads as disk full, "Input/output error" as disk error.
    /// </summary>
    [Theory]
    [InlineData("No space left on device", "Progress can't be saved: disk full")]
    [InlineData("Input/output error", "Progress can't be saved: disk error")]
    public void A_failed_deferred_save_keeps_the_old_file_and_dirty_shows_the_notice_and_a_later_one_gets_through(string failure, string notice)
    {
        using (var game = new GameTestHost(m_folder))
        {
            game.RunToMainScene();
            var datas = ApplicationManager.datas;
            datas.softCurrency = 111;
            ApplicationManager.SaveGameDatas();
            // SaveGameDatas only asks for a save. Frames have to run before the file can be
            // checked.
            game.Run(90);
            Assert.Equal(111ul, SavedSoftCurrency());

            // Set only once 111 is on disk, so that there is an old file for the failed save to
            // keep.
            FailEveryWrite(failure);
            datas.softCurrency = 222;
            ApplicationManager.SaveGameDatas();
            game.Run(200);   // the deferred save and a retry, both failing

            Assert.Equal(111ul, SavedSoftCurrency());
            Assert.True(datas.dirty);
            Assert.Equal(0, game.errorsLogged);
            // the first failure is logged, not every retry
            Assert.Single(m_folder.Warnings, w => w.Contains(failure));
            // Each attempt may use a temporary name of its own, so leftovers would pile up with
            // the retries.
            Assert.Empty(Directory.GetFiles(m_folder.Path, "*" + AtomicFile.TempSuffix));
            Assert.Equal(notice, NoticeOnScreen());
            // Read together with the single warning above: failures are counted each time but
            // logged once.
            Assert.True(SaveHealth.failureCount >= 2);

            AtomicFile.FaultInjector = null;
            game.Run(90);   // the retry gets through on its own

            Assert.Equal(222ul, SavedSoftCurrency());
            Assert.False(datas.dirty);
            Assert.Null(NoticeOnScreen());
        }
    }

    /// <summary>The save notice's text when it is on screen (its object active, the text drawn), else null.</summary>
    static string? NoticeOnScreen()
    {
        // Inactive objects are searched too, so a hidden notice gives null while a missing widget
        // fails the test. Needs a running game, since it looks in World.Current.
        var notice = World.Current.FindFirst<SaveNotice>(includeInactive: true);
        Assert.NotNull(notice);
        var text = notice.m_text;
        return text.isActiveAndEnabled && text.color.a > 0f && text.fontSize > 0 ? text.text : null;
    }

    /// <summary>
    /// Follows one value through a pause, a failed pause, a failed quit and a new start. 333 was
    /// written and has to survive all of them; 444 never reached the disk and is the only loss
    /// allowed.
    /// </summary>
    [Fact]
    public void Pause_and_quit_with_a_full_disk_lose_only_what_was_never_written()
    {
        using (var game = new GameTestHost(m_folder))
        {
            game.RunToMainScene();
            ApplicationManager.datas.softCurrency = 333;
            // Losing focus saves by itself: no SaveGameDatas call is made, and two frames are
            // enough, where a deferred save is given 90.
            game.platform.SetFocus(false);
            game.Run(2);
            Assert.Equal(333ul, SavedSoftCurrency());

            FailEveryWrite("No space left on device");
            ApplicationManager.datas.softCurrency = 444;
            // Focus has to come back first, so that the next SetFocus(false) is a change again and
            // triggers another save.
            game.platform.SetFocus(true);
            game.Run(2);
            game.platform.SetFocus(false);
            game.Run(2);
            Assert.Equal(0, game.errorsLogged);
            game.host.Shutdown();   // the quit path saves, and fails again
            Assert.Equal(0, game.errorsLogged);
        }
        // Checked after the host is disposed, so none of the failed saves, the one at quit
        // included, may have touched the file.
        Assert.Equal(333ul, SavedSoftCurrency());

        // Cleared before the second start, which has to show that the kept file loads in a healthy
        // session.
        AtomicFile.FaultInjector = null;
        using (var game = new GameTestHost(m_folder))
        {
            game.RunToMainScene();
            Assert.Equal(333ul, ApplicationManager.datas.softCurrency);
            Assert.Equal(0, game.errorsLogged);
        }
    }

    /// <summary>
    /// Progress and settings are both read through ApplicationManager.datas but live in two files.
    /// Damage to prefs.json may reset the settings to sound on and music at 1, but must not reach
    /// level 7 or the 55 coins.
    /// </summary>
    [Fact]
    public void A_preference_store_that_does_not_parse_starts_the_game_on_default_settings_with_the_progress_kept()
    {
        File.WriteAllBytes(m_folder.SavePath, SaveFileCodec.Encode(new SavedDatas { levelProgression = 7, softCurrency = 55, sessionCount = 3 }));
        File.WriteAllText(m_folder.PrefsPath, "{\"a\": [1, 2,, }");

        using var game = new GameTestHost(m_folder);
        game.RunToMainScene();

        var datas = ApplicationManager.datas;
        Assert.Equal(7, datas.levelProgression);
        Assert.Equal(55ul, datas.softCurrency);
        Assert.True(datas.isSoundActive);
        Assert.Equal(1f, datas.musicVolume);
        // Read while the game is still running: the start itself must not have replaced the good
        // save with default values.
        Assert.Equal(7, SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath)).levelProgression);
        Assert.Equal(0, game.errorsLogged);
    }

    // ---- the save file at start ----

    static readonly SavedDatas s_goodSave = new() { softCurrency = 40, level = 3, haveCompleteTutorial = true, sessionCount = 2 };
    /// <summary>
    /// Differs from s_goodSave in currency and level, so the loaded values tell which file was
    /// used: 40 and 3 for the save, 77 and 5 for the backup.
    /// </summary>
    static readonly SavedDatas s_backupSave = new() { softCurrency = 77, level = 5, haveCompleteTutorial = true, sessionCount = 1 };

    /// <summary>
    /// Swaps one value in the JSON text and encodes the result again, so the file is sound except
    /// for that field: "softCurrency":40 becomes "softCurrency":-5, which a ulong in SavedDatas
    /// couldn't hold. The pattern stops at the next comma or closing brace, so it suits plain
    /// values only, and a member that isn't in the JSON leaves the text unchanged.
    /// </summary>
    static byte[] GoodWith(string member, string value) =>
        SaveFileCodec.EncodeString(System.Text.RegularExpressions.Regex.Replace(SaveFileCodec.ToJson(s_goodSave), $"\"{member}\":[^,}}]*", $"\"{member}\":{value}"));

    /// <summary>
    /// A single bad field falls back to its default while the others are kept: with softCurrency -5
    /// the game has 0 coins but still level 3. A notice goes with the rows where the original stays
    /// at product.sav, because there the game may not save over it. The first column also selects
    /// the fault by exact text, start or end; a reworded row can silently fall through to the plain
    /// damaged bytes.
    /// </summary>
    public static TheoryData<string, ulong, int, bool, string?, string?> StartSaveCases => new()
    {
        // case, then in play: softCurrency, level, haveCompleteTutorial, the notice; where the original bytes are after the quit (none: saved over)
        { "softCurrency -5", 0, 3, true, null, "product.sav.damaged" },
        { "softCurrency -5, cannot be copied aside", 0, 3, true, "Progress can't be saved: product.sav can't be copied aside", "product.sav" },
        { "level null", 40, 0, true, null, "product.sav.damaged" },
        { "haveCompleteTutorial 0", 40, 3, false, null, "product.sav.damaged" },
        { "damaged, backup good", 77, 5, true, null, "product.sav.damaged" },
        { "a folder in its place", 0, 0, false, null, "product.sav.damaged" },
        { "a pipe in its place", 0, 0, false, null, "product.sav.damaged" },
        { "read fails twice, then works", 40, 3, true, null, null },
        { "unreadable", 0, 0, false, "Progress can't be saved: product.sav can't be read", "product.sav" },
        { "unreadable, backup good", 77, 5, true, "Progress can't be saved: product.sav can't be read", "product.sav" },
        { "damaged, cannot be moved aside", 0, 0, false, "Progress can't be saved: product.sav can't be moved aside", "product.sav" },
    };

    /// <summary>
    /// Prepares the file and its faults, plays one session that changes xp, then checks after the
    /// quit where the original went and whether the session was saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartSaveCases))]
    public void A_save_file_at_start_loads_what_can_be_used_keeps_the_original_and_saves_only_where_it_may(
        string kind, ulong softCurrency, int level, bool tutorial, string? notice, string? originalEndsAs)
    {
        // These bytes are written as the save and later compared with the file set aside. The
        // folder and pipe rows neither write nor compare them.
        byte[] original = kind switch
        {
            "softCurrency -5" or "softCurrency -5, cannot be copied aside" => GoodWith("softCurrency", "-5"),
            "level null" => GoodWith("level", "null"),
            "haveCompleteTutorial 0" => GoodWith("haveCompleteTutorial", "0"),
            "read fails twice, then works" or "unreadable" or "unreadable, backup good" => SaveFileCodec.Encode(s_goodSave),
            "a folder in its place" => Array.Empty<byte>(),
            _ => new byte[] { 0x00, 0x01, 0x42, 0x13 },
        };
        if (kind == "a folder in its place")
        {
            // A folder has no bytes to compare, so the file inside stands for its content and
            // shows that the folder was moved whole.
            Directory.CreateDirectory(m_folder.SavePath);
            File.WriteAllText(Path.Combine(m_folder.SavePath, "inside.txt"), "kept");
        }
        else if (kind == "a pipe in its place")
        {
            // mkfifo is a Unix command, so on Windows the row ends here and counts as passed.
            if (OperatingSystem.IsWindows()) return;
            // an ordinary open of a pipe waits for a writer for ever
            System.Diagnostics.Process.Start("mkfifo", m_folder.SavePath)!.WaitForExit();
        }
        else File.WriteAllBytes(m_folder.SavePath, original);
        if (kind.EndsWith("backup good")) File.WriteAllBytes(m_folder.SavePath + AtomicFile.BackupSuffix, SaveFileCodec.Encode(s_backupSave));
        int reads = 0;
        if (kind.StartsWith("unreadable") || kind.StartsWith("read fails"))
            StoredFile.ReadFaultInjector = path =>
            {
                // Only the save's own path fails. The backup stays readable, which is how
                // "unreadable, backup good" reaches 77 and level 5.
                if (path != m_folder.SavePath) return;
                if (kind.StartsWith("unreadable")) throw new UnauthorizedAccessException("Access to the path is denied.");
                // Reads 1 and 2 throw and read 3 works, so the loader has to try at least three
                // times to end with 40 coins, level 3 and no notice.
                if (++reads <= 2) throw new IOException("The process cannot access the file because it is being used by another process.");
            };
        // One hook covers both ways of setting a file aside. A file with one bad field is copied,
        // a file damaged as a whole is moved, and the notice names the one that failed.
        if (kind.EndsWith("cannot be moved aside") || kind.EndsWith("cannot be copied aside")) DamagedFile.FaultInjector = _ => throw new IOException("Read-only file system");

        using (var game = new GameTestHost(m_folder))
        {
            game.RunToMainScene();
            var datas = ApplicationManager.datas;
            Assert.Equal((softCurrency, level, tutorial), (datas.softCurrency, datas.level, datas.haveCompleteTutorial));
            Assert.Equal(notice, NoticeOnScreen());
            // Marks the session: whether 999 is in the file after the quit tells whether saving
            // was allowed.
            datas.xp = 999;   // progress made in this session
            Assert.Equal(0, game.errorsLogged);
        }

        // Null only for the row whose third read works, where the file is simply saved over. In
        // the rows with a notice the name is product.sav itself, so the comparison also proves
        // that the quit left it alone. The pipe is only looked for, since reading it would wait
        // for a writer.
        if (originalEndsAs is not null)
        {
            string aside = m_folder.File(originalEndsAs);
                if (kind == "a folder in its place") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
            else if (kind == "a pipe in its place") Assert.True(Path.Exists(aside));
            else Assert.Equal(original, File.ReadAllBytes(aside));
        }
        // Without a notice the quit save has to hold both the loaded values and the new xp. With
        // one, the refused save has to be counted as a failure.
        if (notice is null)
        {
            var saved = SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath));
            Assert.Equal((softCurrency, level, 999ul), (saved.softCurrency, saved.level, saved.xp));
        }
        else Assert.True(SaveHealth.failureCount > 0);
        // The blank after the save's path matters: the backup's path begins with the same text, so
        // without it a warning that names only the backup would pass both checks.
        if (kind.EndsWith("backup good"))
            Assert.Contains(m_folder.Warnings, w => w.Contains(m_folder.SavePath + " ") && w.Contains(m_folder.SavePath + AtomicFile.BackupSuffix));
    }

    // ---- the preference store at start ----

    static string PrefsJson(string soundValue, string musicValue, string extra = "") =>
        $"{{\"int\":{{\"{PlayerPrefKey.SoundActive}\":{soundValue},\"{PlayerPrefKey.VibrationActive}\":0}},\"float\":{{\"{PlayerPrefKey.MusicVolume}\":{musicValue}}}{extra}}}";

    /// <summary>
    /// The stored values are sound off, vibration off and music at 0.25, all unlike the defaults of
    /// on, on and 1, so each result shows whether it was read or replaced. With music "loud", for
    /// example, only the music goes to 1 and sound stays off.
    /// </summary>
    public static TheoryData<string, bool, bool, float, string?, string> StartPrefsCases => new()
    {
        // case, then in play: sound on, vibration on, music volume, the notice; where the original bytes are after the quit
        { "music volume \"loud\"", false, false, 1f, null, "prefs.json.damaged" },
        { "sound null", true, false, 0.25f, null, "prefs.json.damaged" },
        { "an unknown section", false, false, 0.25f, null, "prefs.json.damaged" },
        { "damaged, backup good", false, false, 0.25f, null, "prefs.json.damaged" },
        { "a folder in its place", true, true, 1f, null, "prefs.json.damaged" },
        { "far too large", true, true, 1f, null, "prefs.json.damaged" },
        { "unreadable", true, true, 1f, "Settings can't be saved: prefs.json can't be read", "prefs.json" },
    };

    /// <summary>
    /// The same course as the save file test, with sfxVolume as the mark of the session. Every row
    /// expects the original to be kept, under its own name only when it couldn't be read.
    /// </summary>
    [Theory]
    [MemberData(nameof(StartPrefsCases))]
    public void A_preference_store_at_start_loads_what_can_be_used_keeps_the_original_and_saves_only_where_it_may(
        string kind, bool sound, bool vibration, float music, string? notice, string originalEndsAs)
    {
        string good = PrefsJson("0", "0.25");
        // The "far too large" text is valid JSON with 5,242,880 characters of padding, so only its
        // size can have it refused. The empty text of the last arm belongs to the folder row and
        // is never written.
        string original = kind switch
        {
            "music volume \"loud\"" => PrefsJson("0", "\"loud\""),
            "sound null" => PrefsJson("null", "0.25"),
            "an unknown section" => PrefsJson("0", "0.25", ",\"colour\":{\"x\":1}"),
            "damaged, backup good" => "{\"int\":{",
            "far too large" => "{\"string\":{\"pad\":\"" + new string('x', 5 * 1024 * 1024) + "\"}}",
            "unreadable" => good,
            _ => "",
        };
        if (kind == "a folder in its place") Directory.CreateDirectory(m_folder.PrefsPath);
        else File.WriteAllText(m_folder.PrefsPath, original);
        if (kind == "damaged, backup good") File.WriteAllText(m_folder.PrefsPath + AtomicFile.BackupSuffix, good);
        if (kind == "unreadable")
            StoredFile.ReadFaultInjector = path =>
            {
                if (path == m_folder.PrefsPath) throw new IOException("Input/output error");
            };

        using (var game = new GameTestHost(m_folder))
        {
            game.RunToMainScene();
            var datas = ApplicationManager.datas;
            Assert.Equal((sound, vibration, music), (datas.isSoundActive, datas.isVibrationActive, datas.musicVolume));
            Assert.Equal(notice, NoticeOnScreen());
            datas.sfxVolume = 0.5f;   // a setting changed in this session
            Assert.Equal(0, game.errorsLogged);
        }

        string aside = m_folder.File(originalEndsAs);
        if (kind == "a folder in its place") Assert.True(Directory.Exists(aside));
        else Assert.Equal(original, File.ReadAllText(aside));
        // A fresh store is opened on the file, so the values come from disk. Settings are stored
        // as numbers, sound as 1 or 0, and the loaded or default sound value has to be written
        // along with the changed volume.
        if (notice is null)
        {
            var store = PreferenceStore.Open(m_folder.PrefsPath);
            Assert.Equal(0.5f, store.GetFloat(PlayerPrefKey.SfxVolume));
            Assert.Equal(sound ? 1 : 0, store.GetInt(PlayerPrefKey.SoundActive));
        }
        // Holds for the rows without a notice too: damage the game recovers from is not shown to
        // the player but is still logged.
        Assert.Contains(m_folder.Warnings, w => w.Contains(m_folder.PrefsPath));
    }

    // ---- what the executable reports ----

    public static TheoryData<string, int, string> RunCases => new()
    {
        // case, exit code, failed saves in the report
        { "no fault", ExitCodes.Ok, "0" },
        { "the first write fails", ExitCodes.Ok, "1" },
        { "every write fails", ExitCodes.SaveFailed, "some" },
        { "the save file is unreadable", ExitCodes.SaveFailed, "some" },
    };

    /// <summary>
    /// Calls Program.Run inside the test process, where the static fault hooks take effect; a
    /// separately started executable would not see them.
    /// </summary>
    [Theory]
    [MemberData(nameof(RunCases))]
    public void A_run_counts_failed_saves_in_the_report_and_exits_4_when_the_quit_save_failed(string kind, int exitCode, string failures)
    {
        string data = m_folder.File("data");
        string report = m_folder.File("report.json");
        string save = Path.Combine(data, SavedDatas.FILENAME);
        Directory.CreateDirectory(data);
        // a save from before for the runs that must leave it alone; a fresh folder otherwise, so the first write is a save in play
        if (exitCode == ExitCodes.SaveFailed) File.WriteAllBytes(save, SaveFileCodec.Encode(s_goodSave));
        // The bytes a run with failing saves has to leave as they were. Empty and unused in the
        // rows that exit with Ok.
        byte[] before = exitCode == ExitCodes.SaveFailed ? File.ReadAllBytes(save) : Array.Empty<byte>();
        int writes = 0;
        if (kind == "every write fails") FailEveryWrite("No space left on device");
        // Counts writes to any path and fails the first only. In a fresh folder that is a save, so
        // the report gets through later, and a following save succeeds: one failure counted, yet
        // exit code Ok.
        if (kind == "the first write fails") AtomicFile.FaultInjector = _ => { if (++writes == 1) throw new IOException("No space left on device"); };
        // Only reading fails here, yet failed saves are expected: a save that couldn't be read
        // must not be written over, so the saves refused for that reason count as failures.
        if (kind == "the save file is unreadable")
            StoredFile.ReadFaultInjector = path => { if (path == save) throw new IOException("Input/output error"); };
        var error = new StringWriter();

        int code = Program.Run(new[] { "--headless", "--frames", "300", "--report", report, "--data-dir", data }, new StringWriter(), error);

        Assert.Equal(exitCode, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        int saveFailures = json.RootElement.GetProperty("saveFailures").GetInt32();
        // "some" asks for any number above zero, since the count depends on how many attempts fit
        // into the 300 frames. The other rows are exact.
        if (failures == "some") Assert.True(saveFailures > 0);
        else Assert.Equal(int.Parse(failures), saveFailures);
        Assert.Equal(0, json.RootElement.GetProperty("errors").GetInt32());
        Assert.True(json.RootElement.TryGetProperty("frameMicros", out _));
        if (exitCode == ExitCodes.SaveFailed)
        {
            Assert.Contains("can't be saved", error.ToString());
            Assert.Equal(before, File.ReadAllBytes(save));
        }
        else Assert.True(SaveFileCodec.Decode(File.ReadAllBytes(save)).lastApplicationQuitTime > 0);
    }

    // ---- counters, temporary files, the last good copy, the folder flush ----

    [Fact]
    public void Counters_at_their_largest_value_stay_there_after_a_win_and_a_start()
    {
        // One more would wrap these counters: int.MaxValue to -2147483648, uint.MaxValue to 0. The
        // start adds to the session count and the win to the level count, so both additions are
        // put to the test.
        File.WriteAllBytes(m_folder.SavePath, SaveFileCodec.Encode(new SavedDatas
        {
            totalLevelDoneCount = int.MaxValue, sessionCount = uint.MaxValue, postGameLevelDoneCount = int.MaxValue, haveCompleteTutorial = true,
        }));

        using (var game = new GameTestHost(m_folder))
        {
            game.RunToMainScene();
            Assert.Equal(uint.MaxValue, ApplicationManager.datas.sessionCount);
            // Reports the win directly, without playing a level.
            GameManager.Instance!.LevelWon();
            game.Run(2);
            Assert.Equal(int.MaxValue, ApplicationManager.datas.totalLevelDoneCount);
        }

        var saved = SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath));
        Assert.Equal((int.MaxValue, uint.MaxValue), (saved.totalLevelDoneCount, saved.sessionCount));
    }

    /// <summary>
    /// With false the link sits at a name the write doesn't choose, so the save succeeds and holds
    /// 5. With true the write is made to choose the link's name and has to fail on finding
    /// something there, leaving 40 in the save. In both cases the file behind the link keeps its
    /// text.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_planted_link_at_a_temporary_name_is_never_followed(bool tempNameIsTheLink)
    {
        string victim = m_folder.File("victim.txt");
        File.WriteAllText(victim, "precious");
        string link = m_folder.SavePath + AtomicFile.TempSuffix;
        File.CreateSymbolicLink(link, victim);
        File.WriteAllBytes(m_folder.SavePath, SaveFileCodec.Encode(s_goodSave));
        // the old fixed name, or (as if it had been guessed) the very name chosen for this write
        if (tempNameIsTheLink) AtomicFile.TempPathForTests = target => target + AtomicFile.TempSuffix;

        // Used without a host, so that the exception of a failed write reaches the test instead of
        // being handled by the running game.
        var datas = new GameDatas();
        datas.LoadDatas();
        datas.softCurrency = 5;
        if (tempNameIsTheLink) Assert.Throws<IOException>(datas.SaveDatas);
        else datas.SaveDatas();

        Assert.Equal("precious", File.ReadAllText(victim));
        // The link itself has to stay as well, neither replaced by the write nor cleared away as a
        // leftover at load.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(tempNameIsTheLink ? 40ul : 5ul, SavedSoftCurrency());
    }

    [Fact]
    public void Temporary_files_a_killed_write_left_behind_are_removed_at_the_next_start_and_nothing_else()
    {
        File.WriteAllBytes(m_folder.SavePath, SaveFileCodec.Encode(s_goodSave));
        // The name of a write's temporary file: the target's path, a dot, 16 hexadecimal digits
        // and the suffix. "keepthisfile1234" also has 16 characters but holds letters outside a to
        // f, so a check of the length alone would delete it.
        string leftover = m_folder.SavePath + ".0123456789abcdef" + AtomicFile.TempSuffix;
        string prefsLeftover = m_folder.PrefsPath + ".fedcba9876543210" + AtomicFile.TempSuffix;
        string notOurs = m_folder.SavePath + ".keepthisfile1234" + AtomicFile.TempSuffix;   // the right length, not our name
        foreach (string file in new[] { leftover, prefsLeftover, notOurs }) File.WriteAllText(file, "x");

        // Loading alone does the clean-up, for both stored files; nothing is saved here.
        new GameDatas().LoadDatas();

        Assert.False(File.Exists(leftover));
        Assert.False(File.Exists(prefsLeftover));
        Assert.True(File.Exists(notOurs));
    }

    /// <summary>
    /// Saves twice with different values, so that afterwards each file holds the second value and
    /// its backup the first.
    /// </summary>
    [Fact]
    public void After_each_save_the_previous_files_stay_as_the_last_good_copies_and_the_folder_is_flushed_after_the_rename()
    {
        var flushedWithNewBytes = new List<bool>();
        AtomicFile.FolderFlushed = folder =>
        {
            Assert.Equal(m_folder.Path, folder);
            // Runs inside SaveDatas, at each flush, and notes whether the save already holds the
            // new value. A flush made before the rename would find no file, or the previous value,
            // and record false.
            flushedWithNewBytes.Add(File.Exists(m_folder.SavePath) && SavedSoftCurrency() == m_expectedSoftCurrency);
        };
        var datas = new GameDatas();
        datas.LoadDatas();

        // The expected value has to be set before SaveDatas, because the hook compares against it
        // while the save is under way.
        datas.softCurrency = m_expectedSoftCurrency = 1;
        datas.musicVolume = 0.1f;
        datas.SaveDatas();
        datas.softCurrency = m_expectedSoftCurrency = 2;
        datas.musicVolume = 0.2f;
        datas.SaveDatas();

        Assert.Equal(2ul, SavedSoftCurrency());
        Assert.Equal(1ul, SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath + AtomicFile.BackupSuffix)).softCurrency);
        Assert.Equal(0.2f, PreferenceStore.Open(m_folder.PrefsPath).GetFloat(PlayerPrefKey.MusicVolume));
        Assert.Equal(0.1f, PreferenceStore.Open(m_folder.PrefsPath + AtomicFile.BackupSuffix).GetFloat(PlayerPrefKey.MusicVolume));
        // Flushes are only counted on these systems. Entries 0 and 2 follow the rename of
        // product.sav, which each save writes ahead of prefs.json; 1 and 3 belong to the
        // preferences.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            // two files, two saves: four renames, each followed by a flush of the folder that already holds the new file
            Assert.Equal(4, flushedWithNewBytes.Count);
            Assert.True(flushedWithNewBytes[0] && flushedWithNewBytes[2]);
        }
    }

    /// <summary>
    /// Shared between the flush test and its hook: the currency the save on disk should hold at the
    /// next flush.
    /// </summary>
    ulong m_expectedSoftCurrency;
}
