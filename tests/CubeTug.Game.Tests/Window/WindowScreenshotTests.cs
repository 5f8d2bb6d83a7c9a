/*
 * Plays the game through a Raylib window once per shared size and inspects three screens in each
 * pass. RunAt boots the game from the content directory, lets a MenuBot bring it from the menu
 * into a match, then calls the win itself. At each stop Check runs the layout rules on the
 * collected draw list and samples pixels of a saved screenshot. Layout and picture faults go into
 * one list that is asserted after the last size, while a step that never arrives fails an
 * assertion at once.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Engine.RaylibBackend;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Content;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;
using Raylib = Raylib_cs.Raylib;

namespace CubeTug.Game.Tests.Window;

/// <summary>
/// The game in a real window at each window shape: the menu, a match and the win popup are checked on the
/// draw list as the window's own font measures it, and on a screenshot: the picture has the window's size,
/// and the sea, not the bare background, fills the top corners. The PNGs stay in the test output's
/// window-shots folder for a person to look at.
/// </summary>
public sealed class WindowScreenshotTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly List<UIDrawItem> m_items = new();

    /// <summary>
    /// File names carry screen and size, as in menu-540x960.png, so the passes do not overwrite one
    /// another.
    /// </summary>
    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "window-shots");

    public void Dispose() => m_folder.Dispose();

    [WindowFact]
    public void Every_window_shape_shows_the_screens_whole_with_the_sea_to_the_corners()
    {
        Directory.CreateDirectory(ShotFolder);
        var faults = new List<string>();
        // The sizes come from the layout tests' theory data, whose rows are object arrays, hence
        // the casts. They are looped over within a single fact, so one run reports on all of them.
        foreach (var size in WindowShapeLayoutTests.Sizes)
            RunAt((int)size[0], (int)size[1], faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    void RunAt(int width, int height, List<string> faults)
    {
        // The world and the match log are static and would otherwise carry over from the previous
        // size or an earlier test.
        World.Reset();
        MatchLog.Clear();
        var platform = new RaylibPlatform(width, height);
        platform.Initialize();
        var host = new GameHost(platform);
        try
        {
            var config = ContentLoader.LoadGameConfig(GameTestHost.ContentDirectory);
            var assets = ContentLoader.LoadAssetTables(GameTestHost.ContentDirectory);
            MatchTemplates.Fill(assets, GameTestHost.ContentDirectory);
            ContentLoader.CheckMatchAssets(assets, GameTestHost.ContentDirectory);
            GameBoot.Register(config, assets, new BootOptions { dataDirectory = m_folder.Path });
            Engine.Scenes.SceneManager.LoadSceneImmediate("InitScene");
            var bot = new MenuBot();
            // The bot must be in place before the frames below, as its input is what takes the
            // game from the menu into the match.
            host.AddInputSource(bot);

            Assert.True(RunUntil(host, () => ApplicationManager.currentSceneManager?.UIManager is MainSceneUIManager { currentPanel: MainPanel { isReady: true } }
                && GameManager.Instance is { isLoading: false, levelObject: not null }, 900), "the menu came up with its level");
            // A condition that is never true turns the helper into a plain wait, here of exactly
            // 10 frames.
            RunUntil(host, () => false, 10);
            var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
            var money = ui.GetTopCanvas<MoneyTopCanvas>()!;
            var options = ui.GetTopCanvas<OptionsTopCanvas>()!;
            // The trailing transforms are those that must not be in view on this screen: only the
            // star part of the money canvas in the menu, but the whole money and options canvases
            // in the match and the win popup.
            Check(host, platform, width, height, "menu", faults, money.m_starPosLerp!.transform);

            Assert.True(RunUntil(host, () => GameManager.Instance!.gameState == GameState.InGame, 600), "the bot started the match");
            // With the bot gone, nothing it does can change the match while it settles for 120
            // frames and is photographed.
            host.RemoveInputSource(bot);
            RunUntil(host, () => false, 120);
            Check(host, platform, width, height, "match", faults, money.transform, options.transform);

            GameManager.Instance!.LevelWon();
            Assert.True(RunUntil(host, () => ui.currentPopup is WinPopup, 60));
            RunUntil(host, () => false, 90);
            Check(host, platform, width, height, "win", faults, money.transform, options.transform);
        }
        finally
        {
            // In a finally block, so a failed assertion above still ends this host and drops the
            // static effect callbacks before another pass or test begins.
            host.Shutdown();
            FXManager.ClearCallbacks();
        }
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so it runs no frame if
    /// the condition already holds, and a condition met by the final frame still counts.
    /// </summary>
    static bool RunUntil(GameHost host, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            host.RunFrame();
        }
        return done();
    }

    void Check(GameHost host, RaylibPlatform platform, int width, int height, string screen, List<string> faults, params Transform[] hidden)
    {
        string where = $"{width}x{height} {screen}";
        UIRenderer.Collect(host.World, m_items);
        foreach (var f in LayoutCheck.Faults(m_items, width, height, hidden)) faults.Add($"{where}: {f}");

        string path = Path.Combine(ShotFolder, $"{screen}-{width}x{height}.png");
        // A failed write is asserted rather than listed as a fault, because the checks below would
        // have no picture to read.
        Assert.True(platform.TakeScreenshot(path), "the screenshot was written");
        var image = Raylib.LoadImage(path);
        try
        {
            // Leaves early on a wrong size, since the sample points below are worked out from the
            // expected one; the finally block still frees the image.
            if (image.Width != width || image.Height != height) { faults.Add($"{where}: the picture is {image.Width}x{image.Height}"); return; }
            var clear = Camera.main!.backgroundColor;
            // the top corners, just inside the window: water or fog over water, never the background behind the sea
            foreach (var (x, y) in new[] { (2, 2), (width - 3, 2), (2, height / 8), (width - 3, height / 8) })
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Sums the differences over the three channels, with the clear colour scaled from
                // 0..1 to 0..255 and cut to whole numbers. For a background of (0, 0.5, 1), which
                // becomes (0, 127, 255), a pixel of (4, 130, 251) differs by 4 + 3 + 4 = 11 and is
                // reported; a sum of 12 would pass.
                int d = Math.Abs(c.R - (int)(clear.r * 255)) + Math.Abs(c.G - (int)(clear.g * 255)) + Math.Abs(c.B - (int)(clear.b * 255));
                if (d < 12) faults.Add($"{where}: at ({x}, {y}) the background shows past the sea's edge ({c.R}, {c.G}, {c.B})");
            }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
