using System.Numerics;
using CubeTug.Engine.Animation;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;

namespace CubeTug.Game.Match;

/// <summary>
/// Poses a figure's arms and legs from its animation controller's clip: idle, run, push, dance,
/// die and lost. Only the limbs' rotations are set, so the limb growth keeps their scale.
/// </summary>
public sealed class FigureAnimation : Behaviour
{
    public const string ClipIdle = "Idle";
    public const string ClipRun = "Run";
    public const string ClipPush = "Push";
    public const string ClipDance = "Dance";
    public const string ClipDie = "Die";
    public const string ClipLost = "Lost";

    internal Animator m_animator = null!;
    internal Transform? m_leftArm, m_rightArm, m_leftLeg, m_rightLeg;

    /// <summary>The transitions of a figure's controller: triggers into the end clips, the push bool over the run.</summary>
    public static void Configure(Animator animator)
    {
        animator.defaultState = ClipIdle;
        animator.OnTrigger(Character.ParamDance, ClipDance)
            .OnTrigger(Character.ParamDie, ClipDie)
            .OnTrigger(Character.ParamLost, ClipLost)
            .OnBool(Character.ParamPush, ClipPush, ClipRun);
        // the dance reads no speed as 1: set here, the dance's own speed later allocates nothing
        animator.SetFloat(Character.ParamDanceSpeed, 1f);
    }

    protected override void LateUpdate()
    {
        // a switched-off controller (limbs hidden) holds the idle pose
        string clip = m_animator.enabled ? m_animator.state : ClipIdle;
        float t = m_animator.stateTime;
        float arms, armSpread = 0f, legs;
        switch (clip)
        {
            case ClipRun:
                arms = 35f * MathF.Sin(t * 14f);
                legs = 40f * MathF.Sin(t * 14f);
                Pose(arms, -arms, armSpread, legs, -legs);
                return;
            case ClipPush:
                // arms forward against the bar, legs treading
                legs = 25f * MathF.Sin(t * 9f);
                Pose(-80f, -80f, 0f, legs, -legs);
                return;
            case ClipDance:
            {
                float speed = m_animator.GetFloat(Character.ParamDanceSpeed);
                float w = t * 10f * (speed > 0f ? speed : 1f);
                Pose(-160f + 20f * MathF.Sin(w), -160f - 20f * MathF.Sin(w), 15f * MathF.Sin(w * 0.5f), 20f * MathF.Sin(w), 20f * MathF.Sin(w + MathF.PI));
                return;
            }
            case ClipDie:
            case ClipLost:
                // arms drop out to the sides, legs give way
                float k = Mathf.Clamp01(t * 3f);
                Pose(0f, 0f, 60f * k, -20f * k, -20f * k);
                return;
            default:
                arms = 4f * MathF.Sin(Time.time * 2f);
                Pose(arms, arms, 0f, 0f, 0f);
                return;
        }
    }

    void Pose(float leftArm, float rightArm, float spread, float leftLeg, float rightLeg)
    {
        if (m_leftArm is not null) m_leftArm.localRotation = Rotation.Euler(leftArm, 0f, spread);
        if (m_rightArm is not null) m_rightArm.localRotation = Rotation.Euler(rightArm, 0f, -spread);
        if (m_leftLeg is not null) m_leftLeg.localRotation = Rotation.Euler(leftLeg, 0f, 0f);
        if (m_rightLeg is not null) m_rightLeg.localRotation = Rotation.Euler(rightLeg, 0f, 0f);
    }
}
