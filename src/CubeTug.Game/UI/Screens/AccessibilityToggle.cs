using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;
using CubeTug.Game.Presentation;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// A settings button for one accessibility setting: a press flips and saves it, and the scene shows
/// it at once. Its face takes the on or off colour and the button the matching label, as the other toggles.
/// </summary>
public sealed class AccessibilityToggle : Behaviour
{
    internal PushButton? m_pushButton;
    internal Image? m_image;
    internal string m_key = AccessibilitySettings.ReducedMotionKey;
    internal string m_onLabel = "On";
    internal string m_offLabel = "Off";
    internal Color m_onColor = SettingToggle.OnColor;
    internal Color m_offColor = SettingToggle.OffColor;

    readonly Action m_onClick;

    public AccessibilityToggle() { m_onClick = OnClick; }

    protected override void Awake()
    {
        m_pushButton ??= gameObject.GetComponent<PushButton>();
        if (m_pushButton is not null) m_pushButton.onClick += m_onClick;
    }

    protected override void OnDestroy()
    {
        if (m_pushButton is not null) m_pushButton.onClick -= m_onClick;
    }

    protected override void OnEnable() => ShowState();

    void OnClick()
    {
        AccessibilitySettings.Set(m_key, !AccessibilitySettings.IsOn(m_key));
        ShowState();
    }

    void ShowState()
    {
        bool on = AccessibilitySettings.IsOn(m_key);
        if (m_image is not null) m_image.color = on ? m_onColor : m_offColor;
        if (m_pushButton is not null) m_pushButton.text = on ? m_onLabel : m_offLabel;
    }
}
