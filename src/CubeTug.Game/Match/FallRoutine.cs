using System.Collections;
using System.Numerics;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Match;

/// <summary>
/// A losing figure's slide and fall into the water as a reusable routine body, kept by the figure
/// across its times in play. Frame for frame it does what <see cref="Level.AnimCubeManFallInWater"/>
/// describes. The level runs it; one stopped with its level stays busy and is not reused.
/// </summary>
public sealed class FallRoutine : IEnumerator
{
    readonly Character m_figure;
    bool m_busy, m_started;
    int m_life;
    Vector3 m_startPos;
    float m_duration, m_endZ, m_t0;
    AnimationCurve? m_curve;

    public FallRoutine(Character figure) { m_figure = figure; }

    /// <summary>True from <see cref="Begin"/> until its last step has run.</summary>
    public bool busy => m_busy;

    public object? Current => null;

    /// <summary>Readies the fall; nothing moves before the routine's first step.</summary>
    public FallRoutine Begin(float duration, float endZ, AnimationCurve curve)
    {
        m_busy = true;
        m_started = false;
        m_duration = duration;
        m_endZ = endZ;
        m_curve = curve;
        return this;
    }

    public void Reset() => throw new NotSupportedException();

    public bool MoveNext()
    {
        if (!m_busy) return false;
        var f = m_figure;
        if (!m_started)
        {
            m_started = true;
            m_life = f.life;
            m_startPos = f.transform.position;
            m_t0 = Time.time;
            (f as CubeMan)?.HideLabels();
        }
        if (Time.time < m_t0 + m_duration)
        {
            if (!f.InPlaySince(m_life)) return Finish();
            float u = (Time.time - m_t0) / m_duration;
            float slide = 1f - (1f - u) * (1f - u);
            var p = f.transform.position;
            f.transform.position = new Vector3(p.X, m_startPos.Y + m_curve!.Evaluate(u), Mathf.Lerp(m_startPos.Z, m_endZ, slide));
            return true;
        }
        if (!f.InPlaySince(m_life)) return Finish();
        var end = f.transform.position;
        f.transform.position = new Vector3(end.X, end.Y, m_endZ);
        var at = f.transform.position;
        FXManager.Instance?.PlayFoamFx(new Vector3(at.X, -2f, at.Z));
        return Finish();
    }

    bool Finish()
    {
        m_busy = false;
        m_curve = null;
        return false;
    }
}
