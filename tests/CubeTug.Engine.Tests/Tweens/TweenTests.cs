/*
 * Checks the tween engine's timing, easing, looping, killing and callbacks by stepping a static
 * runner by hand, so no clock or game loop is involved. A test creates tweens over a local value
 * or the shared float, advances the runner by chosen deltas and compares the value with the one
 * worked out from the ease. The runner's list of tweens outlives a test, so the constructor
 * empties it before a test body runs. Expected values follow from elapsed time divided by
 * duration, put through the ease and scaled to the distance between start and end.
 */
using System.Numerics;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this starts at 0 unless a test sets it
    /// first.
    /// </summary>
    float m_x;

    public TweenTests()
    {
        // Leftover tweens from an earlier test would still be stepped and would spoil the
        // ActiveCount checks.
        TweenRunner.Clear();
        Log.ToConsole = false;
    }

    /// <summary>
    /// Feeds the same delta as scaled and unscaled time, so the choice of clock matters only where
    /// a test calls Update itself.
    /// </summary>
    static void Pass(float dt) => TweenRunner.Update(dt, dt);

    /// <summary>
    /// The getter supplies the start when the tween first needs it, so a test can change m_x after
    /// this call and still move the start.
    /// </summary>
    ValueTween<float> ToX(float end, float duration) => Tween.To(() => m_x, v => m_x = v, end, duration);

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var t = ToX(10f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        // Halfway through, out-quad gives 1 - (1 - 0.5)² = 0.75, hence 7.5 of the 10.
        Pass(0.5f);
        Assert.Equal(7.5f, m_x, 5);
    }

    [Fact]
    public void Start_value_is_read_after_the_delay_and_the_rest_of_the_frame_carries_over()
    {
        m_x = 4f;
        int updates = 0;
        ToX(10f, 1f).SetDelay(0.5f).OnUpdate(() => updates++);
        Pass(0.25f);
        Assert.Equal(4f, m_x);
        Assert.Equal(0, updates);

        m_x = 6f; // changed during the delay: this is the start
        Pass(0.5f); // 0.25 s of delay left, 0.25 s of play
        // The start is 6, which leaves a distance of 4. A quarter of the play time eases to 1 -
        // 0.75² = 0.4375. A start read at creation would have been 4.
        Assert.Equal(6f + 4f * 0.4375f, m_x, 4);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Completion_lands_on_the_end_raises_once_then_kills()
    {
        int completions = 0;
        var t = ToX(10f, 1f).OnComplete(() => completions++);
        Pass(0.6f);
        Assert.Equal(0, completions);
        // The two passes add up to 1.2 s for a 1 s tween, so the overshoot must be clamped to
        // exactly 10.
        Pass(0.6f);
        Assert.Equal(10f, m_x);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
        Pass(1f);
        Assert.Equal(1, completions);
        Assert.Equal(0, TweenRunner.ActiveCount);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 2.5f)]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 0.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    public void Loops_restart_or_swing_back_and_the_delay_comes_once(LoopType type, float playTime, float expected)
    {
        int completions = 0;
        var t = ToX(10f, 1f).SetEase(Ease.Linear).SetLoops(3, type).SetDelay(1f).OnComplete(() => completions++);
        // One large pass crosses the delay and several cycles together. At 1.25 s of play the
        // second cycle is a quarter done: Restart gives 2.5, while Yoyo runs backwards and gives
        // 7.5. Three is an odd number of cycles, so Yoyo also finishes at 10.
        Pass(1f + playTime);
        Assert.Equal(expected, m_x, 4);
        Assert.Equal(playTime >= 3f ? 1 : 0, completions);
        Assert.Equal(playTime >= 3f, !t.IsActive);
    }

    [Fact]
    public void Endless_loops_never_complete_even_when_killed_with_completion()
    {
        int completions = 0;
        var t = ToX(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        for (int i = 0; i < 21; i++) Pass(0.5f); // 10.5 s: an odd cycle, half way back
        Assert.True(t.IsPlaying);
        Assert.Equal(0.5f, m_x, 4);
        Assert.Equal(10, t.CompletedLoops);

        // An endless tween has no final cycle to jump to, so completing it must leave the value
        // and the callback count as they are.
        t.Complete();
        Assert.Equal(0.5f, m_x, 4);
        t.Kill(complete: true);
        Assert.False(t.IsActive);
        Assert.Equal(0.5f, m_x, 4);
        Assert.Equal(0, completions);
    }

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_removes_the_tween_and_completes_only_when_asked(bool complete, float expected, int expectedCompletions)
    {
        int completions = 0, updates = 0;
        var t = ToX(10f, 1f).SetEase(Ease.Linear).OnUpdate(() => updates++).OnComplete(() => completions++);
        Pass(0.25f);
        t.Kill(complete);
        Pass(0.25f);
        Assert.Equal(expected, m_x, 4);
        Assert.Equal(expectedCompletions, completions);
        // One update in both rows: the pass after the kill does not step the tween, and the jump
        // to the end raises OnComplete without OnUpdate.
        Assert.Equal(1, updates);
        Assert.False(t.IsActive);
        t.Kill(true); // a second kill changes nothing
        Assert.Equal(expectedCompletions, completions);
    }

    [Fact]
    public void Kill_with_completion_before_the_first_step_reads_the_start_and_jumps_to_the_end()
    {
        m_x = 3f;
        int completions = 0;
        var t = ToX(10f, 1f).SetDelay(5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        // The 5 s delay has not begun to run down, so the kill itself must read the start value,
        // 3, before it can work out the end.
        t.Kill(true);
        Assert.Equal(3f, m_x); // two yoyo cycles end where they began
        Assert.Equal(3f, t.StartValue);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Pause_freezes_and_play_continues_from_there()
    {
        var t = ToX(10f, 1f).SetEase(Ease.Linear);
        Pass(0.25f);
        t.Pause();
        Assert.False(t.IsPlaying);
        // Ten seconds go by while paused. If they counted, the tween would finish instead of
        // resuming from 2.5.
        for (int i = 0; i < 10; i++) Pass(1f);
        Assert.Equal(2.5f, m_x, 4);
        Assert.True(t.IsActive);
        t.Play();
        Pass(0.25f);
        Assert.Equal(5f, m_x, 4);
    }

    [Fact]
    public void Tweens_created_during_a_pass_first_run_on_the_next_pass()
    {
        float y = 0f;
        ValueTween<float>? inner = null;
        // The ??= creates the inner tween on the first update alone, so exactly two tweens exist
        // afterwards.
        ToX(1f, 1f).OnUpdate(() => inner ??= Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear));
        Pass(0.25f);
        Assert.NotNull(inner);
        // The inner tween is already registered but has not used up the 0.25 s of the pass that
        // created it.
        Assert.Equal(0f, y);
        Assert.Equal(0f, inner!.Elapsed);
        Assert.Equal(2, TweenRunner.ActiveCount);
        Pass(0.25f);
        Assert.Equal(0.25f, y, 5);
    }

    [Fact]
    public void Game_time_tweens_use_the_scaled_delta_and_unscaled_ones_the_unscaled_delta()
    {
        float y = 0f;
        ToX(1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // A scaled delta of 0 stands for stopped game time: the first tween holds while the
        // unscaled one moves 0.5. The next update adds 0.25 to both.
        TweenRunner.Update(0f, 0.5f);
        Assert.Equal(0f, m_x);
        Assert.Equal(0.5f, y, 5);
        TweenRunner.Update(0.25f, 0.25f);
        Assert.Equal(0.25f, m_x, 5);
        Assert.Equal(0.75f, y, 5);
    }

    sealed class Mortal : ITweenLifetime
    {
        public bool IsAlive { get; set; } = true;
    }

    [Fact]
    public void A_dead_target_stops_its_tween_quietly()
    {
        var target = new Mortal();
        int completions = 0;
        var t = ToX(10f, 1f).SetTarget(target).SetEase(Ease.Linear).OnComplete(() => completions++);
        Pass(0.5f);
        target.IsAlive = false;
        // This pass would have brought the tween to 10. With the target dead the value stays at 5
        // and no completion is raised.
        Pass(0.5f);
        Assert.False(t.IsActive);
        Assert.Equal(5f, m_x, 4);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_kills_only_its_tween()
    {
        // The error count is static, so it is reset to make the check for exactly one error
        // meaningful.
        Log.ResetCounters();
        float y = 0f;
        var bad = ToX(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear);
        Pass(0.5f);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Equal(0.5f, y, 5);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Theory]
    [InlineData(false, 2.5f)]
    [InlineData(true, 10f)]
    public void KillTweensOf_kills_only_the_tweens_of_that_target(bool complete, float expected)
    {
        var target = new object();
        float y = 0f;
        ToX(10f, 1f).SetEase(Ease.Linear).SetTarget(target);
        var other = Tween.To(() => y, v => y = v, 1f, 1f).SetTarget(new object());
        Pass(0.25f);
        Assert.True(Tween.IsTweening(target));
        // The return value is the number of tweens killed. The value stays at 2.5 after a plain
        // kill and jumps to 10 with completion.
        Assert.Equal(1, Tween.KillTweensOf(target, complete));
        Assert.False(Tween.IsTweening(target));
        Pass(0.25f);
        Assert.Equal(expected, m_x, 4);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void A_tween_kept_alive_stays_complete_and_can_restart()
    {
        int completions = 0;
        var t = ToX(10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completions++);
        Pass(2f);
        Assert.True(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.False(t.IsPlaying);
        // A finished tween that went on writing would put 10 back during the next pass.
        m_x = 0f;
        Pass(1f);
        Assert.Equal(0f, m_x); // finished tweens leave the value alone

        t.Restart();
        Assert.Equal(0f, m_x); // back to the start value read the first time
        Pass(0.5f);
        Assert.Equal(5f, m_x, 4);
        Pass(0.5f);
        // One completion came from the first run and one from the restarted run.
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_at_its_first_step()
    {
        int completions = 0;
        ToX(4f, 0f).OnComplete(() => completions++);
        Assert.Equal(0f, m_x);
        // Creation writes nothing; the first step finishes the tween even with a delta of 0, so
        // the zero duration must not lead to a division.
        Pass(0f);
        Assert.Equal(4f, m_x);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Vectors_colours_and_fixed_starts_interpolate_per_component()
    {
        var c = new Color(1f, 0f, 0f, 1f);
        var v = Vector2.Zero;
        Tween.To(() => c, x => c = x, new Color(0f, 1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // The fixed start replaces the getter's (0, 0): halfway from (2, 2) to (10, -10) is (6,
        // -4).
        Tween.To(() => v, x => v = x, new Vector2(10f, -10f), 1f).SetEase(Ease.Linear).SetStart(new Vector2(2f, 2f));
        Pass(0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 0.5f), c);
        Assert.Equal(new Vector2(6f, -4f), v);
    }

    [Fact]
    public void Alpha_tweens_leave_the_colour_channels_live()
    {
        var c = new Color(1f, 1f, 1f, 1f);
        Tween.ToAlpha(() => c, x => c = x, 0f, 1f).SetEase(Ease.Linear);
        Pass(0.5f);
        // The tween must read the colour again at a step and replace just its alpha, or this red
        // would be overwritten with 1. After 0.75 s the alpha is 0.25.
        c.r = 0.2f; // someone else recolours it meanwhile
        Pass(0.25f);
        Assert.Equal(0.2f, c.r);
        Assert.Equal(0.25f, c.a, 5);
    }

    [Fact]
    public void Clear_kills_everything_without_completing()
    {
        int completions = 0;
        var t = ToX(1f, 1f).OnComplete(() => completions++);
        TweenRunner.Clear();
        Pass(2f);
        Assert.False(t.IsActive);
        Assert.Equal(0f, m_x);
        Assert.Equal(0, completions);
        Assert.Equal(0, TweenRunner.ActiveCount);
    }

    [Fact]
    public void Steady_passes_do_not_allocate()
    {
        var v = Vector3.One;
        int calls = 0;
        ToX(1f, 1f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => calls++);
        Tween.Sequence()
            .Append(Tween.Punch(() => v, x => v = x, new Vector3(0.1f), 0.3f, 10, 0.6f))
            .AppendInterval(0.2f)
            .AppendCallback(() => calls++)
            .SetLoops(-1);
        // These passes get one-time allocations, such as those of a first step, out of the way
        // before the baseline is taken.
        for (int i = 0; i < 10; i++) Pass(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Five seconds cover about ten rounds of the 0.5 s sequence, so looping and its callback
        // are measured too. The count is per thread, so other threads do not disturb it.
        for (int i = 0; i < 300; i++) Pass(1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(calls > 300);
    }
}
