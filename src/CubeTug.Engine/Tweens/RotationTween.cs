using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// Drives a rotation by Euler angles (degrees): either to target angles, each axis taking the
/// short way round, or by adding angles about the rotation's own axes
/// (rotation = start · Euler(change · ease)), which may turn several times.
/// </summary>
public sealed class RotationTween : Tween
{
    readonly Func<Quaternion>? m_getter;
    readonly Action<Quaternion>? m_setter;
    // the local rotation of this transform when there is no getter and setter
    readonly Transform? m_transform;
    readonly Vector3 m_euler;
    readonly float m_duration;
    readonly bool m_additive;
    Quaternion m_startRotation;
    Vector3 m_startEuler;
    Vector3 m_endEuler;

    internal RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 euler, float duration, bool additive)
        : base(Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        m_getter = getter;
        m_setter = setter;
        m_euler = euler;
        m_duration = duration > 0f ? duration : 0f;
        m_additive = additive;
    }

    internal RotationTween(Transform transform, Vector3 euler, float duration, bool additive)
        : base(Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(transform);
        m_transform = transform;
        m_euler = euler;
        m_duration = duration > 0f ? duration : 0f;
        m_additive = additive;
    }

    public override float Duration => m_duration;
    public bool IsAdditive => m_additive;

    internal override void Startup()
    {
        m_startRotation = m_getter is not null ? m_getter() : m_transform!.localRotation;
        if (m_additive) return;
        m_startEuler = Rotation.ToEuler(m_startRotation);
        m_endEuler = new Vector3(
            m_startEuler.X + ShortDelta(m_startEuler.X, m_euler.X),
            m_startEuler.Y + ShortDelta(m_startEuler.Y, m_euler.Y),
            m_startEuler.Z + ShortDelta(m_startEuler.Z, m_euler.Z));
    }

    static float ShortDelta(float from, float to)
    {
        float d = Mathf.Repeat(to - from, 360f);
        return d > 180f ? d - 360f : d;
    }

    internal override void ApplyTime(float t)
    {
        float e = EaseAt(t);
        var q = m_additive ? m_startRotation * Rotation.Euler(m_euler * e) : Rotation.Euler(m_startEuler + (m_endEuler - m_startEuler) * e);
        if (m_setter is not null) m_setter(q);
        else m_transform!.localRotation = q;
    }
}
