/*
 * Tests sequences: timelines that own child tweens, intervals and callbacks and play them as one.
 * The children move m_x and m_y, and Pass steps the shared TweenRunner by a fixed time while
 * keeping a clock in m_time. Note makes callbacks that write a label with that clock to m_journal,
 * so a single comparison checks both order and time. The constructor clears the runner, because
 * its tweens are static and would carry over between tests.
 */
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Tests.Tweens;

public class SequenceTests
{
    float m_x, m_y, m_time;
    readonly List<string> m_journal = new();

    public SequenceTests()
    {
        TweenRunner.Clear();
        Log.ToConsole = false;
    }

    void Pass(float dt)
    {
        // The clock moves before the update, so a note bears the time at the end of the frame that
        // fired it.
        m_time += dt;
        TweenRunner.Update(dt, dt);
    }

    Action Note(string what) => () => m_journal.Add($"{what}@{m_time:0.##}");

    ValueTween<float> ToX(float end, float duration) => Tween.To(() => m_x, v => m_x = v, end, duration).SetEase(Ease.Linear);
    ValueTween<float> ToY(float end, float duration) => Tween.To(() => m_y, v => m_y = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_insert_intervals_and_callbacks_play_as_one_timeline()
    {
        // The timeline is x from 0 to 1 s, c1 at 1, a gap to 1.5 and c2 there. The inserted y
        // tween runs from 0.5 to 0.75 and so adds nothing to the length. c0 sits at 0 but is noted
        // at 0.25, the end of the first frame.
        var seq = Tween.Sequence()
            .Append(ToX(1f, 1f).OnComplete(Note("x done")))
            .AppendCallback(Note("c1"))
            .AppendInterval(0.5f)
            .AppendCallback(Note("c2"))
            .Insert(0.5f, ToY(1f, 0.25f).OnComplete(Note("y done")))
            .InsertCallback(0f, Note("c0"))
            .OnComplete(Note("seq done"));
        Assert.Equal(1.5f, seq.Duration);

        Pass(0.25f);
        Pass(0.25f);
        Assert.Equal(0.5f, m_x, 5);
        Assert.Equal(0f, m_y);
        for (int i = 0; i < 6; i++) Pass(0.25f);

        Assert.Equal(new[] { "c0@0.25", "y done@0.75", "x done@1", "c1@1", "c2@1.5", "seq done@1.5" }, m_journal);
        Assert.False(seq.IsActive);
        Assert.Equal(1f, m_x);
        Assert.Equal(1f, m_y);
    }

    [Fact]
    public void Children_are_driven_by_the_sequence_not_by_the_runner()
    {
        var child = ToX(1f, 1f).SetEase(Ease.InQuad);
        var seq = Tween.Sequence().AppendInterval(1f).Append(child);
        Pass(0.5f);
        // Only the sequence counts as active; were the child listed too, it would advance twice.
        Assert.Equal(1, TweenRunner.ActiveCount);
        Assert.Equal(0f, m_x);
        // Neither call has an effect: at 1.5 s the child is half way and m_x is 0.5² = 0.25.
        child.Pause(); // a child follows its sequence
        child.Kill();
        Pass(1f);
        Assert.Equal(0.25f, m_x, 5); // the child's own ease still applies
        Assert.Same(seq, child.Parent);
        Assert.Equal(0, Tween.KillTweensOf(this));
    }

    [Fact]
    public void Endless_loops_replay_the_whole_timeline_and_are_not_completed_by_kill()
    {
        int calls = 0, completions = 0;
        var seq = Tween.Sequence()
            .Append(ToX(1f, 1f))
            .AppendInterval(1f)
            .AppendCallback(() => calls++)
            .SetLoops(-1)
            .OnComplete(() => completions++);
        // Seven steps reach 1.75 s, short of the callback at the cycle's end at 2 s.
        for (int i = 0; i < 7; i++) Pass(0.25f);
        Assert.Equal(0, calls);
        Assert.Equal(1f, m_x);
        Pass(0.25f); // the end of the first cycle is the start of the second
        Assert.Equal(1, calls);
        Assert.Equal(0f, m_x);

        Pass(0.5f); // 2.5 s: half way through the second replay
        Assert.Equal(0.5f, m_x, 5);
        Assert.Equal(1, calls);

        // From 2.5 to 6.5 s the ends at 4 and 6 s are crossed, so the callback must fire twice in
        // this one update, and the last cycle is left half way through its move.
        Pass(4f); // one frame spanning two cycle ends
        Assert.Equal(3, calls);
        Assert.Equal(0.5f, m_x, 4);

        // An endless sequence has no end to jump to, so even a completing kill just stops it: m_x
        // stays at 0.5 and no callback runs.
        seq.Kill(complete: true);
        Pass(1f);
        Assert.Equal(0.5f, m_x, 4);
        Assert.Equal(3, calls);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Restart_cycles_rewind_children_that_share_a_value()
    {
        // a value scaled away and back by two inserted tweens, then a pause, over and over
        m_x = 1f;
        // Both tweens write m_x, so a new cycle has to put back the value 1 from before the first
        // tween; otherwise the second cycle would start elsewhere and the two recordings would
        // differ. The cycle is 0.125 + 1.375 + 1 = 2.5 s, which is 20 steps.
        Tween.Sequence()
            .Insert(0f, Tween.To(() => m_x, v => m_x = v, 0f, 0.125f))
            .Insert(0.125f, Tween.To(() => m_x, v => m_x = v, 1f, 1.375f).SetEase(Ease.OutElastic, 1.3f))
            .AppendInterval(1f)
            .SetLoops(-1);
        var first = new List<float>();
        for (int i = 0; i < 20; i++) { Pass(0.125f); first.Add(m_x); } // one cycle is 2.5 s
        var second = new List<float>();
        for (int i = 0; i < 20; i++) { Pass(0.125f); second.Add(m_x); }
        for (int i = 0; i < first.Count; i++) Assert.Equal(first[i], second[i], 5);
        Assert.Equal(0f, first[0]);
        Assert.Equal(1f, first[19], 5);
    }

    [Fact]
    public void Yoyo_sequences_play_odd_cycles_backwards()
    {
        int completions = 0;
        Tween.Sequence().Append(ToX(1f, 1f)).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        Pass(0.5f);
        Pass(0.5f);
        Pass(0.5f);
        // At 1.5 s the second cycle is half way back from 1 to 0.
        Assert.Equal(0.5f, m_x, 5);
        Pass(0.5f);
        Assert.Equal(0f, m_x, 5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Kill_with_completion_finishes_every_child_and_callback_once()
    {
        var seq = Tween.Sequence()
            .Append(ToX(1f, 1f).OnComplete(Note("x")))
            .AppendCallback(Note("c"))
            .Append(ToY(2f, 1f).OnComplete(Note("y")))
            .OnComplete(Note("seq"));
        Pass(0.5f);
        // Everything left on the timeline runs inside this call, in timeline order, hence the same
        // 0.5 stamp on each note. The later pass must add nothing.
        seq.Kill(complete: true);
        Pass(1f);
        Assert.Equal(new[] { "x@0.5", "c@0.5", "y@0.5", "seq@0.5" }, m_journal);
        Assert.Equal(1f, m_x);
        Assert.Equal(2f, m_y);
    }

    [Fact]
    public void Join_places_beside_the_last_tween_and_eases_apply_to_the_timeline()
    {
        // Join starts y where x starts, at 1 s, so the length is 1 + 2 = 3 and y is half way at 2
        // s.
        var seq = Tween.Sequence().AppendInterval(1f).Append(ToX(1f, 1f)).Join(ToY(1f, 2f));
        Assert.Equal(3f, seq.Duration);
        Pass(2f);
        Assert.Equal(1f, m_x, 5);
        Assert.Equal(0.5f, m_y, 5);

        m_x = 0f;
        // The child is linear, so the 0.25 at half time comes from the sequence's own ease.
        Tween.Sequence().Append(ToX(1f, 1f)).SetEase(Ease.InQuad);
        Pass(0.5f);
        Assert.Equal(0.25f, m_x, 5);
    }

    [Fact]
    public void A_started_sequence_and_a_tween_already_in_a_sequence_are_not_changed()
    {
        Log.ResetCounters();
        var child = ToX(1f, 1f);
        var seq = Tween.Sequence().Append(child);
        // The child already belongs to seq, so this append is refused and other stays empty.
        var other = Tween.Sequence().Append(child);
        Assert.Equal(0f, other.Duration);
        // The first update starts the sequence; from then on its length is fixed and the interval
        // below is ignored.
        Pass(0.1f);
        seq.AppendInterval(5f);
        Assert.Equal(1f, seq.Duration);
        Assert.Same(seq, child.Parent);
    }

    [Fact]
    public void Delayed_calls_fire_once_after_their_delay()
    {
        int calls = 0;
        // Update takes scaled time first, then unscaled. With scaled time at 0, only the unscaled
        // steps of 0.6 s can reach the delay.
        var call = Tween.DelayedCall(1f, () => calls++, unscaled: true);
        TweenRunner.Update(0f, 0.6f);
        Assert.Equal(0, calls);
        TweenRunner.Update(0f, 0.6f);
        Assert.Equal(1, calls);
        Assert.False(call.IsActive);
    }

    /// <summary>
    /// A target whose life a test can end by hand, without a world object.
    /// </summary>
    sealed class Mortal : ITweenLifetime
    {
        public bool IsAlive { get; set; } = true;
    }

    [Fact]
    public void A_sequence_stops_when_a_child_target_dies()
    {
        var target = new Mortal();
        // The target is set on the child alone, so the sequence has to watch its children's
        // targets. Had it played on, m_x would be 0.75.
        var seq = Tween.Sequence().Append(ToX(1f, 1f).SetTarget(target)).SetLoops(-1);
        Pass(0.5f);
        target.IsAlive = false;
        Pass(0.25f);
        Assert.False(seq.IsActive);
        Assert.Equal(0.5f, m_x, 5);
    }
}
