using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Storage;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// Switches between the window and a borderless full-screen window. The choice is kept in the
/// preference store; a saved full-screen choice applies when the button first comes up, and the
/// command line's --fullscreen turns it on for the run whatever was saved.
/// </summary>
public sealed class FullscreenButton : Behaviour
{
    public const string PreferenceKey = "displayFullscreen";

    internal PushButton? m_pushButton;
    // the face shows the state as every settings toggle does
    internal Engine.UI.Image? m_image;
    internal string m_onLabel = "Fullscreen: On";
    internal string m_offLabel = "Fullscreen: Off";

    readonly Action m_onClick;
    readonly Action<bool> m_onChanged;

    public FullscreenButton()
    {
        m_onClick = OnFullscreenButtonClick;
        m_onChanged = OnFullscreenChanged;
    }

    /// <summary>Applies a saved full-screen choice; the ordinary window needs nothing.</summary>
    public static void ApplySaved(PreferenceStore store)
    {
        if (store.GetInt(PreferenceKey, 0) != 0) DisplaySettings.fullscreen = true;
    }

    protected override void Awake()
    {
        m_pushButton ??= gameObject.GetComponent<PushButton>();
        if (m_pushButton is not null) m_pushButton.onClick += m_onClick;
        DisplaySettings.fullscreenChanged += m_onChanged;
    }

    protected override void OnDestroy()
    {
        if (m_pushButton is not null) m_pushButton.onClick -= m_onClick;
        DisplaySettings.fullscreenChanged -= m_onChanged;
    }

    protected override void Start()
    {
        ApplySaved(PreferenceStore.Default);
        ShowState();
    }

    void OnFullscreenButtonClick()
    {
        bool full = !DisplaySettings.fullscreen;
        DisplaySettings.fullscreen = full;
        var store = PreferenceStore.Default;
        store.SetInt(PreferenceKey, full ? 1 : 0);
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("FullscreenButton - could not save the display choice: " + e.Message);
        }
    }

    void OnFullscreenChanged(bool _) => ShowState();

    void ShowState()
    {
        bool on = DisplaySettings.fullscreen;
        if (m_pushButton is not null) m_pushButton.text = on ? m_onLabel : m_offLabel;
        if (m_image is not null) m_image.color = on ? SettingToggle.OnColor : SettingToggle.OffColor;
    }
}
