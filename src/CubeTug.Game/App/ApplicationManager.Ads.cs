using System.Collections;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Timing;
using CubeTug.Game.Services;

namespace CubeTug.Game.App;

// When full-screen and rewarded ads may be offered, the availability announcements, and the two currencies.
public sealed partial class ApplicationManager
{
    const float RewardedAvailabilityPeriod = 1f;

    /// <summary>The real time since start-up the first-interstitial delay is measured with; tests replace it.</summary>
    internal static Func<float> realtimeSinceStartup = static () => Time.realtimeSinceStartup;

    public static bool isAdsEnabled => config.application.enableAds;

    /// <summary>Whether an interstitial may be shown now: ads on, level 2 or more, mediation up, and the pacing delays met.</summary>
    public static bool canWatchInterstitial
    {
        get
        {
            if (!isAdsEnabled) return false;
            if (datas.level < 2) return false;
            var ads = GameServices.Current.ads;
            if (!ads.isMediationReady) return false;
            float t = ads.timeSinceLastAd;
            var pacing = config.ads;
            if (t > 0f)
            {
                if (t < pacing.delayBetweenInterstitials) return false;
                if (pacing.isFirstInterstitial && t < pacing.delayFirstInterstitial) return false;
                return ads.isInterstitialReady;
            }
            if (t < 0f && realtimeSinceStartup() < pacing.delayFirstInterstitial) return false;
            return ads.isInterstitialReady;
        }
    }

    /// <summary>Whether a rewarded video may be offered now: ads on, any network, mediation up, a video ready.</summary>
    public static bool canWatchRewardedVideo
    {
        get
        {
            if (!isAdsEnabled) return false;
            if (!networkReachable) return false;
            var ads = GameServices.Current.ads;
            return ads.isMediationReady && ads.isRewardedVideoReady;
        }
    }

    /// <summary>Announces each change of rewarded-video availability, checking once a second of game time.</summary>
    IEnumerator RewardedVideoAvailabilityRoutine()
    {
        var wait = new WaitForSeconds(RewardedAvailabilityPeriod);
        while (true)
        {
            // the configuration may not be there yet on the very first check
            bool available = s_singleton == this && m_gameConfig is not null && canWatchRewardedVideo;
            if (available != lastRewardedVideoAvailable)
            {
                lastRewardedVideoAvailable = available;
                RaiseRewardedVideoAvailabilityChange(available);
            }
            yield return wait;
        }
    }

    // Amounts are unsigned: an addition that would pass the top stops there instead of wrapping,
    // and a removal takes at most what is there.

    public static void AddSoftCurrency(ulong value) => SetSoftCurrency(SaturatingAdd(datas.softCurrency, value));

    public static void RemoveSoftCurrency(ulong value) => SetSoftCurrency(SaturatingSubtract(datas.softCurrency, value));

    public static void AddHardCurrency(ulong value) => SetHardCurrency(SaturatingAdd(datas.hardCurrency, value));

    public static void RemoveHardCurrency(ulong value) => SetHardCurrency(SaturatingSubtract(datas.hardCurrency, value));

    static void SetSoftCurrency(ulong amount)
    {
        ulong previous = datas.softCurrency;
        datas.softCurrency = amount;
        SaveGameDatas();
        RaiseCoinsChange(previous, amount);
    }

    static void SetHardCurrency(ulong amount)
    {
        ulong previous = datas.hardCurrency;
        datas.hardCurrency = amount;
        SaveGameDatas();
        RaiseHardChange(previous, amount);
    }

    static ulong SaturatingAdd(ulong a, ulong b) => ulong.MaxValue - a < b ? ulong.MaxValue : a + b;

    static ulong SaturatingSubtract(ulong a, ulong b) => a - System.Math.Min(a, b);

    /// <summary>Seconds left before the deferred save runs; 0 when none is pending.</summary>
    internal static float pendingSaveDelay => m_timeBeforeSave;
}
