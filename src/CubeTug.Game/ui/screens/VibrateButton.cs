using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Services;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>The vibration toggle. The haptic after the switch is felt only when vibration has just been turned on.</summary>
public sealed class VibrateButton : Behaviour
{
    // authored with the scene
    internal string? m_vibration = "vibration_on";
    internal string? m_noVibration = "vibration_off";
    internal Image? m_image;
    internal PushButton? m_pushButton;
    // the desktop has no sprites for the two states, so the image also takes a colour and the button a label
    internal Color m_onColor = new(0.2f, 0.74f, 0.44f, 1f);
    internal Color m_offColor = new(0.62f, 0.66f, 0.74f, 1f);
    internal string m_onLabel = "Vibration: On";
    internal string m_offLabel = "Vibration: Off";

    readonly Action m_onClick;

    public VibrateButton() { m_onClick = OnVibrateButtonClick; }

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

    static bool IsActive => !ApplicationManager.isInitialized || ApplicationManager.datas.isVibrationActive;

    void OnVibrateButtonClick()
    {
        if (!ApplicationManager.isInitialized) return;
        var datas = ApplicationManager.datas;
        // the setter also switches the haptics package
        datas.isVibrationActive = !datas.isVibrationActive;
        ApplicationManager.SaveGameDatas();
        Haptics.Play(HapticType.MediumImpact);
        ShowState();
    }

    void ShowState()
    {
        bool on = IsActive;
        if (m_image is not null)
        {
            m_image.sprite = on ? m_vibration : m_noVibration;
            m_image.color = on ? m_onColor : m_offColor;
        }
        if (m_pushButton is not null) m_pushButton.text = on ? m_onLabel : m_offLabel;
    }
}
