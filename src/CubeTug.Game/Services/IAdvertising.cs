namespace CubeTug.Game.Services;

/// <summary>
/// Advertising through the ad-mediation service. Show callbacks receive (status, text argument,
/// integer argument); the status is "success" or "fail" (<see cref="AdStatus"/>).
/// </summary>
public interface IAdvertising
{
    /// <summary>True once the ad-mediation service has initialised.</summary>
    bool isMediationReady { get; }

    bool isInterstitialReady { get; }

    bool isRewardedVideoReady { get; }

    /// <summary>Seconds of game time since a full-screen ad was last displayed; −1 until one has been in this run.</summary>
    float timeSinceLastAd { get; }

    /// <summary>Shows the banner as soon as one is loaded; asking again while it shows does nothing.</summary>
    void ShowBanner();

    void ShowInterstitial(Action<string, string, int> callback, string textArgument, int intArgument);

    /// <summary>"success" means the reward was earned; the callback may come more than once per request.</summary>
    void ShowRewardedVideo(Action<string, string, int> callback, string textArgument, int intArgument);
}
