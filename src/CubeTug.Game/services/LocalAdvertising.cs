using CubeTug.Engine.Diagnostics;

namespace CubeTug.Game.Services;

/// <summary>
/// Advertising on the desktop, without an ad network: nothing is ever ready, no full-screen
/// ad is ever displayed, and every show call answers "fail" at once.
/// </summary>
public sealed class LocalAdvertising : IAdvertising
{
    public bool isMediationReady => false;
    public bool isInterstitialReady => false;
    public bool isRewardedVideoReady => false;
    public float timeSinceLastAd => -1f;

    /// <summary>True once the banner has been asked for.</summary>
    public bool isBannerRequested { get; private set; }

    public void ShowBanner()
    {
        if (isBannerRequested) return;
        isBannerRequested = true;
        Log.Info("Ads - banner requested; no ad network on this platform");
    }

    public void ShowInterstitial(Action<string, string, int> callback, string textArgument, int intArgument) =>
        callback(AdStatus.Fail, textArgument, intArgument);

    public void ShowRewardedVideo(Action<string, string, int> callback, string textArgument, int intArgument) =>
        callback(AdStatus.Fail, textArgument, intArgument);
}
