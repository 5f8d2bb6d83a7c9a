/*
 * Plays the level flow of GameManager inside a hosted game whose assets are replaced by 30 small
 * test levels. The constructor brings the host to the main scene with the first level loaded.
 * Tests then set the counters in the live save data, ask the manager for a level or a result, and
 * run frames until loading is over. Results are read back from the save data, the static events
 * and the analytics file in the test's folder.
 */
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Input;
using CubeTug.Engine.Rendering;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Flow;

public sealed class GameManagerTests : IDisposable
{
    const int LevelCount = 30;

    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;

    public GameManagerTests()
    {
        // The levels are named by their index, TestLevel0 to TestLevel29, which is what the tests
        // look for by name.
        m_game = new GameTestHost(m_folder, adjustAssets: a => TestLevels.Use(a, LevelCount));
        m_game.RunToMainScene();
    }

    public void Dispose()
    {
        // The host works in the folder, so it is shut down before the folder goes.
        m_game.Dispose();
        m_folder.Dispose();
    }

    static GameManager Manager => GameManager.Instance!;

    void LoadAt(int progression, int postGame = 0, int totalDone = 0)
    {
        // Writes the counters straight into the live save data, because LoadNextLevel picks its
        // level from them. Counters left out are set to 0, so nothing carries over from an earlier
        // load.
        var d = ApplicationManager.datas;
        d.levelProgression = progression;
        d.postGameLevelDoneCount = postGame;
        d.totalLevelDoneCount = totalDone;
        Manager.LoadNextLevel();
        Assert.True(m_game.RunUntil(() => !Manager.isLoading && Manager.levelObject is not null));
        m_game.Run(1);
    }

    /// <summary>
    /// Reads one JSON object per line, oldest first. A line without a status throws and fails the
    /// test.
    /// </summary>
    string[] AnalyticsStatuses() =>
        File.ReadAllLines(m_folder.File(LocalAnalytics.FileName))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("status").GetString()!).ToArray();

    [Fact]
    public void The_first_level_loads_in_the_menu_state_and_reports_its_start()
    {
        Assert.Equal(GameState.InMenu, Manager.gameState);
        Assert.Equal(0, Manager.currentLevelIndex);
        Assert.Equal("TestLevel0", Manager.levelObject!.name);
        m_game.Run(2);
        Assert.Equal(new[] { "Start" }, AnalyticsStatuses());
    }

    [Theory]
    // progression, post-game count, total done, won → progression, post-game, total
    [InlineData(5, 2, 10, true, 6, 0, 11)]   // the next new level
    [InlineData(29, 0, 40, true, 30, 0, 41)] // the last new level
    [InlineData(30, 2, 10, true, 30, 3, 11)] // a replay once all are done
    [InlineData(5, 2, 10, false, 5, 2, 10)]
    [InlineData(30, 2, 10, false, 30, 2, 10)]
    public void A_result_updates_the_progression(int progression, int postGame, int total, bool won, int progressionAfter, int postGameAfter, int totalAfter)
    {
        LoadAt(progression, postGame, total);
        var states = new List<GameState>();
        bool? reported = null;
        // Starts at a state that neither outcome expects, so a report that never came cannot pass
        // for one at the right time.
        GameState stateWhenReported = GameState.Finisher;
        void OnEnd(bool w) { reported = w; stateWhenReported = Manager.gameState; }
        void OnState(GameState s) => states.Add(s);
        // The events are static and outlive this test's game, so the handlers come off in the
        // finally block even when a call throws.
        GameManager.OnLevelEnd += OnEnd;
        GameManager.onStateChange += OnState;
        try
        {
            Manager.StartGame();
            if (won) Manager.LevelWon(); else Manager.LevelFailed();
        }
        finally
        {
            GameManager.OnLevelEnd -= OnEnd;
            GameManager.onStateChange -= OnState;
        }

        var d = ApplicationManager.datas;
        Assert.Equal((progressionAfter, postGameAfter, totalAfter), (d.levelProgression, d.postGameLevelDoneCount, d.totalLevelDoneCount));
        Assert.Equal(won, reported);
        // the win reports before the state change, the loss after it
        Assert.Equal(won ? GameState.InGame : GameState.EndGame, stateWhenReported);
        Assert.Equal(new[] { GameState.InGame, GameState.EndGame }, states);
        Assert.Equal(won ? HapticType.Success : HapticType.Failure, Haptics.Played[^1]);
        // Only the last entry counts, since loading and starting levels write entries before the
        // result.
        Assert.Equal(won ? "Complete" : "Fail", AnalyticsStatuses()[^1]);
        Assert.Equal(won, Camera.main!.transform.Find("ConfettiFx") is not null);
        Assert.Equal(won, MatchLog.matches[^1].won);
    }

    [Fact]
    public void A_retry_after_a_loss_loads_the_same_level_and_theme()
    {
        // The loss leaves the progression at 7, so the same LoadNextLevel call that moves on after
        // a win picks level 7 again.
        LoadAt(7, totalDone: 9);
        int theme = Manager.colorThemeIndex;
        Manager.StartGame();
        Manager.LevelFailed();
        Manager.LoadNextLevel();
        Assert.True(m_game.RunUntil(() => !Manager.isLoading && Manager.levelObject is not null));
        Assert.Equal(7, Manager.currentLevelIndex);
        Assert.Equal(theme, Manager.colorThemeIndex);
        Assert.Equal(GameState.InMenu, Manager.gameState);
    }

    [Fact]
    public void Loading_twice_in_one_frame_creates_one_level_object()
    {
        int loaded = 0;
        void OnLoaded() => loaded++;
        GameManager.OnLevelLoaded += OnLoaded;
        try
        {
            ApplicationManager.datas.levelProgression = 3;
            Manager.LoadNextLevel();
            // No frame runs between the two calls, so the second arrives before the first has been
            // carried out. One loaded event and one live TestLevel3 show that the pair made a
            // single level, and the level from the constructor must be gone.
            Manager.LoadNextLevel();
            m_game.Run(3);
        }
        finally { GameManager.OnLevelLoaded -= OnLoaded; }

        Assert.Equal(1, loaded);
        Assert.Equal(1, TestLevels.CountLive("TestLevel3"));
        Assert.Equal(0, TestLevels.CountLive("TestLevel0"));
    }

    [Fact]
    public void An_index_past_the_templates_loads_the_last_and_keeps_the_index()
    {
        Manager.LoadLevel(42);
        // The index is part of the wait because the level already up could meet the other
        // conditions. With 30 templates, 42 is built from template 29 while currentLevelIndex
        // stays 42.
        Assert.True(m_game.RunUntil(() => !Manager.isLoading && Manager.levelObject is not null && Manager.currentLevelIndex == 42));
        Assert.Equal("TestLevel29", Manager.levelObject!.name);
    }

    [Fact]
    public void The_T_key_lets_the_tutorial_show_again()
    {
        var d = ApplicationManager.datas;
        d.haveCompleteTutorial = true;
        // Saved before the key goes down, so that the dirty flag checked below speaks for the
        // key's change and not for the line above.
        d.SaveDatas();
        m_game.platform.KeyDown(KeyCode.T);
        m_game.Run(1);
        Assert.False(d.haveCompleteTutorial);
        Assert.True(d.dirty);
    }
}
