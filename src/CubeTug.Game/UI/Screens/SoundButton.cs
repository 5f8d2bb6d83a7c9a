using CubeTug.Game.Persistence;

namespace CubeTug.Game.UI.Screens;

/// <summary>Turns all sound on or off; the setting drives the mixer's master level at once and is saved.</summary>
public sealed class SoundButton : SettingToggle
{
    public SoundButton() : base("Sound: On", "Sound: Off") { }

    protected override bool IsOn(GameDatas datas) => datas.isSoundActive;

    protected override void Switch(GameDatas datas) => datas.isSoundActive = !datas.isSoundActive;
}
