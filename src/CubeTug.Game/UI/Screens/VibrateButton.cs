using CubeTug.Engine.UI;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;

namespace CubeTug.Game.UI.Screens;

/// <summary>The vibration toggle. The haptic after the switch is felt only when vibration has just been turned on.</summary>
public sealed class VibrateButton : SettingToggle
{
    // authored with the scene; the desktop has no sprites for the two states, so the face also
    // takes a colour and the button a label
    internal string? m_vibration = "vibration_on";
    internal string? m_noVibration = "vibration_off";

    public VibrateButton() : base("Vibration: On", "Vibration: Off") { }

    protected override bool IsOn(GameDatas datas) => datas.isVibrationActive;

    protected override void Switch(GameDatas datas)
    {
        // the setter also switches the haptics package
        datas.isVibrationActive = !datas.isVibrationActive;
        Haptics.Play(HapticType.MediumImpact);
    }

    protected override void ShowOn(Image image, bool on)
    {
        image.sprite = on ? m_vibration : m_noVibration;
        base.ShowOn(image, on);
    }
}
