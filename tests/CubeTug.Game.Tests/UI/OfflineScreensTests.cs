/*
 * Covers the smaller offline screens: the vibration toggle, the advertising consent question and
 * the network alert. The constructor runs the game to the menu but records no consent, so the
 * consent tests start without an answer and decide themselves how the question comes up. Requests
 * made through AdConsent wait for a press on the popup, whose answer is then looked for both in
 * memory and in a preference store opened afresh from disk. Dispose clears the connection override
 * and the services, which tests may have replaced.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.UI;

public sealed class OfflineScreensTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;
    readonly MainSceneUIManager m_ui;

    public OfflineScreensTests()
    {
        m_game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        m_game.RunToMainScene();
        m_ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(m_game.RunUntil(() => m_ui.currentPanel is MainPanel));
    }

    public void Dispose()
    {
        Application.internetReachableOverride = null;
        m_game.Dispose();
        GameServices.Reset();
        m_folder.Dispose();
    }

    /// <summary>
    /// The settings must be open and a frame run before the search, because FindFirst is called
    /// here without asking for inactive objects.
    /// </summary>
    VibrateButton OpenVibrateButton()
    {
        m_ui.GetTopCanvas<OptionsTopCanvas>()!.SetSettingsOpen(true);
        m_game.Run(1);
        return World.Current.FindFirst<VibrateButton>()!;
    }

    [Fact]
    public void The_vibration_toggle_plays_its_haptic_only_when_vibration_was_just_turned_on_and_keeps_the_setting()
    {
        var toggle = OpenVibrateButton();
        // The two sprite names are set to different values so that the comparisons below can tell
        // one state from the other.
        toggle.m_vibration = "vibration_on";
        toggle.m_noVibration = "vibration_off";
        var button = toggle.m_pushButton!;
        Assert.True(ApplicationManager.datas.isVibrationActive);
        Assert.Equal("Vibration: On", button.text);
        Haptics.ClearPlayed();

        button.InvokeOnClick();
        Assert.False(ApplicationManager.datas.isVibrationActive);
        Assert.Empty(Haptics.Played);
        Assert.Equal(toggle.m_noVibration, toggle.m_image!.sprite);
        Assert.Equal("Vibration: Off", button.text);

        button.InvokeOnClick();
        Assert.True(ApplicationManager.datas.isVibrationActive);
        Assert.Equal(new[] { HapticType.MediumImpact }, Haptics.Played);
        Assert.Equal(toggle.m_vibration, toggle.m_image.sprite);

        button.InvokeOnClick();
        m_game.Run(70);
        // The third press leaves vibration off. The fallback is 1, so reading 0 proves the setting
        // was written and is not just missing.
        Assert.Equal(0, PreferenceStore.Open(m_folder.PrefsPath).GetInt(CubeTug.Game.Persistence.PlayerPrefKey.VibrationActive, 1));
    }

    /// <summary>
    /// Searches inactive objects too, since the popup is hidden until the question is asked.
    /// </summary>
    static GDPRPopup Consent() => World.Current.FindFirst<GDPRPopup>(includeInactive: true)!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_answer_reaches_its_listener_once_and_a_second_press_finds_none(bool accept)
    {
        var popup = Consent();
        var answers = new List<bool>();
        popup.onGDPRAnswered += answers.Add;
        popup.gameObject.SetActive(true);
        m_game.Run(1);
        var button = accept ? popup.m_acceptButton! : popup.m_declineButton!;
        button.InvokeOnClick();
        button.InvokeOnClick();
        Assert.Equal(new[] { accept }, answers);
        // The listener list is emptied by the first answer, which is why the second press adds
        // nothing to the answers.
        Assert.Null(popup.onGDPRAnswered);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void Consent_is_asked_once_before_the_first_ad_and_the_answer_is_kept_in_the_preference_store()
    {
        int adsShown = 0;
        Action showAd = () => adsShown++;
        Assert.False(AdConsent.hasAnswer);
        AdConsent.RunAfterConsent(showAd);
        var popup = Consent();
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal(0, adsShown);
        m_game.Run(1);

        popup.m_declineButton!.InvokeOnClick();
        // Declining still runs the held ad; the answer decides what is recorded, not whether the
        // ad is shown.
        Assert.Equal(1, adsShown);
        Assert.True(AdConsent.hasAnswer);
        Assert.False(AdConsent.consent);
        // The fallback of -1 keeps a stored refusal, 0, apart from an answer that was never
        // written.
        Assert.Equal(0, PreferenceStore.Open(m_folder.PrefsPath).GetInt(AdConsent.PreferenceKey, -1));

        // With an answer on record the action runs at once and the popup stays closed, so the
        // count rises without a press.
        AdConsent.RunAfterConsent(showAd);
        Assert.Equal(2, adsShown);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_answer_kept_is_the_answer_given_and_the_ad_follows_either(bool accept)
    {
        int adsShown = 0;
        Assert.True(AdConsent.RunAfterConsent(() => adsShown++));
        var popup = Consent();
        m_game.Run(1);

        (accept ? popup.m_acceptButton! : popup.m_declineButton!).InvokeOnClick();

        Assert.Equal(1, adsShown);
        Assert.Equal(accept, AdConsent.consent);
        Assert.Equal(accept ? 1 : 0, PreferenceStore.Open(m_folder.PrefsPath).GetInt(AdConsent.PreferenceKey, -1));
    }

    public enum QuestionState { Destroyed, UpWithoutARequest }

    // no question to ask shows the ad at once; a question already up with nobody waiting takes the request
    [Theory]
    [InlineData(QuestionState.Destroyed, 1)]
    [InlineData(QuestionState.UpWithoutARequest, 0)]
    public void A_request_without_an_answer_asks_when_it_can_and_else_shows_the_ad_at_once(QuestionState state, int shownAtOnce)
    {
        var popup = Consent();
        if (state == QuestionState.Destroyed) GameObject.Destroy(popup.gameObject);
        else popup.gameObject.SetActive(true);
        m_game.Run(1);
        int adsShown = 0;

        // Returns true in both states: the request has either been run already or been attached to
        // the open question.
        Assert.True(AdConsent.RunAfterConsent(() => adsShown++));

        Assert.Equal(shownAtOnce, adsShown);
        // Showing the ad for lack of a question records no answer, so a later request could still
        // ask.
        Assert.False(AdConsent.hasAnswer);
        if (state == QuestionState.Destroyed)
        {
            Assert.Null(World.Current.FindFirst<GDPRPopup>(includeInactive: true));
            return;
        }
        Assert.True(popup.gameObject.activeSelf);
        popup.m_acceptButton!.InvokeOnClick();
        Assert.Equal(1, adsShown);
        Assert.True(AdConsent.consent);
    }

    [Fact]
    public void An_answer_the_preference_file_cannot_keep_is_warned_about_and_still_holds_for_the_session()
    {
        string prefs = Path.GetFullPath(m_folder.PrefsPath);
        // Only writes to the preference file fail; other files are saved as usual. Full paths are
        // compared so that a relative and an absolute form of the same file match. The injector is
        // static and has to be removed in the finally block.
        AtomicFile.FaultInjector = path => { if (Path.GetFullPath(path) == prefs) throw new IOException("disk full"); };
        try
        {
            int adsShown = 0;
            AdConsent.RunAfterConsent(() => adsShown++);
            var popup = Consent();
            m_game.Run(1);

            popup.m_acceptButton!.InvokeOnClick();

            Assert.Equal(1, adsShown);
            Assert.True(AdConsent.consent);
            Assert.Contains(m_folder.Warnings, w => w.Contains("AdConsent - could not save the answer: disk full"));
        }
        finally { AtomicFile.FaultInjector = null; }
        // Read once writing works again: the store holds no answer, so the consent checked above
        // came from memory alone.
        Assert.Equal(-1, PreferenceStore.Open(m_folder.PrefsPath).GetInt(AdConsent.PreferenceKey, -1));
    }

    [Fact]
    public void Video_requests_made_while_the_consent_question_is_up_start_one_show_on_the_answer()
    {
        var services = new OfflineTestServices();
        GameServices.Current = services;
        ApplicationManager.config.application.enableAds = true;
        Application.internetReachableOverride = true;
        var scene = (MainSceneManager)m_ui.sceneManager!;
        var events = new List<RewardedVideoEvent>();

        Assert.True(scene.ShowRewardedVideo(events.Add, "first"));
        var popup = Consent();
        Assert.True(popup.gameObject.activeSelf);
        // A second request is refused while the first waits, and its callback is dropped. The
        // single Rewarded event below shows this, where two shows would have given two.
        Assert.False(scene.ShowRewardedVideo(events.Add, "second"));
        m_game.Run(1);

        popup.m_acceptButton!.InvokeOnClick();
        Assert.Equal(1, services.rewardedShown);
        Assert.Equal(new[] { RewardedVideoEvent.Rewarded }, events);
        Assert.False(m_ui.isProcessingPopupOpen);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("https://cubetug.example/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not a link", false)]
    public void The_privacy_link_opens_only_web_addresses(string link, bool opened)
    {
        var popup = Consent();
        popup.m_privacyPolicyLink = link;
        popup.gameObject.SetActive(true);
        m_game.Run(1);
        int warnings = m_folder.Warnings.Count;
        popup.m_privacyPolicyLinkButton!.InvokeOnClick();
        // The warning count stands for the outcome: an opened link leaves it unchanged, while a
        // refused one, by its scheme or because it cannot be read as an address, adds to it.
        Assert.Equal(opened, m_folder.Warnings.Count == warnings);
        Assert.True(popup.gameObject.activeSelf); // reading the policy is not an answer
    }

    [Fact]
    public void The_network_alert_fades_in_and_slides_away_after_its_delay_before_it_closes_and_comes_back_whole()
    {
        Application.internetReachableOverride = false;
        Assert.True(NetworkAlertPopup.OpenWhenOffline(m_ui));
        var alert = m_ui.GetPopup<NetworkAlertPopup>()!;
        m_game.Run(40);
        Assert.Equal(0.45f, alert.m_background!.color.a, 3);
        var panel = alert.m_panel!;
        float restY = panel.anchoredPosition.Y;
        // The closing slide has to carry the panel far enough to leave the screen, hence a large
        // negative offset.
        Assert.True(alert.m_panelContainerScreenYDelta < -900f);

        alert.m_closeAnimButton!.InvokeOnClick();
        // A second press during the delay must neither restart the wait nor begin another slide.
        alert.m_closeAnimButton.InvokeOnClick();
        m_game.Run(40);
        Assert.Equal(restY, panel.anchoredPosition.Y, 1); // still waiting out the 0.7 s
        Assert.True(alert.gameObject.activeSelf);
        m_game.Run(40);
        Assert.False(alert.gameObject.activeSelf);
        Assert.Null(m_ui.currentPopup);
        // The panel is left at its slid-away position when the alert closes, so opening it again
        // has to restore the resting place. That is checked below before any frame runs.
        Assert.Equal(alert.m_panelContainerScreenYDelta, panel.anchoredPosition.Y, 1);

        Assert.True(NetworkAlertPopup.OpenWhenOffline(m_ui));
        Assert.Equal(restY, panel.anchoredPosition.Y, 1);
        Application.internetReachableOverride = true;
        // Online, the call declines to open the alert and says so by returning false.
        Assert.False(NetworkAlertPopup.OpenWhenOffline(m_ui));
    }
}
