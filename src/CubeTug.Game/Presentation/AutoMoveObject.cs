using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Tweens;

namespace CubeTug.Game.Presentation;

/// <summary>
/// Moves an object from one local position to another, jumps back and repeats, with the delay
/// before every pass. While motion is reduced it holds still half way.
/// </summary>
public sealed class AutoMoveObject : Behaviour
{
    // set in the scene
    internal float m_delay;
    internal float m_duration = 0.5f;
    internal Ease m_ease = Ease.Linear;
    internal Transform? m_target;
    /// <summary>Entry 0 the start, entry 1 the end, both local positions.</summary>
    internal Vector3[] m_localPoses = System.Array.Empty<Vector3>();
    // a handle: the pass's tween object is reused once it has ended
    internal TweenHandle m_tween;

    readonly Action m_startTween;

    public AutoMoveObject() { m_startTween = StartTween; }

    protected override void OnEnable() => StartTween();

    protected override void OnDisable() => m_tween.Pause();

    public void StartTween()
    {
        // discarded for good: killing it keeps it from lingering paused in the tween list
        m_tween.Pause();
        m_tween.Kill();
        m_tween = default;
        if (m_target is null || !m_target.IsAlive || m_localPoses.Length < 2) return;
        if (AccessibilitySettings.reducedMotion)
        {
            m_target.localPosition = Vector3.Lerp(m_localPoses[0], m_localPoses[1], 0.5f);
            return;
        }
        m_target.localPosition = m_localPoses[0];
        m_tween = m_target.LocalMove(m_localPoses[1], m_duration)
            .SetEase(m_ease)
            .SetDelay(m_delay)
            .SetTarget(m_target)
            .OnComplete(m_startTween)
            .ToHandle();
    }
}
