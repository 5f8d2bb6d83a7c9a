/*
 * Steps enumerator-based routines in the order they were started. Start takes a state from the
 * pool and runs the body at once to its first wait; ResumeAll later tests each wait and hands the
 * ready routines to Advance, which runs them to the next one. Stopping only clears isRunning, so
 * the list keeps its shape while bodies run, and the sweep ending ResumeAll unlinks and recycles
 * ended states. Each state sits both in the runner's list and in a linked list headed by its
 * owner.
 */
using System.Collections;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Routines;

/// <summary>Runs routines: steps them once at start, then resumes them after the per-frame steps.</summary>
public sealed class RoutineRunner
{
    readonly List<RoutineState> m_running = new();
    // states of ended routines; their handles tell by generation that they are stale
    // (sized ahead: it fills in frames that end routines and create nothing)
    readonly Stack<RoutineState> m_pool = new(256);

    public int Count => m_running.Count;
    /// <summary>Routines started in this runner so far.</summary>
    public long StartedCount { get; private set; }

    internal Coroutine Start(Behaviour owner, IEnumerator body)
    {
        StartedCount++;
        var r = m_pool.Count > 0 ? m_pool.Pop() : new RoutineState();
        // Reset bumps the generation, so it must come before the handle copies it; otherwise the
        // handle would be stale from birth.
        r.Reset(owner, body);
        var handle = new Coroutine(r);
        if (!owner.IsAlive || !owner.gameObject.activeInHierarchy)
        {
            // a routine cannot run on an object that is not active
            r.Release();
            m_pool.Push(r);
            return handle;
        }
        m_running.Add(r);
        Link(r);
        Advance(r);
        return handle;
    }

    /// <summary>
    /// A stale handle fails IsCurrent, so the routine now using that state is left alone.
    /// </summary>
    internal void Stop(Coroutine handle)
    {
        if (handle.IsCurrent) handle.state!.isRunning = false;
    }

    /// <summary>
    /// Links stay intact here, so the walk can go on; ResumeAll unlinks later.
    /// </summary>
    internal void StopAll(Behaviour owner)
    {
        for (var r = owner.m_firstRoutine; r is not null; r = r.ownerNext) r.isRunning = false;
    }

    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < go.componentCount; i++)
            if (go.ComponentAt(i) is Behaviour b) StopAll(b);
    }

    internal void Clear()
    {
        for (int i = 0; i < m_running.Count; i++)
        {
            m_running[i].isRunning = false;
            Unlink(m_running[i]);
        }
        m_running.Clear();
    }

    static void Link(RoutineState r)
    {
        var owner = r.owner;
        r.ownerPrev = null;
        r.ownerNext = owner.m_firstRoutine;
        if (owner.m_firstRoutine is not null) owner.m_firstRoutine.ownerPrev = r;
        owner.m_firstRoutine = r;
    }

    static void Unlink(RoutineState r)
    {
        if (r.ownerPrev is not null) r.ownerPrev.ownerNext = r.ownerNext;
        else if (r.owner is not null && r.owner.m_firstRoutine == r) r.owner.m_firstRoutine = r.ownerNext;
        if (r.ownerNext is not null) r.ownerNext.ownerPrev = r.ownerPrev;
        r.ownerPrev = r.ownerNext = null;
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next one.</summary>
    internal void ResumeAll()
    {
        // The count is fixed first because a resumed body may start routines, which append to the
        // list.
        int count = m_running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = m_running[i];
            if (!r.isRunning) continue;
            if (!Ready(r)) continue;
            Advance(r);
        }
        int w = 0;
        for (int i = 0; i < m_running.Count; i++)
        {
            // Compacts in place, keeping order: with A, ended B and C, C moves to index 1 and one
            // tail slot is removed. Unlink needs the owner that Release clears, so it goes first.
            var r = m_running[i];
            if (r.isRunning) m_running[w++] = r;
            else { Unlink(r); r.Release(); m_pool.Push(r); }
        }
        m_running.RemoveRange(w, m_running.Count - w);
    }

    /// <summary>
    /// The frame test stops a zero-second wait from resuming in the frame that yielded it: yielded
    /// in frame 10, ready from 11. A routine wait has no such test, so a waiter listed after the
    /// routine it awaits can resume in the same pass.
    /// </summary>
    static bool Ready(RoutineState r) => r.wait switch
    {
        RoutineState.WaitKind.NextFrame => r.yieldFrame < Time.frameCount,
        RoutineState.WaitKind.GameTime => Time.s_time >= r.waitUntil - 1e-6 && r.yieldFrame < Time.frameCount,
        RoutineState.WaitKind.UnscaledTime => Time.s_unscaledTime >= r.waitUntil - 1e-6 && r.yieldFrame < Time.frameCount,
        RoutineState.WaitKind.Routine => !r.waitFor.isRunning,
        RoutineState.WaitKind.Predicate => r.waitPredicate is null || r.waitPredicate(),
        _ => true,
    };

    void Advance(RoutineState r)
    {
        while (r.isRunning)
        {
            var top = r.top;
            if (top is null) { r.isRunning = false; return; }
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested body ends the whole routine; the outer bodies are not
                // resumed.
                Log.Exception(e);
                r.isRunning = false;
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored.
            if (!r.isRunning) return;
            if (!more) { r.Pop(); continue; }
            r.yieldFrame = Time.frameCount;
            switch (top.Current)
            {
                case null:
                    r.wait = RoutineState.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.wait = RoutineState.WaitKind.GameTime;
                    r.waitUntil = Time.s_time + w.seconds;
                    return;
                case WaitForSecondsUnscaled u:
                    r.wait = RoutineState.WaitKind.UnscaledTime;
                    r.waitUntil = Time.s_unscaledTime + u.seconds;
                    return;
                case WaitUntil p:
                    r.wait = RoutineState.WaitKind.Predicate;
                    r.waitPredicate = p.condition;
                    return;
                case Coroutine other:
                    r.wait = RoutineState.WaitKind.Routine;
                    r.waitFor = other;
                    return;
                case IEnumerator nested:
                    // The nested body starts in this same step, and when it ends its parent
                    // continues without losing a frame.
                    r.Push(nested);
                    continue;
                default:
                    r.wait = RoutineState.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
