using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Storage;
using CubeTug.Engine.UI;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// The settings button that keeps (or stops keeping) the last sessions' replays in the data folder. On at first;
/// a change is saved at once and holds from the next match's write on.
/// </summary>
public sealed class ReplaysToggle : Behaviour
{
    /// <summary>The preference: 1 (or absent) keeps replays, 0 does not.</summary>
    public const string PreferenceKey = "keepReplays";

    internal PushButton? m_pushButton;
    internal Image? m_image;
    readonly Action m_onClick;

    public ReplaysToggle() { m_onClick = OnClick; }

    public static bool IsOn => PreferenceStore.Default.GetInt(PreferenceKey, 1) != 0;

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
        var store = PreferenceStore.Default;
        store.SetInt(PreferenceKey, IsOn ? 0 : 1);
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("ReplaysToggle - could not save the setting: " + e.Message);
        }
        ShowState();
    }

    void ShowState()
    {
        bool on = IsOn;
        if (m_image is not null) m_image.color = on ? SettingToggle.OnColor : SettingToggle.OffColor;
        if (m_pushButton is not null) m_pushButton.text = on ? "Replays: On" : "Replays: Off";
    }
}
