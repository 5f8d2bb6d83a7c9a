using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Tweens;
using CubeTug.Game.Match;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.Presentation;

/// <summary>
/// Shows a switched accessibility setting at once on what is already in the scene: the figures
/// and cannons take the palette and label height in use, and idle button loops stop when motion
/// is reduced. Things made later read the settings themselves.
/// </summary>
public sealed class AccessibilityView : Behaviour
{
    readonly Action<string> m_onChanged;
    readonly List<CubeMan> m_figures = new();
    readonly List<Canon> m_canons = new();
    readonly List<PushButton> m_buttons = new();

    public AccessibilityView() { m_onChanged = OnChanged; }

    protected override void OnEnable() => AccessibilitySettings.changed += m_onChanged;

    protected override void OnDisable() => AccessibilitySettings.changed -= m_onChanged;

    void OnChanged(string key)
    {
        if (key == AccessibilitySettings.ReducedMotionKey)
        {
            if (AccessibilitySettings.reducedMotion) StopButtonLoops();
            return;
        }
        World.Current.FindAll(m_figures, includeInactive: true);
        for (int i = 0; i < m_figures.Count; i++)
        {
            m_figures[i].ShowSideColor();
            m_figures[i].SetCubeManValue();
        }
        World.Current.FindAll(m_canons, includeInactive: true);
        for (int i = 0; i < m_canons.Count; i++) m_canons[i].ShowSideColor();
        m_figures.Clear();
        m_canons.Clear();
    }

    void StopButtonLoops()
    {
        World.Current.FindAll(m_buttons);
        for (int i = 0; i < m_buttons.Count; i++)
        {
            var button = m_buttons[i];
            if (!button.isBounceRunning && !button.isShineRunning) continue;
            Tween.KillTweensOf(button);
            button.animationTransform.transform.localScale = Vector3.One;
        }
        m_buttons.Clear();
    }
}
