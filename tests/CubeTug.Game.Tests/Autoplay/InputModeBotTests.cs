/*
 * Lets the built-in players run the real game from the keyboard or from a gamepad. MenuBot handles
 * the menus and MatchBot the matches; both join the host as input sources and act while the tests
 * step frames. The first test checks that whole matches work without any other device, the second
 * that the menu player moves the focus before it presses.
 */
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Game.Autoplay;
using CubeTug.Game.Flow;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Autoplay;

public sealed class InputModeBotTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose()
    {
        m_folder.Dispose();
        // The switch is static, so it is turned back on here even when a test fails halfway.
        Haptics.logRequests = true;
    }

    /// <summary>Notes which of the pointer, the keys and the pad anyone used.</summary>
    sealed class InputWatch : IInputSource
    {
        /// <summary>
        /// The flags are only ever set, so a single frame of use anywhere in the run is remembered
        /// until the end.
        /// </summary>
        public bool pointer, keys, pad;
        public void Drive(InputState input)
        {
            pointer |= input.pointerPressed || input.pointerHeld;
            keys |= input.keysHeld.Count > 0;
            pad |= input.gamepadConnected;
        }
    }

    [Theory]
    [InlineData(AutoplayInput.Keys)]
    [InlineData(AutoplayInput.Gamepad)]
    public void The_built_in_player_plays_whole_matches_and_the_menus_between_with_only_its_own_input(AutoplayInput mode)
    {
        // Seeded before the host is built, so the random choices of start-up repeat too.
        GameRandom.Seed(11);
        Haptics.logRequests = false;
        using var game = new GameTestHost(m_folder);
        var menus = new MenuBot(mode);
        game.host.AddInputSource(menus);
        var bot = MatchBot.Attach(game.host, mode);
        var watch = new InputWatch();
        game.host.AddInputSource(watch);
        game.RunToMainScene();

        // two matches, and the menu after the second
        Assert.True(game.RunUntil(() => bot.matchesEnded >= 2 && GameManager.Instance!.gameState == GameState.InMenu && !GameManager.Instance.isLoading, 60 * 60 * 10));
        Assert.True(bot.shotsFired > 0);
        Assert.True(menus.taps >= 3, $"PLAY, the popup, PLAY again: {menus.taps} presses");
        Assert.False(watch.pointer, "nobody touched the pointer");
        // Checks both directions: with Keys, keys must have been held and no pad connected, and
        // with Gamepad the reverse.
        Assert.Equal(mode == AutoplayInput.Keys, watch.keys);
        Assert.Equal(mode == AutoplayInput.Gamepad, watch.pad);
        Assert.Equal(0, game.errorsLogged);
    }

    [Theory]
    [InlineData(AutoplayInput.Keys)]
    [InlineData(AutoplayInput.Gamepad)]
    public void The_menu_player_walks_the_focus_to_the_button_it_wants_before_pressing(AutoplayInput mode)
    {
        using var game = new GameTestHost(m_folder);
        game.RunToMainScene();
        var nav = Engine.Core.World.Current.FindFirst<CubeTug.Game.UI.Framework.FocusNavigator>()!;
        Assert.True(game.RunUntil(() => nav.focused?.gameObject.name == "StartButton"));
        // Moves the focus off the button the bot will want. The key stays down for one frame so
        // that the game sees the press, and is released in the next.
        game.platform.KeyDown(KeyCode.UpArrow);
        game.host.RunFrame();
        game.platform.KeyUp(KeyCode.UpArrow);
        game.host.RunFrame();
        Assert.Equal("SettingsButton", nav.focused!.gameObject.name);

        // Added only now, because an earlier bot could have started the match while the focus
        // still lay on StartButton.
        var menus = new MenuBot(mode);
        game.host.AddInputSource(menus);
        Assert.True(game.RunUntil(() => GameManager.Instance!.gameState == GameState.InGame, 300));
        Assert.True(menus.focusMoves > 0);
        Assert.Equal("StartButton", menus.lastTapped);
        Assert.Equal(0, game.errorsLogged);
    }
}
