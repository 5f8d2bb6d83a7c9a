using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Tweens;
using CubeTug.Engine.UI;
using CubeTug.Game.Presentation;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>Tells the player there is no connection; dismissing it slides the panel away before it closes.</summary>
public class NetworkAlertPopup : AClosablePopup
{
    const float BackgroundAlpha = 0.45f;
    const float FadeInDuration = 0.5f;
    const float CloseDelay = 0.7f;
    const float CloseDuration = 0.5f;

    // authored with the scene
    internal PushButton? m_closeAnimButton;
    internal RectTransform? m_panel;
    internal Image? m_background;
    internal float m_panelContainerScreenYDelta;

    readonly Action m_onCloseClick;
    readonly Action m_closeAfterSlide;
    float m_panelRestY;
    bool m_started;
    bool m_closing;

    public NetworkAlertPopup()
    {
        m_onCloseClick = OnCloseClick;
        m_closeAfterSlide = CloseAfterSlide;
    }

    public bool isClosing => m_closing;
    public PushButton? dismissButton => m_closeAnimButton;

    public override ButtonControl? mainButton => m_closeAnimButton ?? base.mainButton;

    /// <summary>Opens the alert through <paramref name="ui"/> when the system reports no connection; true when it did.</summary>
    public static bool OpenWhenOffline(AUIManager? ui)
    {
        if (ui is null || Application.internetReachable) return false;
        // a scene without the alert just goes without it
        if (World.Current.FindFirst<NetworkAlertPopup>(true) is null) return false;
        return ui.OpenPopup<NetworkAlertPopup>() is not null;
    }

    protected override void Start()
    {
        if (m_closeAnimButton is not null) m_closeAnimButton.onClick += m_onCloseClick;
        var own = gameObject.GetComponent<RectTransform>();
        m_panelContainerScreenYDelta = -(own?.rect.height ?? 0f);
        if (m_panel is not null) m_panelRestY = m_panel.anchoredPosition.Y;
        m_started = true;
        FadeIn();
    }

    // Every later opening starts from the shown layout again, or the panel would still be off screen.
    protected override void OnEnable()
    {
        base.OnEnable();
        m_closing = false;
        if (!m_started) return;
        if (m_panel is not null)
        {
            Tween.KillTweensOf(m_panel);
            m_panel.anchoredPosition = new System.Numerics.Vector2(m_panel.anchoredPosition.X, m_panelRestY);
        }
        FadeIn();
    }

    void FadeIn()
    {
        if (m_background is null) return;
        Tween.KillTweensOf(m_background);
        m_background.color.a = 0f;
        m_background.Fade(BackgroundAlpha, AccessibilitySettings.Fade(FadeInDuration)).SetEase(Ease.OutQuint);
    }

    protected override void OnDestroy()
    {
        if (m_started && m_closeAnimButton is not null) m_closeAnimButton.onClick -= m_onCloseClick;
        base.OnDestroy();
    }

    protected virtual void OnCloseClick()
    {
        // a second press while it leaves must not close it twice
        if (m_closing) return;
        m_closing = true;
        if (m_panel is not null)
            m_panel.AnchorMoveY(m_panelContainerScreenYDelta, CloseDuration).SetDelay(CloseDelay).SetEase(Ease.InBack).OnComplete(m_closeAfterSlide);
        else
            Tween.DelayedCall(CloseDelay + CloseDuration, m_closeAfterSlide).SetTarget(this);
        m_background?.Fade(0f, AccessibilitySettings.Fade(CloseDuration)).SetDelay(CloseDelay).SetEase(Ease.InQuint);
    }

    void CloseAfterSlide()
    {
        if (gameObject.activeSelf) Close();
    }
}
