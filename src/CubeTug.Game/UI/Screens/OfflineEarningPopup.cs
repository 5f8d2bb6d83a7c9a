/*
 * Holds one pending payout and pays it out through one of two buttons. OfflineEarningOffer calls
 * SetValue before opening the popup, which stores the amount and arms both buttons. The plain
 * button pays and closes straight away. The rewarded one passes the consent check, reaches
 * RequestVideo and then waits for OnCollectVideoEnd, which either pays double or hands the buttons
 * back so the player can choose again.
 */
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Presentation;
using CubeTug.Game.Services;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Widgets;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// Offers the coins earned while the game was closed: collected plainly, or doubled after a rewarded
/// video. The back key cannot close it; only a collection ends it.
/// </summary>
public sealed class OfflineEarningPopup : AClosablePopup
{
    public const string VideoLocation = "OfflineEarning";

    // authored with the scene
    internal Text? m_coinGainText;
    internal PushButton? m_collectCoinsButton;
    internal PushButton? m_collectCoinsRewardButton;

    internal ulong m_coinGain;
    /// <summary>
    /// Marks that the current video request has paid; the next press of the rewarded button clears
    /// it, SetValue does not.
    /// </summary>
    internal bool m_rewardedVideoRewarded;
    internal bool m_hasCollectCoins;

    readonly Action m_onCollectCoins;
    readonly Action m_onCollectRewardedClick;
    readonly Action<RewardedVideoEvent> m_onCollectVideoEnd;
    readonly Action m_requestVideo;
    bool m_listening;

    public OfflineEarningPopup()
    {
        m_onCollectCoins = OnCollectCoins;
        m_onCollectRewardedClick = OnCollectRewardedClick;
        m_onCollectVideoEnd = OnCollectVideoEnd;
        m_requestVideo = RequestVideo;
    }

    public ulong coinGain => m_coinGain;
    public PushButton? collectButton => m_collectCoinsButton;
    public PushButton? collectRewardedButton => m_collectCoinsRewardButton;

    public override Engine.UI.ButtonControl? mainButton => m_collectCoinsButton;
    public bool hasCollectCoins => m_hasCollectCoins;

    /// <summary>
    /// Hides the base property to give the main scene's type. With any other manager the cast
    /// yields null, so the close calls do nothing and no video can be requested.
    /// </summary>
    new MainSceneUIManager? UIManager => base.UIManager as MainSceneUIManager;
    MainSceneManager? SceneManager => UIManager?.sceneManager;

    public override bool IsClosable() => false;

    protected override void Start()
    {
        if (m_collectCoinsButton is not null) m_collectCoinsButton.onClick += m_onCollectCoins;
        if (m_collectCoinsRewardButton is not null) m_collectCoinsRewardButton.onClick += m_onCollectRewardedClick;
        m_listening = true;
    }

    protected override void OnDestroy()
    {
        // Without a Start there is no subscription to undo.
        if (m_listening)
        {
            if (m_collectCoinsButton is not null) m_collectCoinsButton.onClick -= m_onCollectCoins;
            if (m_collectCoinsRewardButton is not null) m_collectCoinsRewardButton.onClick -= m_onCollectRewardedClick;
        }
        base.OnDestroy();
    }

    /// <summary>
    /// Call it before each opening: a collection leaves both buttons disabled and the collected
    /// flag set, and this resets them.
    /// </summary>
    public void SetValue(ulong value)
    {
        m_hasCollectCoins = false;
        m_coinGain = value;
        if (m_coinGainText is not null) m_coinGainText.text = "$ " + MathHelper.ConvertToEngineeringNotation(value, 3, 3);
        SetButtonsInteractable(true);
    }

    void SetButtonsInteractable(bool value)
    {
        if (m_collectCoinsButton is not null) m_collectCoinsButton.isInteractable = value;
        if (m_collectCoinsRewardButton is not null) m_collectCoinsRewardButton.isInteractable = value;
    }

    void OnCollectCoins()
    {
        if (m_hasCollectCoins) return;
        FXManager.Instance?.PlayMoney(false);
        // Set before the payout and the close, so a repeated call stops at the check above and
        // cannot pay again.
        m_hasCollectCoins = true;
        SetButtonsInteractable(false);
        Haptics.Play(HapticType.MediumImpact);
        ApplicationManager.AddSoftCurrency(m_coinGain);
        UIManager?.CloseActivePopup(true);
    }

    void OnCollectRewardedClick()
    {
        m_rewardedVideoRewarded = false;
        SetButtonsInteractable(false);
        // the player is asked for consent once, before the first ad
        if (!AdConsent.RunAfterConsent(m_requestVideo)) SetButtonsInteractable(true);
    }

    /// <summary>
    /// Runs once consent is settled. If the video request is accepted, the buttons stay disabled
    /// until OnCollectVideoEnd; otherwise they return at once, with the network alert on top when
    /// the connection is down.
    /// </summary>
    void RequestVideo()
    {
        var scene = SceneManager;
        if (scene is not null && scene.ShowRewardedVideo(m_onCollectVideoEnd, VideoLocation)) return;
        SetButtonsInteractable(true);
        NetworkAlertPopup.OpenWhenOffline(UIManager);
    }

    internal void OnCollectVideoEnd(RewardedVideoEvent adEvent)
    {
        switch (adEvent)
        {
            case RewardedVideoEvent.Rewarded:
                // a payout that arrives again for the same request must not pay twice
                if (m_rewardedVideoRewarded) return;
                FXManager.Instance?.PlayMoney(true);
                m_rewardedVideoRewarded = true;
                m_hasCollectCoins = true;
                var scene = SceneManager;
                if (scene is not null) scene.rewardedShown = true;
                // Doubling saturates instead of wrapping: 2400 coins pay 4800, while a gain above
                // half the ulong range pays ulong.MaxValue.
                ApplicationManager.AddSoftCurrency(m_coinGain > ulong.MaxValue / 2 ? ulong.MaxValue : 2 * m_coinGain);
                UIManager?.CloseActivePopup(true);
                UIManager?.CloseProcessingPopup();
                break;
            case RewardedVideoEvent.Failed:
                SetButtonsInteractable(true);
                UIManager?.CloseProcessingPopup();
                break;
            case RewardedVideoEvent.Closed:
                // After a payout the popup has already been told to close, so only an unpaid video
                // gives the buttons back for another try.
                if (m_rewardedVideoRewarded) return;
                SetButtonsInteractable(true);
                UIManager?.CloseProcessingPopup();
                break;
        }
    }
}
