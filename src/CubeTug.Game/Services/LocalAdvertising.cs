using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Timing;

namespace CubeTug.Game.Services;

/// <summary>
/// Advertising on the desktop, without an ad network. With no <see cref="screen"/> nothing is
/// ever ready, no full-screen ad is ever displayed, and every show call answers "fail" at once.
/// With a live screen the service is up and an ad is ready whenever none is showing: a show
/// puts the stand-in card up and answers when the player closes it.
/// </summary>
public sealed class LocalAdvertising : IAdvertising
{
    float m_lastAdTime = -1f;
    bool m_shownOnce;

    /// <summary>Where ads appear; the main scene sets it.</summary>
    public LocalAdScreen? screen { get; set; }

    LocalAdScreen? LiveScreen => screen is { isLive: true } ? screen : null;

    public bool isMediationReady => LiveScreen is not null;
    public bool isInterstitialReady => LiveScreen is { isShowing: false };
    public bool isRewardedVideoReady => LiveScreen is { isShowing: false };
    public float timeSinceLastAd => m_shownOnce ? System.Math.Max(0f, Time.time - m_lastAdTime) : -1f;

    /// <summary>True once the banner has been asked for.</summary>
    public bool isBannerRequested { get; private set; }

    public void ShowBanner()
    {
        if (isBannerRequested) return;
        isBannerRequested = true;
        Log.Trace("Ads - banner requested; no ad network on this platform");
    }

    public void ShowInterstitial(Action<string, string, int> callback, string textArgument, int intArgument) =>
        Show(false, callback, textArgument, intArgument);

    public void ShowRewardedVideo(Action<string, string, int> callback, string textArgument, int intArgument) =>
        Show(true, callback, textArgument, intArgument);

    void Show(bool rewarded, Action<string, string, int> callback, string textArgument, int intArgument)
    {
        var s = LiveScreen;
        if (s is null || s.isShowing)
        {
            callback(AdStatus.Fail, textArgument, intArgument);
            return;
        }
        m_shownOnce = true;
        m_lastAdTime = Time.time;
        s.Show(rewarded, status =>
        {
            // the pacing counts from a video's end (its payout or its closing), not from its start
            if (rewarded) m_lastAdTime = Time.time;
            callback(status, textArgument, intArgument);
        });
    }
}
