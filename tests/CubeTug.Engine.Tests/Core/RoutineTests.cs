/*
 * Pins down in which frame a coroutine body runs, and what stops it. StartCoroutine runs the body
 * at once up to its first yield, and later calls to World.Step carry it on. Steps writes its name,
 * stage and frame number to m_log, so one assertion covers both order and timing. The constructor
 * resets the static World before it creates m_owner, because an owner made earlier would belong to
 * the state being thrown away.
 */
using System.Collections;
using CubeTug.Engine.Core;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Tests.Core;

public class RoutineTests
{
    readonly Probe m_owner;
    readonly List<string> m_log = new();

    public RoutineTests()
    {
        World.Reset();
        m_owner = new GameObject("owner").AddComponent(new Probe());
    }

    /// <summary>
    /// As an iterator, this does nothing until it is first advanced, so a ":1" entry shows that the
    /// engine ran it and ":2" that the yielded wait has ended. A null wait means one frame.
    /// </summary>
    IEnumerator Steps(object? wait, string name)
    {
        m_log.Add(name + ":1@" + Time.frameCount);
        yield return wait;
        m_log.Add(name + ":2@" + Time.frameCount);
    }

    [Fact]
    public void Starting_runs_to_the_first_yield_and_null_waits_one_frame()
    {
        m_owner.StartCoroutine(Steps(null, "r"));
        Assert.Equal(new[] { "r:1@0" }, m_log);
        World.Current.Step(1f / 60f);
        Assert.Equal(new[] { "r:1@0", "r:2@1" }, m_log);
    }

    [Fact]
    public void A_routine_started_in_a_frame_that_yields_null_resumes_on_the_next_frame()
    {
        // The frame check starts the routine once only, from inside the update of frame 1; without
        // it the second step would start another.
        m_owner.onUpdate = p => { if (Time.frameCount == 1) p.StartCoroutine(Steps(null, "r")); };
        World.Current.Step(1f / 60f);
        Assert.Equal(new[] { "r:1@1" }, m_log);
        World.Current.Step(1f / 60f);
        Assert.Equal("r:2@2", m_log[^1]);
    }

    [Theory]
    [InlineData(false, 1f, 60)]   // one second of game time at 60 frames per second
    [InlineData(true, 1f, 60)]
    public void Waits_count_their_clock(bool unscaled, float seconds, int expectedFrame)
    {
        object wait = unscaled ? new WaitForSecondsUnscaled(seconds) : new WaitForSeconds(seconds);
        m_owner.StartCoroutine(Steps(wait, "w"));
        // Running ten steps past the expected frame lets a late resume reach the log too, so the
        // exact match on frame 60 tells 59 or 61 from a routine that never resumed.
        for (int i = 0; i < 70; i++) World.Current.Step(1f / 60f);
        Assert.Contains($"w:2@{expectedFrame}", m_log);
    }

    [Fact]
    public void Game_time_waits_never_end_while_time_is_stopped_but_unscaled_ones_do()
    {
        Time.timeScale = 0f;
        m_owner.StartCoroutine(Steps(new WaitForSeconds(0.5f), "game"));
        m_owner.StartCoroutine(Steps(new WaitForSecondsUnscaled(0.5f), "real"));
        // 120 steps are two seconds of unscaled time, four times the wait, so the routine on game
        // time is held by the stopped clock and not by too short a run.
        for (int i = 0; i < 120; i++) World.Current.Step(1f / 60f);
        Assert.DoesNotContain(m_log, s => s.StartsWith("game:2"));
        Assert.Contains(m_log, s => s.StartsWith("real:2"));
    }

    [Fact]
    public void Routines_stop_with_deactivation_and_destruction_but_not_when_only_disabled()
    {
        m_owner.StartCoroutine(Steps(new WaitForSeconds(0.1f), "a"));
        m_owner.enabled = false;
        // Ten steps come to about 0.167 s, longer than the 0.1 s wait. The same count below
        // therefore shows that "b" was stopped and not merely still waiting.
        for (int i = 0; i < 10; i++) World.Current.Step(1f / 60f);
        Assert.Contains(m_log, s => s.StartsWith("a:2"));

        m_owner.enabled = true;
        m_owner.StartCoroutine(Steps(new WaitForSeconds(0.1f), "b"));
        m_owner.gameObject.SetActive(false);
        for (int i = 0; i < 10; i++) World.Current.Step(1f / 60f);
        Assert.DoesNotContain(m_log, s => s.StartsWith("b:2"));
    }

