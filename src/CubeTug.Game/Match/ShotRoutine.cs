using System.Collections;
using System.Numerics;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;
using CubeTug.Game.Presentation;
using CubeTug.Game.Services;

namespace CubeTug.Game.Match;

/// <summary>
/// One shot as a reusable routine body: the level keeps its shots instead of making one per shot.
/// Frame for frame it does what <see cref="Level.ShootWithCanon"/> describes: the loaded figure
/// leaves the line, the cannon recoils, after the ejection delay the figure flies along the arc to
/// the target, then lands and settles; the opponent's cannon rests half a second before it turns.
/// </summary>
public sealed class ShotRoutine : IEnumerator
{
    enum Step { Begin, Ejecting, Flying, Resting, Done }

    readonly Level m_level;
    Step m_step = Step.Done;
    Vector3 m_target, m_start;
    bool m_isPlayer, m_attack;
    Character? m_figure;
    Canon? m_canon;
    int m_life;
    float m_duration, m_interval, m_due, m_t0;
    AnimationCurve? m_curve;

    public ShotRoutine(Level level) { m_level = level; }

    /// <summary>True from <see cref="Begin"/> until its last step has run.</summary>
    public bool busy => m_step != Step.Done;

    public object? Current { get; private set; }

    /// <summary>Readies a shot of a side's loaded figure; nothing happens before the routine's first step.</summary>
    public ShotRoutine Begin(Vector3 targetPosition, bool isPlayer, bool attack)
    {
        m_target = targetPosition;
        m_isPlayer = isPlayer;
        m_attack = attack;
        m_step = Step.Begin;
        Current = null;
        return this;
    }

    public void Reset() => throw new NotSupportedException();

    public bool MoveNext()
    {
        var lvl = m_level;
        switch (m_step)
        {
            case Step.Begin:
            {
                var line = m_isPlayer ? lvl.listWaitingPlayerCubeMan : lvl.listWaitingEnemyCubeMan;
                if (line.Count == 0) return Finish();
                var figure = m_figure = line[0];
                m_life = figure.life;
                line.RemoveAt(0);
                lvl.listFlyingCubeMan.Add(figure);
                // in the air it touches nothing: a join on the way would file it under the lane it passed over
                lvl.SetCollidersEnabled(figure, false);
                var canon = m_canon = m_isPlayer ? lvl.m_playerCanon : lvl.m_enemyCanon;
                lvl.MoveAllCubeMan(m_isPlayer);
                lvl.StartCoroutine(canon.AnimCanonExplo());
                Current = WaitForSeconds.Of(canon.delayToEjectCubeMan);
                m_step = Step.Ejecting;
                return true;
            }
            case Step.Ejecting:
            {
                var figure = m_figure!;
                m_canon!.PlayAnimCanonShot();
                GameAudio.Play(SoundId.Shot);
                m_target -= Vector3.UnitY * figure.offsetYMember;
                float distance = Vector3.Distance(m_canon.posCubeManBarrelExplo.position, m_target);
                figure.isAttacking = m_attack;
                m_start = figure.transform.position;
                float speed = lvl.gameConfig.canonEjectSpeed;
                // a zero speed would never land: the shot lands at once instead
                m_duration = speed > 0f ? distance / speed : 0f;
                m_interval = m_duration / (lvl.m_counterPosLineRenderer * 0.5f);
                m_due = m_interval;
                m_t0 = Time.time;
                m_curve = lvl.gameConfig.animCurveCubeManShotByCanon;
                return Fly();
            }
            case Step.Flying:
                return Fly();
            case Step.Resting:
                lvl.m_waitRotateCanon = false;
                return Finish();
            default:
                return false;
        }
    }

    bool Fly()
    {
        var lvl = m_level;
        var figure = m_figure!;
        if (Time.time < m_t0 + m_duration)
        {
            if (!figure.InPlaySince(m_life)) { lvl.listFlyingCubeMan.Remove(figure); return Finish(); }
            float u = (Time.time - m_t0) / m_duration;
            figure.transform.position = Vector3.Lerp(m_start, m_target, u) + Vector3.UnitY * m_curve!.Evaluate(u);
            if (m_isPlayer && Time.time >= m_t0 + m_due)
            {
                m_due += m_interval;
                lvl.RemovePosLineRenderer();
            }
            Current = null;
            m_step = Step.Flying;
            return true;
        }
        lvl.listFlyingCubeMan.Remove(figure);
        if (!figure.InPlaySince(m_life)) return Finish();
        return Land(figure);
    }

    bool Land(Character figure)
    {
        var lvl = m_level;
        figure.transform.position = m_target;
        lvl.SetCollidersEnabled(figure, true);
        figure.colomnIndex = lvl.GetColomnIndex(figure.transform.position);
        figure.transform.MoveX(lvl.m_listPosXColomn[figure.colomnIndex], 0.2f).ToHandle();
        if (figure is CubeMan cubeMan) lvl.CheckCubeManHitAnotherCubeManDuringShoot(cubeMan, m_isPlayer);
        else if (figure is BombeMan bombe) lvl.CheckBombePosAttack(bombe);
        figure.m_cubeBody.LocalRotate(m_isPlayer ? Vector3.Zero : new Vector3(0f, 180f, 0f), 0.2f).ToHandle();
        Haptics.Play(HapticType.MediumImpact);
        GameAudio.Play(SoundId.Landing);
        figure.StartAndStopMemberEmergenceCorout(true);

        if (m_isPlayer)
        {
            lvl.m_TargetLineRenderer.gameObject.SetActive(false);
            lvl.SetLineRenderer(false);
            lvl.SetLineRendererPreviewColor(lvl.gameConfig.shootPreviewColorCantUse);
            return Finish();
        }
        Current = WaitForSeconds.Of(0.5f);
        m_step = Step.Resting;
        return true;
    }

    bool Finish()
    {
        Current = null;
        m_step = Step.Done;
        m_figure = null;
        m_canon = null;
        m_curve = null;
        return false;
    }
}
