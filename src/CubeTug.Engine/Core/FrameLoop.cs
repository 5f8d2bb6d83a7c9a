using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Physics;
using CubeTug.Engine.Routines;
using CubeTug.Engine.Scenes;
using CubeTug.Engine.Timing;
using CubeTug.Engine.Tweens;

namespace CubeTug.Engine.Core;

/// <summary>
/// One frame in its fixed order: first-frame steps → fixed steps from the accumulator (trigger
/// contacts after each) → posted work → per-frame steps → routines → tweens → late steps →
/// trees leaving for their pool → end-of-frame destruction and scene loads. Within a phase, behaviours run in creation order
/// (the order they were first enabled in). A behaviour first enabled after this frame's first-frame
/// steps takes its own at the start of the next frame, before any other step of its own.
/// </summary>
internal sealed class FrameLoop
{
    readonly Lifecycle m_lifecycle;
    readonly LifecycleQueue m_queue;
    readonly ObjectRegistry m_registry;
    readonly RoutineRunner m_routines;
    readonly PhysicsWorld m_physics;
    readonly ObjectPool m_pool;
    readonly List<Action> m_posted = new();
    readonly List<Action> m_postedRunning = new();
    double m_fixedAccumulator;

    internal FrameLoop(Lifecycle lifecycle, LifecycleQueue queue, ObjectRegistry registry, RoutineRunner routines, PhysicsWorld physics, ObjectPool pool)
    {
        m_pool = pool;
        m_lifecycle = lifecycle;
        m_queue = queue;
        m_registry = registry;
        m_routines = routines;
        m_physics = physics;
    }

    internal void Post(Action action) => m_posted.Add(action);

    internal void Step(float realDelta)
    {
        Time.frameCount++;
        // only game time is capped: unscaled waits and timers keep the whole of a stall
        float unscaled = MathF.Max(realDelta, 0f);
        Time.s_realtime += unscaled;
        Time.unscaledDeltaTime = unscaled;
        Time.s_unscaledTime += unscaled;
        float scaled = MathF.Min(unscaled, Time.maximumDeltaTime) * Time.timeScale;
        Time.deltaTime = scaled;

        RunPendingStarts();

        // fixed steps: time reads as fixed time inside them
        m_fixedAccumulator += scaled;
        double fixedDelta = Time.fixedDeltaTime;
        int steps = FixedStepsDue(fixedDelta, ref scaled);
        double frameTime = Time.s_time + scaled;
        for (int i = 0; i < steps; i++)
        {
            Time.inFixedTimeStep = true;
            Time.s_fixedTime += fixedDelta;
            Time.s_time = Time.s_fixedTime;
            Time.deltaTime = (float)fixedDelta;
            RunList(m_lifecycle.fixedUpdates, StepPhase.Fixed);
            m_physics.DetectTriggers();
            m_fixedAccumulator -= fixedDelta;
        }
        Time.inFixedTimeStep = false;
        Time.s_time = frameTime;
        Time.deltaTime = scaled;

        RunPosted();
        RunList(m_lifecycle.updates, StepPhase.Update);
        m_routines.ResumeAll();
        TweenRunner.Update(scaled, unscaled);
        RunList(m_lifecycle.lateUpdates, StepPhase.Late);
        m_pool.ReturnLeaving();
        m_lifecycle.ProcessDestroys();
        SceneManager.ProcessPendingLoad();
        m_lifecycle.updates.Trim();
        m_lifecycle.fixedUpdates.Trim();
        m_lifecycle.lateUpdates.Trim();
        m_registry.Trim();
    }

    /// <summary>
    /// The fixed steps this frame runs, counted as the accumulator would run them. Past the cap the
    /// frame drops the game time it cannot cover (keeping the part under one step), so game time
    /// and fixed time stay in step and the next frame does not inherit the debt.
    /// </summary>
    int FixedStepsDue(double fixedDelta, ref float scaled)
    {
        if (fixedDelta <= 0) return 0;
        int cap = Time.maximumFixedStepsPerFrame, steps = 0;
        double rest = m_fixedAccumulator;
        while (rest >= fixedDelta - 1e-6 && steps < cap) { rest -= fixedDelta; steps++; }
        if (steps < cap) return steps;
        double dropped = 0;
        while (rest >= fixedDelta - 1e-6) { rest -= fixedDelta; dropped += fixedDelta; }
        if (dropped > 0)
        {
            m_fixedAccumulator -= dropped;
            scaled = MathF.Max(0f, scaled - (float)dropped);
        }
        return steps;
    }

    void RunPosted()
    {
        if (m_posted.Count == 0) return;
        m_postedRunning.AddRange(m_posted);
        m_posted.Clear();
        for (int i = 0; i < m_postedRunning.Count; i++)
        {
            try { m_postedRunning[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
        m_postedRunning.Clear();
    }

    void RunPendingStarts()
    {
        // starts may create objects whose starts then run in the same pass
        var pending = m_queue.pendingStarts;
        for (int i = 0; i < pending.Count; i++)
        {
            var b = pending[i];
            if (!b.m_startPending) continue;
            b.m_startPending = false;
            if (b.m_started || b.m_destroyed || !b.m_enabledRegistered) continue;
            RunStart(b);
        }
        pending.Clear();
    }

    static void RunStart(Behaviour b)
    {
        b.m_started = true;
        try { b.Start(); }
        catch (Exception e) { Log.Exception(e); }
    }

    static void RunList(StepList list, StepPhase phase)
    {
        // behaviours that join during the walk wait for the next one
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // one that has not started joined during this frame: it starts at the start of the next
            if (b is null || !b.m_enabledRegistered || !b.m_started) continue;
            try
            {
                switch (phase)
                {
                    case StepPhase.Update: b.Update(); break;
                    case StepPhase.Fixed: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
