/*
 * Keeps a button's label and an image's colour in step with the stored sound flag. Awake finds the
 * button and subscribes, Start shows the first state, and a click flips the flag, saves it and
 * shows the result.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>Turns all sound on or off; the setting drives the mixer's master level at once and is saved.</summary>
public sealed class SoundButton : Behaviour
{
    internal PushButton? m_pushButton;
    internal Image? m_image;
    internal Color m_onColor = new(0.2f, 0.74f, 0.44f, 1f);
    internal Color m_offColor = new(0.62f, 0.66f, 0.74f, 1f);
    internal string m_onLabel = "Sound: On";
    internal string m_offLabel = "Sound: Off";

    /// <summary>
    /// Held in a field so that OnDestroy removes the same delegate that Awake added.
    /// </summary>
    readonly Action m_onClick;

    public SoundButton() { m_onClick = OnSoundButtonClick; }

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

    void OnSoundButtonClick()
    {
        // A click before initialization is dropped, with nothing flipped or saved.
        if (!ApplicationManager.isInitialized) return;
        var datas = ApplicationManager.datas;
        datas.isSoundActive = !datas.isSoundActive;
        ApplicationManager.SaveGameDatas();
        ShowState();
    }

    void ShowState()
    {
        // Sound counts as on until the application is initialized; the short circuit keeps datas
        // from being read before then.
        bool on = !ApplicationManager.isInitialized || ApplicationManager.datas.isSoundActive;
        if (m_image is not null) m_image.color = on ? m_onColor : m_offColor;
        if (m_pushButton is not null) m_pushButton.text = on ? m_onLabel : m_offLabel;
    }
}
