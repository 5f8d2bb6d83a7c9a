/*
 * Plays the game through a test host, frame by frame, and checks which texts the UI would draw at
 * each stage of a session. ToMenu boots to a ready main panel, Tap presses its start button, and
 * DrawnTexts reads what the current world shows. The tutorial test runs two hosts in turn on one
 * data folder, so its second session starts from the save the first one left. The hint test stays
 * in one session and switches from pointer to keys to a bot that shoots.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Flow;

/// <summary>The controls hint and the tutorial overlay, as a player meets them over sessions.</summary>
public sealed class HintAndTutorialTests : IDisposable
{
    const string TutorialText = "Slide left or right to aim\nLet go to shoot!";
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Gathers the draw items of the current world's UI and keeps non-empty texts with an alpha
    /// above 0.05, so a label that has all but faded out counts as gone.
    /// </summary>
    static List<string> DrawnTexts()
    {
        var items = new List<UIDrawItem>();
        UIRenderer.Collect(World.Current, items);
        var texts = new List<string>();
        foreach (var item in items)
            if (item.kind == UIDrawKind.Text && item.text is { Length: > 0 } t && item.color.a > 0.05f) texts.Add(t);
        return texts;
    }

    /// <summary>
    /// Press and release get a frame each, so the game sees the button go down before it comes up.
    /// The centre is read once, before the press.
    /// </summary>
    static void Tap(GameTestHost game, PushButton button)
    {
        var at = button.rectTransform.GetScreenRect().center;
        game.platform.PointerDown(at.X, at.Y);
        game.host.RunFrame();
        game.platform.PointerUp(at.X, at.Y);
        game.host.RunFrame();
    }

    /// <summary>
    /// Returns only once the main panel reports itself ready; callers cast the current panel to
    /// MainPanel and tap its start button straight away.
    /// </summary>
    static (MainSceneUIManager ui, GameManager gm) ToMenu(GameTestHost game)
    {
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        return (ui, GameManager.Instance!);
    }

    [Fact]
    public void The_tutorial_shows_until_a_first_level_is_done_and_not_in_the_next_session()
    {
        GameRandom.Seed(11);
        // The first host is disposed at the end of this block, before the save is read and before
        // the second host opens the same folder.
        using (var game = new GameTestHost(m_folder))
        {
            var (ui, gm) = ToMenu(game);
            Tap(game, ((MainPanel)ui.currentPanel!).start);
            Assert.True(game.RunUntil(() => gm.gameState == GameState.InGame, 120));
            game.Run(40);
            Assert.Contains(TutorialText, DrawnTexts());
            // Ends the level by hand as a win instead of playing it out: the flag goes up first,
            // then the figures are let go with true for a win.
            gm.currentLevel!.endGame = true;
            gm.currentLevel!.DetachAllCubeManFromPusher(true);
            Assert.True(game.RunUntil(() => ui.currentPopup is WinPopup, 600));
            Assert.True(ApplicationManager.datas.haveCompleteTutorial);
            game.Run(90);
        }
        Assert.True(SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath)).haveCompleteTutorial, "kept in the save");

        using (var game = new GameTestHost(m_folder))
        {
            var (ui, gm) = ToMenu(game);
            Tap(game, ((MainPanel)ui.currentPanel!).start);
            Assert.True(game.RunUntil(() => gm.gameState == GameState.InGame, 120));
            // Looks after each of the 300 frames, so a tutorial that flashed up only briefly would
            // fail too.
            for (int i = 0; i < 300; i++)
            {
                game.host.RunFrame();
                Assert.DoesNotContain(TutorialText, DrawnTexts());
            }
        }
    }

    [Fact]
    public void The_controls_hint_shows_only_in_a_match_until_the_first_shots_and_names_the_input_in_use()
    {
        GameRandom.Seed(12);
        using var game = new GameTestHost(m_folder);
        // The test does the menu taps itself, so the bot must not drive the flow. It joins as an
        // input source only after the keys hint has been checked.
        var bot = new MatchBot(AutoplayInput.Keys) { drivesFlow = false };
        var (ui, gm) = ToMenu(game);
        Assert.DoesNotContain(GamePanel.PointerHint, DrawnTexts());

        Tap(game, ((MainPanel)ui.currentPanel!).start);
        Assert.True(game.RunUntil(() => gm.gameState == GameState.InGame, 120));
        game.Run(40);
        Assert.Contains(GamePanel.PointerHint, DrawnTexts());

        // the first key names the keys; the hint goes after the first shots
        game.platform.KeyDown(KeyCode.LeftArrow);
        game.host.RunFrame();
        game.platform.KeyUp(KeyCode.LeftArrow);
        game.Run(2);
        Assert.Contains(GamePanel.KeysHint, DrawnTexts());
        Assert.DoesNotContain(GamePanel.PointerHint, DrawnTexts());
        game.host.AddInputSource(bot);
        // 60 * 30 is 1800 frames, half a minute of play at 60 frames a second; the wait ends as
        // soon as the bot has fired HintShots shots.
        Assert.True(game.RunUntil(() => bot.shotsFired >= GamePanel.HintShots, 60 * 30), "the bot shot");
        game.Run(2);
        Assert.DoesNotContain(GamePanel.KeysHint, DrawnTexts());

        Assert.True(game.RunUntil(() => ui.currentPopup is WinPopup or LosePopup, 60 * 240), "the match ended");
        game.Run(30);
        var texts = DrawnTexts();
        Assert.DoesNotContain(GamePanel.KeysHint, texts);
        Assert.DoesNotContain(GamePanel.PointerHint, texts);
        Assert.Equal(0, game.errorsLogged);
    }
}
