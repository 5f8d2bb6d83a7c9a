/*
 * Brings matches to their end, by a bot's play or by ending the level directly, and checks what is
 * on screen from then until the menu is back. StartMatch does the shared way in: boot, menu, start
 * button, match running. Many checks sit inside the condition given to RunUntil, so they are
 * repeated while the game advances and catch a state that is wrong only for a moment. Tests that
 * force the end set endGame first and then detach the figures, with true for a win and false for a
 * loss.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Presentation;
using System.Numerics;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Flow;

/// <summary>What the player sees as a match ends: the sunk figures, the aim, the way back to the menu.</summary>
public sealed class LevelEndTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// The button's centre is taken before the press and used for the release as well, with one
    /// frame run after each.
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
    /// Adds the player's input source before any frame is run, then goes through the menu into a
    /// match. The caller gets a running host and must dispose it.
    /// </summary>
    static (GameTestHost game, MainSceneUIManager ui, GameManager gm) StartMatch(TestDataFolder folder, IInputSource? player = null)
    {
        var game = new GameTestHost(folder);
        if (player is not null) game.host.AddInputSource(player);
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        var gm = GameManager.Instance!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        Tap(game, ((MainPanel)ui.currentPanel!).start);
        Assert.True(game.RunUntil(() => gm.gameState == GameState.InGame, 120));
        return (game, ui, gm);
    }

    // labels are drawn over the scene: one left on floats over the bar that hides its sliding figure, or over the water it sank in
    // the losing side goes into the water; the winners' runners stop and dance where they are, labels on
    static bool Sinking(Level level, CubeMan figure) =>
        figure.cubeManState == CubeManState.Dying && figure.isPlayerCharacter != level.gameIsWin;

    /// <summary>
    /// Counts labels that are active and hold text while their figure is sinking or they themselves
    /// are below the water surface. On a lost match (gameIsWin false) a dying figure of the
    /// player's side counts as sinking wherever it is, and one of the other side only by its
    /// label's height.
    /// </summary>
    static int LabelsShownUnderWater(Level level)
    {
        int shown = 0;
        var figures = new List<CubeMan>();
        level.gameObject.GetComponentsInChildren(false, figures);
        foreach (var figure in figures)
            foreach (var label in figure.m_CubeManLabels)
                if (label.isActiveAndEnabled && label.text.Length > 0
                    && (Sinking(level, figure) || label.transform.position.Y < Level.WaterSurfaceY)) shown++;
        return shown;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_figures_that_fall_into_the_water_take_their_labels_with_them(int seed)
    {
        GameRandom.Seed(seed);
        var (game, ui, gm) = StartMatch(m_folder, new MatchBot { drivesFlow = false });
        using (game)
        {
            var level = gm.currentLevel!;
            Assert.True(game.RunUntil(() => level.endGame, 60 * 240), "the match ended");
            // Keeps the highest count seen, so one bad frame on the way to the popup still shows
            // in the final check.
            int worst = 0;
            Assert.True(game.RunUntil(() =>
            {
                worst = Math.Max(worst, LabelsShownUnderWater(level));
                return ui.currentPopup is WinPopup or LosePopup;
            }, 60 * 10), "the result popup opened");
            // Looks once more a second after the popup opened, when figures may still be on their
            // way down.
            game.Run(60);
            worst = Math.Max(worst, LabelsShownUnderWater(level));
            Assert.Equal(0, worst);
            Assert.Equal(0, game.errorsLogged);
        }
    }

    [Fact]
    public void At_the_end_of_a_match_the_aim_is_lifted_and_the_keys_no_longer_move_it()
    {
        GameRandom.Seed(2);
        var (game, ui, gm) = StartMatch(m_folder);
        using (game)
        {
            var level = gm.currentLevel!;
            // The aim is raised only after the cannon is loaded; the check that it is up matters,
            // since an aim that never showed would pass the later checks for nothing.
            Assert.True(game.RunUntil(() => level.canShotWithCanon, 600), "the cannon is loaded");
            game.platform.KeyDown(KeyCode.RightArrow);
            game.Run(20);
            Assert.True(level.m_lineRenderer.enabled, "the keys raised the aim");

            // the level ends itself this way when the bar reaches an end
            level.endGame = true;
            level.DetachAllCubeManFromPusher(true);
            game.Run(2);
            // Taken two frames after the end, as the place the marker must hold until the popup
            // opens.
            var marker = level.m_TargetLineRenderer.transform.position;
            game.platform.KeyUp(KeyCode.RightArrow);
            // Changes from right to left, so a key that still worked would pull the marker back
            // even if it had already reached the right edge.
            game.platform.KeyDown(KeyCode.LeftArrow);
            Assert.True(game.RunUntil(() =>
            {
                Assert.False(level.m_lineRenderer.enabled, "no aim line through the end camera");
                Assert.False(level.m_TargetLineRenderer.gameObject.activeInHierarchy, "no aim marker through the end camera");
                Assert.Equal(marker, level.m_TargetLineRenderer.transform.position);
                return ui.currentPopup is WinPopup;
            }, 60 * 10), "the win popup opened");
            game.platform.KeyUp(KeyCode.LeftArrow);
            Assert.False(level.m_lineRenderer.enabled);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Going_on_from_the_result_covers_the_screen_before_anything_under_it_changes_and_lifts_once_the_menu_view_is_in_place(bool win)
    {
        GameRandom.Seed(5);
        var (game, ui, gm) = StartMatch(m_folder);
        using (game)
        {
            var level = gm.currentLevel!;
            game.Run(30);
            level.endGame = true;
            level.DetachAllCubeManFromPusher(win);
            Assert.True(game.RunUntil(() => ui.currentPopup is WinPopup or LosePopup, 600), "the result popup opened");
            var popup = (AClosablePopup)ui.currentPopup!;
            game.Run(60);
            // Kept to tell when the level is replaced: a different levelObject is one of the three
            // signs of change watched below.
            var oldLevel = gm.levelObject;
            var cover = FXManager.Instance!.m_fadeImg;
            var brain = Camera.main!.gameObject.GetComponent<CameraBrain>()!;

            Tap(game, win ? ((WinPopup)popup).continueButton! : ((LosePopup)popup).continueButton!);
            bool swapped = false;
            Assert.True(game.RunUntil(() =>
            {
                // A cover that is switched off hides nothing, so it counts as 0 whatever alpha its
                // colour still holds.
                float covered = cover.gameObject.activeInHierarchy ? cover.color.a : 0f;
                // A new level, a panel other than the game panel, or the popup switched off:
                // whichever comes first must happen under a full cover.
                bool changed = gm.levelObject != oldLevel || ui.currentPanel is not GamePanel || !popup.gameObject.activeSelf;
                if (changed && !swapped)
                {
                    Assert.Equal(1f, covered);
                    swapped = true;
                }
                // From the first change on, any frame with the cover less than opaque shows the
                // menu view, so the camera must have stopped blending and stand within 0.001 of
                // the active virtual camera.
                if (swapped && covered < 1f)
                {
                    Assert.False(brain.isBlending, "the view is in place before the cover lifts");
                    Assert.True(Vector3.Distance(brain.activeCamera!.transform.position, brain.transform.position) < 1e-3f);
                }
                // Needs the change as well as the cover being off; without it the wait would end
                // at once if the cover had not yet come on.
                return swapped && !cover.gameObject.activeInHierarchy;
            }, 600), "the cover came and went");
            Assert.IsType<MainPanel>(ui.currentPanel);
            Assert.False(popup.gameObject.activeSelf);
            Assert.Equal(0, game.errorsLogged);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_result_popup_ignores_presses_while_it_appears_and_a_press_begun_then(bool keys)
    {
        GameRandom.Seed(7);
        var (game, ui, gm) = StartMatch(m_folder);
        using (game)
        {
            game.Run(30);
            gm.currentLevel!.endGame = true;
            gm.currentLevel!.DetachAllCubeManFromPusher(true);
            Assert.True(game.RunUntil(() => ui.currentPopup is WinPopup, 600));
            var popup = (WinPopup)ui.currentPopup!;
            var next = popup.continueButton!;
            var cover = FXManager.Instance!.m_fadeImg.gameObject;

            // a player who keeps pressing through the end of the match, for the popup's first 0.2 s
            for (int i = 0; i < 4; i++)
            {
                if (keys)
                {
                    game.platform.KeyDown(KeyCode.Return);
                    game.host.RunFrame();
                    game.platform.KeyUp(KeyCode.Return);
                    game.host.RunFrame();
                }
                else Tap(game, next);
                game.Run(1);
            }
            // a press begun in that time and let go once the popup is up
            var at = next.rectTransform.GetScreenRect().center;
            if (keys) game.platform.KeyDown(KeyCode.Return);
            else game.platform.PointerDown(at.X, at.Y);
            // Holds the press for 40 frames, until the popup is fully up, so that only the release
            // falls in the time when presses count.
            game.Run(40);
            if (keys) game.platform.KeyUp(KeyCode.Return);
            else game.platform.PointerUp(at.X, at.Y);
            game.Run(10);
            // Popup still active and cover still off show together that neither the early presses
            // nor the late release went on to the menu.
            Assert.True(popup.gameObject.activeSelf, "the stars are still on screen");
            Assert.False(cover.activeSelf);

            // a fresh press once it is up goes on
            if (keys)
            {
                game.platform.KeyDown(KeyCode.Return);
                game.host.RunFrame();
                game.platform.KeyUp(KeyCode.Return);
                game.host.RunFrame();
            }
            else Tap(game, next);
            // The cover must be on right after the press and release frames, with no further wait;
            // this also proves that the button works and was only being held back.
            Assert.True(cover.activeSelf, "the cover comes");
            Assert.Equal(0, game.errorsLogged);
        }
    }
}
