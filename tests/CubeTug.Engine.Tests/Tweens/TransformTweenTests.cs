/*
 * Tests the tween methods on transforms: moves, rotations, scales and punches, checked by the pose
 * they lead to. Most tests step TweenRunner directly with a scaled and an unscaled time; the last
 * goes through World.Step to show that the frame loop drives tweens and that they end with their
 * object. Each test begins with a reset world. Rotations are judged by the direction of forward
 * and up rather than by angles, as one orientation can have several sets of angles.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Tests.Tweens;

public class TransformTweenTests
{
    public TransformTweenTests() => World.Reset();

    static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Single_coordinates_leave_the_other_axes_live()
    {
        var t = new GameObject("a").transform;
        t.position = new Vector3(1f, 2f, 3f);
        // Two tweens share one position, so each may write only its own coordinate; writing a
        // whole stored vector would undo the other. Half way, y is 2 + 1.5 and z is 3 + 2.
        t.MoveY(5f, 1f).SetEase(Ease.Linear);
        t.MoveZ(7f, 1f).SetEase(Ease.Linear);
        TweenRunner.Update(0.5f, 0.5f);
        AssertClose(new Vector3(1f, 3.5f, 5f), t.position);
        TweenRunner.Update(0.5f, 0.5f);
        AssertClose(new Vector3(1f, 5f, 7f), t.position);
    }

    [Fact]
    public void World_moves_of_a_child_follow_its_parent()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        var child = new GameObject("c", parent).transform;
        child.localPosition = Vector3.Zero;
        var tween = child.MoveX(12f, 1f);
        Assert.Same(child, tween.Target);
        TweenRunner.Update(1f, 1f);
        // World x of 12 under a parent at 10 leaves a local x of 2.
        AssertClose(new Vector3(2f, 0f, 0f), child.localPosition);
    }

    [Fact]
    public void Additive_rotation_turns_about_the_local_axes()
    {
        var t = new GameObject("a").transform;
        t.localRotation = Rotation.Euler(0f, 90f, 0f);
        // The yaw turns forward to +X. A pitch about the world X axis would leave it there; about
        // the local axis it swings down to −Y.
        t.LocalRotateAdd(new Vector3(90f, 0f, 0f), 1f).SetEase(Ease.Linear);
        TweenRunner.Update(0.5f, 0.5f);
        AssertClose(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(45f, 90f, 0f)), t.forward);
        TweenRunner.Update(0.5f, 0.5f);
        AssertClose(-Vector3.UnitY, t.forward); // pitched down after the yaw
    }

    [Fact]
    public void Whole_turns_come_back_to_the_start()
    {
        var t = new GameObject("a").transform;
        // The end pose equals the start pose, so blending between the two would not move at all.
        // The check at 0.3 s proves that the object really turns.
        t.LocalRotateAdd(new Vector3(360f, 0f, 360f), 1f);
        TweenRunner.Update(0.3f, 0.3f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.forward) > 0.1f);
        TweenRunner.Update(0.7f, 0.7f);
        AssertClose(Vector3.UnitZ, t.forward);
        AssertClose(Vector3.UnitY, t.up);
    }

    [Fact]
    public void Rotating_to_angles_takes_the_short_way_round()
    {
        var t = new GameObject("a").transform;
        t.localEulerAngles = new Vector3(0f, 350f, 0f);
        // From 350° to 10° is 20° through 0, so half way faces +Z; the long way round would face
        // −Z.
        t.LocalRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        TweenRunner.Update(0.5f, 0.5f);
        AssertClose(Vector3.UnitZ, t.forward);
        TweenRunner.Update(0.5f, 0.5f);
        AssertClose(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, 10f, 0f)), t.forward);
    }

    [Fact]
    public void Scale_and_punch_scale_work_on_the_local_scale()
    {
        var t = new GameObject("a").transform;
        t.Scale(0.5f, 1f).SetEase(Ease.Linear);
        TweenRunner.Update(1f, 1f);
        AssertClose(new Vector3(0.5f), t.localScale);
        t.PunchScale(new Vector3(0.2f), 0.35f);
        // Three segments last 1, 2 and 3 sixths of 0.35 s, so the first ends at the full punch:
        // 0.5 + 0.2 = 0.7.
        TweenRunner.Update(0.35f / 6f, 0f); // end of the first of three segments
        AssertClose(new Vector3(0.7f), t.localScale);
        TweenRunner.Update(1f, 0f);
        AssertClose(new Vector3(0.5f), t.localScale);
    }

    [Fact]
    public void Tweens_advance_in_the_frame_loop_and_stop_with_their_object()
    {
        var go = new GameObject("a");
        var tween = go.transform.MoveX(10f, 1f).SetEase(Ease.Linear);
        var unscaled = go.transform.MoveY(10f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // With scaled time stopped, the step of 0.25 moves only the unscaled tween: 10 × 0.25 =
        // 2.5.
        Time.timeScale = 0f;
        World.Current.Step(0.25f);
        Assert.Equal(0f, go.transform.position.X);
        Assert.Equal(2.5f, go.transform.position.Y, 4);

        // Time runs again before the object is destroyed, so the scaled tween is not idle merely
        // because time stands still.
        Time.timeScale = 1f;
        World.Current.DestroyImmediate(go);
        World.Current.Step(0.25f);
        Assert.False(tween.IsActive);
        Assert.False(unscaled.IsActive);
    }
}
