namespace CubeTug.Game.Config;

/// <summary>Interstitial pacing.</summary>
public sealed class AdsSettings
{
    public float delayBetweenInterstitials;
    public float delayFirstInterstitial;
    public int lifetimeCollectBeforeInterstitial = 1;
    public Banner banner;
    public bool useSmartBanner;
    public string interstitialTestAdUnit = "";
    public string rewardedVideoTestAdUnit = "";

    /// <summary>Consulted by the interstitial gate; nothing in the game sets it.</summary>
    public bool isFirstInterstitial { get; set; }
}
