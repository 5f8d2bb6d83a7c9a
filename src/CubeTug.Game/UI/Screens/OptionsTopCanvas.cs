using CubeTug.Engine.Core;
using CubeTug.Game.UI.Framework;
using CubeTug.Game.UI.Widgets;

namespace CubeTug.Game.UI.Screens;

/// <summary>The options bar: slides in and out, and its gear button unfolds the settings card under it.</summary>
public sealed class OptionsTopCanvas : AUITopCanvas
{
    // authored with the scene
    internal RectTransformPositionsLerp? m_posLerp;
    internal PushButton? m_settingsButton;
    internal GameObject? m_settingsCard;

    readonly Action m_toggleSettings;

    public OptionsTopCanvas() { m_toggleSettings = ToggleSettings; }

    public override bool Visible
    {
        get => m_visible;
        set
        {
            m_visible = value;
            m_posLerp?.SetPos(value ? 1 : 0, false);
            if (!value) SetSettingsOpen(false);
        }
    }

    /// <summary>The authored visibility, for a bar built in its shown place.</summary>
    internal void SetAuthoredVisible(bool value) => m_visible = value;

    public bool settingsOpen => m_settingsCard is not null && m_settingsCard.activeSelf;

    protected override void Awake()
    {
        if (m_settingsButton is not null) m_settingsButton.onClick += m_toggleSettings;
    }

    protected override void OnDestroy()
    {
        if (m_settingsButton is not null) m_settingsButton.onClick -= m_toggleSettings;
    }

    public void ToggleSettings() => SetSettingsOpen(!settingsOpen);

    public void SetSettingsOpen(bool open) => m_settingsCard?.SetActive(open);
}
