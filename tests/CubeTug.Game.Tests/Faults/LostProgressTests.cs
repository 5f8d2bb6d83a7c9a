using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Faults;

/// <summary>
/// Saves that are missing, empty of anything the game knows, or hold values below zero: the last good copy
/// or the values that can be used are played, the original is kept aside, and the backup is never replaced
/// by a new player.
/// </summary>
public sealed class LostProgressTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    static readonly SavedDatas s_backup = new() { softCurrency = 77, level = 5, levelProgression = 6, totalLevelDoneCount = 6, haveCompleteTutorial = true, sessionCount = 4 };

    static string BackupJsonWith(string member, string value) =>
        System.Text.RegularExpressions.Regex.Replace(SaveFileCodec.ToJson(s_backup), $"\"{member}\":[^,}}]*", $"\"{member}\":{value}");

    SavedDatas Read(string name) => SaveFileCodec.Decode(File.ReadAllBytes(m_folder.File(name)));

    public static TheoryData<string, string?, bool, ulong, int, string?> StartCases => new()
    {
        // case, the save's JSON (null: no file), whether the good backup is there; then in play softCurrency and levelProgression,
        // and the name that holds the original bytes afterwards (null: nothing to keep)
        { "missing, backup good", null, true, 77, 6, null },
        { "killed between the move aside and the write back", null, true, 77, 6, null },
        { "{}, backup good", "{}", true, 77, 6, "product.sav.damaged" },
        { "{}, no backup", "{}", false, 0, 0, "product.sav.damaged" },
        { "names in another case, backup good", SaveFileCodec.ToJson(s_backup).Replace("\"s", "\"S").Replace("\"l", "\"L").Replace("\"x", "\"X").Replace("\"h", "\"H").Replace("\"r", "\"R").Replace("\"f", "\"F").Replace("\"c", "\"C").Replace("\"t", "\"T").Replace("\"p", "\"P"), true, 77, 6, "product.sav.damaged" },
        { "some members missing", "{\"softCurrency\":12,\"levelProgression\":3}", false, 12, 3, "product.sav.damaged" },
        { "levelProgression -1", BackupJsonWith("levelProgression", "-1"), false, 77, 0, "product.sav.damaged" },
        { "totalLevelDoneCount -3", BackupJsonWith("totalLevelDoneCount", "-3"), false, 77, 6, "product.sav.damaged" },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void A_start_plays_the_best_record_on_disk_keeps_the_original_aside_and_never_saves_a_new_player_over_the_backup(
        string kind, string? json, bool backup, ulong softCurrency, int levelProgression, string? originalEndsAs)
    {
        byte[]? original = json is null ? null : SaveFileCodec.EncodeString(json);
        if (original is not null) File.WriteAllBytes(m_folder.SavePath, original);
        if (backup) File.WriteAllBytes(m_folder.SavePath + AtomicFile.BackupSuffix, SaveFileCodec.Encode(s_backup));
        byte[] damagedBefore = { 0x00, 0x01, 0x42 };
        if (kind.StartsWith("killed")) File.WriteAllBytes(m_folder.File("product.sav.damaged"), damagedBefore);

        for (int session = 0; session < 2; session++)
            using (var game = new GameTestHost(m_folder))
            {
                game.RunToMainScene();
                var datas = ApplicationManager.datas;
                Assert.Equal((softCurrency, levelProgression), (datas.softCurrency, datas.levelProgression));
                Assert.True(datas.levelProgression >= 0 && datas.totalLevelDoneCount >= 0 && datas.level >= 0 && datas.rateboxShown >= 0);
                Assert.Equal(0, game.errorsLogged);
            }
        Assert.Contains(m_folder.Warnings, w => w.Contains(m_folder.SavePath + " "));

        // what is on disk: the progress played, and a backup with the backup's progress or better
        var saved = Read(SavedDatas.FILENAME);
        Assert.Equal((softCurrency, levelProgression), (saved.softCurrency, saved.levelProgression));
        if (backup) Assert.True(Read("product.sav.bak").softCurrency >= s_backup.softCurrency);
        if (originalEndsAs is not null) Assert.Equal(original, File.ReadAllBytes(m_folder.File(originalEndsAs)));
        if (kind.StartsWith("killed")) Assert.Equal(damagedBefore, File.ReadAllBytes(m_folder.File("product.sav.damaged")));
    }

    [Fact]
    public void A_missing_preference_store_beside_its_good_backup_loads_the_backup_and_keeps_it()
    {
        var good = PreferenceStore.Open(m_folder.PrefsPath + AtomicFile.BackupSuffix);
        good.SetFloat(PlayerPrefKey.MusicVolume, 0.25f);
        good.Save();

        using (var game = new GameTestHost(m_folder))
        {
            game.RunToMainScene();
            Assert.Equal(0.25f, ApplicationManager.datas.musicVolume);
        }

        Assert.Equal(0.25f, PreferenceStore.Open(m_folder.PrefsPath).GetFloat(PlayerPrefKey.MusicVolume));
        Assert.Equal(0.25f, PreferenceStore.Open(m_folder.PrefsPath + AtomicFile.BackupSuffix).GetFloat(PlayerPrefKey.MusicVolume));
        Assert.Contains(m_folder.Warnings, w => w.Contains(m_folder.PrefsPath + " ") && w.Contains("missing"));
    }

    [Fact]
    public void A_damaged_save_beside_a_good_backup_is_copied_aside_and_stays_in_place_until_the_good_record_is_written_over_it()
    {
        byte[] damaged = { 0x00, 0x01, 0x42, 0x13 };
        File.WriteAllBytes(m_folder.SavePath, damaged);
        File.WriteAllBytes(m_folder.SavePath + AtomicFile.BackupSuffix, SaveFileCodec.Encode(s_backup));
        var seenAtWrite = new List<bool>();
        // at the write back, the save's name still holds a file and the backup is whole
        AtomicFile.FaultInjector = _ =>
        {
            seenAtWrite.Add(File.Exists(m_folder.SavePath) && Read("product.sav.bak").softCurrency == 77);
            throw new IOException("No space left on device");
        };

        var datas = SavedDatas.LoadDatas();
        Assert.Equal(77ul, datas.softCurrency);
        Assert.Equal(new[] { true }, seenAtWrite);
        Assert.Contains(m_folder.Warnings, w => w.Contains("could not rewrite") && w.Contains("No space left on device"));
        Assert.Equal(damaged, File.ReadAllBytes(m_folder.SavePath));
        Assert.Equal(damaged, File.ReadAllBytes(m_folder.File("product.sav.damaged")));

        // space comes back: the damaged bytes in place never become the last good copy
        AtomicFile.FaultInjector = null;
        datas.softCurrency = 80;
        SavedDatas.SaveDatas(datas);
        Assert.Equal(80ul, Read(SavedDatas.FILENAME).softCurrency);
        Assert.Equal(77ul, Read("product.sav.bak").softCurrency);
    }
}
