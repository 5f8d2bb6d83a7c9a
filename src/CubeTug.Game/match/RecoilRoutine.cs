using System.Collections;
using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;

namespace CubeTug.Game.Match;

/// <summary>
/// The cannon's recoil as a reusable routine body: every shot recoils, so the cannon keeps its
/// recoils instead of making one per shot. Frame for frame it does what
/// <see cref="Canon.AnimCanonExplo"/> describes.
/// </summary>
public sealed class RecoilRoutine : IEnumerator
{
    readonly Canon m_canon;
    bool m_busy;
    float m_start;

    public RecoilRoutine(Canon canon) { m_canon = canon; }

    /// <summary>True from <see cref="Begin"/> until its last step has run.</summary>
    public bool busy => m_busy;

    public object? Current => null;

    /// <summary>Readies a recoil; the barrel moves from the routine's first step.</summary>
    public RecoilRoutine Begin()
    {
        m_busy = true;
        m_start = float.NaN;
        return this;
    }

    public void Reset() => throw new NotSupportedException();

    public bool MoveNext()
    {
        if (!m_busy) return false;
        var c = m_canon;
        var barrel = c.m_canonBarrel.transform;
        if (float.IsNaN(m_start)) m_start = Time.time;
        if (Time.time - m_start < c.m_durationAnimBarrel)
        {
            float t = (Time.time - m_start) / c.m_durationAnimBarrel;
            float k = Mathf.Clamp01(c.m_animCurveBarrelMove.Evaluate(t));
            barrel.position = Vector3.Lerp(c.m_startPosBarrel.position, c.m_wantedPosAnimationBarrel.position, k);
            return true;
        }
        barrel.position = c.m_startPosBarrel.position;
        m_busy = false;
        return false;
    }
}
