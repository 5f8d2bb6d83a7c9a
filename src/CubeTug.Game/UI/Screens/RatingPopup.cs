using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Persistence;
using CubeTug.Game.Presentation;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// The screen the rating question is asked through: first whether the player likes the game,
/// then whether they will rate it, with the stars animating. It does not announce itself, so the
/// UI manager never treats it as its active popup.
/// </summary>
public sealed class RatingPopup : AUIPopup
{
    internal GameObject m_likeLayout = null!;
    internal PushButton m_yesLikeButton = null!;
    internal PushButton m_noLikeButton = null!;
    internal ParticleEffect? m_likeParticles;
    internal GameObject m_topLayout = null!;
    Image[] m_stars = Array.Empty<Image>();
    internal GameObject m_rateLayout = null!;
    internal PushButton m_yesRateButton = null!;
    internal PushButton m_noRateButton = null!;
    Sequence? seq;

    readonly Action m_openRatePanel;
    readonly Action m_yesRateButtonPressed;
    bool m_listening;

    public RatingPopup()
    {
        m_openRatePanel = OpenRatePanel;
        m_yesRateButtonPressed = YesRateButtonPressed;
    }

    public PushButton yesLikeButton => m_yesLikeButton;
    public PushButton noLikeButton => m_noLikeButton;
    public PushButton yesRateButton => m_yesRateButton;
    public PushButton noRateButton => m_noRateButton;
    public bool isOnLikePage => m_likeLayout.activeInHierarchy;
    public bool isOnRatePage => m_rateLayout.activeInHierarchy;

    public override Engine.UI.ButtonControl? mainButton => isOnLikePage ? m_yesLikeButton : m_yesRateButton;
    public bool isStarAnimationRunning => seq is { IsActive: true };

    protected override void Start()
    {
        m_yesLikeButton.onClick += m_openRatePanel;
        m_yesRateButton.onClick += m_yesRateButtonPressed;
        m_listening = true;
        var found = new List<Image>();
        m_topLayout.GetComponentsInChildren(false, found);
        m_stars = found.ToArray();
    }

    protected override void OnDestroy()
    {
        if (!m_listening) return;
        m_yesLikeButton.onClick -= m_openRatePanel;
        m_yesRateButton.onClick -= m_yesRateButtonPressed;
    }

    protected override void OnEnable()
    {
        m_likeLayout.SetActive(true);
        m_rateLayout.SetActive(false);
        m_likeParticles?.gameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        StopStars();
        base.OnDisable();
    }

    void OpenRatePanel()
    {
        m_likeLayout.SetActive(false);
        m_rateLayout.SetActive(true);
        m_likeParticles?.Stop();
        StopStars();
        // still stars while motion is reduced
        if (AccessibilitySettings.reducedMotion) return;
        var s = Tween.Sequence();
        for (int i = 0; i < m_stars.Length; i++)
        {
            var star = m_stars[i].transform;
            s.Insert(i * 0.05f, star.Scale(0f, 0.1f));
            s.Insert(i * 0.05f + 0.1f, star.Scale(1f, 1.5f).SetEase(Ease.OutElastic, 1.3f));
        }
        s.AppendInterval(1f);
        seq = s.SetLoops(-1).SetTarget(this);
    }

    // an endless loop has no end to complete to, so the stars are put back at rest by hand
    void StopStars()
    {
        if (seq is null) return;
        seq.Kill(true);
        seq = null;
        for (int i = 0; i < m_stars.Length; i++)
            if (m_stars[i].IsAlive) m_stars[i].transform.localScale = Vector3.One;
    }

    void YesRateButtonPressed()
    {
        if (ApplicationManager.isInitialized) ApplicationManager.datas.rateboxShown = SaturatingCounter.Next(ApplicationManager.datas.rateboxShown);
    }

    /// <summary>The back action of the question: "no" on the first page, "later" on the second.</summary>
    public void OnBackAction()
    {
        var adapter = gameObject.GetComponent<RatingAlertAdapter>();
        if (adapter is null) return;
        if (m_likeLayout.activeInHierarchy) adapter.OnNegativeButton();
        else if (m_rateLayout.activeInHierarchy) adapter.OnNeutralButton();
    }
}
