using System.Collections;
using System.Numerics;
using CubeTug.Engine.Timing;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Match;

/// <summary>
/// A merge as a reusable routine body: the figure flies into the other and shrinks away; with
/// the same team the other doubles, otherwise both go; then the sides are recounted and the
/// next merges looked for. A cube man's merge first checks that neither figure already merges.
/// </summary>
public sealed class MergeRoutine : IEnumerator
{
    enum Step { Begin, Flying, Done }

    readonly Character m_figure;
    Step m_step = Step.Done;
    CubeMan? m_other;
    bool m_sameTeam, m_guarded, m_otherIsPlayer;
    int m_life, m_otherLife;
    Vector3 m_startPos, m_target;
    float m_start, m_duration;

    public MergeRoutine(Character figure) { m_figure = figure; }

    /// <summary>True from <see cref="Begin"/> until its last step has run.</summary>
    public bool busy => m_step != Step.Done;

    public object? Current => null;

    /// <summary>Readies a merge into the other; <paramref name="guarded"/>: do nothing while either figure merges.</summary>
    public MergeRoutine Begin(CubeMan other, bool sameTeam, bool guarded)
    {
        m_other = other;
        m_sameTeam = sameTeam;
        m_guarded = guarded;
        m_step = Step.Begin;
        return this;
    }

    public void Reset() => throw new NotSupportedException();

    public bool MoveNext()
    {
        var f = m_figure;
        var other = m_other!;
        switch (m_step)
        {
            case Step.Begin:
                if (m_guarded)
                {
                    if (f.cubeManState == CubeManState.Merging || other.cubeManState == CubeManState.Merging) return Finish();
                    f.cubeManState = CubeManState.Merging;
                    other.cubeManState = CubeManState.Merging;
                    if (f is CubeMan me) f.level?.RemoveFromColumn(f.isPlayerCharacter, f.colomnIndex, me);
                }
                m_life = f.life;
                m_otherLife = other.life;
                // read now: a survivor gone meanwhile may be back in play on the other side
                m_otherIsPlayer = other.isPlayerCharacter;
                if (other.m_mergeParticle is not null) other.m_mergeParticle.Play();
                GameAudio.Play(SoundId.Merge);
                other.AnimRotationMergeCube();
                m_startPos = f.transform.position;
                m_start = Time.time;
                m_duration = f.gameConfig.durationAnimCubeManMerge;
                m_target = other.transform.position;
                return Fly();
            case Step.Flying:
                if (!f.InPlaySince(m_life)) return Finish();
                return Fly();
            default:
                return false;
        }
    }

    bool Fly()
    {
        var f = m_figure;
        var other = m_other!;
        if (Time.time - m_start < m_duration)
        {
            float t = (Time.time - m_start) / m_duration;
            f.transform.localScale = Vector3.Lerp(f.m_startScale, Vector3.Zero, t);
            // a target gone meanwhile (the level ended, a bomb) leaves the flight to its last place
            if (other.InPlaySince(m_otherLife)) m_target = other.transform.position;
            f.transform.position = Vector3.Lerp(m_startPos, m_target + Vector3.UnitY, t);
            m_step = Step.Flying;
            return true;
        }

        var lvl = f.level;
        bool otherAlive = other.InPlaySince(m_otherLife);
        if (otherAlive && lvl is not null)
        {
            other.cubeManState = lvl.ColumnLists(false, other.colomnIndex, other) || lvl.ColumnLists(true, other.colomnIndex, other)
                ? CubeManState.Pushing
                : CubeManState.Running;
        }
        f.StartAndStopMemberEmergenceCorout(false);
        if (otherAlive)
        {
            if (m_sameTeam)
            {
                other.cubeManValue *= 2;
                other.indexPower2048 += 1;
                other.SetCubeManValue();
            }
            else
            {
                other.LeavePlay();
            }
        }
        if (f is CubeMan self && lvl is not null) lvl.RemoveFromColumn(f.isPlayerCharacter, other.colomnIndex, self);
        f.LeavePlay();
        bool otherIsPlayer = m_otherIsPlayer;
        // done before the checks below, which may start merges of their own
        Finish();

        if (lvl is null) return false;
        lvl.Set2048TeamValue(otherIsPlayer);
        lvl.CheckConfigurationPusher(true);
        lvl.CheckConfigurationPusher(false);
        lvl.ChangeWaitingCubeManValue(f.isPlayerCharacter);
        return false;
    }

    bool Finish()
    {
        m_step = Step.Done;
        m_other = null;
        return false;
    }
}
