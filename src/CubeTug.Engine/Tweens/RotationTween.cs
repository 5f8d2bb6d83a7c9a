using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// Drives a rotation by Euler angles (degrees): either to target angles, each axis taking the
/// short way round, or by adding angles about the rotation's own axes
/// (rotation = start · Euler(change · ease)), which may turn several times.
/// </summary>
public sealed class RotationTween : AccessorTween<Quaternion>
{
    // without a getter and setter, the transform's local rotation
    Vector3 m_euler;
    float m_duration;
    bool m_additive;
    Quaternion m_startRotation;
    Vector3 m_startEuler;
    Vector3 m_endEuler;

    RotationTween() { }

    /// <summary>Through the getter and setter, or (both null) the local rotation of <paramref name="transform"/>.</summary>
    internal static RotationTween Create(Func<Quaternion>? getter, Action<Quaternion>? setter, Transform? transform, Vector3 euler, float duration, bool additive)
    {
        if (transform is null)
        {
            ArgumentNullException.ThrowIfNull(getter);
            ArgumentNullException.ThrowIfNull(setter);
        }
        var t = TweenPool<RotationTween>.Take() ?? new RotationTween();
        t.Renew(Ease.OutQuad, getter, setter, transform);
        t.m_euler = euler;
        t.m_duration = duration > 0f ? duration : 0f;
        t.m_additive = additive;
        t.m_startRotation = Quaternion.Identity;
        t.m_startEuler = t.m_endEuler = Vector3.Zero;
        TweenRunner.Add(t);
        return t;
    }

    private protected override void Park() => TweenPool<RotationTween>.Give(this);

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
