/*
 * Drives the bars at the top of the main menu and the settings card behind the gear, and checks
 * that a press changes the label, the live setting and the stored preference together. Tests open
 * the card through a helper, press a control, then read the state back from the mixer, the display
 * settings or a preference store newly opened from disk. Display settings are static, so they are
 * reset before the game starts and again after it is disposed.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.UI;

public sealed class BarsSettingsTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;
    readonly MainSceneUIManager m_ui;
    readonly OptionsTopCanvas m_options;

    public BarsSettingsTests()
    {
        // Comes before the host is created, so the game does not start with a display mode left by
        // an earlier test.
        DisplaySettings.ResetState();
        m_game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        m_game.RunToMainScene();
        m_ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(m_game.RunUntil(() => m_ui.currentPanel is MainPanel));
        m_options = m_ui.GetTopCanvas<OptionsTopCanvas>()!;
    }

    public void Dispose()
    {
        m_game.Dispose();
        DisplaySettings.ResetState();
        m_folder.Dispose();
    }

    /// <summary>
    /// Opens the card if needed and returns the first control of the given type. The check matters
    /// because the gear is a toggle: pressing it with the card open would fold it away. One frame
    /// runs before the search so the opened card can settle.
    /// </summary>
    T Control<T>() where T : class
    {
        if (!m_options.settingsOpen) m_options.m_settingsButton!.InvokeOnClick();
        m_game.Run(1);
        return World.Current.FindFirst<T>()!;
    }

    /// <summary>
    /// Fails the test if the mixer has no such parameter, so a misspelt name cannot pass for a
    /// level of 0.
    /// </summary>
    static float Decibels(string name)
    {
        Assert.True(ApplicationManager.assets.audioMixer.GetFloat(name, out float db));
        return db;
    }

    /// <summary>
    /// Preferences are written after a delay. Running 70 frames lets it pass, and opening the file
    /// anew means the values come from disk and not from the game's memory.
    /// </summary>
    PreferenceStore SavedStore()
    {
        m_game.Run(70);
        return PreferenceStore.Open(m_folder.PrefsPath);
    }

    [Fact]
    public void Every_toggle_on_the_card_shows_on_and_off_with_the_same_two_faces()
    {
        // Called to open the card; the buttons themselves are looked up by name below.
        Control<SoundButton>();
        string[] toggles = { "SoundButton", "VibrateButton", "FullscreenButton", "ColorBlindButton", "LargeLabelsButton", "ReducedMotionButton" };
        var faces = new List<(string name, Engine.Math.Color face, string label)>();
        foreach (string name in toggles)
        {
            var buttons = new List<CubeTug.Game.UI.Framework.PushButton>();
            World.Current.FindAll(buttons);
            var button = buttons.Single(b => b.gameObject.name == name);
            // The face is recorded before each press, so two rounds capture both states whichever
            // one the toggle starts in, and the second press puts the setting back.
            for (int press = 0; press < 2; press++)
            {
                var face = button.animationTransform.transform.Find("Face")!.gameObject.GetComponent<Engine.UI.Image>()!;
                faces.Add((name, face.color, button.text));
                var at = button.rectTransform.GetScreenRect().center;
                m_game.platform.PointerDown(at.X, at.Y);
                m_game.host.RunFrame();
                m_game.platform.PointerUp(at.X, at.Y);
                m_game.Run(2);
            }
        }
        var on = faces.Where(f => f.label.EndsWith(": On")).Select(f => f.face).Distinct().ToList();
        var off = faces.Where(f => f.label.EndsWith(": Off")).Select(f => f.face).Distinct().ToList();
        // Six toggles with two states give 12 faces. Without this count, a label with neither
        // ending would drop out of both lists unnoticed.
        Assert.Equal(toggles.Length * 2, faces.Count(f => f.label.EndsWith(": On") || f.label.EndsWith(": Off")));
        // All the On faces must reduce to a single colour, and likewise the Off faces, so one
        // toggle drawn differently fails here.
        Assert.Single(on);
        Assert.Single(off);
        Assert.NotEqual(on[0], off[0]);
    }

    [Fact]
    public void The_gear_unfolds_and_folds_the_settings_card()
    {
        Assert.False(m_options.settingsOpen);
        m_options.m_settingsButton!.InvokeOnClick();
        Assert.True(m_options.settingsOpen);
        m_options.m_settingsButton.InvokeOnClick();
        Assert.False(m_options.settingsOpen);
    }

    [Fact]
    public void Replays_off_is_kept_and_shown_and_on_again_at_a_second_press()
    {
        var replays = Control<ReplaysToggle>();
        Assert.Equal("Replays: On", replays.m_pushButton!.text);
        replays.m_pushButton.InvokeOnClick();
        Assert.Equal("Replays: Off", replays.m_pushButton.text);
        // The fallback passed is the opposite of the expected value, so a missing key fails the
        // test. The later check for 1 passes 0 for the same reason.
        Assert.Equal(0, SavedStore().GetInt(ReplaysToggle.PreferenceKey, 1));
        replays.m_pushButton.InvokeOnClick();
        Assert.True(ReplaysToggle.IsOn);
        Assert.Equal(1, SavedStore().GetInt(ReplaysToggle.PreferenceKey, 0));
    }

    [Theory]
    [InlineData("written", "Report saved")]
    [InlineData("failed", "Report failed")]
    [InlineData("replaying", "Not now")]
    public void The_bug_report_button_writes_the_report_and_says_how_it_went(string outcome, string label)
    {
        int written = 0;
        // The writer's result picks the label: a file name means saved, null means failed. With no
        // writer installed the button answers "Not now" and nothing is called, hence the count of
        // 0 in that case and 1 in the others.
        BugReportButton.writer = outcome switch
        {
            "written" => () => { written++; return "report.zip"; },
            "failed" => () => { written++; return null; },
            _ => null,
        };
        try
        {
            var button = Control<BugReportButton>();
            Assert.Equal(BugReportButton.Label, button.m_pushButton!.text);
            button.m_pushButton.InvokeOnClick();
            Assert.Equal(label, button.m_pushButton.text);
            Assert.Equal(outcome == "replaying" ? 0 : 1, written);
        }
        finally { BugReportButton.writer = null; }
    }

    [Fact]
    public void Sound_off_mutes_the_master_level_at_once_and_is_kept()
    {
        var sound = Control<SoundButton>();
        sound.m_pushButton!.InvokeOnClick();
        Assert.False(ApplicationManager.datas.isSoundActive);
        Assert.Equal(GameDatas.MutedDecibels, Decibels("Master"));
        Assert.Equal("Sound: Off", sound.m_pushButton.text);
        Assert.Equal(0, SavedStore().GetInt(PlayerPrefKey.SoundActive, 1));
        sound.m_pushButton.InvokeOnClick();
        // 0 decibels is unchanged gain, so switching sound on again restores the full master
        // level.
        Assert.Equal(0f, Decibels("Master"));
    }

    [Theory]
    [InlineData(true, "Music", PlayerPrefKey.MusicVolume)]
    [InlineData(false, "Sfx", PlayerPrefKey.SfxVolume)]
    public void A_volume_slider_drives_its_mixer_level_at_once_and_is_kept(bool music, string parameter, string key)
    {
        // The card is opened by hand here because music and effects share one slider type, and a
        // search for the first of that type could return the wrong one.
        m_options.m_settingsButton!.InvokeOnClick();
        m_game.Run(1);
        var list = new List<VolumeSlider>();
        World.Current.FindAll(list);
        var volume = list.Find(v => v.m_music == music)!;
        volume.m_slider!.value = 0.25f;
        Assert.Equal(GameDatas.VolumeToDecibels(0.25f), Decibels(parameter), 3);
        string caption = music ? "Music" : "Effects";
        Assert.Equal(caption + " 25%", volume.m_label!.text);
        Assert.Equal(0.25f, SavedStore().GetFloat(key, 1f), 3);

        // a drag back and forth shows each value's text, made once
        string quarter = volume.m_label.text;
        volume.m_slider.value = 0.6f;
        Assert.Equal(caption + " 60%", volume.m_label.text);
        volume.m_slider.value = 0.25f;
        // Compares references, not just text: returning to 25% must give back the same string
        // object, so dragging does not build a new label for a value already seen.
        Assert.Same(quarter, volume.m_label.text);
    }

    [Fact]
    public void Fullscreen_is_asked_of_the_window_at_once_and_kept_for_the_next_start()
    {
        var button = Control<FullscreenButton>();
        Assert.Equal("Fullscreen: Off", button.m_pushButton!.text);
        button.m_pushButton.InvokeOnClick();
        Assert.True(DisplaySettings.fullscreen);
        Assert.Equal("Fullscreen: On", button.m_pushButton.text);
        // Read without running any frames, unlike the sound and replay settings, so the press
        // itself must have written the file.
        Assert.Equal(1, PreferenceStore.Open(m_folder.PrefsPath).GetInt(FullscreenButton.PreferenceKey, 0));

        // Resetting and then applying the saved preference stands for a restart: fullscreen can
        // come back solely from what was stored.
        DisplaySettings.ResetState();
        FullscreenButton.ApplySaved(PreferenceStore.Open(m_folder.PrefsPath));
        Assert.True(DisplaySettings.fullscreen);
    }

    [Fact]
    public void Quality_steps_auto_high_low_at_once_and_is_kept_for_the_next_start()
    {
        var button = Control<QualityButton>();
        Assert.Equal("Quality: Auto", button.m_pushButton!.text);
        Assert.Equal(RenderQuality.Auto, DisplaySettings.quality);
        button.m_pushButton.InvokeOnClick();
        Assert.Equal(RenderQuality.High, DisplaySettings.quality);
        Assert.Equal("Quality: High", button.m_pushButton.text);
        // The second press moves from High to Low, and a third returns to Auto, closing the cycle
        // of three.
        button.m_pushButton.InvokeOnClick();
        Assert.Equal(RenderQuality.Low, DisplaySettings.quality);
        Assert.Equal("low", PreferenceStore.Open(m_folder.PrefsPath).GetString(QualityButton.PreferenceKey));
        Assert.Equal(RenderQuality.Low, QualityButton.Saved(PreferenceStore.Open(m_folder.PrefsPath)));
        button.m_pushButton.InvokeOnClick();
        Assert.Equal(RenderQuality.Auto, DisplaySettings.quality);
    }

    [Theory]
    [InlineData("HIGH", RenderQuality.High)]
    [InlineData("best", RenderQuality.Auto)]
    [InlineData("", RenderQuality.Auto)]
    public void A_saved_quality_reads_back_and_an_unknown_one_is_auto(string saved, RenderQuality expected)
    {
        // Reading ignores case, so "HIGH" gives High, while an unknown word such as "best" falls
        // back to Auto instead of failing.
        var store = PreferenceStore.Open(m_folder.PrefsPath);
        store.SetString(QualityButton.PreferenceKey, saved);
        Assert.Equal(expected, QualityButton.Saved(store));
    }

    [Fact]
    public void The_bars_slide_out_during_a_match_and_back_in_the_menu()
    {
        var money = m_ui.GetTopCanvas<MoneyTopCanvas>()!;
        var gm = GameManager.Instance!;
        // Sets the state directly, without playing a level. No frame runs before the checks, so
        // both bars must change their Visible flag during the assignment itself.
        gm.gameState = GameState.InGame;
        Assert.False(money.Visible);
        Assert.False(m_options.Visible);
        gm.gameState = GameState.InMenu;
        Assert.True(money.Visible);
        Assert.True(m_options.Visible);
    }
}
