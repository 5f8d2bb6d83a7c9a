using System.Collections;
using System.Numerics;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Math;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;

namespace CubeTug.Game.Match;

/// <summary>
/// One hop of a waiting figure as a reusable routine body: the whole line hops on every shot, so
/// each figure keeps its hops instead of making one per hop. Frame for frame it does what
/// <see cref="Character.JumpingMovement"/> describes: crouch, the hop along the curve, the landing,
/// and for the player's figure the cannon's cooldown before the next shot.
/// </summary>
public sealed class HopRoutine : IEnumerator
{
    const float CrouchSeconds = 0.3f;
    const float CrouchScale = 0.75f;
    const float CrouchHeight = 0.9f;
    // the hop's placement governs the height while it lasts; the settle only acts if it outlasts it
    const float Settle = 0.3f;

    enum Step { Begin, Crouching, Hopping, CoolingDown, Done }

    readonly Character m_figure;
    Step m_step = Step.Done;
    int m_life;
    Vector3 m_wantedPos, m_startPos, m_crouchFrom, m_stretchFrom;
    float m_highJump, m_roll, m_crouchFromY, m_crouched, m_duration, m_stretch, m_start;
    bool m_jumpToCanon;
    AnimationCurve? m_jumpCurve;

    public HopRoutine(Character figure) { m_figure = figure; }

    /// <summary>True from <see cref="Begin"/> until its last step has run.</summary>
    public bool busy => m_step != Step.Done;

    public object? Current { get; private set; }

    /// <summary>Readies a hop to the place; nothing moves before the routine's first step.</summary>
    public HopRoutine Begin(Vector3 wantedPos)
    {
        m_wantedPos = wantedPos;
        m_step = Step.Begin;
        Current = null;
        return this;
    }

    public void Reset() => throw new NotSupportedException();

    public bool MoveNext()
    {
        var f = m_figure;
        var transform = f.transform;
        switch (m_step)
        {
            case Step.Begin:
                m_life = f.life;
                m_startPos = transform.position;
                m_highJump = 1f;
                m_jumpToCanon = false;
                if (m_startPos.Y != m_wantedPos.Y)
                {
                    m_jumpToCanon = true;
                    m_highJump = 4f;
                    m_wantedPos.Y -= f.startPosWithMember.Y - f.m_posYWithoutMember;
                }
                m_roll = f.isPlayerCharacter ? 1f : -1f;
                // the crouch and the stretch back are eased here, not by tweens
                m_crouchFrom = transform.localScale;
                m_crouchFromY = m_startPos.Y;
                // counted in frame steps, not read off the float clock: this frame counts nothing, as a wait does
                m_crouched = 0f;
                return Crouch();
            case Step.Crouching:
                if (!f.InPlaySince(m_life)) return Finish();
                m_crouched += Time.deltaTime;
                return Crouch();
            case Step.Hopping:
                if (!f.InPlaySince(m_life)) return Finish();
                return Hop();
            case Step.CoolingDown:
            {
                if (f.life != m_life) return Finish();
                var lvl = f.level;
                if (lvl is not null && lvl.listWaitingPlayerCubeMan.Count > 0 && lvl.listWaitingPlayerCubeMan[0] == f)
                    lvl.canShotWithCanon = true;
                return Finish();
            }
            default:
                return false;
        }
    }

    bool Crouch()
    {
        var transform = m_figure.transform;
        float k = EaseOutQuad(m_crouched / CrouchSeconds);
        transform.localScale = Vector3.Lerp(m_crouchFrom, new Vector3(CrouchScale), k);
        var p = transform.position;
        transform.position = new Vector3(p.X, Mathf.Lerp(m_crouchFromY, CrouchHeight, k), p.Z);
        if (!(m_crouched >= CrouchSeconds - 1e-6f)) return Yield(Step.Crouching);

        m_duration = m_figure.gameConfig.cubeManJumpDuration;
        m_stretch = m_duration * 0.5f;
        m_stretchFrom = transform.localScale;
        m_start = Time.time;
        m_jumpCurve = m_figure.gameConfig.animCurveCubeManJump;
        return Hop();
    }

    bool Hop()
    {
        var f = m_figure;
        var transform = f.transform;
        if (Time.time - m_start < m_duration)
        {
            float t = (Time.time - m_start) / m_duration;
            transform.localScale = Vector3.Lerp(m_stretchFrom, Vector3.One, EaseOutQuad((Time.time - m_start) / m_stretch));
            transform.position = new Vector3(
                Mathf.Lerp(m_startPos.X, m_wantedPos.X, t),
                Mathf.Lerp(m_startPos.Y, m_wantedPos.Y, t) + m_highJump * m_jumpCurve!.Evaluate(t),
                Mathf.Lerp(m_startPos.Z, m_wantedPos.Z, t));
            f.m_cubeBody.eulerAngles = new Vector3(0f, 0f, m_roll * 360f * t);
            return Yield(Step.Hopping);
        }
        transform.localScale = Vector3.One;

        var lvl = f.level;
        if (m_jumpToCanon && f.isPlayerCharacter && lvl is not null)
            f.m_cubeBody.eulerAngles = lvl.m_playerCanon.canonToRotate.eulerAngles + new Vector3(0f, -180f, 0f);
        else
            f.m_cubeBody.eulerAngles = Vector3.Zero;
        transform.position = m_wantedPos;
        f.isInCanon = m_jumpToCanon;
        if (Settle > m_duration) transform.MoveY(m_startPos.Y, Settle - m_duration).ToHandle();

        if (!f.isPlayerCharacter) return Finish();
        Current = WaitForSeconds.Of(f.gameConfig.cooldownAfterCanonIsLoad);
        m_step = Step.CoolingDown;
        return true;
    }

    bool Yield(Step next)
    {
        Current = null;
        m_step = next;
        return true;
    }

    bool Finish()
    {
        Current = null;
        m_step = Step.Done;
        m_jumpCurve = null;
        return false;
    }

    /// <summary>The tweens' default ease, clamped: fast first, slowing into the end.</summary>
    static float EaseOutQuad(float s)
    {
        if (!(s > 0f)) return 0f;
        if (s >= 1f) return 1f;
        return 1f - (1f - s) * (1f - s);
    }
}
