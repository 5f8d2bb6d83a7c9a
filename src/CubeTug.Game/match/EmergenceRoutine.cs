using System.Collections;
using System.Numerics;
using CubeTug.Engine.Timing;

namespace CubeTug.Game.Match;

/// <summary>
/// A landed figure's limb growth as a reusable routine body: the limbs grow out of the body along
/// the emergence curve while it lifts, then the figure runs. One per figure: a figure grows its
/// limbs once in each of its times in play, and parking it stops the routine.
/// </summary>
public sealed class EmergenceRoutine : IEnumerator
{
    readonly Character m_figure;
    bool m_started;
    Vector3 m_startPos;
    float m_start;

    public EmergenceRoutine(Character figure) { m_figure = figure; }

    public object? Current => null;

    /// <summary>Readies the growth; nothing changes before the routine's first step.</summary>
    public EmergenceRoutine Begin()
    {
        m_started = false;
        return this;
    }

    public void Reset() => throw new NotSupportedException();

    public bool MoveNext()
    {
        var f = m_figure;
        var transform = f.transform;
        var limbs = f.m_armsAndLegs;
        if (!m_started)
        {
            m_started = true;
            for (int i = 0; i < limbs.Length; i++) limbs[i].localScale = new Vector3(1f, 0f, 1f);
            m_startPos = transform.position;
            m_start = Time.time;
        }
        float duration = f.m_durationEmergence;
        if (Time.time - m_start < duration)
        {
            float c = f.m_animCurveMemberEmergence.Evaluate((Time.time - m_start) / duration);
            for (int i = 0; i < limbs.Length; i++)
            {
                var s = limbs[i].localScale;
                limbs[i].localScale = new Vector3(s.X, c, s.Z);
            }
            var p = transform.position;
            transform.position = new Vector3(p.X, m_startPos.Y + c, p.Z);
            return true;
        }
        for (int i = 0; i < limbs.Length; i++) limbs[i].localScale = Vector3.One;
        var q = transform.position;
        transform.position = new Vector3(q.X, m_startPos.Y + f.offsetYMember, q.Z);
        if (f.m_animatorList.Count > 0) f.m_animatorList[0].enabled = true;
        if (f.cubeManState == CubeManState.Waiting) f.cubeManState = CubeManState.Running;
        f.m_coroutAnimEmergence = null;
        return false;
    }
}