    /// <summary>A step of the tree's own destruction starts a routine in that tree: on an object already disabled, or on one not yet destroyed.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_a_tree_stops_the_routines_its_own_steps_start(bool fromOnDestroy)
    {
        var root = new GameObject("root");
        var leaf = new GameObject("leaf", new GameObject("child", root.transform).transform);
        var rootProbe = root.AddComponent(new Probe { label = "root" });
        var leafProbe = leaf.AddComponent(new Probe { label = "leaf" });
        // Ten seconds is far more than this test runs, so "early" cannot end by itself, and the
        // final count of 0 means that it was stopped.
        rootProbe.StartCoroutine(Steps(new WaitForSeconds(10f), "early"));
        World.Current.Step(1f / 60f);
        if (fromOnDestroy) rootProbe.onDestroy = _ => leafProbe.StartCoroutine(Steps(null, "late"));
        else leafProbe.onDisable = _ => rootProbe.StartCoroutine(Steps(null, "late"));

        World.Current.DestroyImmediate(root);
        for (int i = 0; i < 3; i++) World.Current.Step(1f / 60f);

        // The first entry proves that the handler fired and the routine really began. Without this
        // check, the missing "late:2" could also mean that nothing was ever started.
        Assert.Contains(m_log, s => s.StartsWith("late:1"));
        Assert.DoesNotContain(m_log, s => s.StartsWith("late:2"));
        Assert.Equal(0, World.Current.Routines.Count);
    }

    [Fact]
    public void Nested_routines_and_stop_handles()
    {
        IEnumerator Outer()
        {
            m_log.Add("outer");
            // Yielding an enumerator runs it as a nested routine: its first part runs within the
            // same StartCoroutine call, at frame 0, and Outer goes on only once it has ended.
            // "after" carries no frame number, so either of the two steps may produce it.
            yield return Steps(null, "inner");
            m_log.Add("after");
        }
        m_owner.StartCoroutine(Outer());
        World.Current.Step(1f / 60f);
        World.Current.Step(1f / 60f);
        Assert.Equal(new[] { "outer", "inner:1@0", "inner:2@1", "after" }, m_log);

        m_log.Clear();
        var handle = m_owner.StartCoroutine(Steps(null, "s"));
        // Stopped before any step, the routine keeps only its first entry, stamped 2 because two
        // steps have already run.
        m_owner.StopCoroutine(handle);
        World.Current.Step(1f / 60f);
        Assert.Equal(new[] { "s:1@2" }, m_log);
        Assert.False(handle.isRunning);
    }

    [Fact]
    public void A_kept_handle_of_an_ended_routine_leaves_the_routine_that_reuses_its_state_alone()
    {
        var ended = m_owner.StartCoroutine(Steps(null, "a"));
        World.Current.Step(1f / 60f);
        var next = m_owner.StartCoroutine(Steps(null, "b"));
        // Guards the premise of the test: unless the second routine really takes over the state
        // object of the first, the stale handle below would prove nothing.
        Assert.Same(ended.state, next.state);

        // Both handles now point at one state object, so stopping has to tell the ended run from
        // the current one; going by the object alone would stop "b".
        m_owner.StopCoroutine(ended);
        Assert.False(ended.isRunning);
        Assert.True(next.isRunning);
        World.Current.Step(1f / 60f);
        Assert.Equal("b:2@2", m_log[^1]);
        // A handle that no StartCoroutine call returned must answer false and not throw.
        Assert.False(default(Coroutine).isRunning);
    }

    /// <summary>
    /// A routine body that can be started again without creating a new iterator. MoveNext tests
    /// before it decrements: after Begin(1) the first call returns true and leaves 0, the second
    /// returns false and ends the routine. Begin has to be called before each start, since the
    /// count is below zero by then.
    /// </summary>
    sealed class Countdown : IEnumerator
    {
        int m_left;
        public Countdown Begin(int frames) { m_left = frames; return this; }
        public object? Current => null;
        public bool MoveNext() => m_left-- > 0;
        public void Reset() { }
    }

    sealed class Bare : Behaviour { }

    [Fact]
    public void Starting_and_ending_a_reused_routine_body_allocates_nothing()
    {
        // the probe keeps a journal of its steps; this owner does nothing itself
        m_owner.gameObject.SetActive(false);
        var owner = new GameObject("bare").AddComponent(new Bare());
        var body = new Countdown();
        // These rounds put one-time costs, such as first-call setup and the growth of lists,
        // before the measurement. The counter read next is per thread, so tests running on other
        // threads do not disturb it.
        for (int i = 0; i < 4; i++) { owner.StartCoroutine(body.Begin(1)); World.Current.Step(1f / 60f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            var handle = owner.StartCoroutine(body.Begin(1));
            World.Current.Step(1f / 60f);
            Assert.False(handle.isRunning);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
