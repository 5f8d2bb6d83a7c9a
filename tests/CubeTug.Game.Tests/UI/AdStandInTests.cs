using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Services;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.Tests.UI;

/// <summary>The desktop's stand-in ads in the running game: the card, its countdown and close control, and the busy overlay around it.</summary>
public sealed class AdStandInTests : IDisposable
{
    readonly TestDataFolder m_folder = new();
    readonly GameTestHost m_game;
    readonly MainSceneUIManager m_ui;
    readonly MainSceneManager m_scene;
    readonly LocalAdvertising m_ads;
    readonly LocalAdScreen m_screen;

    public AdStandInTests()
    {
        m_game = new GameTestHost(m_folder, adjustAssets: TestLevels.EnsureSome);
        m_game.RunToMainScene();
        m_scene = (MainSceneManager)ApplicationManager.currentSceneManager!;
        m_ui = (MainSceneUIManager)m_scene.UIManager!;
        Assert.True(m_game.RunUntil(() => m_ui.currentPanel is MainPanel));
        m_ads = (LocalAdvertising)GameServices.Current.ads;
        m_screen = m_ads.screen!;
        ApplicationManager.config.application.enableAds = true;
        ApplicationManager.datas.level = 2;
        // A fixed clock reading of 100 seconds keeps start-up time out of the decision whether an
        // ad may show.
        ApplicationManager.realtimeSinceStartup = () => 100f;
        Application.internetReachableOverride = true;
        AdConsent.Record(true);
    }

    public void Dispose()
    {
        Application.internetReachableOverride = null;
        ApplicationManager.realtimeSinceStartup = static () => Engine.Timing.Time.realtimeSinceStartup;
        m_game.Dispose();
        GameServices.Reset();
        m_folder.Dispose();
    }

    string Countdown => m_screen.m_countdown.text;

    /// <summary>
    /// Presses and releases at the middle of the close control, with a frame after each so the
    /// input is processed. Going through the pointer, not a direct click call, lets the test show
    /// that a tap has no effect while the control is hidden.
    /// </summary>
    void TapClose()
    {
        var at = m_screen.closeButton.gameObject.GetComponent<RectTransform>()!.GetScreenRect().center;
        m_game.platform.PointerDown(at.X, at.Y);
        m_game.host.RunFrame();
        m_game.platform.PointerUp(at.X, at.Y);
        m_game.host.RunFrame();
    }

    [Theory]
    [InlineData(false, "Advertisement", 3)]
    [InlineData(true, "Reward video", 5)]
    public void An_ad_shows_its_card_behind_the_loading_overlay_counts_its_own_seconds_and_closes_only_when_they_are_out(bool rewarded, string title, int seconds)
    {
        var outcomes = new List<RewardedVideoEvent>();
        if (rewarded) Assert.True(m_scene.ShowRewardedVideo(outcomes.Add, "coins"));
        else m_scene.ShowInterstitial();

        Assert.True(m_screen.isShowing);
        Assert.Equal(title, m_screen.m_title.text);
        Assert.True(m_ui.isProcessingPopupOpen);
        Assert.Equal(MainSceneManager.LoadingAdMessage, m_ui.processingPopup!.currentMessage);
        Assert.Equal("Closes in " + seconds, Countdown);
        Assert.False(m_screen.canClose);
        // one card at a time: neither kind is ready while it is up, and asking again fails at once
        Assert.False(m_ads.isInterstitialReady);
        Assert.False(m_ads.isRewardedVideoReady);
        var second = new List<string>();
        m_ads.ShowInterstitial((s, _, _) => second.Add(s), "", 0);
        Assert.Equal(new[] { AdStatus.Fail }, second);

        // Stops ten frames short of the end, counting 60 frames to a second: 170 frames for the 3
        // second ad, 290 for the 5 second one. The remaining fraction of a second still reads as
        // 1, so the count rounds up.
        m_game.Run(60 * seconds - 10);
        Assert.Equal("Closes in 1", Countdown);
        Assert.False(m_screen.canClose);
        TapClose(); // the close control is not there yet
        Assert.True(m_screen.isShowing);

        m_game.Run(10);
        Assert.True(m_screen.canClose);
        Assert.Equal("Thanks for watching", Countdown);
        Assert.True(m_ui.isProcessingPopupOpen);
        // Running out of time pays nothing by itself; the reward arrives with the tap that closes
        // the card.
        Assert.Empty(outcomes);

        TapClose();
        Assert.False(m_screen.isShowing);
        Assert.False(m_ui.isProcessingPopupOpen);
        Assert.Equal(rewarded ? new[] { RewardedVideoEvent.Rewarded } : Array.Empty<RewardedVideoEvent>(), outcomes);
        Assert.True(m_ads.isInterstitialReady);
        Assert.True(m_ads.isRewardedVideoReady);
        Assert.Equal(1, m_screen.shownCount);

        // the next card starts over: its close control hidden again and its count from the top
        m_game.Run(60);
        // Asks the ad service directly, past the scene's own checks, because what matters here is
        // the card's state on a second showing.
        if (rewarded) m_ads.ShowRewardedVideo((_, _, _) => { }, "", 0);
        else m_ads.ShowInterstitial((_, _, _) => { }, "", 0);
        Assert.False(m_screen.canClose);
        Assert.Equal("Closes in " + seconds, Countdown);
        Assert.Equal(2, m_screen.shownCount);
    }
}
