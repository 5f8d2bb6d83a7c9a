/*
 * Plays the real game's menus with simulated keys, pad buttons, stick and taps, and checks which
 * control holds the focus and what a press does. The constructor boots a whole game on a test data
 * folder and waits for the main menu, so each test starts there with the focus on the start
 * button. Key and Pad send one press and release, letting the game run a frame after each edge,
 * and Focused then gives the name that the tests compare. Effects that take time, such as popups
 * appearing or cards closing, are awaited with Run or RunUntil before they are checked.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Flow;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.Input;

/// <summary>The menus of the real game, driven by keys and a pad through the headless platform.</summary>
public sealed class FocusNavigatorTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;
    readonly MainSceneUIManager m_ui;
    readonly FocusNavigator m_nav;

    public FocusNavigatorTests()
    {
        m_game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        m_game.RunToMainScene();
        m_ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        // The navigator is looked up in the current world, so this has to come after the run to
        // the main scene.
        m_nav = World.Current.FindFirst<FocusNavigator>()!;
        // Both conditions matter: the panel can be current before it is ready, and a test that
        // reads the focus too early would get null.
        Assert.True(m_game.RunUntil(() => m_ui.currentPanel is MainPanel { isReady: true } && m_nav.focused is not null));
    }

    public void Dispose()
    {
        // The game was built on the folder, so it is shut down first and the folder goes last.
        m_game.Dispose();
        m_folder.Dispose();
    }

    /// <summary>
    /// The cast throws when another kind of panel is current, so use this only while the main menu
    /// is up.
    /// </summary>
    MainPanel Menu => (MainPanel)m_ui.currentPanel!;
    OptionsTopCanvas Options => m_ui.GetTopCanvas<OptionsTopCanvas>()!;
    // a slider is named by its row
    string? Focused => m_nav.focused is Slider slider ? slider.transform.parent!.gameObject.name : m_nav.focused?.gameObject.name;

    /// <summary>
    /// Takes two frames: one sees the key go down and the next sees it come up. Buttons click on
    /// release, so the effect of Return shows only after the second frame.
    /// </summary>
    void Key(KeyCode k)
    {
        m_game.platform.KeyDown(k);
        m_game.host.RunFrame();
        m_game.platform.KeyUp(k);
        m_game.host.RunFrame();
    }

    /// <summary>
    /// The pad counterpart of Key. The presses have an effect only once the test has called
    /// GamepadConnect(true).
    /// </summary>
    void Pad(GamepadButton b)
    {
        m_game.platform.GamepadDown(b);
        m_game.host.RunFrame();
        m_game.platform.GamepadUp(b);
        m_game.host.RunFrame();
    }

    [Fact]
    public void Tab_shift_tab_and_the_arrows_move_the_focus_between_the_menu_s_buttons()
    {
        Assert.Equal("StartButton", Focused);
        // reading order: the settings button at the top right comes first, PLAY under it
        Key(KeyCode.Tab);
        Assert.Equal("SettingsButton", Focused);
        KeyboardAndGamepadPlayTests.AssertRingRound(m_nav.focused!);
        Key(KeyCode.Tab);
        Assert.Equal("StartButton", Focused);
        // Shift is held outside Key so that it is down through both frames of the Tab press. It is
        // lifted before the arrows are tried.
        m_game.platform.KeyDown(KeyCode.LeftShift);
        Key(KeyCode.Tab);
        m_game.platform.KeyUp(KeyCode.LeftShift);
        Assert.Equal("SettingsButton", Focused);
        Key(KeyCode.DownArrow);
        Assert.Equal("StartButton", Focused);
        Key(KeyCode.UpArrow);
        Assert.Equal("SettingsButton", Focused);
        // nothing lies further up: the focus stays
        Key(KeyCode.UpArrow);
        Assert.Equal("SettingsButton", Focused);

        // with the settings card open the focus goes round its buttons, top to bottom, and its own button only
        Key(KeyCode.Return);
        Assert.True(Options.settingsOpen);
        var order = new List<string?>();
        // The ring has twelve stops: eleven controls on the card plus the settings button that
        // opened it. Starting from that button, the twelfth Tab returns to it and the thirteenth
        // lands on SoundButton again, which proves the wrap.
        for (int i = 0; i < 13; i++) { Key(KeyCode.Tab); order.Add(Focused); }
        Assert.Equal(new[]
        {
            "SoundButton", "MusicVolume", "EffectsVolume", "VibrateButton", "FullscreenButton", "QualityButton",
            "ColorBlindButton", "LargeLabelsButton", "ReducedMotionButton", "ReplaysButton", "BugReportButton", "SettingsButton", "SoundButton",
        }, order);
        Assert.Equal(0, m_game.errorsLogged);
    }

    [Fact]
    public void With_the_settings_card_open_the_back_key_closes_it_and_the_arrows_stay_on_it()
    {
        // From the start button, Up reaches the settings button and Return clicks it, which opens
        // the card.
        Key(KeyCode.UpArrow);
        Key(KeyCode.Return);
        Assert.True(Options.settingsOpen);
        // down the card and past its end: the focus never leaves it for PLAY
        for (int i = 0; i < 12; i++)
        {
            Key(KeyCode.DownArrow);
            Assert.NotEqual("StartButton", Focused);
        }

        Key(KeyCode.Escape);
        m_game.Run(20);
        Assert.False(Options.settingsOpen);
        // Shows that one Escape did one thing: it closed the card without also raising the leave
        // popup.
        Assert.Null(m_ui.currentPopup);
        Assert.True(m_game.RunUntil(() => Focused == "StartButton", 60), "the focus is back on PLAY");

        // with the card closed the back key asks to leave, as before
        Key(KeyCode.Escape);
        m_game.Run(20);
        Assert.IsType<LeaveGamePopup>(m_ui.currentPopup);
        Assert.Equal(0, m_game.errorsLogged);
    }

    [Fact]
    public void Enter_presses_the_focused_button_while_held_and_clicks_it_on_release_as_a_tap_does()
    {
        Key(KeyCode.UpArrow);
        var settings = (PushButton)m_nav.focused!;
        Assert.False(Options.settingsOpen);

        m_game.platform.KeyDown(KeyCode.Return);
        // Twelve held frames give the squash animation time to bring the scale below 0.95.
        m_game.Run(12);
        Assert.True(settings.animationTransform.transform.localScale.X < 0.95f, "held down it is squashed");
        // The card is still shut while the key is down, so the click must come from the release
        // that follows.
        Assert.False(Options.settingsOpen);
        m_game.platform.KeyUp(KeyCode.Return);
        m_game.Run(2);
        Assert.True(Options.settingsOpen);
        // Opening the card leaves the focus on the very same button object, which is why a single
        // Down then reaches the first control on the card.
        Assert.Same(settings, m_nav.focused);

        // the card's buttons can be reached now, and pressed
        Key(KeyCode.DownArrow);
        Assert.Equal("SoundButton", Focused);
        var sound = (PushButton)m_nav.focused!;
        // The label is compared with its own earlier text, so the test doesn't depend on whether
        // sound starts on or off.
        string before = sound.text;
        Key(KeyCode.Return);
        Assert.NotEqual(before, sound.text);
        Assert.Equal(0, m_game.errorsLogged);
    }

    [Fact]
    public void A_popup_takes_the_focus_to_its_main_button_and_keeps_it_among_its_own_buttons()
    {
        Key(KeyCode.Escape);
        // The popup can be current before the focus has moved into it, so both are awaited.
        Assert.True(m_game.RunUntil(() => m_ui.currentPopup is LeaveGamePopup && m_nav.focused is not null, 120));
        Assert.Equal("StayButton", Focused);
        Key(KeyCode.Tab);
        Assert.Equal("QuitButton", Focused);
        Key(KeyCode.Tab);
        Assert.Equal("StayButton", Focused);
        // Quit lies left of Stay. The Right that follows matters, since it puts the focus back on
        // Stay before Return is pressed; on Quit the same key would ask the application to quit.
        Key(KeyCode.LeftArrow);
        Assert.Equal("QuitButton", Focused);
        Key(KeyCode.RightArrow);

        // a popup takes presses once it has finished appearing
        m_game.Run(20);
        Key(KeyCode.Return);
        Assert.True(m_game.RunUntil(() => m_ui.currentPopup is null && Focused == "StartButton", 120), "back on PLAY");
        Assert.False(Engine.Platform.Application.quitRequested);
        Assert.Equal(0, m_game.errorsLogged);
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_the_next_key_brings_it_back()
    {
        Assert.NotNull(KeyboardAndGamepadPlayTests.DrawnRing());
        // a tap on the title: nothing there to press
        m_game.platform.PointerDown(270f, 200f);
        // Down and up get a frame each, as in Key, so the game sees a whole tap.
        m_game.host.RunFrame();
        m_game.platform.PointerUp(270f, 200f);
        m_game.host.RunFrame();
        Assert.Null(KeyboardAndGamepadPlayTests.DrawnRing());
        Key(KeyCode.Tab);
        KeyboardAndGamepadPlayTests.AssertRingRound(m_nav.focused!);
    }

    [Fact]
    public void With_the_pad_start_opens_the_settings_east_goes_back_and_the_d_pad_moves()
    {
        m_game.platform.GamepadConnect(true);
        // Start works as a toggle: the first press opens the card with the focus on its settings
        // button, and the second closes it.
        Pad(GamepadButton.Start);
        Assert.True(Options.settingsOpen);
        Assert.Equal("SettingsButton", Focused);
        Pad(GamepadButton.Start);
        Assert.False(Options.settingsOpen);

        Pad(GamepadButton.East);
        Assert.True(m_game.RunUntil(() => m_ui.currentPopup is LeaveGamePopup && m_nav.focused is not null, 120));
        Assert.Equal("StayButton", Focused);
        Pad(GamepadButton.DpadLeft);
        Assert.Equal("QuitButton", Focused);
        Pad(GamepadButton.DpadRight);
        Assert.Equal("StayButton", Focused);
        // East acts as the back key here too, so it dismisses the popup and no quit is requested.
        Pad(GamepadButton.East);
        Assert.True(m_game.RunUntil(() => m_ui.currentPopup is null, 120));
        Assert.False(Engine.Platform.Application.quitRequested);

        // the stick moves the focus too, once per push
        m_game.platform.GamepadStick(0f, 1f);
        m_game.Run(3);
        // The stick is centred again to end the push. A Y of 1 means up, so the focus goes from
        // the start button to the settings button as it does with the Up key.
        m_game.platform.GamepadStick(0f, 0f);
        m_game.Run(2);
        Assert.Equal("SettingsButton", Focused);
        Assert.Equal(0, m_game.errorsLogged);
    }

    [Fact]
    public void A_pad_plugged_in_during_play_is_read_at_once_and_pulling_it_out_lets_go_without_a_click()
    {
        // no pad yet: its buttons do nothing
        Pad(GamepadButton.South);
        // An unchanged state and a menu that is still ready together show that the start button
        // was not clicked.
        Assert.Equal(GameState.InMenu, GameManager.Instance!.gameState);
        Assert.True(Menu.isReady);

        m_game.platform.GamepadConnect(true);
        m_game.platform.GamepadDown(GamepadButton.South);
        m_game.Run(10);
        Assert.True(Menu.start.animationTransform.transform.localScale.X < 0.95f, "held down it is squashed");
        m_game.platform.GamepadConnect(false);
        // Thirty frames leave room for a late click to show itself, so the checks below would
        // catch one.
        m_game.Run(30);
        Assert.True(Menu.isReady, "pulled out: no click");
        Assert.Equal(GameState.InMenu, GameManager.Instance!.gameState);

        // A fresh press after reconnecting starts the match, so the earlier interruption has not
        // left the pad or the button stuck.
        m_game.platform.GamepadConnect(true);
        Pad(GamepadButton.South);
        Assert.True(m_game.RunUntil(() => GameManager.Instance!.gameState == GameState.InGame, 120));
        Assert.Equal(0, m_game.errorsLogged);
    }

    [Fact]
    public void The_offline_offer_puts_the_focus_on_collect_and_enter_collects()
    {
        var popup = m_ui.GetPopup<OfflineEarningPopup>()!;
        // The balance is read before the popup opens, so the check is on the 1500 gained, whatever
        // amount the game started with.
        ulong before = ApplicationManager.datas.softCurrency;
        popup.SetValue(1500);
        m_ui.OpenPopup<OfflineEarningPopup>();
        // at once: a screen without a main button would take its first button only after a wait
        Assert.True(m_game.RunUntil(() => m_nav.focused == popup.collectButton, 5));
        // The popup ignores presses until it has finished appearing, so Return must wait.
        m_game.Run(30);
        KeyboardAndGamepadPlayTests.AssertRingRound(popup.collectButton!);
        Key(KeyCode.Return);
        Assert.Equal(before + 1500, ApplicationManager.datas.softCurrency);
        Assert.Equal(0, m_game.errorsLogged);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_by_a_tenth_and_up_and_down_leave_it()
    {
        // The way to the slider: Up to the settings button, Return to open the card, then Down
        // past SoundButton to MusicVolume.
        Key(KeyCode.UpArrow);
        Key(KeyCode.Return);
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);
        Assert.Equal("MusicVolume", Focused);
        var slider = (Slider)m_nav.focused!;
        KeyboardAndGamepadPlayTests.AssertRingRound(slider);
        // Starting in the middle keeps the steps clear of both ends of the slider: 0.5 goes to 0.6
        // with one Right, and to 0.4 with two Lefts.
        slider.value = 0.5f;
        Key(KeyCode.RightArrow);
        Assert.Equal(0.6f, slider.value, 3);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Assert.Equal(0.4f, slider.value, 3);
        Assert.Equal("MusicVolume", Focused);
        Key(KeyCode.DownArrow);
        Assert.Equal("EffectsVolume", Focused);
        // Checks the slider that was left, not the one now focused: Down moved the focus and did
        // not alter the value.
        Assert.Equal(0.4f, slider.value, 3);
        Assert.Equal(0, m_game.errorsLogged);
    }
}
