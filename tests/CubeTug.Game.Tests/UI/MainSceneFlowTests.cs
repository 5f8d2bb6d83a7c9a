/*
 * Drives the whole game through its main scene with simulated taps and keys, and checks which
 * panel or popup is current, what the panel history holds and what reaches the save file. Each
 * test builds its own host over the shared data folder, runs to the main scene and waits for the
 * menu before it acts; the configuration test instead opens the first scene itself, after swapping
 * the services. Input and state changes need frames to take effect, so steps alternate between
 * acting, running frames and asserting. Level starts are counted for the class through a static
 * event that is hooked in the constructor and released in Dispose.
 */
using CubeTug.Engine.Platform;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Persistence;
using CubeTug.Game.Presentation;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.UI;

public sealed class MainSceneFlowTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    int m_levelStarts;
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate the constructor added. The event
    /// belongs to the GameManager type and not to an instance, so a handler left on it would
    /// outlive this test.
    /// </summary>
    readonly Action m_onLevelStart;

    public MainSceneFlowTests()
    {
        m_onLevelStart = () => m_levelStarts++;
        GameManager.OnLevelStart += m_onLevelStart;
    }

    /// <summary>
    /// The tests hold their host in a using local, so the host is already disposed when the folder
    /// it writes to goes here.
    /// </summary>
    public void Dispose()
    {
        GameManager.OnLevelStart -= m_onLevelStart;
        m_folder.Dispose();
    }

    /// <summary>
    /// Presses and releases at the centre of the button's screen rectangle, with a frame after each
    /// so that the two are seen as separate events. The point is read once before the press, so
    /// both land on the same spot even if the button moves in between.
    /// </summary>
    static void Tap(GameTestHost game, PushButton button)
    {
        var at = button.rectTransform.GetScreenRect().center;
        game.platform.PointerDown(at.X, at.Y);
        game.host.RunFrame();
        game.platform.PointerUp(at.X, at.Y);
        game.host.RunFrame();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_end_the_level_close_the_popup_and_the_menu_is_back_at_the_root_with_the_next_level_loaded(bool win)
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        var gm = GameManager.Instance!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        Assert.Same(ui.rootPanel, ui.currentPanel);
        Assert.Equal(0, ui.historyCount);
        // Indexes are compared with this starting value, while the level texts and saved counts
        // further down are absolute and rely on a fresh data folder.
        int levelBefore = gm.currentLevelIndex;
        var menu = (MainPanel)ui.currentPanel!;

        Tap(game, menu.start);
        // The second tap must have no effect: one level start and one history entry are expected
        // below, where a repeated start would give two.
        Tap(game, menu.start);
        Assert.True(game.RunUntil(() => ui.currentPanel is GamePanel, 120));
        game.Run(30);
        Assert.Equal(1, m_levelStarts);
        Assert.Equal(1, ui.historyCount);
        var panel = (GamePanel)ui.currentPanel!;
        Assert.Equal("LEVEL 1", panel.levelText);
        Assert.False(string.IsNullOrEmpty(panel.opponentName));

        // the level's finisher reports the result this way
        if (win) gm.LevelWon();
        else gm.LevelFailed();
        game.Run(2);
        Assert.IsType(win ? typeof(WinPopup) : typeof(LosePopup), ui.currentPopup);
        bool won = win;
        var popup = (AClosablePopup)ui.currentPopup!;
        game.Run(30);

        Tap(game, won ? ((WinPopup)popup).continueButton! : ((LosePopup)popup).continueButton!);
        // The menu being current is not enough. The next level must also have finished loading and
        // the fade image must be gone, or the checks and the next tap would run in the middle of
        // the transition.
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel && !gm.isLoading && gm.levelObject is not null
            && !FXManager.Instance!.m_fadeImg.gameObject.activeSelf, 600));

        Assert.False(popup.gameObject.activeSelf);
        Assert.Null(ui.currentPopup);
        Assert.Same(ui.rootPanel, ui.currentPanel);
        Assert.Equal(0, ui.historyCount);
        Assert.Equal(GameState.InMenu, gm.gameState);
        // A win moves from index n to n + 1, a loss stays at n. The level text of the next match
        // shows the same rule as LEVEL 2 or LEVEL 1.
        Assert.Equal(won ? levelBefore + 1 : levelBefore, gm.currentLevelIndex);

        // the next match counts the win, or plays the same level again
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        Tap(game, ((MainPanel)ui.currentPanel!).start);
        Assert.True(game.RunUntil(() => ui.currentPanel is GamePanel, 120));
        Assert.Equal(won ? "LEVEL 2" : "LEVEL 1", ((GamePanel)ui.currentPanel!).levelText);

        // Saving is delayed, so these frames let the pending write reach the disk before the file
        // is decoded. The second match is still running by then and adds nothing to the counts.
        game.Run(90);
        var saved = SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath));
        Assert.Equal(won ? 1 : 0, saved.totalLevelDoneCount);
        Assert.Equal(won ? 1 : 0, saved.levelProgression);
        Assert.Equal(0, game.errorsLogged);
    }

    [Fact]
    public void A_match_played_by_the_bot_through_the_pointer_ends_in_a_popup_that_leads_back_to_the_menu()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        // the bot only aims and shoots; every tap on the screens is this test's
        var bot = new MatchBot { drivesFlow = false };
        game.host.AddInputSource(bot);
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        var gm = GameManager.Instance!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        int levelBefore = gm.currentLevelIndex;

        Tap(game, ((MainPanel)ui.currentPanel!).start);
        Assert.True(game.RunUntil(() => gm.gameState == GameState.InGame, 120));
        Assert.True(game.RunUntil(() => ui.currentPopup is WinPopup or LosePopup, 60 * 240), "the match ended");
        // Guards against a match that ended without the bot doing anything, which would leave the
        // pointer path untested.
        Assert.True(bot.shotsFired > 0);
        // The outcome of a played match is not fixed, so the popup that appeared decides the
        // expected index and saved count, and the level's own result has to agree with it.
        bool won = ui.currentPopup is WinPopup;
        Assert.Equal(won, gm.currentLevel!.gameIsWin);
        var popup = (AClosablePopup)ui.currentPopup!;
        game.Run(30);

        Tap(game, won ? ((WinPopup)popup).continueButton! : ((LosePopup)popup).continueButton!);
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel && !gm.isLoading && gm.levelObject is not null
            && !FXManager.Instance!.m_fadeImg.gameObject.activeSelf, 600));
        Assert.Same(ui.rootPanel, ui.currentPanel);
        Assert.Equal(0, ui.historyCount);
        Assert.Equal(won ? levelBefore + 1 : levelBefore, gm.currentLevelIndex);

        game.Run(90);
        var saved = SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath));
        Assert.Equal(won ? 1 : 0, saved.totalLevelDoneCount);
        Assert.Equal(0, game.errorsLogged);
    }

    /// <summary>
    /// Says when the held fetch is released: right after the first scene is loaded, once the main
    /// scene is up and waiting, or after that waiting scene has been replaced by a second load of
    /// itself.
    /// </summary>
    public enum ConfigArrives { BeforeTheScene, AfterTheScene, AfterTheSceneWasReloaded }

    [Theory]
    [InlineData(ConfigArrives.BeforeTheScene)]
    [InlineData(ConfigArrives.AfterTheScene)]
    [InlineData(ConfigArrives.AfterTheSceneWasReloaded)]
    public void The_menu_opens_once_at_the_root_when_the_configuration_is_ready_whenever_that_is(ConfigArrives arrives)
    {
        // The first scene is not opened by the host, because the holding services must be in place
        // before that scene can ask for the configuration.
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome, openInitScene: false);
        var services = new HeldFetchServices(GameServices.Current);
        GameServices.Current = services;
        int ready = 0;
        Action onReady = () => ready++;
        // A static event, hence the finally block: the handler has to come off even when an
        // assertion fails, or it would go on counting in later tests.
        ASceneManager.onSceneReady += onReady;
        try
        {
            Engine.Scenes.SceneManager.LoadSceneImmediate("InitScene");
            // The later Release still runs in this case; it only completes what was fetched since,
            // and does nothing when the list is empty.
            if (arrives == ConfigArrives.BeforeTheScene) services.Release();
            Assert.True(game.RunUntil(() => ApplicationManager.currentScene == "MainScene" && ready > 0));
            game.Run(30);
            var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
            MainSceneUIManager? leftBehind = null;
            if (arrives != ConfigArrives.BeforeTheScene)
            {
                Assert.Null(ui.currentPanel); // nothing to show before the configuration
                Assert.False(ui.GetPanel<MainPanel>()!.gameObject.activeSelf);
            }
            if (arrives == ConfigArrives.AfterTheSceneWasReloaded)
            {
                leftBehind = ui;
                ApplicationManager.LoadScene(ASceneManager.Scene.MainScene);
                // The scene name is the same before and after a reload, so a different UI manager
                // instance is the sign that the new scene has taken over.
                Assert.True(game.RunUntil(() => ApplicationManager.currentSceneManager?.UIManager is { } now && now != ui));
                ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
                game.Run(2);
            }
            services.Release();
            Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel));
            game.Run(2);

            Assert.True(ui.currentPanel!.gameObject.activeSelf);
            Assert.Same(ui.rootPanel, ui.currentPanel);
            Assert.Equal(0, ui.historyCount);
            // the scene that went before the configuration came does not act on it
            if (leftBehind is not null) Assert.Null(leftBehind.currentPanel);
            // The main scene becomes ready once per load, giving 2 after the reload and 1
            // otherwise. The arrival of the configuration must not raise the event again.
            Assert.Equal(arrives == ConfigArrives.AfterTheSceneWasReloaded ? 2 : 1, ready);
            Assert.True(ui.GetPopup<RatingPopup>()!.gameObject.GetComponent<RatingAlertAdapter>()!.isAttached);
            Assert.Equal(0, game.errorsLogged);
        }
        finally { ASceneManager.onSceneReady -= onReady; }
    }

    [Fact]
    public void Opening_the_menu_over_another_panel_hides_that_one_and_remembers_it()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        game.RunToMainScene();
        var scene = (MainSceneManager)ApplicationManager.currentSceneManager!;
        var ui = (MainSceneUIManager)scene.UIManager!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        var menu = ui.currentPanel!;
        var gamePanel = ui.OpenPanel<GamePanel>()!;

        // Called while the game panel is on top, so the menu comes back as a newly opened panel
        // and not by stepping back through the history.
        scene.InitMainPanel();

        Assert.Same(menu, ui.currentPanel);
        Assert.True(menu.gameObject.activeSelf);
        Assert.False(gamePanel.gameObject.activeSelf);
        // Entries are in the order the panels were left: the menu went to index 0 when the game
        // panel opened, and the game panel to index 1 when the menu opened over it.
        Assert.Equal(new[] { typeof(MainPanel), typeof(GamePanel) }, new[] { ui.HistoryAt(0), ui.HistoryAt(1) });
    }

    [Fact]
    public void The_back_key_at_the_menu_asks_to_leave_and_staying_closes_the_question()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));

        game.platform.KeyDown(Engine.Input.KeyCode.Escape);
        game.host.RunFrame();
        game.platform.KeyUp(Engine.Input.KeyCode.Escape);
        game.Run(20);
        var leave = Assert.IsType<LeaveGamePopup>(ui.currentPopup);

        Tap(game, leave.stayButton!);
        Assert.Null(ui.currentPopup);
        Assert.False(Application.quitRequested);

        // The question is asked a second time to take the other answer, which also shows that
        // staying did not use up the back key.
        game.platform.KeyDown(Engine.Input.KeyCode.Escape);
        game.host.RunFrame();
        game.platform.KeyUp(Engine.Input.KeyCode.Escape);
        game.Run(20);
        Tap(game, ((LeaveGamePopup)ui.currentPopup!).acceptButton!);
        // Either sign of leaving is accepted, because the tap runs frames of its own and the host
        // may have stopped during them.
        Assert.True(Application.quitRequested || !game.host.IsRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_while_the_rating_question_is_up_answers_it_and_does_not_ask_to_leave(bool onRatePage)
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        var rating = ui.GetPopup<RatingPopup>()!;
        var adapter = rating.gameObject.GetComponent<RatingAlertAdapter>()!;
        // Activated directly instead of through OpenPopup, so the UI manager has no current popup
        // while the question is up. The back key must still go to the question and not open the
        // leave popup behind it.
        rating.gameObject.SetActive(true);
        game.Run(2);
        if (onRatePage) Tap(game, rating.yesLikeButton);
        Assert.Equal(onRatePage, rating.isOnRatePage);

        game.platform.KeyDown(Engine.Input.KeyCode.Escape);
        game.host.RunFrame();
        game.platform.KeyUp(Engine.Input.KeyCode.Escape);
        game.Run(20);

        Assert.False(rating.gameObject.activeSelf);
        // The page decides how the back key counts: on the first page it is a negative answer,
        // giving (1, 0), and on the rate page a neutral one, giving (0, 1).
        Assert.Equal((onRatePage ? 0 : 1, onRatePage ? 1 : 0), (adapter.negativeCount, adapter.neutralCount));
        Assert.Null(ui.currentPopup);
        Assert.False(ui.GetPopup<LeaveGamePopup>()!.gameObject.activeSelf);
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void The_menu_bot_goes_through_the_menus_level_after_level()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        var menuBot = new MenuBot();
        game.host.AddInputSource(menuBot);
        game.RunToMainScene();
        var gm = GameManager.Instance!;
        int ended = 0;
        // stands in for the matches: each one ends soon after it starts, won and lost in turn
        game.host.FrameStepped += _ =>
        {
            if (gm.gameState != GameState.InGame) return;
            // The counter is even for the first match, so the results run won, lost, won. By the
            // fourth start three matches have ended with two wins, and a fourth would be a loss,
            // so the expected done count of 2 holds either way.
            if (ended++ % 2 == 0) gm.LevelWon(); else gm.LevelFailed();
        };
        Assert.True(game.RunUntil(() => m_levelStarts >= 4, 60 * 60), "four levels started");
        Assert.Equal(0, game.errorsLogged);
        Assert.Equal(2, ApplicationManager.datas.totalLevelDoneCount);
        // Four starts take four taps on the menu, and the three finished matches between them take
        // one tap each on a popup: 4 + 3 = 7.
        Assert.True(menuBot.taps >= 7);
    }
}
