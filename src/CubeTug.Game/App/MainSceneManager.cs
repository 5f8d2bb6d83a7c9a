using CubeTug.Game.Services;
using CubeTug.Game.UI.Screens;

namespace CubeTug.Game.App;

/// <summary>
/// Manager of the main scene: opens the main menu once the configuration is ready, lets the
/// rating prompt ask through the rating popup, and shows ads behind the busy overlay.
/// </summary>
public sealed class MainSceneManager : ASceneManager
{
    public const string LoadingAdMessage = "Loading ad";

    readonly Action m_initMainPanel;
    bool m_waitingForConfig;

    public MainSceneManager() { m_initMainPanel = InitMainPanel; }

    /// <summary>Set by the offline-earning popup when a rewarded collection paid out.</summary>
    public bool rewardedShown { get; set; }

    MainSceneUIManager? UI => m_UIManager as MainSceneUIManager;


    protected override void Start()
    {
        if (!ApplicationManager.isInitialized) return;
        var config = ApplicationManager.config;
        if (config.isInitialized) InitMainPanel();
        else
        {
            config.onInitialized += m_initMainPanel;
            m_waitingForConfig = true;
        }

        var adapter = UI?.GetPopup<RatingPopup>()?.gameObject.GetComponent<RatingAlertAdapter>();
        var app = ApplicationManager.singleton;
        if (adapter is not null && app is not null) adapter.Attach(app.m_ratingPrompt);

        SetSceneReady();
    }

    protected override void OnDestroy()
    {
        if (m_waitingForConfig && ApplicationManager.isInitialized) ApplicationManager.config.onInitialized -= m_initMainPanel;
    }

    public void InitMainPanel()
    {
        m_waitingForConfig = false;
        UI?.OpenPanel<MainPanel>(true, false);
    }

    /// <summary>Shows an interstitial behind the busy overlay when the pacing rule allows one.</summary>
    public void ShowInterstitial()
    {
        if (!ApplicationManager.canWatchInterstitial) return;
        AdConsent.RunAfterConsent(() =>
        {
            UI?.OpenProcessingPopup(LoadingAdMessage);
            GameServices.Current.ads.ShowInterstitial((_, _, _) => UI?.CloseProcessingPopup(), "", 0);
        });
    }

    /// <summary>Shows a rewarded video behind the busy overlay; false (and no call of <paramref name="adEvent"/>) when none can be watched or another request already waits for the consent answer.</summary>
    public bool ShowRewardedVideo(Action<RewardedVideoEvent>? adEvent, string location)
    {
        if (!ApplicationManager.canWatchRewardedVideo) return false;
        return AdConsent.RunAfterConsent(() =>
        {
            UI?.OpenProcessingPopup(LoadingAdMessage);
            GameServices.Current.ads.ShowRewardedVideo((status, _, _) =>
            {
                adEvent?.Invoke(status == AdStatus.Success ? RewardedVideoEvent.Rewarded : RewardedVideoEvent.Failed);
                UI?.CloseProcessingPopup();
            }, "", 0);
        });
    }

    public void CloseActivePopup(bool force) => UI?.CloseActivePopup(force);

    public override void OnQuit() => ApplicationManager.Quit();
}
