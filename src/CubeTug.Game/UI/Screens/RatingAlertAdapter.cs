using System.Globalization;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Timing;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.Services;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// Asks the rating prompt's question through the rating popup it sits on. It asks at most once a
/// run, at the menu from the third win of the run on, once the prompt allows it (its delay after
/// launch, its cooldown after a postponement), and never again after the player agreed to rate.
/// The answers are logged and counted; "no" and "later" postpone the prompt.
/// </summary>
public sealed class RatingAlertAdapter : Behaviour
{
    public const int WinsBeforeAsking = 3;

    internal RatingPopup m_popup = null!;
    RatingPrompt? m_prompt;
    int m_wins;
    bool m_pending;
    bool m_asked;
    readonly Action<bool> m_onLevelEnd;
    readonly Action<GameState> m_onStateChange;
    readonly Action m_onNegative;
    readonly Action m_onNeutral;
    readonly Action m_onPositive;

    public RatingAlertAdapter()
    {
        m_onLevelEnd = OnLevelEnd;
        m_onStateChange = OnStateChange;
        m_onNegative = OnNegativeButton;
        m_onNeutral = OnNeutralButton;
        m_onPositive = OnPositiveButton;
    }

    /// <summary>The clock the prompt's waits are measured with; tests replace it.</summary>
    internal Func<DateTime> utcNow = static () => WallClock.UtcNow.UtcDateTime;

    public int positiveCount { get; private set; }
    public int negativeCount { get; private set; }
    public int neutralCount { get; private set; }
    public bool isAttached => m_prompt is not null;

    /// <summary>
    /// Makes this the way <paramref name="prompt"/> asks its question. The adapter sits on the
    /// popup, which stays inactive until asked, so it listens from here rather than from its own steps.
    /// </summary>
    public void Attach(RatingPrompt prompt)
    {
        if (m_prompt is null)
        {
            GameManager.OnLevelEnd += m_onLevelEnd;
            GameManager.onStateChange += m_onStateChange;
            m_popup.noLikeButton.onClick += m_onNegative;
            m_popup.noRateButton.onClick += m_onNeutral;
            m_popup.yesRateButton.onClick += m_onPositive;
        }
        m_prompt = prompt;
    }

    void Detach()
    {
        GameManager.OnLevelEnd -= m_onLevelEnd;
        GameManager.onStateChange -= m_onStateChange;
        if (m_prompt is null) return;
        m_prompt = null;
        m_popup.noLikeButton.onClick -= m_onNegative;
        m_popup.noRateButton.onClick -= m_onNeutral;
        m_popup.yesRateButton.onClick -= m_onPositive;
    }

    // a popup that was never shown never runs its destruction step: a dead adapter lets go when it next hears
    protected override void OnDestroy() => Detach();

    void OnLevelEnd(bool win)
    {
        if (!IsAlive) { Detach(); return; }
        if (!win || m_prompt is null) return;
        m_wins++;
        m_prompt.LogCustomEvent();
        if (m_wins >= WinsBeforeAsking && !m_asked) m_pending = true;
    }

    void OnStateChange(GameState state)
    {
        if (!IsAlive) { Detach(); return; }
        if (state == GameState.InMenu) TryAsk();
    }

    /// <summary>Shows the question when one is due and the menu is up with nothing over it.</summary>
    public bool TryAsk()
    {
        if (!m_pending || m_prompt is null) return false;
        var ui = m_popup.UIManager;
        if (ui is null || ui.currentPanel is not MainPanel || ui.currentPopup is not null || ui.isProcessingPopupOpen) return false;
        if (ApplicationManager.isInitialized && ApplicationManager.datas.rateboxShown > 0) { m_pending = false; return false; }
        if (!m_prompt.IsReadyToAsk(utcNow())) return false;
        m_pending = false;
        m_asked = true;
        Log.Info("RatingPrompt - asking after " + m_wins.ToString(CultureInfo.InvariantCulture) + " wins");
        m_popup.gameObject.SetActive(true);
        return true;
    }

    /// <summary>"No" to liking the game.</summary>
    public void OnNegativeButton()
    {
        negativeCount++;
        Answer("no");
    }

    /// <summary>"Later" to rating it.</summary>
    public void OnNeutralButton()
    {
        neutralCount++;
        Answer("later");
    }

    /// <summary>"Yes" to rating it. There is no store page on the desktop, so the answer is only recorded.</summary>
    public void OnPositiveButton()
    {
        positiveCount++;
        Answer("rate");
    }

    void Answer(string answer)
    {
        Log.Info("RatingPrompt - answer: " + answer);
        if (answer != "rate") m_prompt?.Postpone(utcNow());
        m_popup.gameObject.SetActive(false);
    }
}
