/*
 * Drives the real game through the menu, a match and the win popup in one window, checking each
 * screen as it comes up. Run boots the game, lets a bot press through the menu and steps frames
 * with RunUntil, while Check adds what it finds to a shared fault list. Layout and picture faults
 * are collected so that one run reports them all, and are written to the dump at the end. A screen
 * that never appears throws instead, which ends the run without a dump.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Raylib;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Content;
using CubeTug.Game.Flow;
using CubeTug.Game.Presentation;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;
using Raylib = Raylib_cs.Raylib;

namespace CubeTug.Game.Tests.Window;

/// <summary>
/// In the window host's process: the game in one real window, the menu, a match and the win popup checked on the
/// draw list as the window's own font measures it (at the size the window really has) and on screenshots. What it
/// found goes to <see cref="DumpFile"/>: the first line the window's size, then one fault a line.
/// </summary>
internal static class WindowShots
{
    public const string DumpFile = "layout.txt";

    public static void Run(int width, int height, string folder)
    {
        Directory.CreateDirectory(folder);
        // Declared ahead of the try block, so the folder is removed only after the finally block
        // has shut the host down.
        using var data = new TestDataFolder();
        var items = new List<UIDrawItem>();
        var faults = new List<string>();
        // The world and the match log are static, so they are emptied before a host is built on
        // them.
        World.Reset();
        MatchLog.Clear();
        var platform = new RaylibPlatform(width, height);
        platform.Initialize();
        var host = new GameHost(platform);
        // Read after Initialize, because the window may have been fitted to the screen and be
        // smaller than asked.
        int w = platform.ScreenWidth, h = platform.ScreenHeight;
        try
        {
            var config = ContentLoader.LoadGameConfig(GameTestHost.ContentDirectory);
            var assets = ContentLoader.LoadAssetTables(GameTestHost.ContentDirectory);
            MatchTemplates.Fill(assets, GameTestHost.ContentDirectory);
            ContentLoader.CheckMatchAssets(assets, GameTestHost.ContentDirectory);
            // The tables are filled and checked before they are registered, and registered before
            // the first scene loads.
            GameBoot.Register(config, assets, new BootOptions { dataDirectory = data.Path });
            Engine.Scenes.SceneManager.LoadSceneImmediate("InitScene");
            var bot = new MenuBot();
            host.AddInputSource(bot);

            Assert.True(RunUntil(host, () => ApplicationManager.currentSceneManager?.UIManager is MainSceneUIManager { currentPanel: MainPanel { isReady: true } }
                && GameManager.Instance is { isLoading: false, levelObject: not null }, 900), "the menu came up with its level");
            // A condition that is never true makes RunUntil step exactly this many frames, here to
            // let the menu settle; the false it returns is expected.
            RunUntil(host, () => false, 10);
            var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
            var money = ui.GetTopCanvas<MoneyTopCanvas>()!;
            var options = ui.GetTopCanvas<OptionsTopCanvas>()!;
            Check(host, platform, folder, width, height, "menu", items, faults, money.m_starPosLerp!.transform);

            Assert.True(RunUntil(host, () => GameManager.Instance!.gameState == GameState.InGame, 600), "the bot started the match");
            // With the bot gone, no more of its input reaches the match during the frames that
            // follow.
            host.RemoveInputSource(bot);
            RunUntil(host, () => false, 120);
            Check(host, platform, folder, width, height, "match", items, faults, money.transform, options.transform);

            // The win is declared directly, so the popup does not depend on how the match would
            // have gone.
            GameManager.Instance!.LevelWon();
            Assert.True(RunUntil(host, () => ui.currentPopup is WinPopup, 60), "the win popup came up");
            RunUntil(host, () => false, 90);
            Check(host, platform, folder, width, height, "win", items, faults, money.transform, options.transform);
        }
        finally
        {
            host.Shutdown();
            FXManager.ClearCallbacks();
        }
        var lines = new List<string> { $"{w} {h}" };
        lines.AddRange(faults);
        File.WriteAllLines(Path.Combine(folder, DumpFile), lines);
    }

    /// <summary>
    /// The condition is tested before each frame and once more after the last, so a state reached
    /// on the final frame still counts and one already reached costs no frame.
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

    static void Check(GameHost host, RaylibPlatform platform, string folder, int askedWidth, int askedHeight, string screen, List<UIDrawItem> items, List<string> faults, params Transform[] hidden)
    {
        // a window fitted to a smaller screen is checked at the size it has
        int width = platform.ScreenWidth, height = platform.ScreenHeight;
        string where = $"{width}x{height} {screen}";
        UIRenderer.Collect(host.World, items);
        foreach (var f in LayoutCheck.Faults(items, width, height, hidden)) faults.Add($"{where}: {f}");

        // Named after the size asked for, while the checks use the real one, so a fitted window's
        // file name can differ from its picture's size.
        string path = Path.Combine(folder, $"{screen}-{askedWidth}x{askedHeight}.png");
        // The layout faults found above are kept, and returning rather than throwing lets the
        // remaining screens still be checked.
        if (!platform.TakeScreenshot(path)) { faults.Add($"{where}: no screenshot was written"); return; }
        var image = Raylib.LoadImage(path);
        try
        {
            // The sample points below are worked out from the window's size, so they would not fit
            // a picture of another size.
            if (image.Width != width || image.Height != height) { faults.Add($"{where}: the picture is {image.Width}x{image.Height}"); return; }
            var clear = Camera.main!.backgroundColor;
            // the top corners, just inside the window: water or fog over water, never the background behind the sea
            foreach (var (x, y) in new[] { (2, 2), (width - 3, 2), (2, height / 8), (width - 3, height / 8) })
            {
                // In an 800x600 window the points are (2, 2), (797, 2), (2, 75) and (797, 75).
                var c = Raylib.GetImageColor(image, x, y);
                // The distance is summed over the three channels, with the camera's 0 to 1 colour
                // scaled to 0 to 255 first. A pixel 3 off in each channel scores 9 and counts as
                // background; one 4 off in each scores 12 and passes.
                int d = Math.Abs(c.R - (int)(clear.r * 255)) + Math.Abs(c.G - (int)(clear.g * 255)) + Math.Abs(c.B - (int)(clear.b * 255));
                if (d < 12) faults.Add($"{where}: at ({x}, {y}) the background shows past the sea's edge ({c.R}, {c.G}, {c.B})");
            }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
