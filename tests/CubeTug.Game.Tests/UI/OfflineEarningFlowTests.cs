/*
 * Exercises the popup that offers coins for time spent away: its plain and video buttons, the rule
 * for the amount, and the moment the offer appears. The constructor brings the game to the menu,
 * then installs scripted ad services, a forced connection, a recorded consent and a balance of 100
 * coins, which the expected totals build on. Most payout tests open the popup through Offer and
 * press buttons directly, while the absence tests set the last quit time and call the focus check
 * with a chosen clock. Services, connection override and game data are static, so Dispose has to
 * put back what the constructor changed.
 */
using CubeTug.Engine.Platform;
using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Persistence;
using CubeTug.Game.Presentation;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.UI;

public sealed class OfflineEarningFlowTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;
    readonly OfflineTestServices m_services = new();
    readonly MainSceneUIManager m_ui;
    readonly OfflineEarningPopup m_popup;

    public OfflineEarningFlowTests()
    {
        m_game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        m_game.RunToMainScene();
        // Swapped in only after the main scene is up, so startup runs on the host's own services
        // and the scripted ones serve the ads from here on.
        GameServices.Current = m_services;
        ApplicationManager.config.application.enableAds = true;
        Application.internetReachableOverride = true;
        // With an answer on record, a press on the video button goes straight to the ad instead of
        // raising the consent question first.
        AdConsent.Record(true);
        m_ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        Assert.True(m_game.RunUntil(() => m_ui.currentPanel is MainPanel));
        m_popup = m_ui.GetPopup<OfflineEarningPopup>()!;
        ApplicationManager.datas.softCurrency = 100;
        m_game.Run(70); // availability announced to the ad button
    }

    /// <summary>
    /// The override is cleared and the game disposed before the services are reset and the folder
    /// goes, so the running game does not lose either of them.
    /// </summary>
    public void Dispose()
    {
        Application.internetReachableOverride = null;
        m_game.Dispose();
        GameServices.Reset();
        m_folder.Dispose();
    }

    PushButton Plain => m_popup.m_collectCoinsButton!;
    PushButton Rewarded => m_popup.m_collectCoinsRewardButton!;
    ulong Coins => ApplicationManager.datas.softCurrency;

    /// <summary>
    /// Sets the amount before opening, then runs two frames so the buttons are awake when a test
    /// presses them. The last check makes sure no other popup took the place of the offer.
    /// </summary>
    void Offer(ulong amount)
    {
        m_popup.SetValue(amount);
        m_ui.OpenPopup<OfflineEarningPopup>();
        m_game.Run(2);
        Assert.Same(m_popup, m_ui.currentPopup);
    }

    [Fact]
    public void The_offer_reads_dollar_and_the_compact_amount_with_both_buttons_usable()
    {
        Offer(1500);
        Assert.Equal("$ 1.5K", m_popup.m_coinGainText!.text);
        Assert.True(Plain.isInteractable);
        Assert.True(Rewarded.isInteractable);
    }

    [Fact]
    public void Pressing_the_plain_button_twice_adds_the_coins_once_with_coins_flying_and_one_haptic()
    {
        Offer(1500);
        Haptics.ClearPlayed();
        Plain.InvokeOnClick();
        // No frame runs between the two presses, so the first one must lock the buttons
        // immediately. The balance goes from 100 to 1600; a second payout would make it 3100.
        Plain.InvokeOnClick();
        Assert.Equal(1600UL, Coins);
        Assert.Equal(1, Haptics.Played.Count(h => h == HapticType.MediumImpact));
        Assert.True(FXManager.Instance!.m_moneyPS.isPlaying);
        Assert.False(m_popup.gameObject.activeSelf);
        Assert.False(Plain.isInteractable);
        Assert.False(Rewarded.isInteractable);
    }

    [Fact]
    public void With_no_video_to_watch_the_video_button_is_veiled_and_unusable_from_its_first_frame_and_a_tap_neither_collects_nor_bounces_it()
    {
        Application.internetReachableOverride = false;
        m_game.Run(70); // the loss of the connection announced
        // the offer is filled in before it is first shown, while its buttons have not woken yet
        m_popup.SetValue(200);
        m_ui.OpenPopup<OfflineEarningPopup>();
        // Checked before any frame has run since opening, so a button that was usable for even its
        // first frame would be caught here.
        Assert.False(Rewarded.isInteractable);
        Assert.True(Rewarded.m_blackVeil!.activeInHierarchy);
        Assert.True(Plain.isInteractable);
        Assert.False(Plain.m_blackVeil!.activeInHierarchy);

        m_game.Run(2);
        var at = Rewarded.rectTransform.GetScreenRect().center;
        // Pressed through the pointer instead of InvokeOnClick, so the check covers the input path
        // of a real tap, and the long run afterwards leaves time for a delayed effect to show.
        m_game.platform.PointerDown(at.X, at.Y);
        m_game.Run(2);
        m_game.platform.PointerUp(at.X, at.Y);
        m_game.Run(180);
        Assert.Equal(0, m_services.rewardedShown);
        Assert.False(Rewarded.isBounceRunning);
        Assert.True(Rewarded.m_blackVeil!.activeInHierarchy);
        Assert.Equal(100UL, Coins);
    }

    [Fact]
    public void A_failed_video_gives_the_buttons_back_and_closes_the_overlay_and_collecting_then_adds_the_single_amount()
    {
        Offer(1500);
        // Replaces the answer the services already hold, so the ad is shown and reports failure
        // during the press itself. That is why the buttons are checked without running a frame.
        m_services.rewardedAnswers[0] = AdStatus.Fail;
        Rewarded.InvokeOnClick();
        Assert.Equal(1, m_services.rewardedShown);
        Assert.True(Plain.isInteractable);
        Assert.True(Rewarded.isInteractable);
        Assert.False(m_ui.isProcessingPopupOpen);
        Assert.True(m_popup.gameObject.activeSelf);
        Assert.Equal(100UL, Coins);

        Plain.InvokeOnClick();
        Assert.Equal(1600UL, Coins);
    }

    [Fact]
    public void A_video_that_pays_and_then_reports_closing_adds_the_double_amount_once()
    {
        Offer(1500);
        var scene = (MainSceneManager)m_ui.sceneManager!;
        m_services.rewardedAnswers.Add(AdStatus.Success); // the SDK may answer twice for one request
        Rewarded.InvokeOnClick();
        // Twice 1500 on top of 100 gives 3100. Paying for both answers would give 6100.
        Assert.Equal(3100UL, Coins);
        Assert.True(scene.rewardedShown);
        Assert.False(m_popup.gameObject.activeSelf);
        Assert.False(m_ui.isProcessingPopupOpen);

        // Events that arrive after the payout are fed straight to the handler: they must neither
        // pay again nor hand back the buttons.
        m_popup.OnCollectVideoEnd(RewardedVideoEvent.Closed);
        m_popup.OnCollectVideoEnd(RewardedVideoEvent.Opened);
        Assert.Equal(3100UL, Coins);
        Assert.False(Plain.isInteractable);
    }

    [Fact]
    public void A_video_s_payout_is_on_disk_within_the_save_delay()
    {
        Offer(1500);
        // Waits until no save is pending, so the value found on disk later comes from a save the
        // payout itself asked for and not from one left over from the setup.
        Assert.True(m_game.RunUntil(() => ApplicationManager.pendingSaveDelay <= 0f));
        Rewarded.InvokeOnClick();
        Assert.Equal(3100UL, Coins);

        m_game.Run(70);

        Assert.Equal(3100UL, SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath)).softCurrency);
    }

    [Fact]
    public void Closing_the_video_without_a_payout_gives_the_buttons_back()
    {
        Offer(200);
        m_services.rewardedAnswers.Clear(); // the video is up, nothing answered yet
        Rewarded.InvokeOnClick();
        Assert.False(Plain.isInteractable);
        Assert.True(m_ui.isProcessingPopupOpen);
        // Closed arrives with no Rewarded before it, so the popup has to undo its lock and overlay
        // without paying.
        m_popup.OnCollectVideoEnd(RewardedVideoEvent.Closed);
        Assert.True(Plain.isInteractable);
        Assert.False(m_ui.isProcessingPopupOpen);
        Assert.Equal(100UL, Coins);
    }

    [Fact]
    public void The_back_key_does_not_close_the_offer()
    {
        Offer(200);
        m_game.platform.KeyDown(Engine.Input.KeyCode.Escape);
        m_game.Run(1);
        m_game.platform.KeyUp(Engine.Input.KeyCode.Escape);
        m_game.Run(1);
        Assert.True(m_popup.gameObject.activeSelf);
        Assert.Same(m_popup, m_ui.currentPopup);
    }

    [Fact]
    public void A_refused_video_while_offline_gives_the_buttons_back_and_shows_the_network_alert_after_the_offer()
    {
        Offer(200);
        // No frame runs between losing the connection and the press, so the loss has not yet been
        // announced to the button and the refusal comes from the attempt to show the video.
        Application.internetReachableOverride = false;
        Rewarded.InvokeOnClick();
        Assert.Equal(0, m_services.rewardedShown);
        Assert.True(Plain.isInteractable);
        var alert = m_ui.GetPopup<NetworkAlertPopup>()!;
        // The alert is queued behind the open offer, and takes its place one frame after the offer
        // is collected and closed.
        Assert.Contains(alert, m_ui.waitingPopups);
        Plain.InvokeOnClick();
        m_game.Run(1);
        Assert.Same(alert, m_ui.currentPopup);
    }

    /// <summary>
    /// Whole minutes count, at 5 coins plus 1 for every five full levels: 61.5 minutes give 61 × 5
    /// = 305, and 60 minutes at level 12 give 60 × (5 + 2) = 420. Nine hours are capped at 480
    /// minutes, so 2400. Less than ten minutes, or a negative span from a clock set back, gives
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(9.9, 0, 0UL)]
    [InlineData(10.0, 0, 50UL)]
    [InlineData(61.5, 0, 305UL)]
    [InlineData(60.0, 12, 420UL)]
    [InlineData(9 * 60.0, 0, 2400UL)]
    [InlineData(-5.0, 3, 0UL)]
    public void Offline_coins_grow_with_the_minutes_away_and_the_level_up_to_eight_hours(double minutes, int level, ulong coins) =>
        Assert.Equal(coins, OfflineEarningOffer.OfflineCoins(TimeSpan.FromMinutes(minutes), level));

    [Fact]
    public void The_offer_counts_one_more_coin_a_minute_for_every_five_levels_the_player_has_reached()
    {
        var datas = ApplicationManager.datas;
        uint now = 2_000_000_000;
        datas.levelProgression = 12;
        // Times are in seconds, so 3600 is an hour away; at level 12 that is 60 minutes at 7
        // coins.
        datas.lastApplicationQuitTime = now - 3600;
        ApplicationManager.CheckAppFocusTimes(datas, now);
        Assert.Same(m_popup, m_ui.currentPopup);
        Assert.Equal(60UL * 7, m_popup.coinGain);
    }

    [Fact]
    public void Coming_back_after_a_long_absence_offers_the_coins_once_and_the_first_offer_is_followed_by_the_notification_question()
    {
        var datas = ApplicationManager.datas;
        uint now = 2_000_000_000;
        datas.lastApplicationQuitTime = now - 3600;
        ApplicationManager.CheckAppFocusTimes(datas, now);
        Assert.Same(m_popup, m_ui.currentPopup);
        Assert.Equal(300UL, m_popup.coinGain);

        ApplicationManager.CheckAppFocusTimes(datas, now + 5); // the same absence is not offered again
        m_game.Run(2);
        Plain.InvokeOnClick();
        m_game.Run(1);
        Assert.Equal(400UL, Coins);
        var question = m_ui.GetPopup<OfflineEarningNotificationPopup>()!;
        // Nothing may show 101 frames after the press and the question must be up by frame 131,
        // which brackets its delay.
        m_game.Run(100);
        Assert.Null(m_ui.currentPopup); // the coins are counted in first
        m_game.Run(30);
        Assert.Same(question, m_ui.currentPopup);
        Assert.False(datas.playerPrefDatas.firstTimeOEPopup);

        m_game.Run(2);
        question.m_acceptButton!.InvokeOnClick();
        Assert.True(datas.enableOENotifications);
        Assert.False(question.gameObject.activeSelf);
        m_game.Run(70);
        Assert.Equal(1, PreferenceStore.Open(m_folder.PrefsPath).GetInt(CubeTug.Game.Persistence.PlayerPrefKey.EnableOENotifications, 0));

        datas.lastApplicationQuitTime = now + 100;
        // A new absence of 1200 seconds, or 20 minutes, is enough for another offer. The 150
        // frames that follow its collection outlast the delay of the first question, so an empty
        // popup slot shows it was not asked again.
        ApplicationManager.CheckAppFocusTimes(datas, now + 100 + 1200);
        Assert.Same(m_popup, m_ui.currentPopup);
        m_game.Run(2);
        Plain.InvokeOnClick();
        m_game.Run(150);
        Assert.Null(m_ui.currentPopup); // the question comes only once
    }

    [Fact]
    public void A_short_absence_offers_nothing_and_one_that_ends_during_a_match_waits_for_the_menu()
    {
        var datas = ApplicationManager.datas;
        uint now = 2_000_000_000;
        // Five minutes away, below the ten-minute minimum.
        datas.lastApplicationQuitTime = now - 300;
        ApplicationManager.CheckAppFocusTimes(datas, now);
        Assert.Null(m_ui.currentPopup);

        var gm = GameManager.Instance!;
        gm.gameState = GameState.InGame;
        datas.lastApplicationQuitTime = now + 10;
        ApplicationManager.CheckAppFocusTimes(datas, now + 10 + 7200);
        Assert.Null(m_ui.currentPopup);
        // Returning to the menu state is what releases the waiting offer, with no frame needed.
        // Its amount is still that of the 7200 seconds: 120 minutes × 5 = 600.
        gm.gameState = GameState.InMenu;
        Assert.Same(m_popup, m_ui.currentPopup);
        Assert.Equal(600UL, m_popup.coinGain);
    }
}
