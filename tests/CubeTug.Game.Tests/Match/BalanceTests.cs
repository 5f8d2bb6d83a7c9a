using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Match;

/// <summary>The one balance outcome the suite pins (the rest is measured by the bench's balance verb).</summary>
public sealed class BalanceTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>Shoots as the match bot does for its first few shots, then stops: a player who gave up.</summary>
    sealed class FewShots : IInputSource
    {
        readonly MatchBot m_bot = new() { drivesFlow = false };
        readonly int m_shots;
        public FewShots(int shots) => m_shots = shots;
        public void Drive(Engine.Input.InputState input)
        {
            if (m_bot.shotsFired < m_shots || input.pointerHeld) m_bot.Drive(input);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    public void A_player_who_stops_shooting_loses_level_1(int shots, int seed)
    {
        GameRandom.Seed(seed);
        using var game = new GameTestHost(m_folder);
        if (shots > 0) game.host.AddInputSource(new FewShots(shots));
        game.RunToMainScene();
        game.TapPlay();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        var gm = GameManager.Instance!;
        Assert.Equal(0, gm.currentLevelIndex);
        Assert.True(game.RunUntil(() => ui.currentPopup is WinPopup or LosePopup, 60 * 60 * 4), "the match ended");
        Assert.IsType<LosePopup>(ui.currentPopup);
    }
}
