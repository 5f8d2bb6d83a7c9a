/*
 * Plays one full round, from the menu through a won match and back to the menu, with the keyboard
 * alone or the gamepad alone. The test itself confirms the focused menu buttons, while a MatchBot
 * aims and shoots through the same input device. At each stop the focus ring is measured from the
 * UI draw items and compared with the focused button's screen rectangle. A second input source
 * watches that the pointer stays untouched, and the save file is decoded at the end.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Persistence;
using CubeTug.Game.Presentation;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Flow;

/// <summary>Whole games played without a mouse: the menus by the focus, the match by the keys' or the pad's aim.</summary>
public sealed class KeyboardAndGamepadPlayTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose()
    {
        m_folder.Dispose();
        // The flag is static and the test switches it off, so it is put back for the tests that
        // follow.
        Haptics.logRequests = true;
    }

    /// <summary>Notes any use of the pointer, by anyone.</summary>
    sealed class PointerWatch : IInputSource
    {
        public bool used;
        /// <summary>
        /// Once set, the flag stays set, so a single frame of pointer use anywhere in the run is
        /// enough to fail the test.
        /// </summary>
        public void Drive(InputState input) { if (input.pointerPressed || input.pointerHeld) used = true; }
    }

    /// <summary>
    /// Confirms the focused control. Down and up fall in separate frames, so the game sees a whole
    /// press and the button is not still held when the next step begins.
    /// </summary>
    static void PressAndLetGo(GameTestHost game, AutoplayInput mode)
    {
        if (mode == AutoplayInput.Keys) game.platform.KeyDown(KeyCode.Return);
        else game.platform.GamepadDown(GamepadButton.South);
        game.host.RunFrame();
        if (mode == AutoplayInput.Keys) game.platform.KeyUp(KeyCode.Return);
        else game.platform.GamepadUp(GamepadButton.South);
        game.host.RunFrame();
    }

    /// <summary>The bright band of the focus ring as drawn this frame: its four pieces' outer bounds, or null when none is drawn.</summary>
    internal static Rect? DrawnRing()
    {
        var items = new List<UIDrawItem>();
        UIRenderer.Collect(World.Current, items);
        // Starting from the opposite extremes lets the first piece set all four bounds.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int pieces = 0;
        foreach (var item in items)
        {
            // The colour and the FocusRing parent are both needed: the colour leaves out other
            // images of the ring, the parent leaves out images elsewhere that share the colour.
            if (item.kind != UIDrawKind.Image || item.color != FocusRing.Bright) continue;
            if (item.source.gameObject.GetComponentInParent<FocusRing>() is null) continue;
            pieces++;
            x0 = MathF.Min(x0, item.rect.xMin); y0 = MathF.Min(y0, item.rect.yMin);
            x1 = MathF.Max(x1, item.rect.xMax); y1 = MathF.Max(y1, item.rect.yMax);
        }
        if (pieces == 0) return null;
        Assert.Equal(4, pieces);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Each difference is positive only when the ring lies outside the control on that side. A
    /// button whose left edge is at 100 with a ring starting at 94 gives 6, which passes; a ring on
    /// the edge gives 0 and fails.
    /// </summary>
    internal static void AssertRingRound(Behaviour control)
    {
        var ring = DrawnRing();
        Assert.True(ring.HasValue, "a focus ring is drawn");
        var r = ring.Value;
        var b = control.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // round the button, close to its edge
        Assert.InRange(b.xMin - r.xMin, 1f, 20f);
        Assert.InRange(r.xMax - b.xMax, 1f, 20f);
        Assert.InRange(b.yMin - r.yMin, 1f, 20f);
        Assert.InRange(r.yMax - b.yMax, 1f, 20f);
    }

    [Theory]
    [InlineData(AutoplayInput.Keys)]
    [InlineData(AutoplayInput.Gamepad)]
    public void From_the_menu_through_a_won_match_and_back_with_only_the_keys_or_only_the_gamepad(AutoplayInput mode)
    {
        // The test needs the bot to win, so the random draws are fixed.
        GameRandom.Seed(3);
        Haptics.logRequests = false;
        using var game = new GameTestHost(m_folder);
        if (mode == AutoplayInput.Gamepad) game.platform.GamepadConnect(true);
        // the bot aims and shoots with the keys or the pad; the menus are this test's
        var bot = new MatchBot(mode) { drivesFlow = false };
        game.host.AddInputSource(bot);
        var watch = new PointerWatch();
        game.host.AddInputSource(watch);
        game.RunToMainScene();
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        var gm = GameManager.Instance!;
        var nav = World.Current.FindFirst<FocusNavigator>()!;
        // A panel can be current before it is ready or has a focus, so the wait asks for all of it
        // before the first press.
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel { isReady: true } && nav.focused is not null));
        var menu = (MainPanel)ui.currentPanel!;
        Assert.Same(menu.start, nav.focused);
        AssertRingRound(menu.start);
        int levelBefore = gm.currentLevelIndex;

        PressAndLetGo(game, mode);
        Assert.True(game.RunUntil(() => gm.gameState == GameState.InGame, 120), "PLAY started the match");
        game.Run(5);
        Assert.Null(DrawnRing());

        // Up to 14,400 frames, four minutes at 60 a second. The wait also ends on a loss, which
        // then fails at the popup's type instead of running to the limit.
        Assert.True(game.RunUntil(() => ui.currentPopup is WinPopup or LosePopup, 60 * 240), "the match ended");
        Assert.True(bot.shotsFired > 0);
        var win = Assert.IsType<WinPopup>(ui.currentPopup);
        Assert.True(game.RunUntil(() => nav.focused == win.continueButton, 120));
        game.Run(30);
        AssertRingRound(win.continueButton!);

        PressAndLetGo(game, mode);
        // Waits for the level and the end of the fade as well as the panel, so the ring is
        // measured on a menu that is fully back.
        Assert.True(game.RunUntil(() => ui.currentPanel is MainPanel && !gm.isLoading && gm.levelObject is not null
            && !FXManager.Instance!.m_fadeImg.gameObject.activeSelf && nav.focused is not null, 600), "back at the menu");
        Assert.Null(ui.currentPopup);
        Assert.Equal(levelBefore + 1, gm.currentLevelIndex);
        Assert.Same(((MainPanel)ui.currentPanel!).start, nav.focused);
        AssertRingRound(nav.focused!);

        game.Run(90);
        // Read from disk and not from the live data, so the game itself must have written the win
        // within the 90 frames above.
        var saved = SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath));
        Assert.Equal(1, saved.totalLevelDoneCount);
        Assert.Equal(1, saved.levelProgression);
        Assert.False(watch.used, "nobody touched the pointer");
        Assert.Equal(0, game.errorsLogged);
    }
}
