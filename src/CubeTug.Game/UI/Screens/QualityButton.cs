using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Storage;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.UI.Screens;

/// <summary>
/// Steps the window's drawing quality through auto, high and low. The choice is kept in the preference store
/// ("auto", "high" or "low"; anything else reads as auto) and applies when the button first comes up.
/// </summary>
public sealed class QualityButton : Behaviour
{
    public const string PreferenceKey = "displayQuality";

    internal PushButton? m_pushButton;

    static readonly string[] s_names = { "auto", "high", "low" };
    static readonly string[] s_labels = { "Quality: Auto", "Quality: High", "Quality: Low" };

    readonly Action m_onClick;

    public QualityButton() => m_onClick = OnQualityButtonClick;

    /// <summary>The saved choice, auto when none or an unknown one is saved.</summary>
    public static RenderQuality Saved(PreferenceStore store)
    {
        string name = store.GetString(PreferenceKey, s_names[0]);
        for (int i = 0; i < s_names.Length; i++)
            if (string.Equals(name, s_names[i], StringComparison.OrdinalIgnoreCase)) return (RenderQuality)i;
        return RenderQuality.Auto;
    }

    protected override void Awake()
    {
        m_pushButton ??= gameObject.GetComponent<PushButton>();
        if (m_pushButton is not null) m_pushButton.onClick += m_onClick;
    }

    protected override void OnDestroy()
    {
        if (m_pushButton is not null) m_pushButton.onClick -= m_onClick;
    }

    protected override void Start()
    {
        DisplaySettings.quality = Saved(PreferenceStore.Default);
        ShowState();
    }

    void OnQualityButtonClick()
    {
        var next = (RenderQuality)(((int)DisplaySettings.quality + 1) % s_names.Length);
        DisplaySettings.quality = next;
        ShowState();
        var store = PreferenceStore.Default;
        store.SetString(PreferenceKey, s_names[(int)next]);
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("QualityButton - could not save the quality choice: " + e.Message);
        }
    }

    void ShowState()
    {
        if (m_pushButton is not null) m_pushButton.text = s_labels[(int)DisplaySettings.quality];
    }
}
