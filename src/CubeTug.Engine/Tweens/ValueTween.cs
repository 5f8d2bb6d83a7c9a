/*
 * Moves a struct value from start to end, through either a getter and setter pair or a channel of
 * a transform. Both public-facing factories check their arguments and meet in one private Create,
 * which sets up a pooled or new instance and hands it to the runner. Startup must fix the start
 * value before ApplyTime blends from it, unless SetStart has supplied one.
 */
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Tweens;

/// <summary>Drives a value of type <typeparamref name="T"/> from its start to an end through a getter and a setter.</summary>
public sealed class ValueTween<T> : AccessorTween<T> where T : struct
{
    // without a getter and setter, this channel of the transform
    TransformChannel m_channel;
    Func<T, T, float, T> m_lerp = null!;
    float m_duration;
    T m_end;
    T m_start;
    bool m_fixedStart;

    ValueTween() { }

    internal static ValueTween<T> Create(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Create(getter, setter, null, TransformChannel.None, end, duration, lerp);
    }

    internal static ValueTween<T> Create(Transform transform, TransformChannel channel, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Create(null, null, transform, channel, end, duration, lerp);
    }

    static ValueTween<T> Create(Func<T>? getter, Action<T>? setter, Transform? transform, TransformChannel channel, T end, float duration, Func<T, T, float, T> lerp)
    {
        // A pooled instance still holds its last run's values, so every field is assigned again
        // below; a field added to this class needs the same.
        var t = TweenPool<ValueTween<T>>.Take() ?? new ValueTween<T>();
        t.Renew(Ease.OutQuad, getter, setter, transform);
        t.m_channel = channel;
        t.m_end = end;
        t.m_start = default;
        t.m_fixedStart = false;
        // Negative and NaN durations fail the comparison and become 0.
        t.m_duration = duration > 0f ? duration : 0f;
        t.m_lerp = lerp;
        TweenRunner.Add(t);
        return t;
    }

    private protected override void Park() => TweenPool<ValueTween<T>>.Give(this);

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
        // Read here rather than in Create, so changes made to the value in between are picked up.
        m_start = m_getter is not null ? m_getter() : TransformChannels.Read<T>(m_transform!, m_channel);
    }

    internal override void ApplyTime(float t)
    {
        // With an eased value of 0.75, a linear lerp from 10 to 20 writes 17.5.
        var v = m_lerp(m_start, m_end, EaseAt(t));
        if (m_setter is not null) m_setter(v);
        else TransformChannels.Write(m_transform!, m_channel, v);
    }
}
