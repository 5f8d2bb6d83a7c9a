/*
 * Plays the whole services SDK in one object: the analytics, ads and remoteConfig properties
 * return the instance itself, so a test sets its public fields and reads back what was recorded.
 * Callbacks run inside the call that received them, so their effects are visible as soon as it
 * returns.
 */
using CubeTug.Game.Services;

namespace CubeTug.Game.Tests.UI;

/// <summary>A services SDK whose ads answer what the test sets, and which records design events.</summary>
sealed class FakeServices : IServicesSdk, IAnalytics, IAdvertising, IRemoteConfig
{
    public readonly List<(string id, string value)> designEvents = new();
    public bool mediation = true, interstitial = true, rewarded = true;
    public float sinceLastAd = -1f;
    public int interstitialsShown;

    public IRemoteConfig remoteConfig => this;
    public IAnalytics analytics => this;
    public IAdvertising ads => this;
    public void Pump() { }

    public void ProgressionEvent(ProgressionStatus status, string level, string subLevel, int score) { }
    public void DesignEvent(string eventId, string value) => designEvents.Add((eventId, value));

    public bool isMediationReady => mediation;
    public bool isInterstitialReady => interstitial;
    public bool isRewardedVideoReady => rewarded;
    public float timeSinceLastAd => sinceLastAd;
    public void ShowBanner() { }
    /// <summary>
    /// The count rises before the callback, so code run by the callback already sees this ad
    /// included. The answer is Success whatever the readiness fields say, and both arguments are
    /// handed back unchanged.
    /// </summary>
    public void ShowInterstitial(Action<string, string, int> callback, string textArgument, int intArgument) { interstitialsShown++; callback(AdStatus.Success, textArgument, intArgument); }
    public void ShowRewardedVideo(Action<string, string, int> callback, string textArgument, int intArgument) => callback(AdStatus.Success, textArgument, intArgument);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) { }
    public void Fetch(Action onComplete) => onComplete();
    public string GetValue(string key) => "";
}
