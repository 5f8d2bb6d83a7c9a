using CubeTug.Engine.Core;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.UI.Screens;

/// <summary>The tutorial hint: fades itself in on its first frame and out again after <see cref="m_hideAfter"/> seconds; not shown once the tutorial is done.</summary>
public sealed class TutoCanvas : Behaviour
{
    internal FadeGroup m_canvasGroup = null!;
    /// <summary>Seconds the hint stays before it fades out; 0 or less keeps it up.</summary>
    internal float m_hideAfter = 4f;
    float m_shownFor;
    bool m_hiding;
    readonly Action m_onHidden;

    public TutoCanvas() { m_onHidden = OnHidden; }

    protected override void Start()
    {
        if (App.ApplicationManager.isInitialized && App.ApplicationManager.datas.haveCompleteTutorial)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        var g = m_canvasGroup;
        g.alpha = 0f;
        Tween.To(() => g.alpha, a => g.alpha = a, 1f, AccessibilitySettings.Fade(0.5f)).SetTarget(g);
    }

    protected override void Update()
    {
        if (m_hiding || m_hideAfter <= 0f) return;
        m_shownFor += Time.deltaTime;
        if (m_shownFor >= m_hideAfter) StartHide();
    }

    void StartHide()
    {
        m_hiding = true;
        var g = m_canvasGroup;
        Tween.To(() => g.alpha, a => g.alpha = a, 0f, AccessibilitySettings.Fade(0.5f)).SetTarget(g).OnComplete(m_onHidden);
    }

    void OnHidden() => gameObject.SetActive(false);
}
