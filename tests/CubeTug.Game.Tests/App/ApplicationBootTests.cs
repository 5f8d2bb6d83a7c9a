/*
 * Boots the game in a headless host over a temporary data folder and checks what start-up, saving,
 * pausing and scene changes leave behind. A test builds a GameTestHost, advances it frame by
 * frame, then inspects the static state of ApplicationManager, the files in the folder or the log
 * lines gathered in m_lines. Disposing the host runs the game's quit path, so a test that reads
 * what quitting wrote has to close the host first. xUnit creates a new instance per test and per
 * theory row, so the folder and the line list start out fresh.
 */
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Storage;
using CubeTug.Engine.Timing;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.App;

public sealed class ApplicationBootTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly List<string> m_lines = new();

    public ApplicationBootTests()
    {
        // the callbacks' lines are traces, as in a --debug run
        Log.Traces = true;
        Log.LineWritten += OnLine;
    }

    void OnLine(LogLevel level, string line) => m_lines.Add(line);

    /// <summary>
    /// Runs after the test method has returned and its host has quit, so the folder still exists
    /// while the game shuts down.
    /// </summary>
    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and feed it the lines
        // of later tests.
        Log.LineWritten -= OnLine;
        m_folder.Dispose();
    }

    /// <summary>
    /// Decodes the file on disk, not the data in memory, so it proves that a save was written; it
    /// throws when there is none.
    /// </summary>
    SavedDatas ReadSave() => SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath));

    [Fact]
    public void A_run_of_120_frames_saves_one_session_and_the_next_run_two()
    {
        // The block closes before the save is read because disposing the host quits the game, and
        // the quit time checked below depends on that.
        using (var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome))
        {
            game.Run(120);
            Assert.Equal("MainScene", ApplicationManager.currentScene);
            Assert.IsType<MainSceneManager>(ApplicationManager.currentSceneManager);
            Assert.Equal(0, game.errorsLogged);
        }
        var first = ReadSave();
        Assert.Equal(1u, first.sessionCount);
        Assert.Equal(1u, first.consecutiveDaysLaunches);
        Assert.NotEqual(0u, first.firstApplicationLaunchTime);
        Assert.Equal(first.firstApplicationLaunchTime, first.lastApplicationLaunchTime);
        Assert.True(first.lastApplicationQuitTime >= first.firstApplicationLaunchTime);

        var prefs = PreferenceStore.Open(m_folder.PrefsPath);
        foreach (string key in new[] { PlayerPrefKey.SoundActive, PlayerPrefKey.VibrationActive, PlayerPrefKey.MusicVolume,
                     PlayerPrefKey.SfxVolume, PlayerPrefKey.EnableOENotifications, PlayerPrefKey.FirstTimeOEPopup })
            Assert.True(prefs.HasKey(key), key);

        // The same folder carries the first run's save over, so the count goes from 1 to 2 while
        // the first launch time stays.
        using (var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome))
            game.Run(120);
        var second = ReadSave();
        Assert.Equal(2u, second.sessionCount);
        Assert.Equal(first.firstApplicationLaunchTime, second.firstApplicationLaunchTime);
    }

    [Fact]
    public void Start_up_sets_the_frame_timing_and_a_culture()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        Assert.True(game.RunUntil(() => ApplicationManager.singleton!.isStartupFinished));
        Assert.Equal(60, Engine.Platform.Application.targetFrameRate);
        Assert.Equal(1, Engine.Platform.Application.vSyncCount);
        Assert.Equal(1f / 60f, Time.fixedDeltaTime);
        Assert.True(ApplicationManager.utcInitialized);
        Assert.NotEqual("", ApplicationManager.currentCulture.Name);
    }

    /// <summary>
    /// The command line wins over the remote file (3 against 1 gives 3). A number in quotes is
    /// accepted, while "two", 1.5 or a missing file all end in 0.
    /// </summary>
    [Theory]
    [InlineData(2, null, 2)]
    [InlineData(null, "{\"GameplayVersion\": 1}", 1)]
    [InlineData(null, "{\"GameplayVersion\": \"2\"}", 2)]
    [InlineData(3, "{\"GameplayVersion\": 1}", 3)]
    [InlineData(null, "{\"GameplayVersion\": \"two\"}", 0)]
    [InlineData(null, "{\"GameplayVersion\": 1.5}", 0)]
    [InlineData(null, null, 0)]
    public void The_remote_gameplay_version_reaches_the_game_settings(int? commandLine, string? remoteFile, int expected)
    {
        if (remoteFile is not null) File.WriteAllText(m_folder.File("remote-config.json"), remoteFile);
        using var game = new GameTestHost(m_folder, commandLine, TestLevels.EnsureSome);
        // The settings arrive while frames run, not during construction, so the test has to wait
        // for them.
        Assert.False(ApplicationManager.config.isInitialized);
        Assert.True(game.RunUntil(() => ApplicationManager.config.isInitialized));
        Assert.Equal(expected, ApplicationManager.config.game.cohortGameplayVersion);
        Assert.Contains("GameConfig - OnRemoteSettingsUpdate()", m_lines);
    }

    /// <summary>
    /// Each request restarts the one-second delay. The requests come at frames 0, 15 and 30; a
    /// delay counted from the first would save about 30 frames after the last one, outside the
    /// accepted 60 to 61.
    /// </summary>
    [Fact]
    public void Save_requests_end_in_one_save_one_unscaled_second_after_the_last()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        game.Run(120);
        var datas = ApplicationManager.datas;
        Assert.False(datas.dirty);
        // With the old file gone, the file's reappearance marks the frame of the next save.
        File.Delete(m_folder.SavePath);
        // Scaled time stands still from here, so a delay measured in it would never run out.
        Time.timeScale = 0f;

        datas.xp += 1;
        ApplicationManager.SaveGameDatas();
        game.Run(15);
        ApplicationManager.SaveGameDatas();
        game.Run(15);
        ApplicationManager.SaveGameDatas();

        int frames = 0;
        // The limit of 200 keeps a save that never comes from hanging the test; the range check
        // then fails.
        while (!File.Exists(m_folder.SavePath) && frames < 200) { game.Run(1); frames++; }
        Assert.InRange(frames, 60, 61);
        Assert.False(datas.dirty);

        // nothing else was pending: a later change stays unsaved
        datas.xp += 1;
        // Three seconds at 60 frames each, well past the delay, so a leftover request would have
        // cleared the flag by now.
        game.Run(180);
        Assert.True(datas.dirty);
    }

    [Fact]
    public void Pause_records_the_quit_time_and_saves_and_resume_records_the_return()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        var start = new DateTimeOffset(2024, 3, 10, 12, 0, 0, TimeSpan.Zero);
        // Replaced before the first frame runs, so that the launch time is taken from this clock
        // too.
        ApplicationManager.utcNow = () => start;
        Assert.True(game.RunUntil(() => ApplicationManager.singleton!.isStartupFinished));

        game.platform.SetFocus(false);
        game.Run(1);
        Assert.Contains("OnApplicationPause : True", m_lines);
        // The game is still running here, so the save comes from the pause and not from quitting.
        var saved = ReadSave();
        uint startSeconds = (uint)start.ToUnixTimeSeconds();
        Assert.InRange(saved.lastApplicationQuitTime, startSeconds, startSeconds + 5);
        Assert.Equal(startSeconds, saved.lastApplicationLaunchTime);

        // A full day later the date differs as well as the time, which is what newDay needs to
        // turn true.
        ApplicationManager.utcNow = () => start.AddDays(1);
        game.platform.SetFocus(true);
        game.Run(1);
        Assert.Contains("OnApplicationPause : False", m_lines);
        Assert.Equal((uint)start.AddDays(1).ToUnixTimeSeconds(), ApplicationManager.datas.lastApplicationLaunchTime);
        Assert.True(ApplicationManager.newDay);
    }

    [Fact]
    public void The_main_scene_started_alone_boots_through_the_first_scene()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome, openInitScene: false);
        Engine.Scenes.SceneManager.LoadSceneImmediate("MainScene");
        // No application object exists yet, so the one found after the boot was created on the way
        // through the first scene.
        Assert.Null(ApplicationManager.singleton);
        game.RunToMainScene();
        Assert.NotNull(ApplicationManager.singleton);
        Assert.Equal(1, TestLevels.CountLive(nameof(ApplicationManager)));
        Assert.Equal(1, TestLevels.CountLive(nameof(GameManager)));
    }

    [Fact]
    public void A_second_application_object_removes_itself()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        game.RunToMainScene();
        var first = ApplicationManager.singleton;
        uint sessions = ApplicationManager.datas.sessionCount;

        ApplicationManager.LoadScene(ASceneManager.Scene.InitScene);
        // The old main scene must be gone before RunToMainScene, whose condition could otherwise
        // hold at once and skip the second boot.
        game.Run(1);
        Assert.Equal("InitScene", ApplicationManager.currentScene);
        game.RunToMainScene();
        Assert.Same(first, ApplicationManager.singleton);
        Assert.Equal(1, TestLevels.CountLive(nameof(ApplicationManager)));
        // The duplicate must not count as another session.
        Assert.Equal(sessions, ApplicationManager.datas.sessionCount);
    }
}
