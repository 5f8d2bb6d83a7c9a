/*
 * Exercises the settings and progress object against real files in a temporary folder, an audio
 * mixer and the haptics log. Most tests get their object from Loaded, change properties, which
 * marks it dirty, and call SaveDatas, which writes only when dirty. The results are then read back
 * through SaveFileCodec for the progress file and PreferenceStore for the settings. Storage, the
 * load event, haptics and the fault injector are reached through static members, so tests undo or
 * re-point them where it matters.
 */
using CubeTug.Engine.Audio;
using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;

namespace CubeTug.Game.Tests.Persistence;

public sealed class GameDatasTests : IDisposable
{
    /// <summary>
    /// xUnit builds one instance per case, so each test has its own folder, created before its body
    /// runs. Loaded passes no path, so the storage must already point at this folder by then.
    /// </summary>
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    static GameDatas Loaded()
    {
        var datas = new GameDatas();
        datas.LoadDatas();
        return datas;
    }

    [Fact]
    public void First_start_holds_the_defaults_and_the_first_dirty_save_writes_both_stores()
    {
        int completions = 0;
        void OnComplete() => completions++;
        // The event is static, so the handler is removed in the finally block even if loading
        // throws; otherwise it would go on counting loads made elsewhere.
        GameDatas.onLoadComplete += OnComplete;
        GameDatas datas;
        try { datas = Loaded(); }
        finally { GameDatas.onLoadComplete -= OnComplete; }

        Assert.Equal(1, completions);
        Assert.False(datas.dirty);
        Assert.True(datas.isSoundActive && datas.isVibrationActive);
        Assert.Equal(1f, datas.musicVolume);
        // The object is clean after loading, so this save must leave the folder without a single
        // file.
        datas.SaveDatas();
        Assert.Empty(Directory.GetFileSystemEntries(m_folder.Path));

        datas.sessionCount = 1;
        Assert.True(datas.dirty);
        datas.SaveDatas();

        Assert.False(datas.dirty);
        Assert.Equal(1u, SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath)).sessionCount);
        var store = PreferenceStore.Open(m_folder.PrefsPath);
        // Only sessionCount was changed, yet the settings are written as well: one dirty flag
        // covers both stores. Booleans are stored as the integers 1 and 0.
        Assert.Equal(1, store.GetInt(PlayerPrefKey.SoundActive));
        Assert.Equal(1, store.GetInt(PlayerPrefKey.VibrationActive));
        Assert.Equal(1f, store.GetFloat(PlayerPrefKey.MusicVolume));
        Assert.Equal(1f, store.GetFloat(PlayerPrefKey.SfxVolume));
        Assert.Equal(0, store.GetInt(PlayerPrefKey.EnableOENotifications));
        Assert.Equal(1, store.GetInt(PlayerPrefKey.FirstTimeOEPopup));
    }

    [Fact]
    public void SaveDatas_right_after_LoadSettings_writes_nothing()
    {
        var datas = Loaded();
        datas.sessionCount++;
        // LoadSettings clears the dirty flag, even though the new sessionCount has not reached the
        // disk, so the SaveDatas below skips both files.
        datas.LoadSettings();

        Assert.False(datas.dirty);
        datas.SaveDatas();
        Assert.False(File.Exists(m_folder.SavePath));
        Assert.False(File.Exists(m_folder.PrefsPath));
    }

    /// <summary>
    /// The scale is linear in decibels, -80 + 80 × volume: 0.25 gives -80 + 20 = -60. These volumes
    /// are exact in binary, which lets the test compare floats with ==.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(0.5f, -40f)]
    [InlineData(0.25f, -60f)]
    public void Volumes_set_the_mixer_in_decibels(float volume, float decibels)
    {
        var mixer = new AudioMixer("Master", "Music", "Sfx");
        var datas = new GameDatas { mixer = mixer };

        datas.musicVolume = volume;
        datas.sfxVolume = volume;

        // GetFloat returns false for a parameter it can't supply, so the && chain also proves that
        // both names exist before their values are compared.
        Assert.True(mixer.GetFloat("Music", out float music) && mixer.GetFloat("Sfx", out float sfx) && music == decibels && sfx == decibels);
        Assert.True(datas.dirty);
    }

    [Fact]
    public void The_sound_switch_sets_master_and_LoadSettings_pushes_the_stored_settings()
    {
        var mixer = new AudioMixer("Master", "Music", "Sfx");
        var datas = new GameDatas { mixer = mixer };
        datas.isSoundActive = false;
        Assert.True(mixer.GetFloat("Master", out float master) && master == -80f);
        datas.isSoundActive = true;
        Assert.True(mixer.GetFloat("Master", out master) && master == 0f);

        // These fields are set on the record directly, past the property setters, so the mixer
        // hears of them only when LoadSettings pushes them: sound off gives -80 on Master, 0.5
        // gives -40 on Music and 0 gives -80 on Sfx.
        datas.playerPrefDatas.soundActive = false;
        datas.playerPrefDatas.musicVolume = 0.5f;
        datas.playerPrefDatas.sfxVolume = 0f;
        datas.LoadSettings();

        mixer.GetFloat("Master", out master);
        mixer.GetFloat("Music", out float music);
        mixer.GetFloat("Sfx", out float sfx);
        Assert.Equal((-80f, -40f, -80f), (master, music, sfx));
    }

    [Fact]
    public void Turning_vibration_off_silences_the_next_haptic()
    {
        var datas = new GameDatas();
        Haptics.Play(HapticType.Selection);
        datas.isVibrationActive = false;
        Haptics.Play(HapticType.MediumImpact);
        datas.isVibrationActive = true;
        Haptics.Play(HapticType.Success);

        // The whole log is compared, so it must be empty when the test begins. The impact played
        // while vibration was off is dropped, not queued for later.
        Assert.Equal(new[] { HapticType.Selection, HapticType.Success }, Haptics.Played);
    }

    [Fact]
    public void Settings_and_progress_survive_a_restart()
    {
        var datas = Loaded();
        // The settings here all differ from their defaults, so a second load that fell back to
        // defaults could not pass.
        datas.isSoundActive = false;
        datas.isVibrationActive = false;
        datas.musicVolume = 0.3f;
        datas.sfxVolume = 0.6f;
        datas.enableOENotifications = true;
        datas.softCurrency = 1234;
        datas.levelProgression = 7;
        datas.haveCompleteTutorial = true;
        datas.SaveDatas();

        // Configuring the storage with the same folder stands in for a restart; the new GameDatas
        // has nothing but the files to read from.
        PersistentStorage.Configure(m_folder.Path);
        var again = Loaded();

        Assert.Equal((false, false, 0.3f, 0.6f, true), (again.isSoundActive, again.isVibrationActive, again.musicVolume, again.sfxVolume, again.enableOENotifications));
        Assert.Equal((1234ul, 7, true), (again.softCurrency, again.levelProgression, again.haveCompleteTutorial));
    }

    [Theory]
    [InlineData(SavedDatas.FILENAME)]
    [InlineData(PreferenceStore.FileName)]
    public void A_failed_write_keeps_the_old_files_and_dirty_and_the_next_save_succeeds(string failingFile)
    {
        // A first successful save gives both files known contents, which the failed save is
        // compared with.
        var datas = Loaded();
        datas.sessionCount = 1;
        datas.musicVolume = 0.5f;
        datas.SaveDatas();
        byte[] oldSave = File.ReadAllBytes(m_folder.SavePath);
        byte[] oldPrefs = File.ReadAllBytes(m_folder.PrefsPath);

        datas.sessionCount = 2;
        datas.musicVolume = 0.75f;
        // Throws only for the file named by the case, so the other one can still be written.
        AtomicFile.FaultInjector = path =>
        {
            if (Path.GetFileName(path) == failingFile) throw new IOException("No space left on device");
        };

        Assert.Throws<IOException>(datas.SaveDatas);

        Assert.True(datas.dirty);
        // The settings must be unchanged in both cases. When the progress file is the one that
        // fails, this means SaveDatas must not have replaced the settings before it.
        Assert.Equal(oldPrefs, File.ReadAllBytes(m_folder.PrefsPath));
        // Checked only when the progress file itself fails; when the settings fail, the progress
        // file may already hold the new count.
        if (failingFile == SavedDatas.FILENAME) Assert.Equal(oldSave, File.ReadAllBytes(m_folder.SavePath));

        AtomicFile.FaultInjector = null;
        // Nothing is set again before this call: the dirty flag left by the failed save is what
        // makes the retry write.
        datas.SaveDatas();

        Assert.False(datas.dirty);
        Assert.Equal(2u, SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath)).sessionCount);
        Assert.Equal(0.75f, PreferenceStore.Open(m_folder.PrefsPath).GetFloat(PlayerPrefKey.MusicVolume));
        // the two files and their last good copies, no temporary file left behind
        Assert.Equal(new[] { PreferenceStore.FileName, PreferenceStore.FileName + ".bak", SavedDatas.FILENAME, SavedDatas.FILENAME + ".bak" },
            Directory.GetFiles(m_folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_preference_store_that_does_not_parse_gives_default_settings_and_keeps_the_progress()
    {
        // Both files are in place before loading: a sound progress file beside broken settings, to
        // show that damage to one store doesn't spread to the other.
        File.WriteAllBytes(m_folder.SavePath, SaveFileCodec.Encode(new SavedDatas { sessionCount = 9 }));
        File.WriteAllText(m_folder.PrefsPath, "{{{ not json");

        var datas = Loaded();

        Assert.Equal(9u, datas.sessionCount);
        Assert.True(datas.isSoundActive);
        Assert.Equal(1f, datas.sfxVolume);
        // The unreadable text is kept under a new name, while the progress file still decodes in
        // its old place.
        Assert.True(File.Exists(m_folder.PrefsPath + ".damaged"));
        Assert.Equal(9u, SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath)).sessionCount);
    }

    [Fact]
    public void Stored_volumes_outside_the_range_are_clamped_and_missing_keys_keep_defaults()
    {
        var store = PreferenceStore.Default;
        // -3 is clamped to 0, but NaN has no nearest bound and becomes the default 1. The integer
        // 5 reads as true, as any match with exactly 1 would not allow. The three keys left unset
        // give true, false and true.
        store.SetFloat(PlayerPrefKey.MusicVolume, -3f);
        store.SetFloat(PlayerPrefKey.SfxVolume, float.NaN);
        store.SetInt(PlayerPrefKey.SoundActive, 5);

        var record = PlayerPrefDatas.LoadDatas();

        Assert.Equal((0f, 1f, true, true, false, true),
            (record.musicVolume, record.sfxVolume, record.soundActive, record.vibrationActive, record.enableOENotifications, record.firstTimeOEPopup));
    }
}
