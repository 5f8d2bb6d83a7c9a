using System.Globalization;
using CubeTug.Engine.Core;
using CubeTug.Engine.UI;
using CubeTug.Game.App;

namespace CubeTug.Game.UI.Screens;

/// <summary>A 0..1 volume slider for the music or the effects; each move drives the mixer at once and requests a save.</summary>
public sealed class VolumeSlider : Behaviour
{
    internal Slider? m_slider;
    internal bool m_music;
    internal Text? m_label;
    internal string m_caption = "Music";

    readonly Action<float> m_onValueChanged;
    // one text per percent, made when first shown: a drag passes the same values again and again
    readonly string?[] m_labels = new string?[101];

    public VolumeSlider() { m_onValueChanged = OnValueChanged; }

    protected override void Awake()
    {
        m_slider ??= gameObject.GetComponent<Slider>();
        if (m_slider is not null) m_slider.onValueChanged += m_onValueChanged;
    }

    protected override void OnDestroy()
    {
        if (m_slider is not null) m_slider.onValueChanged -= m_onValueChanged;
    }

    // the value may have changed elsewhere while the card was folded
    protected override void OnEnable() => ShowState();

    float Saved
    {
        get
        {
            if (!ApplicationManager.isInitialized) return 1f;
            var d = ApplicationManager.datas;
            return m_music ? d.musicVolume : d.sfxVolume;
        }
    }

    void OnValueChanged(float value)
    {
        if (ApplicationManager.isInitialized)
        {
            var d = ApplicationManager.datas;
            if (m_music) d.musicVolume = value;
            else d.sfxVolume = value;
            ApplicationManager.SaveGameDatas();
        }
        ShowLabel(value);
    }

    void ShowState()
    {
        float v = Saved;
        m_slider?.SetValueWithoutNotify(v);
        ShowLabel(v);
    }

    void ShowLabel(float value)
    {
        if (m_label is null) return;
        int percent = (int)MathF.Round(value * 100f);
        m_label.text = (uint)percent < (uint)m_labels.Length ? m_labels[percent] ??= Label(percent) : Label(percent);
    }

    string Label(int percent) => m_caption + " " + percent.ToString(CultureInfo.InvariantCulture) + "%";
}
