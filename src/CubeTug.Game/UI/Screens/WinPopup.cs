using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>Shown when a level is won; closing it hides the arena behind the fade, returns to the menu and loads the next level.</summary>
public sealed class WinPopup : AClosablePopup
{
    readonly Action m_onFadeIn;

    public WinPopup() { m_onFadeIn = OnFadeInLaunchNextLevel; }

    new MainSceneUIManager? UIManager => base.UIManager as MainSceneUIManager;

    /// <summary>The button that goes on, for the autoplay and tests.</summary>
    public PushButton? continueButton => closeButton;

    bool m_closing;

    /// <summary>The popup stays on screen, dimming the arena, until the cover is complete; a second close meanwhile does nothing.</summary>
    public override void Close()
    {
        if (m_closing) return;
        m_closing = true;
        OnClose();
    }

    protected override void OnClose()
    {
        base.OnClose();
        EndOfLevel.CoverThen(m_onFadeIn);
    }

    protected override void OnEnable()
    {
        m_closing = false;
        base.OnEnable();
    }

    void OnFadeInLaunchNextLevel()
    {
        gameObject.SetActive(false);
        EndOfLevel.BackToMenu(UIManager);
    }
}
