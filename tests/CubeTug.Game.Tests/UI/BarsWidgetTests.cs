/*
 * Exercises three UI motion components frame by frame on a headless host: a lerp between anchored
 * positions, a scale pulse that loops along a curve, and a sideways shake. The constructor resets
 * the shared world and builds a host, a static helper then makes one configured object per test,
 * and Run advances the frames. Since calls such as SetPos and Shake can act before any frame runs,
 * the tests check state both right after the call and after a counted number of frames.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Curves;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.UI.Widgets;

namespace CubeTug.Game.Tests.UI;

public sealed class BarsWidgetTests
{
    readonly GameHost m_host;

    public BarsWidgetTests()
    {
        // The world is static and outlives a test, so it has to be emptied before the new host
        // starts using it.
        World.Reset();
        m_host = new GameHost(new HeadlessPlatform());
    }

    void Run(int frames)
    {
        for (int i = 0; i < frames; i++) m_host.RunFrame();
    }

    static readonly Vector2 Hidden = new(0f, 100f);
    static readonly Vector2 Shown = new(0f, -50f);

    /// <summary>
    /// Builds a bar that rests on pose 0 (Y 100) with pose 1 at Y -50, so a full move covers 150
    /// units. No SetPos has been accepted yet, which the tests see as currentIndex -1.
    /// </summary>
    static RectTransformPositionsLerp Lerp(out RectTransform rect)
    {
        rect = new GameObject("Bar").AddComponent<RectTransform>();
        rect.anchoredPosition = Hidden;
        var lerp = rect.gameObject.AddComponent<RectTransformPositionsLerp>();
        lerp.m_rect = rect;
        lerp.m_poses = new[] { Hidden, Shown };
        return lerp;
    }

    [Fact]
    public void A_move_approaches_by_the_damped_fraction_and_ends_exactly_on_the_target()
    {
        var lerp = Lerp(out var rect);
        Run(1);
        lerp.SetPos(1, false);
        Assert.True(lerp.isInLerp);
        // the first step runs at once: 3 per second of a 1/60 s frame is 5 % of the way
        Assert.Equal(100f - 150f * 0.05f, rect.anchoredPosition.Y, 3);
        // Each frame leaves 95 % of the remaining distance, so after 61 steps about 6.6 of the 150
        // units are left (Y near -43.4) and the move still counts as running. The later comparison
        // of whole vectors has no tolerance, so the move must finish on the pose itself.
        Run(60);
        Assert.True(lerp.isInLerp);
        Assert.True(rect.anchoredPosition.Y > Shown.Y);
        Run(400);
        Assert.False(lerp.isInLerp);
        Assert.Equal(Shown, rect.anchoredPosition);
    }

    [Fact]
    public void SetPos_with_the_target_already_set_does_nothing_and_a_running_move_heads_for_a_new_target()
    {
        var lerp = Lerp(out var rect);
        lerp.SetPos(1, false);
        Run(10);
        var at = rect.anchoredPosition;
        lerp.SetPos(1, false);
        Assert.Equal(at, rect.anchoredPosition);
        // Hidden lies above Shown, so a rising Y after a single frame proves that the running move
        // has already changed direction.
        lerp.SetPos(0, false);
        Run(1);
        Assert.True(rect.anchoredPosition.Y > at.Y); // turned back without a second routine
        Run(400);
        Assert.Equal(Hidden, rect.anchoredPosition);
        Assert.Equal(0, lerp.currentIndex);
    }

    [Fact]
    public void SetPos_on_an_inactive_object_is_ignored_and_not_remembered()
    {
        var lerp = Lerp(out var rect);
        rect.gameObject.SetActive(false);
        lerp.SetPos(1, false);
        Assert.Equal(-1, lerp.currentIndex);
        Assert.Equal(Hidden, rect.anchoredPosition);
        // Reactivating must not replay the request made while inactive; the index stayed at -1, so
        // no target is pending.
        rect.gameObject.SetActive(true);
        Run(5);
        Assert.Equal(Hidden, rect.anchoredPosition);
    }

    [Fact]
    public void Instant_SetPos_stops_the_move_and_snaps_and_deactivation_snaps_a_running_move()
    {
        var lerp = Lerp(out var rect);
        lerp.SetPos(1, false);
        Run(5);
        lerp.SetPos(0, true);
        Assert.False(lerp.isInLerp);
        Assert.Equal(Hidden, rect.anchoredPosition);
        Run(5);
        Assert.Equal(Hidden, rect.anchoredPosition);

        // Deactivating finishes the move on its target, Shown, rather than leaving the bar halfway
        // or returning it to Hidden.
        lerp.SetPos(1, false);
        Run(5);
        rect.gameObject.SetActive(false);
        Assert.False(lerp.isInLerp);
        Assert.Equal(Shown, rect.anchoredPosition);
    }

    [Fact]
    public void An_index_outside_the_positions_is_refused()
    {
        var lerp = Lerp(out var rect);
        lerp.SetPos(5, true);
        lerp.SetPos(-2, false);
        Assert.Equal(-1, lerp.currentIndex);
        Assert.Equal(Hidden, rect.anchoredPosition);
    }

    /// <summary>
    /// The curve is flat at 0.5 so the result doesn't depend on the phase of the loop: halfway
    /// between scales 1 and 2 is 1.5.
    /// </summary>
    static AutoScaleLoop Pulse()
    {
        var loop = new GameObject("Icon").AddComponent<AutoScaleLoop>();
        loop.scales = new[] { Vector3.One, new Vector3(2f) };
        loop.curve = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 0.5f));
        loop.speed = 1f;
        return loop;
    }

    [Fact]
    public void The_pulse_follows_the_curve_then_settles_back_to_rest_within_a_second()
    {
        var loop = Pulse();
        loop.StartLoop();
        Run(3);
        Assert.Equal(1.5f, loop.transform.localScale.X, 4);
        loop.StopLoop();
        // After StopLoop the scale eases back over time, and isRunning stays true meanwhile. 30
        // frames are half a second, and 32 more pass the full second.
        Run(30);
        float half = loop.transform.localScale.X;
        Assert.True(half > 1f && half < 1.5f);
        Assert.True(loop.isRunning);
        Run(32);
        Assert.False(loop.isRunning);
        Assert.Equal(Vector3.One, loop.transform.localScale);
    }

    [Fact]
    public void The_pulse_blend_is_clamped_and_activation_resets_to_rest_and_resumes_a_wanted_loop()
    {
        var loop = Pulse();
        // A curve value of 3 would extrapolate to scale 4; clamping the blend to 1 gives 2.
        loop.curve = new AnimationCurve(new Keyframe(0f, 3f), new Keyframe(1f, 3f));
        loop.StartLoop();
        Run(2);
        Assert.Equal(2f, loop.transform.localScale.X, 4);
        loop.gameObject.SetActive(false);
        loop.gameObject.SetActive(true);
        Assert.True(loop.active);
        Run(2);
        Assert.Equal(2f, loop.transform.localScale.X, 4);
    }

    /// <summary>
    /// The curve holds 1 until 0.99, so with force 5 the X goes from 10 to 15 at once. Speed 2
    /// makes a shake last half a second, about 30 frames.
    /// </summary>
    static ShakeRectTfm Shaker(out RectTransform rect)
    {
        rect = new GameObject("Pill").AddComponent<RectTransform>();
        rect.anchoredPosition = new Vector2(10f, 20f);
        var shake = rect.gameObject.AddComponent<ShakeRectTfm>();
        shake.rect = rect;
        shake.shakeXCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.99f, 1f), new Keyframe(1f, 0f));
        shake.force = 5f;
        shake.speed = 2f;
        return shake;
    }

    [Fact]
    public void A_shake_moves_only_x_by_the_curve_and_returns_to_rest_a_second_press_restarts_it()
    {
        var shake = Shaker(out var rect);
        shake.Shake();
        Assert.Equal(new Vector2(15f, 20f), rect.anchoredPosition);
        Run(20);
        Assert.True(shake.t > 0.3f);
        shake.Shake();
        Assert.Equal(0f, shake.t);
        // Two frames after the restart t is about 0.067, whereas a shake that had simply gone on
        // would be past 0.6.
        Run(2);
        Assert.True(shake.t < 0.1f);
        Run(40);
        Assert.False(shake.isShaking);
        Assert.Equal(0f, shake.t);
        Assert.Equal(new Vector2(10f, 20f), rect.anchoredPosition);
    }

    [Fact]
    public void A_shake_of_an_inactive_object_does_nothing_and_activation_restores_the_rest_position()
    {
        var shake = Shaker(out var rect);
        shake.Shake();
        Run(5);
        rect.gameObject.SetActive(false);
        shake.Shake();
        rect.gameObject.SetActive(true);
        Assert.Equal(new Vector2(10f, 20f), rect.anchoredPosition);
        Assert.Equal(0f, shake.t);
        Assert.False(shake.isShaking);
    }
}
