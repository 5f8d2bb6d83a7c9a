using System.Numerics;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// Swings a vector around its start: N = max(2, (int)(vibrato · duration)) segments, segment i
/// lasting duration · 2(i + 1) / (N(N + 1)); the offsets from the start are +punch, then
/// alternately −punch·elasticity·(1 − i/N) and +punch·(1 − i/N), and 0 at the end; each segment
/// eases out-quad from the previous offset. The tween's own ease (linear by default) maps the time.
/// </summary>
public sealed class PunchTween : AccessorTween<Vector3>
{
    // without a getter and setter, the transform's local scale
    Vector3 m_punch;
    float m_duration;
    float m_elasticity;
    int m_segments;
    Vector3 m_start;

    PunchTween() { }

    /// <summary>Through the getter and setter, or (both null) the local scale of <paramref name="transform"/>.</summary>
    internal static PunchTween Create(Func<Vector3>? getter, Action<Vector3>? setter, Transform? transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        if (transform is null)
        {
            ArgumentNullException.ThrowIfNull(getter);
            ArgumentNullException.ThrowIfNull(setter);
        }
        var t = TweenPool<PunchTween>.Take() ?? new PunchTween();
        t.Renew(Ease.Linear, getter, setter, transform);
        t.m_punch = punch;
        t.m_duration = duration > 0f ? duration : 0f;
        t.m_elasticity = elasticity < 0f ? 0f : elasticity > 1f ? 1f : float.IsNaN(elasticity) ? 1f : elasticity;
        t.m_segments = System.Math.Max(2, (int)(vibrato * t.m_duration));
        t.m_start = Vector3.Zero;
        TweenRunner.Add(t);
        return t;
    }

    private protected override void Park() => TweenPool<PunchTween>.Give(this);

    public override float Duration => m_duration;
    public int Segments => m_segments;

    internal override void Startup() => m_start = m_getter is not null ? m_getter() : m_transform!.localScale;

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
        if (d <= 0f) { Write(m_start); return; }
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
                Write(m_start + m_punch * (from + (to - from) * eased));
                return;
            }
            segStart = segEnd;
        }
    }

    void Write(Vector3 v)
    {
        if (m_setter is not null) m_setter(v);
        else m_transform!.localScale = v;
    }
}
