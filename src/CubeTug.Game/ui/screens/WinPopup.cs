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

    protected override void OnClose()
    {
        base.OnClose();
        EndOfLevel.CoverThen(m_onFadeIn);
    }

    void OnFadeInLaunchNextLevel() => EndOfLevel.BackToMenu(UIManager);
}
