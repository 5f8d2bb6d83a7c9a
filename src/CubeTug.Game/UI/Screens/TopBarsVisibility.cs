using CubeTug.Engine.Core;
using CubeTug.Game.Flow;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// Slides the top bars out while a match is on, where the in-game panel's own header takes the top
/// of the screen, and back in when the menu returns.
/// </summary>
public sealed class TopBarsVisibility : Behaviour
{
    internal AUIManager? m_uiManager;

    readonly Action<GameState> m_onStateChange;
    bool m_listening;

    public TopBarsVisibility() { m_onStateChange = OnStateChange; }

    protected override void Start()
    {
        GameManager.onStateChange += m_onStateChange;
        m_listening = true;
    }

    protected override void OnDestroy()
    {
        if (m_listening) GameManager.onStateChange -= m_onStateChange;
    }

    void OnStateChange(GameState state)
    {
        var ui = m_uiManager;
        if (ui is null) return;
        if (state == GameState.InMenu)
        {
            ui.ShowTopCanvas<MoneyTopCanvas>();
            ui.ShowTopCanvas<OptionsTopCanvas>();
        }
        else
        {
            ui.HideTopCanvas<MoneyTopCanvas>();
            ui.HideTopCanvas<OptionsTopCanvas>();
        }
    }
}
