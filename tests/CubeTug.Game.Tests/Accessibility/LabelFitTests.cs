/*
 * Plays a seeded match with a bot and, at intervals, compares the number on each figure in play
 * with the width of its body. The large-label preference is saved before the host is built on the
 * same folder, and the match is started directly once the menu is ready. The temporary folder
 * holds the state of one case and is disposed after the host.
 */
using CubeTug.Engine.Math;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Match;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Accessibility;

/// <summary>The numbers on the figures fit their bodies, at either label size, through a whole match.</summary>
public sealed class LabelFitTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Theory]
    [InlineData(false, 41)]
    [InlineData(true, 41)]
    [InlineData(true, 42)]
    public void Every_label_fits_its_figure_and_the_large_setting_doubles_those_that_fit(bool large, int seed)
    {
        if (large)
        {
            var store = PreferenceStore.Open(m_folder.PrefsPath);
            store.SetInt(AccessibilitySettings.LargeValueLabelsKey, 1);
            store.Save();
        }
        GameRandom.Seed(seed);
        using var game = new GameTestHost(m_folder);
        // The test opens the panel and starts the match itself, so the bot is told not to drive
        // the flow.
        var bot = new MatchBot { drivesFlow = false };
        game.host.AddInputSource(bot);
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        var gm = GameManager.Instance!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        ui.OpenPanel<GamePanel>(true, false);
        gm.StartGame();

        var figures = new List<CubeMan>();
        int widest = 0;
        // At 60 frames a second this caps the match at 90 seconds; it stops sooner once the state
        // leaves InGame.
        for (int frame = 0; frame < 60 * 90 && gm.gameState == GameState.InGame; frame++)
        {
            game.host.RunFrame();
            if (frame % 15 != 0) continue;
            gm.currentLevel!.gameObject.GetComponentsInChildren(false, figures);
            foreach (var f in figures)
            {
                if (!f.isInPlay) continue;
                var label = f.m_CubeManLabels[0];
                int chars = label.text.Length;
                widest = Math.Max(widest, chars);
                // The width is estimated from the character count, not measured: three characters
                // at size s take 3 * DigitWidthShare * s.
                float width = chars * ArenaPalette.DigitWidthShare * label.characterSize;
                Assert.True(width <= ArenaPalette.LabelWidth + 1e-4f, $"\"{label.text}\" is {width:0.00} wide on a body of {ArenaPalette.LabelWidth}");
                float full = ArenaPalette.ValueLabelSize * (large ? ArenaPalette.LargeValueLabelScale : 1f);
                // Only a text that fits at full size must be shown at full size. A longer one may
                // shrink and is held just to the width limit above.
                if (chars * ArenaPalette.DigitWidthShare * full <= ArenaPalette.LabelWidth)
                    Assert.Equal(full, label.characterSize, 4);
            }
        }
        // A match with nothing but one-digit numbers would leave the longer labels untested.
        Assert.True(widest >= 2, "the match came to two-digit numbers");
        Assert.Equal(0, game.errorsLogged);
    }
}
