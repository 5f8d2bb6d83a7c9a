using System.Numerics;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// Swings a vector around its start: N = max(2, (int)(vibrato · duration)) segments, segment i
/// lasting duration · 2(i + 1) / (N(N + 1)); the offsets from the start are +punch, then
/// alternately −punch·elasticity·(1 − i/N) and +punch·(1 − i/N), and 0 at the end; each segment
/// eases out-quad from the previous offset. The tween's own ease (linear by default) maps the time.
/// </summary>
public sealed class PunchTween : Tween
{
    readonly Func<Vector3> m_getter;
    readonly Action<Vector3> m_setter;
    readonly Vector3 m_punch;
    readonly float m_duration;
    readonly float m_elasticity;
    readonly int m_segments;
    Vector3 m_start;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        m_getter = getter;
        m_setter = setter;
        m_punch = punch;
        m_duration = duration > 0f ? duration : 0f;
        m_elasticity = elasticity < 0f ? 0f : elasticity > 1f ? 1f : float.IsNaN(elasticity) ? 1f : elasticity;
        m_segments = System.Math.Max(2, (int)(vibrato * m_duration));
    }

    public override float Duration => m_duration;
    public int Segments => m_segments;

    internal override void Startup() => m_start = m_getter();

    /// <summary>The offset factor (times the punch) that segment <paramref name="i"/> ends at.</summary>
    float OffsetAt(int i)
    {
        int n = m_segments;
        if (i < 0 || i == n - 1) return 0f;
        if (i == 0) return 1f;
        float fade = 1f - (float)i / n;
        return (i & 1) == 1 ? -m_elasticity * fade : fade;
    }

    internal override void ApplyTime(float t)
    {
        float d = m_duration;
        if (d <= 0f) { m_setter(m_start); return; }
        float time = EaseAt(t) * d;
        int n = m_segments;
        float denom = n * (n + 1f);
        float segStart = 0f;
        for (int i = 0; i < n; i++)
        {
            float segEnd = i == n - 1 ? d : d * (i + 1f) * (i + 2f) / denom;
            if (time <= segEnd || i == n - 1)
            {
                float s = segEnd > segStart ? (time - segStart) / (segEnd - segStart) : 1f;
                s = s < 0f ? 0f : s > 1f ? 1f : s;
                float eased = 1f - (1f - s) * (1f - s);
                float from = OffsetAt(i - 1), to = OffsetAt(i);
                m_setter(m_start + m_punch * (from + (to - from) * eased));
                return;
            }
            segStart = segEnd;
        }
    }
}
