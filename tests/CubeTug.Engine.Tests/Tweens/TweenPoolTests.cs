/*
 * Tests the reuse of tween objects. Calling ToHandle on a tween gives up the object: once the
 * tween has ended, the runner may hand the same object out as a new tween, and the old handle must
 * then do nothing. A tween held as an object stays out of the pool. The tests let tweens end in
 * one pass and add an empty pass before they expect reuse, then compare references to see which
 * object came back. The pool and runner are static, so the world is reset for each test.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Tests.Tweens;

public class TweenPoolTests
{
    float m_x;
    readonly Func<float> m_getX;
    readonly Action<float> m_setX;

    public TweenPoolTests()
    {
        World.Reset();
        Log.ToConsole = false;
        // Both delegates are made once, so ToX creates no closure per call; the allocation test at
        // the end depends on that.
        m_getX = () => m_x;
        m_setX = v => m_x = v;
    }

    static void Pass(float dt) => TweenRunner.Update(dt, dt);

    ValueTween<float> ToX(float end, float duration) => Tween.To(m_getX, m_setX, end, duration);

    public enum StaleCall { Kill, KillCompleting, Complete, Pause }

    [Theory]
    [InlineData(StaleCall.Kill)]
    [InlineData(StaleCall.KillCompleting)]
    [InlineData(StaleCall.Complete)]
    [InlineData(StaleCall.Pause)]
    public void A_stale_handle_leaves_the_tween_that_reuses_its_object_alone(StaleCall call)
    {
        int firstDone = 0;
        var first = ToX(3f, 0.5f).SetEase(Ease.InCubic).SetDelay(0.2f).SetLoops(2, LoopType.Yoyo)
            .SetUnscaled().SetTarget(this).OnComplete(() => firstDone++).ToHandle();
        // The first tween needs 0.2 + 2 × 0.5 = 1.2 s, so this pass ends it and the empty one
        // makes its object available.
        Pass(5f);
        Pass(0f);
        Assert.False(first.IsActive);

        m_x = 0f;
        int secondDone = 0;
        var second = ToX(10f, 1f).OnComplete(() => secondDone++);
        // Proves the object was really reused; without that, the stale call below would test
        // nothing.
        Assert.Same(first.m_tween, second);
        // as a new tween: every setting at its default
        Assert.Equal((Ease.OutQuad, 1, LoopType.Restart, 0f, false, null), (second.Ease, second.Loops, second.LoopType, second.Delay, second.IsUnscaled, second.Target));

        switch (call)
        {
            case StaleCall.Kill: first.Kill(); break;
            case StaleCall.KillCompleting: first.Kill(complete: true); break;
            case StaleCall.Complete: first.Complete(); break;
            case StaleCall.Pause: first.Pause(); break;
        }
        Pass(0.5f);
        // Default OutQuad at half time gives 0.75 × 10 = 7.5, so the stale call neither stopped
        // nor finished the new tween.
        Assert.Equal(7.5f, m_x, 4);
        Assert.True(second.IsPlaying);
        Assert.False(first.IsActive);
        Pass(0.5f);
        Assert.Equal((10f, 1, 1), (m_x, secondDone, firstDone));
    }

    [Fact]
    public void A_tween_kept_as_an_object_is_never_reused()
    {
        // No ToHandle here, so the caller may still hold the object and the pool must not take it.
        var kept = ToX(1f, 0.1f);
        Pass(1f);
        Pass(0f);
        Assert.NotSame(kept, ToX(1f, 0.1f));
    }

    [Theory]
    [InlineData(false)] // played to its end
    [InlineData(true)]  // killed before the runner first saw it, its child still listed
    public void A_pooled_sequence_takes_its_children_to_the_pool_with_it(bool killAtOnce)
    {
        var child = ToX(1f, 0.2f);
        int calls = 0;
        var sequence = Tween.Sequence().Append(child).AppendCallback(() => calls++);
        // Only the sequence is turned into a handle; that must release its child too.
        var handle = sequence.ToHandle();
        if (killAtOnce) handle.Kill();
        Pass(1f);
        Pass(0f);
        Assert.Equal(killAtOnce ? 0 : 1, calls);

        var again = Tween.Sequence();
        Assert.Same(sequence, again);
        Assert.Equal(0f, again.Duration);
        Assert.Same(child, ToX(2f, 0.1f));
        // The child may enter the pool only once. Were it in there twice, this call would return
        // it again and two live tweens would share one object.
        Assert.NotSame(child, ToX(2f, 0.1f));
        Pass(1f);
        Assert.Equal(killAtOnce ? 0 : 1, calls);
        Assert.Equal(2f, m_x);
    }

    [Fact]
    public void A_child_the_runner_still_lists_is_not_reused_in_the_pass_that_ends_its_sequence()
    {
        var sequence = Tween.Sequence();
        ValueTween<float>? started = null;
        float y = 0f;
        // ends in the first pass, after the sequence and before the child, and starts a tween
        Tween.To(() => y, v => y = v, 1f, 0f).OnComplete(() => started = ToX(4f, 1f));
        var child = ToX(1f, 0.2f);
        sequence.Append(child).ToHandle().Kill();
        Pass(0.5f);
        Assert.NotSame(child, started);
        Pass(0.5f);
        // Half of one second on OutQuad: 0.75 × 4 = 3, so the new tween did not advance in the
        // pass that started it.
        Assert.Equal(3f, m_x, 4);
    }

    [Fact]
    public void Pooled_tweens_in_steady_play_allocate_nothing()
    {
        var t = new GameObject("a").transform;
        Action done = () => { };
        void Round()
        {
            t.MoveX(1f, 0.1f).SetEase(Ease.OutBack).ToHandle();
            t.LocalRotate(new Vector3(0f, 90f, 0f), 0.1f).OnComplete(done).ToHandle();
            t.PunchScale(new Vector3(0.1f), 0.1f).ToHandle();
            ToX(1f, 0.1f).ToHandle();
            Tween.Sequence().Append(t.Scale(2f, 0.1f)).AppendCallback(done).ToHandle();
            Tween.DelayedCall(0.05f, done).ToHandle();
            // Longer than each tween in the round, so all of them end here and the empty pass
            // frees them for the next round.
            Pass(0.2f);
            Pass(0f);
        }
        // Warm-up rounds fill the pools and grow the lists, so that the measured rounds find
        // everything already there.
        for (int i = 0; i < 3; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, TweenRunner.ActiveCount);
    }
}
