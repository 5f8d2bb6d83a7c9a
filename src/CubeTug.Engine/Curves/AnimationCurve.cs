namespace CubeTug.Engine.Curves;

/// <summary>
/// A float over time through keyframes, cubic Hermite between neighbours using the keys'
/// tangents; outside the keys the wrap modes decide. No keys gives 0; one key a constant.
/// <see cref="Evaluate"/> does not allocate.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] m_keys;

    public AnimationCurve() { m_keys = System.Array.Empty<Keyframe>(); }

    /// <summary>Keys in any order; they are sorted by time (equal times keep their order).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        m_keys = Sorted(keys);
    }

    public CurveWrapMode preWrapMode { get; set; } = CurveWrapMode.Clamp;
    public CurveWrapMode postWrapMode { get; set; } = CurveWrapMode.Clamp;

    public int length => m_keys.Length;
    public Keyframe this[int index] => m_keys[index];

    /// <summary>A copy of the keys; setting replaces them (sorted by time).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])m_keys.Clone();
        set => m_keys = Sorted(value);
    }

    /// <summary>Adds a key and returns its index, or −1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < m_keys.Length && m_keys[i].time < key.time) i++;
        if (i < m_keys.Length && m_keys[i].time == key.time) return -1;
        var next = new Keyframe[m_keys.Length + 1];
        System.Array.Copy(m_keys, 0, next, 0, i);
        next[i] = key;
        System.Array.Copy(m_keys, i, next, i + 1, m_keys.Length - i);
        m_keys = next;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The same value from <paramref name="t0"/> to <paramref name="t1"/>.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value)
        => Linear(t0, value, t1, value);

    /// <summary>A straight line from (t0, v0) to (t1, v1): both tangents are the slope.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new Keyframe(t0, v1));
        float slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    public float Evaluate(float t)
    {
        var keys = m_keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(t)) return keys[0].value;

        float first = keys[0].time, last = keys[n - 1].time;
        float span = last - first;
        if (t < first) t = Wrap(t, first, span, preWrapMode);
        else if (t > last) t = Wrap(t, first, span, postWrapMode);
        if (t <= first) return keys[0].value;
        if (t >= last) return keys[n - 1].value;

        // last key whose time is at or before t
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= t) lo = mid; else hi = mid;
        }
        return Hermite(keys[lo], keys[lo + 1], t);
    }

    static float Wrap(float t, float first, float span, CurveWrapMode mode)
    {
        if (span <= 0f || float.IsInfinity(t)) return t;
        switch (mode)
        {
            case CurveWrapMode.Loop:
                return first + Repeat(t - first, span);
            case CurveWrapMode.PingPong:
                return first + span - MathF.Abs(Repeat(t - first, 2f * span) - span);
            default:
                return t;
        }
    }

    static float Repeat(float x, float length) => x - MathF.Floor(x / length) * length;

    static float Hermite(in Keyframe k0, in Keyframe k1, float t)
    {
        float dt = k1.time - k0.time;
        if (dt <= 0f) return k1.value;
        // an infinite tangent authors a step: hold the left value
        if (!float.IsFinite(k0.outTangent) || !float.IsFinite(k1.inTangent)) return k0.value;
        float s = (t - k0.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.value + h10 * dt * k0.outTangent + h01 * k1.value + h11 * dt * k1.inTangent;
    }

    static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0) return System.Array.Empty<Keyframe>();
        var copy = (Keyframe[])keys.Clone();
        for (int i = 1; i < copy.Length; i++)
        {
            var k = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > k.time) { copy[j + 1] = copy[j]; j--; }
            copy[j + 1] = k;
        }
        return copy;
    }
}
