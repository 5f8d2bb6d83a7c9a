/*
 * Turns an easing kind and a normalised time into a progress value by pure arithmetic, with no
 * state kept between calls. Evaluate clamps the time, prepares the rescaled values the in-out
 * curves share, then picks one formula in its switch. Polynomial curves go through Pow, elastic
 * ones through ElasticShape for amplitude and phase, and bounces through BounceOut. Back and
 * elastic results may leave the 0..1 range on the way, so a caller must not rely on progress
 * staying inside it.
 */
namespace CubeTug.Engine.Tweens;

/// <summary>The easing formulas: normalised time in, eased progress out (0 at 0, 1 at 1).</summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;

    const float HalfPi = MathF.PI * 0.5f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Evaluates <paramref name="ease"/> at normalised time <paramref name="s"/> (clamped to 0..1).
    /// <paramref name="overshoot"/> drives back eases and is the amplitude of elastic ones;
    /// <paramref name="period"/> (0 = automatic) and <paramref name="duration"/> shape elastic eases.
    /// </summary>
    public static float Evaluate(Ease ease, float s, float overshoot, float period, float duration)
    {
        // The formulas below rely on this range: the circular ones, for example, would take the
        // root of a negative number beyond it.
        if (s <= 0f) s = 0f;
        else if (s >= 1f) s = 1f;
        // In-out curves join two halves at u = 1: u climbs 0..1 over the first, w falls 1..0 over
        // the second. For InOutQuad at s = 0.75, u = 1.5 and w = 0.5, giving 1 - 0.125 = 0.875.
        float u = 2f * s;
        float w = 2f - u;
        float o = overshoot;
        switch (ease)
        {
            case Ease.Linear: return s;

            case Ease.InSine: return 1f - MathF.Cos(s * HalfPi);
            case Ease.OutSine: return MathF.Sin(s * HalfPi);
            case Ease.InOutSine: return (1f - MathF.Cos(MathF.PI * s)) * 0.5f;

            case Ease.InQuad: return s * s;
            case Ease.OutQuad: return 1f - (1f - s) * (1f - s);
            case Ease.InOutQuad: return u < 1f ? u * u * 0.5f : 1f - w * w * 0.5f;

            case Ease.InCubic: return s * s * s;
            case Ease.OutCubic: return 1f - Pow(1f - s, 3);
            case Ease.InOutCubic: return u < 1f ? Pow(u, 3) * 0.5f : 1f - Pow(w, 3) * 0.5f;

            case Ease.InQuart: return Pow(s, 4);
            case Ease.OutQuart: return 1f - Pow(1f - s, 4);
            case Ease.InOutQuart: return u < 1f ? Pow(u, 4) * 0.5f : 1f - Pow(w, 4) * 0.5f;

            case Ease.InQuint: return Pow(s, 5);
            case Ease.OutQuint: return 1f - Pow(1f - s, 5);
            case Ease.InOutQuint: return u < 1f ? Pow(u, 5) * 0.5f : 1f - Pow(w, 5) * 0.5f;

            // The power alone gives 2^-10, about 0.001, at s = 0, so the end point is returned
            // exactly; OutExpo does the same at s = 1.
            case Ease.InExpo: return s == 0f ? 0f : MathF.Pow(2f, 10f * (s - 1f));
            case Ease.OutExpo: return s == 1f ? 1f : 1f - MathF.Pow(2f, -10f * s);
            case Ease.InOutExpo:
                if (s == 0f || s == 1f) return s;
                return u < 1f ? 0.5f * MathF.Pow(2f, 10f * (u - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (u - 1f)));

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - s * s);
            case Ease.OutCirc: return MathF.Sqrt(1f - (s - 1f) * (s - 1f));
            case Ease.InOutCirc:
                if (u < 1f) return 0.5f * (1f - MathF.Sqrt(1f - u * u));
                return 0.5f * (MathF.Sqrt(1f - (u - 2f) * (u - 2f)) + 1f);

            case Ease.InBack: return s * s * ((o + 1f) * s - o);
            // r runs from -1 to 0. With o = 1.70158 and s = 0.5 the result is about 1.088, already
            // past the target.
            case Ease.OutBack: { float r = s - 1f; return 1f + r * r * ((o + 1f) * r + o); }
            case Ease.InOutBack:
            {
                float o2 = o * 1.525f;
                if (u < 1f) return 0.5f * (u * u * ((o2 + 1f) * u - o2));
                float r = u - 2f;
                return 0.5f * (r * r * ((o2 + 1f) * r + o2) + 2f);
            }

            // The automatic period is a share of the duration, so the curve's shape doesn't depend
            // on the length; an explicit period is in the duration's unit, and a longer tween then
            // swings more often.
            case Ease.InElastic: return Elastic(s, o, period == 0f ? 0.3f * duration : period, duration, inward: true);
            case Ease.OutElastic: return Elastic(s, o, period == 0f ? 0.3f * duration : period, duration, inward: false);
            case Ease.InOutElastic:
            {
                if (s == 0f || s == 1f) return s;
                float p = period == 0f ? 0.45f * duration : period;
                if (p <= 0f) return s;
                ElasticShape(o, p, out float a, out float sigma);
                float r = u - 1f;
                // At r = 0 the sine equals -1/a, so both halves meet at 0.5 whatever the
                // amplitude.
                if (u < 1f) return -0.5f * a * MathF.Pow(2f, 10f * r) * MathF.Sin((r * duration - sigma) * TwoPi / p);
                return 0.5f * a * MathF.Pow(2f, -10f * r) * MathF.Sin((r * duration - sigma) * TwoPi / p) + 1f;
            }

            case Ease.InBounce: return 1f - BounceOut(1f - s);
            case Ease.OutBounce: return BounceOut(s);
            case Ease.InOutBounce: return u < 1f ? 0.5f * (1f - BounceOut(1f - u)) : 0.5f * BounceOut(u - 1f) + 0.5f;

            default: return s;
        }
    }

    /// <summary>
    /// Needs n of at least 1, since the product starts from x itself.
    /// </summary>
    static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Picks sigma so that a · sin(-sigma · 2π / period) is -1, which makes the swing meet its end
    /// point. An amplitude below 1 has no such arcsine, so it is raised to 1 with a quarter-period
    /// shift; amplitude 2 gives period / 12.
    /// </summary>
    static void ElasticShape(float amplitude, float period, out float a, out float sigma)
    {
        if (amplitude < 1f) { a = 1f; sigma = period / 4f; }
        else { a = amplitude; sigma = period * MathF.Asin(1f / a) / TwoPi; }
    }

    static float Elastic(float s, float amplitude, float p, float d, bool inward)
    {
        if (s == 0f || s == 1f) return s;
        // a zero-length elastic has no time to swing: it simply arrives
        if (p <= 0f) return s;
        ElasticShape(amplitude, p, out float a, out float sigma);
        if (inward)
        {
            float r = s - 1f;
            return -a * MathF.Pow(2f, 10f * r) * MathF.Sin((r * d - sigma) * TwoPi / p);
        }
        return a * MathF.Pow(2f, -10f * s) * MathF.Sin((s * d - sigma) * TwoPi / p) + 1f;
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own lowest point and each reaching 1
    /// where it ends. For s = 0.5 the second applies: s becomes about -0.045 and the result about
    /// 0.766.
    /// </summary>
    static float BounceOut(float s)
    {
        const float k = 7.5625f, b = 2.75f;
        if (s < 1f / b) return k * s * s;
        if (s < 2f / b) { s -= 1.5f / b; return k * s * s + 0.75f; }
        if (s < 2.5f / b) { s -= 2.25f / b; return k * s * s + 0.9375f; }
        s -= 2.625f / b;
        return k * s * s + 0.984375f;
    }
}
