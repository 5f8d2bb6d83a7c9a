/*
 * Walks a headless game through its screens at each shared window size and runs LayoutCheck over
 * the collected draw list. One theory goes from the menu through the settings card and a match to
 * the win popup; the other goes straight to the lose popup. Tap works the buttons through
 * simulated pointer input, and the frames run after each step let the screen settle before it is
 * judged. Faults are gathered with size and screen name and asserted at the end, so one failure
 * shows them together.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Window;

/// <summary>The screens a player meets, at each window shape: nothing cut by the edge, nothing hidden left in view, no piece over another.</summary>
public sealed class WindowShapeLayoutTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly List<UIDrawItem> m_items = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Two portrait shapes, two landscape and a square. The sea and screenshot tests read this list
    /// too, so a size added here also lengthens those.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 }, { 800, 800 } };

    /// <summary>
    /// Press and release fall in separate frames, so the game gets to see the button held down
    /// before it is let go. The position is read at the time of the tap, so the button should have
    /// stopped moving.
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
    /// The hidden transforms are those that must not show on this screen; null entries are dropped
    /// first. With overlaps false, pieces lying over one another are not reported, which suits a
    /// card opened on top of a menu.
    /// </summary>
    void Check(GameTestHost game, string screen, List<string> faults, int w, int h, bool overlaps, params Transform?[] hidden)
    {
        UIRenderer.Collect(game.host.World, m_items);
        var list = new List<Transform>();
        foreach (var t in hidden) if (t is not null) list.Add(t);
        foreach (var f in LayoutCheck.Faults(m_items, w, h, list, overlaps)) faults.Add($"{w}x{h} {screen}: {f}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Menu_settings_match_and_result_popups_hold_their_layout(int width, int height)
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        // Set before the main scene is loaded, so the screens are laid out for this shape from the
        // start.
        game.platform.ScreenWidth = width;
        game.platform.ScreenHeight = height;
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        var gm = GameManager.Instance!;
        var money = ui.GetTopCanvas<MoneyTopCanvas>()!;
        var options = ui.GetTopCanvas<OptionsTopCanvas>()!;
        var star = money.m_starPosLerp!.transform;
        var faults = new List<string>();
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        game.Run(90);
        Check(game, "menu", faults, width, height, true, star);

        Tap(game, options.m_settingsButton!);
        game.Run(30);
        Assert.True(options.settingsOpen);
        // the card drops over the menu: only its own pieces must keep apart
        Check(game, "settings", faults, width, height, false, star);
        UIRenderer.Collect(game.host.World, m_items);
        // Cuts a fresh draw list down to the settings card and what hangs below it. The full list
        // had to be checked without overlaps, so this second pass is what finds pieces of the card
        // lying on each other.
        m_items.RemoveAll(i => !IsUnder(i.source.transform, options.m_settingsCard!.transform));
        foreach (var f in LayoutCheck.Faults(m_items, width, height, Array.Empty<Transform>())) faults.Add($"{width}x{height} settings card: {f}");
        // The settings button is tapped again, with time to settle, before the start button
        // underneath is used.
        Tap(game, options.m_settingsButton!);
        game.Run(30);

        Tap(game, ((MainPanel)ui.currentPanel!).start);
        Assert.True(game.RunUntil(() => ui.currentPanel is GamePanel, 120));
        game.Run(120);
        Check(game, "match", faults, width, height, true, money.transform, options.transform);

        // The win is called directly instead of being played for, so the popup does not depend on
        // how a match goes.
        gm.LevelWon();
        game.Run(120);
        Assert.IsType<WinPopup>(ui.currentPopup);
        Check(game, "win popup", faults, width, height, true, money.transform, options.transform);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_lose_popup_holds_its_layout(int width, int height)
    {
        using var game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        game.platform.ScreenWidth = width;
        game.platform.ScreenHeight = height;
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true }));
        Tap(game, ((MainPanel)ui.currentPanel!).start);
        Assert.True(game.RunUntil(() => ui.currentPanel is GamePanel, 120));
        game.Run(60);
        GameManager.Instance!.LevelFailed();
        game.Run(120);
        // Makes sure the right popup is up before its layout is judged; a clean layout of some
        // other screen would prove nothing.
        Assert.IsType<LosePopup>(ui.currentPopup);
        var faults = new List<string>();
        Check(game, "lose popup", faults, width, height, true);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Climbs the parents from the transform itself, so the root counts as under itself; running
    /// out of parents means it lies elsewhere.
    /// </summary>
    static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.parent) if (x == root) return true;
        return false;
    }
}
