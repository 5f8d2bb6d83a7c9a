using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Persistence;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// A settings button that flips one saved on/off setting when pressed; its face takes the on or off
/// colour and the button the matching label. Before the application is up it shows "on" and does nothing.
/// </summary>
public abstract class SettingToggle : Behaviour
{
    internal PushButton? m_pushButton;
    internal Image? m_image;
    /// <summary>The faces of a setting that is on and off: white labels read on both.</summary>
    public static readonly Color OnColor = UIKit.Green;
    public static readonly Color OffColor = UIKit.Grey;

    internal Color m_onColor = OnColor;
    internal Color m_offColor = OffColor;
    internal string m_onLabel;
    internal string m_offLabel;

    readonly Action m_onClick;

    protected SettingToggle(string onLabel, string offLabel)
    {
        m_onLabel = onLabel;
        m_offLabel = offLabel;
        m_onClick = OnClick;
    }

    /// <summary>The setting as saved.</summary>
    protected abstract bool IsOn(GameDatas datas);

    /// <summary>Flips the setting; the save and the new look follow.</summary>
    protected abstract void Switch(GameDatas datas);

    protected override void Awake()
    {
        m_pushButton ??= gameObject.GetComponent<PushButton>();
        if (m_pushButton is not null) m_pushButton.onClick += m_onClick;
    }

    protected override void OnDestroy()
    {
        if (m_pushButton is not null) m_pushButton.onClick -= m_onClick;
    }

    protected override void Start() => ShowState();

    void OnClick()
    {
        if (!ApplicationManager.isInitialized) return;
        Switch(ApplicationManager.datas);
        ApplicationManager.SaveGameDatas();
        ShowState();
    }

    void ShowState()
    {
        bool on = !ApplicationManager.isInitialized || IsOn(ApplicationManager.datas);
        if (m_image is not null) ShowOn(m_image, on);
        if (m_pushButton is not null) m_pushButton.text = on ? m_onLabel : m_offLabel;
    }

    protected virtual void ShowOn(Image image, bool on) => image.color = on ? m_onColor : m_offColor;
}
