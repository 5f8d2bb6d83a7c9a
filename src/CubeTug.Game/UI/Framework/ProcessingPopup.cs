using CubeTug.Engine.Core;
using CubeTug.Engine.UI;

namespace CubeTug.Game.UI.Framework;

/// <summary>The busy overlay: a message over the screen while something is on its way (an ad). Not a popup: it blocks none.</summary>
public class ProcessingPopup : Behaviour
{
    internal Text? m_message;
    internal GameObject? m_processIndicator;

    public string message { set { if (m_message is not null) m_message.text = value; } }

    /// <summary>The label's text now.</summary>
    public string currentMessage => m_message?.text ?? "";
}
