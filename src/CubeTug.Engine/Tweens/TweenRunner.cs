using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// Advances every live tween once per frame (the frame loop calls <see cref="Update"/> after
/// routines). Tweens run in creation order; those created during a pass first run on the next.
/// A tween whose target has died, or whose callback throws (logged), is killed without completing.
/// </summary>
public static class TweenRunner
{
    static readonly List<Tween> s_active = new(128);
    static readonly List<Tween> s_pending = new(32);
    static bool s_updating;

    /// <summary>Tweens alive and driven by the runner (children of sequences are not counted).</summary>
    public static int ActiveCount => CountLive(s_active) + CountLive(s_pending);

    /// <summary>Tweens created since the process started (sequence children included).</summary>
    public static long CreatedCount { get; private set; }

    internal static void Add(Tween tween)
    {
        CreatedCount++;
        tween.m_listed = true;
        (s_updating ? s_pending : s_active).Add(tween);
    }

    // the runner lets go of a killed tween, or of one a sequence now drives; a pooled one goes back
    // to its pool here, where nothing can still step it
    static void Unlist(Tween t)
    {
        t.m_listed = false;
        if (t.m_recycle && t.m_killed && t.m_sequence is null) t.Recycle();
    }

    public static void Update(float scaledDelta, float unscaledDelta)
    {
        // NaN and negative deltas become 0
        if (!(scaledDelta > 0f)) scaledDelta = 0f;
        if (!(unscaledDelta > 0f)) unscaledDelta = 0f;

        s_updating = true;
        try
        {
            int keep = 0;
            for (int i = 0; i < s_active.Count; i++)
            {
                var t = s_active[i];
                if (t.m_killed || t.m_sequence is not null) { Unlist(t); continue; }
                if (!t.TargetsAlive())
                {
                    t.m_killed = true;
                    Unlist(t);
                    continue;
                }
                if (!t.m_paused && !t.m_complete)
                {
                    try { t.Step(t.m_unscaled ? unscaledDelta : scaledDelta); }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                        t.m_killed = true;
                    }
                }
                if (!t.m_killed && t.m_sequence is null) s_active[keep++] = t;
                else Unlist(t);
            }
            s_active.RemoveRange(keep, s_active.Count - keep);
        }
        finally
        {
            s_updating = false;
        }

        for (int i = 0; i < s_pending.Count; i++)
        {
            var t = s_pending[i];
            if (!t.m_killed && t.m_sequence is null) s_active.Add(t);
            else Unlist(t);
        }
        s_pending.Clear();
    }

    /// <summary>Kills every tween without completing it (world reset, tests).</summary>
    public static void Clear()
    {
        for (int i = 0; i < s_active.Count; i++) s_active[i].m_killed = true;
        for (int i = 0; i < s_pending.Count; i++) s_pending[i].m_killed = true;
        // mid-pass the pass itself drops the killed ones
        if (!s_updating)
        {
            for (int i = 0; i < s_active.Count; i++) Unlist(s_active[i]);
            s_active.Clear();
        }
        for (int i = 0; i < s_pending.Count; i++) Unlist(s_pending[i]);
        s_pending.Clear();
    }

    internal static int KillTweensOf(object target, bool complete)
    {
        int killed = 0;
        // completion callbacks may start new tweens of the same target; those are left running
        int activeCount = s_active.Count, pendingCount = s_pending.Count;
        for (int i = 0; i < activeCount && i < s_active.Count; i++) killed += KillIfTarget(s_active[i], target, complete);
        for (int i = 0; i < pendingCount && i < s_pending.Count; i++) killed += KillIfTarget(s_pending[i], target, complete);
        return killed;
    }

    static int KillIfTarget(Tween t, object target, bool complete)
    {
        if (t.m_killed || t.m_sequence is not null || !ReferenceEquals(t.m_target, target)) return 0;
        t.Kill(complete);
        return 1;
    }

    internal static bool IsTweening(object target)
    {
        for (int i = 0; i < s_active.Count; i++) if (IsLiveOf(s_active[i], target)) return true;
        for (int i = 0; i < s_pending.Count; i++) if (IsLiveOf(s_pending[i], target)) return true;
        return false;
    }

    static bool IsLiveOf(Tween t, object target)
        => !t.m_killed && t.m_sequence is null && ReferenceEquals(t.m_target, target);

    static int CountLive(List<Tween> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].m_killed && list[i].m_sequence is null) n++;
        return n;
    }
}
