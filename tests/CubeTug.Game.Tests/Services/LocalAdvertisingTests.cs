/*
 * Checks LocalAdvertising in three conditions: with no screen set, with a screen that has gone,
 * and with a live one that shows an ad through to its closing. The tests with a screen reset the
 * world, build the screen inside a construction scope and step a GameHost by hand, so time passes
 * only by the frames they run. Answers are gathered in a list, which shows how many came as well
 * as what they said.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.Services;

namespace CubeTug.Game.Tests.Services;

public sealed class LocalAdvertisingTests
{
    [Fact]
    public void Nothing_is_ready_and_show_calls_answer_fail_at_once_with_their_arguments()
    {
        var ads = new LocalAdvertising();
        var answers = new List<(string, string, int)>();

        ads.ShowInterstitial((s, t, i) => answers.Add((s, t, i)), "", 0);
        ads.ShowRewardedVideo((s, t, i) => answers.Add((s, t, i)), "coins", 3);

        Assert.Equal(new[] { ("fail", "", 0), ("fail", "coins", 3) }, answers);
        Assert.False(ads.isMediationReady || ads.isInterstitialReady || ads.isRewardedVideoReady);
        // Before any ad has been shown the time reads -1, which can't be mistaken for an ad shown
        // just now.
        Assert.Equal(-1f, ads.timeSinceLastAd);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("world replaced")]
    public void A_screen_that_is_gone_is_as_none_nothing_is_ready_and_show_calls_fail_at_once(string gone)
    {
        World.Reset();
        var host = new GameHost(new HeadlessPlatform());
        LocalAdScreen screen;
        using (World.Current.Construct()) screen = LocalAdScreen.Create();
        var ads = new LocalAdvertising { screen = screen };
        host.RunFrame();
        // Readiness is asserted while the screen is alive, so the later refusal is known to come
        // from its loss.
        Assert.True(ads.isMediationReady && ads.isInterstitialReady && ads.isRewardedVideoReady);

        if (gone == "destroyed")
        {
            GameObject.Destroy(screen.gameObject);
            host.RunFrame();
        }
        else World.Reset();
        var answers = new List<string>();
        ads.ShowRewardedVideo((s, _, _) => answers.Add(s), "", 0);

        Assert.Equal(new[] { AdStatus.Fail }, answers);
        Assert.False(ads.isMediationReady || ads.isInterstitialReady || ads.isRewardedVideoReady);
        Assert.Equal(0, screen.shownCount);
        host.Shutdown();
    }

    // a video pays out (or is closed) at its end: the pacing counts from there; an interstitial counts from its display
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 20f)]
    public void The_time_since_the_last_ad_counts_from_a_video_s_end_and_from_an_interstitial_s_display(bool rewarded, float afterClose)
    {
        World.Reset();
        var platform = new HeadlessPlatform();
        var host = new GameHost(platform);
        LocalAdScreen screen;
        using (World.Current.Construct()) screen = LocalAdScreen.Create();
        var ads = new LocalAdvertising { screen = screen };
        var answers = new List<string>();
        host.RunFrame();

        if (rewarded) ads.ShowRewardedVideo((s, _, _) => answers.Add(s), "", 0);
        else ads.ShowInterstitial((s, _, _) => answers.Add(s), "", 0);
        // 20 * 60 = 1200 frames make 20 seconds at 60 frames a second. Both kinds read 20 while
        // still open; only closing the video sets the count back to 0.
        for (int i = 0; i < 20 * 60; i++) host.RunFrame();
        Assert.Equal(20f, ads.timeSinceLastAd, 1);
        Assert.True(screen.canClose);

        screen.closeButton.OnPointerClick(new PointerEventData());
        Assert.Equal(new[] { AdStatus.Success }, answers);
        Assert.Equal(afterClose, ads.timeSinceLastAd, 1);
        host.Shutdown();
    }
}
