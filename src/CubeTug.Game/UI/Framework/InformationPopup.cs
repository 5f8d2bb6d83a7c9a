using CubeTug.Engine.UI;

namespace CubeTug.Game.UI.Framework;

/// <summary>A closable popup with a title and a message.</summary>
public class InformationPopup : AClosablePopup
{
    internal Text? m_message;
    internal Text? m_title;

    public string title { set { if (m_title is not null) m_title.text = value; } }
    public string message { set { if (m_message is not null) m_message.text = value; } }
}
