using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Faults;

/// <summary>A close request (the window's button) at any frame of the win sequence quits at the end of that frame and keeps the win.</summary>
public sealed class CloseDuringWinTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    // the menu up with its level, then the match begun as the start button begins it
    static void StartMatch(GameTestHost game)
    {
        game.RunToMainScene();
        Assert.True(game.RunUntil(() => ApplicationManager.currentSceneManager?.UIManager is MainSceneUIManager { currentPanel: MainPanel { isReady: true } }
            && GameManager.Instance is { isLoading: false, levelObject: not null }, 900), "the menu came up with its level");
        ApplicationManager.currentSceneManager!.UIManager!.OpenPanel<GamePanel>(true, false);
        GameManager.Instance!.StartGame();
        game.Run(5);
    }

    // the frames from the win to the win popup standing on screen, and two seconds of its show
    int WinSequenceFrames()
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        StartMatch(game);
        GameManager.Instance!.LevelWon();
        var ui = ApplicationManager.currentSceneManager!.UIManager!;
        int frames = 0;
        while (frames < 600 && ui.currentPopup is not WinPopup)
        {
            game.Run(1);
            frames++;
        }
        Assert.True(ui.currentPopup is WinPopup, "the win popup never came");
        return frames + 120;
    }

    [Fact]
    public void A_close_at_every_frame_of_the_win_sequence_quits_at_once_and_keeps_the_win()
    {
        int sequence = WinSequenceFrames();
        var ignored = new List<int>();
        for (int frame = 0; frame <= sequence; frame++)
        {
            foreach (string file in Directory.GetFiles(m_folder.Path)) File.Delete(file);
            using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
            StartMatch(game);
            int before = ApplicationManager.datas.totalLevelDoneCount;
            GameManager.Instance!.LevelWon();
            game.Run(frame);
            game.platform.CloseRequested = true;
            game.Run(1);
            if (game.host.IsRunning) { ignored.Add(frame); continue; }
            var saved = SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath));
            Assert.Equal(before + 1, saved.totalLevelDoneCount);
            Assert.NotEqual(0u, saved.lastApplicationQuitTime);
        }
        Assert.Empty(ignored);
    }
}
