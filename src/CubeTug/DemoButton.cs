/*
 * Counts clicks on the ButtonControl of the same object and shows them through an optional
 * background colour and label. Start subscribes and paints the first colour, OnClicked updates
 * both, and OnDestroy unsubscribes with the same stored delegate.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.UI;

namespace CubeTug;

/// <summary>The demo's button: each click moves it to the next colour and counts on its label.</summary>
public sealed class DemoButton : Behaviour
{
    static readonly Color[] s_colors =
    {
        new(0.2f, 0.72f, 0.45f), new(0.95f, 0.55f, 0.2f), new(0.55f, 0.42f, 0.9f), new(0.93f, 0.33f, 0.42f),
    };

    public Image? background;
    public Text? label;
    int m_clicks;
    ButtonControl? m_button;
    Action? m_onClick;

    public int clicks => m_clicks;

    protected override void Start()
    {
        m_button = GetComponent<ButtonControl>();
        m_onClick ??= OnClicked;
        if (m_button is not null) m_button.clicked += m_onClick;
        if (background is not null) background.color = s_colors[0];
    }

    protected override void OnDestroy()
    {
        if (m_button is not null && m_onClick is not null) m_button.clicked -= m_onClick;
    }

    void OnClicked()
    {
        m_clicks++;
        // The remainder wraps round the four colours: click 1 shows index 1, click 4 returns to
        // index 0.
        if (background is not null) background.color = s_colors[m_clicks % s_colors.Length];
        if (label is not null) label.text = $"CLICKED {m_clicks}";
    }
}
