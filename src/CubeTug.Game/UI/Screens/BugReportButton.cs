using CubeTug.Engine.Core;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// The settings button that writes a bug report archive (what goes in is the executable's business: it sets
/// <see cref="writer"/>). The label says whether it was written; the log says where.
/// </summary>
public sealed class BugReportButton : Behaviour
{
    public const string Label = "Bug report";

    /// <summary>Writes the archive and returns its path, or null when it could not be written; none while the game is replaying.</summary>
    public static Func<string?>? writer;

    internal PushButton? m_pushButton;
    readonly Action m_onClick;

    public BugReportButton() { m_onClick = OnClick; }

    protected override void Awake()
    {
        m_pushButton ??= gameObject.GetComponent<PushButton>();
        if (m_pushButton is not null) m_pushButton.onClick += m_onClick;
    }

    protected override void OnDestroy()
    {
        if (m_pushButton is not null) m_pushButton.onClick -= m_onClick;
    }

    protected override void OnEnable()
    {
        if (m_pushButton is not null) m_pushButton.text = Label;
    }

    void OnClick()
    {
        if (m_pushButton is null) return;
        if (writer is not { } write) { m_pushButton.text = "Not now"; return; }
        m_pushButton.text = write() is null ? "Report failed" : "Report saved";
    }
}
