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
        Assert.Equal(-1f, ads.timeSinceLastAd);
    }
}
