/*
 * Plays all three service roles with one object, so code that reaches any of them through the SDK
 * lands back here. Events, banners, defaults and pumping do nothing, interstitials report failure,
 * and rewarded videos replay a list the test can edit. Callbacks run inside the call, before it
 * returns, so a test needs no extra frames to get its answer.
 */
using CubeTug.Game.Services;

namespace CubeTug.Game.Tests.UI;

/// <summary>A services SDK whose rewarded videos answer with the statuses a test lines up, each delivered when shown.</summary>
sealed class OfflineTestServices : IServicesSdk, IAnalytics, IAdvertising, IRemoteConfig
{
    public bool rewardedReady = true;
    public readonly List<string> rewardedAnswers = new() { AdStatus.Success };
    public int rewardedShown;

    public IRemoteConfig remoteConfig => this;
    public IAnalytics analytics => this;
    public IAdvertising ads => this;
    public void Pump() { }

    public void ProgressionEvent(ProgressionStatus status, string level, string subLevel, int score) { }
    public void DesignEvent(string eventId, string value) { }

    public bool isMediationReady => true;
    public bool isInterstitialReady => false;
    public bool isRewardedVideoReady => rewardedReady;
    public float timeSinceLastAd => -1f;
    public void ShowBanner() { }
    public void ShowInterstitial(Action<string, string, int> callback, string textArgument, int intArgument) => callback(AdStatus.Fail, textArgument, intArgument);

    public void ShowRewardedVideo(Action<string, string, int> callback, string textArgument, int intArgument)
    {
        rewardedShown++;
        // Each showing delivers the whole list in order, and an empty list gives no answer at all.
        for (int i = 0; i < rewardedAnswers.Count; i++) callback(rewardedAnswers[i], textArgument, intArgument);
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) { }
    public void Fetch(Action onComplete) => onComplete();
    public string GetValue(string key) => "";
}
