/*
 * Checks when ads may be shown and how the currencies are changed and saved, using a hosted game
 * whose service layer is replaced by a fake. Tests set the fake's readiness, mediation and time
 * since the last ad, then read the decision from ApplicationManager or ask the main scene to show
 * an ad. The currency tests change balances and run frames until the delayed save has happened.
 * Configuration, clock, network state and services are static, so the constructor sets a known
 * start and Dispose restores the overrides.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.UI;

public sealed class AdvertisingRulesTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;
    readonly FakeServices m_services = new();

    public AdvertisingRulesTests()
    {
        m_game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        m_game.RunToMainScene();
        // Swapped in after the main scene is up, so start-up runs before the fake takes over and
        // the ad rules read its fields from here on.
        GameServices.Current = m_services;
        var config = ApplicationManager.config;
        config.application.enableAds = true;
        // The two delays differ so that the rows of the interstitial rule can tell which one was
        // applied: 29 and 30 seconds sit on the edge of the first, 44 and 45 on the edge of the
        // second. Both limits are inclusive.
        config.ads.delayBetweenInterstitials = 45f;
        config.ads.delayFirstInterstitial = 30f;
        ApplicationManager.datas.level = 2;
        Application.internetReachableOverride = true;
    }

    public void Dispose()
    {
        Application.internetReachableOverride = null;
        ApplicationManager.realtimeSinceStartup = static () => Engine.Timing.Time.realtimeSinceStartup;
        m_game.Dispose();
        GameServices.Reset();
        m_folder.Dispose();
    }

    [Theory]
    [InlineData(false, 2, true, -1f, 100f, false, true, false)]   // ads off
    [InlineData(true, 1, true, -1f, 100f, false, true, false)]    // level below 2
    [InlineData(true, 2, false, -1f, 100f, false, true, false)]   // mediation not up
    [InlineData(true, 2, true, -1f, 29f, false, true, false)]     // no ad yet, too soon after start-up
    [InlineData(true, 2, true, -1f, 30f, false, true, true)]
    [InlineData(true, 2, true, -1f, 30f, false, false, false)]    // none ready
    [InlineData(true, 2, true, 0f, 0f, false, true, true)]        // displayed this frame
    [InlineData(true, 2, true, 0f, 0f, false, false, false)]
    [InlineData(true, 2, true, 44f, 100f, false, true, false)]    // too soon after the last one
    [InlineData(true, 2, true, 45f, 100f, false, true, true)]
    [InlineData(true, 2, true, 45f, 100f, true, true, true)]      // first-interstitial delay also met
    [InlineData(true, 2, true, 20f, 100f, true, true, false)]     // too soon after the last one, whatever the first delay
    [InlineData(true, 2, true, 50f, 100f, false, false, false)]
    public void The_interstitial_rule_decides_in_its_order(bool enabled, int level, bool mediation, float sinceLast, float realtime, bool isFirst, bool ready, bool expected)
    {
        // The time since the last ad selects the branch. At -1 no ad has been shown and the clock
        // is compared with the 30 second first delay; at 0 no delay applies; above 0 the value
        // itself is compared with the 45 second gap. So 44 fails even though the clock reads 100.
        // Readiness is needed in all three cases.
        ApplicationManager.config.application.enableAds = enabled;
        ApplicationManager.datas.level = level;
        m_services.mediation = mediation;
        m_services.sinceLastAd = sinceLast;
        m_services.interstitial = ready;
        ApplicationManager.config.ads.isFirstInterstitial = isFirst;
        ApplicationManager.realtimeSinceStartup = () => realtime;

        Assert.Equal(expected, ApplicationManager.canWatchInterstitial);
    }

    [Theory]
    // the saved player level, and the interstitials shown over three returns to the menu between levels
    [InlineData(0, 0)]
    [InlineData(2, 3)]
    public void Between_levels_an_interstitial_shows_only_for_a_save_whose_player_level_is_already_two_as_nothing_raises_it(int savedLevel, int shown)
    {
        ApplicationManager.datas.level = savedLevel;
        m_services.sinceLastAd = -1f;
        // With no ad shown yet, 100 seconds on the clock is well past the 30 second first delay,
        // which leaves the saved level as the deciding condition.
        ApplicationManager.realtimeSinceStartup = () => 100f;
        // With an answer already recorded, the consent popup does not hold back the ads being
        // counted.
        AdConsent.Record(true);
        var ui = (MainSceneUIManager)ApplicationManager.currentSceneManager!.UIManager!;
        // Three rounds of starting a level and returning to the menu. Level 2 gives three ads,
        // level 0 gives none, and the final check shows that playing the rounds left the saved
        // level as it was.
        for (int i = 0; i < 3; i++)
        {
            CubeTug.Game.Flow.GameManager.Instance!.StartGame();
            m_game.Run(2);
            EndOfLevel.BackToMenu(ui);
            m_game.Run(30);
        }
        Assert.Equal(shown, m_services.interstitialsShown);
        Assert.Equal(savedLevel, ApplicationManager.datas.level);
    }

    [Fact]
    public void The_first_interstitial_delay_holds_back_a_later_one_when_asked_to()
    {
        var ads = ApplicationManager.config.ads;
        ads.isFirstInterstitial = true;
        ads.delayBetweenInterstitials = 10f;
        ads.delayFirstInterstitial = 60f;
        // 30 seconds satisfies the 10 second gap but not the 60 second first delay, so the ad is
        // refused. At 60 both are met. With the flag set, the longer of the two delays decides.
        m_services.sinceLastAd = 30f;
        Assert.False(ApplicationManager.canWatchInterstitial);
        m_services.sinceLastAd = 60f;
        Assert.True(ApplicationManager.canWatchInterstitial);
    }

    [Theory]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, true, true, true, false)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, true, false, true, false)]
    [InlineData(true, true, true, false, false)]
    public void Rewarded_videos_need_ads_network_mediation_and_a_ready_video(bool enabled, bool network, bool mediation, bool ready, bool expected)
    {
        // The first row has all four conditions true; each other row switches off a single one,
        // which proves that none can be made up for by the rest.
        ApplicationManager.config.application.enableAds = enabled;
        Application.internetReachableOverride = network;
        m_services.mediation = mediation;
        m_services.rewarded = ready;
        Assert.Equal(expected, ApplicationManager.canWatchRewardedVideo);
    }

    [Fact]
    public void Availability_is_announced_within_a_second_and_gates_ad_buttons()
    {
        var heard = new List<bool>();
        ApplicationManager.onRewardedVideoAvailabilityChange += heard.Add;
        PushButton button;
        // The network goes down before the button exists, so the button has to start out blocked
        // instead of being switched off later.
        Application.internetReachableOverride = false;
        using (World.Current.Construct())
        {
            var canvas = new GameObject("AdCanvas").AddComponent<Canvas>();
            var go = new GameObject("AdButton", canvas.transform);
            go.AddComponent<Image>();
            var veil = new GameObject("Veil", go.transform);
            veil.SetActive(false);
            button = go.AddComponent<PushButton>();
            // The ad flag and the veil are assigned while the construct scope is still open, so
            // the button is fully wired when the scope ends.
            button.m_adButton = true;
            button.m_blackVeil = veil;
        }
        m_game.Run(2);
        Assert.False(button.isInteractable);
        Assert.True(button.m_blackVeil!.activeSelf);

        Application.internetReachableOverride = true;
        // One frame more than a second at 60 frames a second, enough for the availability check to
        // come round.
        m_game.Run(61);
        // The list holds a single true: the unavailable state at the start raised no event, since
        // listeners hear changes and not the first reading.
        Assert.Equal(new[] { true }, heard);
        Assert.True(button.isInteractable);
        Assert.False(button.m_blackVeil!.activeSelf);

        Application.internetReachableOverride = false;
        m_game.Run(61);
        Assert.Equal(new[] { true, false }, heard);
        Assert.False(button.isInteractable);
        Assert.True(button.m_blackVeil!.activeSelf);

        button.isInteractable = true; // the screen wants it, the video still decides
        Assert.False(button.isInteractable);
    }

    [Fact]
    public void Currencies_raise_their_events_save_later_and_never_wrap()
    {
        var coins = new List<(ulong, ulong)>();
        var hard = new List<(ulong, ulong)>();
        ApplicationManager.onCoinsChange += (a, b) => coins.Add((a, b));
        ApplicationManager.onHardChange += (a, b) => hard.Add((a, b));
        var d = ApplicationManager.datas;
        d.softCurrency = 100;
        d.hardCurrency = ulong.MaxValue - 5;
        // Saving first gives a clean start, so the dirty flag checked below comes from the
        // currency change and not from the assignments above.
        d.SaveDatas();

        ApplicationManager.AddSoftCurrency(50);
        Assert.True(d.dirty);
        Assert.True(ApplicationManager.pendingSaveDelay > 0f);
        // Both ends are clamped. Taking 500 from 150 gives 0, where unsigned subtraction would
        // wrap to a huge balance, and adding 10 to a balance 5 below the maximum stops at the
        // maximum. The events carry the old value and the clamped new one.
        ApplicationManager.RemoveSoftCurrency(500);
        ApplicationManager.AddHardCurrency(10);
        ApplicationManager.RemoveHardCurrency(ulong.MaxValue);

        Assert.Equal(new[] { (100UL, 150UL), (150UL, 0UL) }, coins);
        Assert.Equal(new[] { (ulong.MaxValue - 5, ulong.MaxValue), (ulong.MaxValue, 0UL) }, hard);
        m_game.Run(70);
        Assert.False(d.dirty);
    }

    // a payout or a spending is on disk within the save delay, not only at the next quit
    [Theory]
    [InlineData("add soft", 150UL, 50UL)]
    [InlineData("remove soft", 70UL, 50UL)]
    [InlineData("add hard", 100UL, 80UL)]
    [InlineData("remove hard", 100UL, 20UL)]
    public void A_change_of_either_currency_is_saved_within_a_second_and_a_bit(string change, ulong soft, ulong hard)
    {
        var d = ApplicationManager.datas;
        d.softCurrency = 100;
        d.hardCurrency = 50;
        d.SaveDatas();
        // Waits until no save is pending, so that the write examined later belongs to the change
        // made below.
        Assert.True(m_game.RunUntil(() => ApplicationManager.pendingSaveDelay <= 0f));

        // Starting from 100 soft and 50 hard, one balance moves per row, for example 100 - 30 = 70
        // soft. The expected pair also shows that the other currency stays put.
        switch (change)
        {
            case "add soft": ApplicationManager.AddSoftCurrency(50); break;
            case "remove soft": ApplicationManager.RemoveSoftCurrency(30); break;
            case "add hard": ApplicationManager.AddHardCurrency(30); break;
            default: ApplicationManager.RemoveHardCurrency(30); break;
        }
        m_game.Run(70);

        // Decodes the file on disk instead of reading the live data, which would hold the new
        // balance even if nothing had been saved.
        var saved = SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath));
        Assert.Equal((soft, hard), (saved.softCurrency, saved.hardCurrency));
    }

    [Fact]
    public void The_main_scene_shows_an_interstitial_behind_the_busy_overlay_only_when_allowed()
    {
        var manager = (MainSceneManager)ApplicationManager.currentSceneManager!;
        ApplicationManager.datas.level = 0;
        manager.ShowInterstitial();
        Assert.Equal(0, m_services.interstitialsShown);

        ApplicationManager.datas.level = 2;
        // Zero counts as an ad displayed this frame, which passes the delay rule, so consent is
        // the one thing left to hold the ad back.
        m_services.sinceLastAd = 0f;
        // before the first ad the player is asked for consent; the ad follows the answer
        manager.ShowInterstitial();
        Assert.Equal(0, m_services.interstitialsShown);
        var consent = World.Current.FindFirst<GDPRPopup>(true)!;
        Assert.True(consent.gameObject.activeSelf);
        m_game.Run(1);
        // Declining still releases the waiting ad: the rule needs an answer, not a yes. The next
        // request shows an ad directly because the answer is remembered.
        consent.m_declineButton!.InvokeOnClick();
        Assert.Equal(1, m_services.interstitialsShown);
        manager.ShowInterstitial();
        Assert.Equal(2, m_services.interstitialsShown);
        Assert.False(manager.UIManager!.isProcessingPopupOpen);

        var outcomes = new List<RewardedVideoEvent>();
        Application.internetReachableOverride = false;
        Assert.False(manager.ShowRewardedVideo(outcomes.Add, "coins"));
        Application.internetReachableOverride = true;
        Assert.True(manager.ShowRewardedVideo(outcomes.Add, "coins"));
        // One outcome after two requests: the call refused for lack of network returned false and
        // reported nothing to the callback.
        Assert.Equal(new[] { RewardedVideoEvent.Rewarded }, outcomes);
        Assert.False(manager.UIManager!.isProcessingPopupOpen);
    }
}
