using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.UI;

namespace CubeTug.Game.Presentation;

/// <summary>A button that toggles an interface object: the first press shows it.</summary>
public sealed class HideUI : Behaviour
{
    // set in the scene
    internal ButtonControl? m_button;
    internal GameObject? m_ui;
    internal bool m_isHidden;

    readonly Action m_hideUIAction;

    public HideUI() { m_hideUIAction = HideUIAction; }

    protected override void Start()
    {
        if (m_button is not null) m_button.clicked += m_hideUIAction;
    }

    protected override void OnDestroy()
    {
        if (m_button is not null) m_button.clicked -= m_hideUIAction;
    }

    public void HideUIAction()
    {
        m_isHidden = !m_isHidden;
        Log.Trace(m_isHidden ? "True" : "False");
        m_ui?.SetActive(m_isHidden);
    }
}
