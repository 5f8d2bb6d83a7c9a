using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Accessibility;

public sealed class ReducedMotionMatchTests
{
    /// <summary>What a seeded match comes to: who won, its length in game seconds and frames, and the team values at the end.</summary>
    readonly record struct Outcome(bool won, float seconds, int frames, int player, int enemy);

    static Outcome PlayFirstMatch(int seed, bool reducedMotion)
    {
        using var folder = new TestDataFolder();
        if (reducedMotion)
        {
            var store = PreferenceStore.Open(folder.PrefsPath);
            store.SetInt(AccessibilitySettings.ReducedMotionKey, 1);
            store.Save();
        }
        GameRandom.Seed(seed);
        using var game = new GameTestHost(folder, adjustAssets: TestLevels.EnsureSome);
        Assert.Equal(reducedMotion, AccessibilitySettings.reducedMotion);
        MatchBot.Attach(game.host);
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        game.Run(60);
        // what the menu's exit ends in, on the same frame in both runs: the exit itself is shorter
        // with reduced motion, and every frame's particles draw from the one random source
        ui.OpenPanel<GamePanel>(true, false);
        GameManager.Instance!.StartGame();

        int frames = 0, player = 0, enemy = 0;
        bool ended = false;
        Action<bool> onEnd = _ =>
        {
            ended = true;
            var level = GameManager.Instance!.currentLevel!;
            player = level.player2048Value;
            enemy = level.enemy2048Value;
        };
        GameManager.OnLevelEnd += onEnd;
        try
        {
            while (!ended && frames < 60 * 60 * 4) { game.host.RunFrame(); frames++; }
        }
        finally { GameManager.OnLevelEnd -= onEnd; }
        Assert.True(ended, "the match did not end");
        var entry = MatchLog.matches[0];
        return new Outcome(entry.won, entry.seconds, frames, player, enemy);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_seeded_match_ends_the_same_with_reduced_motion_on_and_off(int seed)
    {
        var still = PlayFirstMatch(seed, reducedMotion: true);
        var moving = PlayFirstMatch(seed, reducedMotion: false);
        Assert.Equal(moving, still);
    }
}
