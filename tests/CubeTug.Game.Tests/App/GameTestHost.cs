using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Timing;
using CubeTug.Game.App;
using CubeTug.Game.Config;
using CubeTug.Game.Content;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.App;

/// <summary>The real start-up in a headless host, over a test's data folder; disposing it quits through the normal path.</summary>
public sealed class GameTestHost : IDisposable
{
    public HeadlessPlatform platform { get; }
    public GameHost host { get; }
    public int errorsAtStart { get; }

    public GameTestHost(TestDataFolder folder, int? gameplayVersion = null, Action<GameAssets>? adjustAssets = null, bool openInitScene = true, bool debug = false, int width = 540, int height = 960)
    {
        platform = new HeadlessPlatform(width, height);
        World.Reset();
        host = new GameHost(platform);
        MatchLog.Clear();
        errorsAtStart = Log.ErrorCount;
        var config = ContentLoader.LoadGameConfig(ContentDirectory);
        var assets = ContentLoader.LoadAssetTables(ContentDirectory);
        MatchTemplates.Fill(assets, ContentDirectory);
        adjustAssets?.Invoke(assets);
        ContentLoader.CheckMatchAssets(assets, ContentDirectory);
        GameBoot.Register(config, assets, new BootOptions { dataDirectory = folder.Path, gameplayVersion = gameplayVersion, debug = debug });
        if (openInitScene) Engine.Scenes.SceneManager.LoadSceneImmediate("InitScene");
    }

    /// <summary>The repository's content folder.</summary>
    public static string ContentDirectory { get; } = FindContent();

    static string FindContent()
    {
        // Climbs from the test binaries to the root of the drive. The solution file must lie
        // beside the content folder, so a copy of the content next to the binaries is not mistaken
        // for the repository's.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentLoader.GameConfigFile)) && File.Exists(Path.Combine(dir.FullName, "CubeTug.sln")))
                return candidate;
        }
        throw new DirectoryNotFoundException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }

    public int errorsLogged => Log.ErrorCount - errorsAtStart;

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        // The condition is tested before each frame and once more after the last, so one that
        // already holds costs no frame.
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.RunFrame();
        }
        return condition();
    }

    /// <summary>Runs until the main scene is up and its first level has been created.</summary>
    public void RunToMainScene() =>
        Assert.True(RunUntil(() => ApplicationManager.currentScene == "MainScene" && GameManager.Instance is { isLoading: false, levelObject: not null }));

    /// <summary>From the main scene: waits for the menu, taps PLAY as a player does, and runs until the match is on.</summary>
    public void TapPlay()
    {
        var ui = (CubeTug.Game.UI.Screens.MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(RunUntil(() => ui.currentPanel is CubeTug.Game.UI.Screens.MainPanel { isReady: true }));
        var at = ((CubeTug.Game.UI.Screens.MainPanel)ui.currentPanel!).start.rectTransform.GetScreenRect().center;
        platform.PointerDown(at.X, at.Y);
        host.RunFrame();
        platform.PointerUp(at.X, at.Y);
        Assert.True(RunUntil(() => GameManager.Instance!.gameState == GameState.InGame, 120));
    }

    public void Dispose()
    {
        host.Shutdown();
        FXManager.ClearCallbacks();
        // A test may have stopped time, and the scale is static, so it is restored for the next
        // host.
        Time.timeScale = 1f;
    }
}
