using CubeTug.Engine.Core;
using CubeTug.Engine.Tweens;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// Offers the offline-earnings popup in the menu after an absence of at least ten minutes: at
/// start-up and when the game comes back to the front. Each absence is offered once; an absence
/// that ends during a match is offered when the menu is back. After the first offer, once the coins
/// have been counted in, the player is asked once whether to hear about waiting coins.
/// </summary>
public sealed class OfflineEarningOffer : Behaviour
{
    public const double MinimumAbsenceMinutes = 10;
    public const double MaximumAbsenceMinutes = 8 * 60;
    public const ulong BaseCoinsPerMinute = 5;
    /// <summary>Each this many levels reached add one coin a minute.</summary>
    public const int LevelsPerExtraCoin = 5;
    /// <summary>The question waits until the currency bar has counted the coins in.</summary>
    public const float QuestionDelay = 2f;

    internal AUIManager? m_uiManager;
    internal OfflineEarningPopup? m_popup;
    internal OfflineEarningNotificationPopup? m_notificationPopup;

    uint m_offeredQuitTime;
    readonly Action m_onUtcUpdated;
    readonly Action<GameState> m_onStateChange;
    readonly Action m_onOfferClosed;
    readonly Action m_askNotifications;
    bool m_listening;

    public OfflineEarningOffer()
    {
        m_onUtcUpdated = OnUtcUpdated;
        m_onStateChange = OnStateChange;
        m_onOfferClosed = OnOfferClosed;
        m_askNotifications = AskNotifications;
    }

    /// <summary>The coins offered for an absence: nothing under ten minutes, counted up to eight hours.</summary>
    public static ulong OfflineCoins(TimeSpan away, int level)
    {
        double minutes = away.TotalMinutes;
        if (double.IsNaN(minutes) || minutes < MinimumAbsenceMinutes) return 0;
        ulong whole = (ulong)System.Math.Min(minutes, MaximumAbsenceMinutes);
        ulong perMinute = BaseCoinsPerMinute + (ulong)System.Math.Max(0, level) / LevelsPerExtraCoin;
        return whole * perMinute;
    }

    protected override void Start()
    {
        ApplicationManager.onUTCTimeUpdated += m_onUtcUpdated;
        GameManager.onStateChange += m_onStateChange;
        m_listening = true;
        TryOffer();
    }

    protected override void OnDestroy()
    {
        if (!m_listening) return;
        ApplicationManager.onUTCTimeUpdated -= m_onUtcUpdated;
        GameManager.onStateChange -= m_onStateChange;
    }

    void OnUtcUpdated() => TryOffer();

    void OnStateChange(GameState state)
    {
        if (state == GameState.InMenu) TryOffer();
    }

    /// <summary>Opens the offer when an absence is waiting and the menu is up; true when it did.</summary>
    public bool TryOffer()
    {
        if (!ApplicationManager.isInitialized || !ApplicationManager.utcInitialized || ApplicationManager.clockOutOfRange) return false;
        if (m_uiManager is null || m_popup is null || m_popup.gameObject.activeSelf) return false;
        var datas = ApplicationManager.datas;
        uint quit = datas.lastApplicationQuitTime;
        if (quit == 0 || quit == m_offeredQuitTime) return false;
        var game = GameManager.Instance;
        if (game is not null && game.gameState != GameState.InMenu) return false;
        // levels reached is how far the progression got: the saved player level never moves
        ulong coins = OfflineCoins(ApplicationManager.timeSinceLastAppQuit, datas.levelProgression);
        if (coins == 0) return false;
        m_offeredQuitTime = quit;
        m_popup.SetValue(coins);
        m_popup.onClosed += m_onOfferClosed;
        m_uiManager.OpenPopup<OfflineEarningPopup>();
        ApplicationManager.offlineOfferOpen = true;
        return true;
    }

    void OnOfferClosed()
    {
        ApplicationManager.offlineOfferOpen = false;
        if (!ApplicationManager.isInitialized) return;
        var datas = ApplicationManager.datas;
        var prefs = datas.playerPrefDatas;
        if (!prefs.firstTimeOEPopup) return;
        prefs.firstTimeOEPopup = false;
        datas.dirty = true;
        ApplicationManager.SaveGameDatas();
        if (!datas.enableOENotifications) Tween.DelayedCall(QuestionDelay, m_askNotifications).SetTarget(this);
    }

    void AskNotifications()
    {
        if (m_notificationPopup is not null && m_uiManager is not null && m_uiManager.IsAlive)
            m_uiManager.OpenPopup<OfflineEarningNotificationPopup>();
    }
}
