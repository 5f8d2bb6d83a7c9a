using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Tweens;
using CubeTug.Game.Match;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.Presentation;

/// <summary>
/// Shows a switched accessibility setting at once on what is already in the scene: the figures
/// and cannons take the palette and label height in use, and idle button loops stop when motion
/// is reduced, the camera's moves between views take at most the reduced fade and the drifting
/// scenery holds still. Things made later read the settings themselves.
/// </summary>
public sealed class AccessibilityView : Behaviour
{
    readonly Action<string> m_onChanged;
    readonly List<CubeMan> m_figures = new();
    readonly List<Canon> m_canons = new();
    readonly List<PushButton> m_buttons = new();
    readonly List<AutoMoveObject> m_drifting = new();
    CameraBrain? m_brain;
    float m_authoredBlend = -1f;

    public AccessibilityView() { m_onChanged = OnChanged; }

    protected override void OnEnable()
    {
        AccessibilitySettings.changed += m_onChanged;
        ApplyCameraBlend();
    }

    protected override void OnDisable() => AccessibilitySettings.changed -= m_onChanged;

    void OnChanged(string key)
    {
        if (key == AccessibilitySettings.ReducedMotionKey)
        {
            if (AccessibilitySettings.reducedMotion) StopButtonLoops();
            ApplyCameraBlend();
            World.Current.FindAll(m_drifting, includeInactive: true);
            for (int i = 0; i < m_drifting.Count; i++) m_drifting[i].StartTween();
            m_drifting.Clear();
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

    void ApplyCameraBlend()
    {
        if (m_brain is null || !m_brain.IsAlive) m_brain = Camera.main?.gameObject.GetComponent<CameraBrain>();
        if (m_brain is null) return;
        if (m_authoredBlend < 0f) m_authoredBlend = m_brain.blendTime;
        m_brain.blendTime = AccessibilitySettings.Fade(m_authoredBlend);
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
