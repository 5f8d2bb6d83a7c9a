using CubeTug.Engine.Core;

namespace CubeTug.Engine.Tweens;

/// <summary>Drives a value of type <typeparamref name="T"/> from its start to an end through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    readonly Func<T>? m_getter;
    readonly Action<T>? m_setter;
    // set instead of the getter and setter by the transform tweens
    readonly Transform? m_transform;
    readonly TransformChannel m_channel;
    readonly Func<T, T, float, T> m_lerp;
    readonly float m_duration;
    readonly T m_end;
    T m_start;
    bool m_fixedStart;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        m_getter = getter;
        m_setter = setter;
        m_end = end;
        m_duration = duration > 0f ? duration : 0f;
        m_lerp = lerp;
    }

    internal ValueTween(Transform transform, TransformChannel channel, T end, float duration, Func<T, T, float, T> lerp)
        : base(Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(transform);
        m_transform = transform;
        m_channel = channel;
        m_end = end;
        m_duration = duration > 0f ? duration : 0f;
        m_lerp = lerp;
    }

    public override float Duration => m_duration;
    public T StartValue => m_start;
    public T EndValue => m_end;

    /// <summary>Starts from <paramref name="start"/> instead of reading the getter.</summary>
    public ValueTween<T> SetStart(T start)
    {
        m_start = start;
        m_fixedStart = true;
        return this;
    }

    internal override void Startup()
    {
        if (m_fixedStart) return;
        m_start = m_getter is not null ? m_getter() : TransformChannels.Read<T>(m_transform!, m_channel);
    }

    internal override void ApplyTime(float t)
    {
        var v = m_lerp(m_start, m_end, EaseAt(t));
        if (m_setter is not null) m_setter(v);
        else TransformChannels.Write(m_transform!, m_channel, v);
    }
}
