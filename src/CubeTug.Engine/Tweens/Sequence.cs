using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. Append places at the current end, Insert at a given time,
/// Join beside the last placed tween, an interval extends the end, a callback fires when the
/// timeline reaches its time. The sequence drives its children (the runner no longer does); its
/// loops replay the whole timeline. Build it before its first step: a started sequence is fixed.
/// Default ease: linear.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public float time;
        public Tween? tween;
        public Action? callback;
    }

    readonly List<Entry> m_entries = new();
    float m_duration;
    float m_lastStart;
    // timeline time last applied this cycle; −1 before the first, so callbacks at 0 fire
    float m_lastT = -1f;

    Sequence() { }

    internal static Sequence Create()
    {
        var s = TweenPool<Sequence>.Take() ?? new Sequence();
        s.Renew(Ease.Linear);
        s.m_entries.Clear();
        s.m_duration = 0f;
        s.m_lastStart = 0f;
        s.m_lastT = -1f;
        TweenRunner.Add(s);
        return s;
    }

    /// <summary>The children end with the sequence: pooled with it, or, while the runner still lists one, as it lets go.</summary>
    private protected override void ReturnToPool()
    {
        for (int i = 0; i < m_entries.Count; i++)
        {
            var child = m_entries[i].tween;
            if (child is null) continue;
            if (child.m_listed)
            {
                child.m_sequence = null;
                child.m_killed = true;
                child.m_recycle = true;
            }
            else child.Recycle();
        }
        m_entries.Clear();
        TweenPool<Sequence>.Give(this);
    }

    public override float Duration => m_duration;

    public Sequence Append(Tween tween) => Place(m_duration, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds from the start.</summary>
    public Sequence Insert(float time, Tween tween) => Place(time, tween);

    /// <summary>Places <paramref name="tween"/> at the start of the last appended or inserted tween.</summary>
    public Sequence Join(Tween tween) => Place(m_lastStart, tween);

    public Sequence AppendInterval(float seconds)
    {
        if (!Editable()) return this;
        if (seconds > 0f) m_duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(m_duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Editable()) return this;
        time = Sanitize(time);
        AddEntry(new Entry { time = time, callback = callback });
        if (time > m_duration) m_duration = time;
        return this;
    }

    Sequence Place(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!Editable()) return this;
        if (tween == this || tween.m_sequence is not null || tween.m_killed || IsAncestor(tween))
        {
            Log.Error("A tween can join one sequence only, once, and only while it is alive; it was not added.");
            return this;
        }
        time = Sanitize(time);
        tween.m_sequence = this;
        tween.m_paused = false;
        AddEntry(new Entry { time = time, tween = tween });
        m_lastStart = time;
        float end = time + tween.FullDuration;
        if (end > m_duration) m_duration = end;
        return this;
    }

    static float Sanitize(float time) => time > 0f ? time : 0f;

    bool IsAncestor(Tween t)
    {
        for (var s = m_sequence; s is not null; s = s.m_sequence)
            if (s == t) return true;
        return false;
    }

    bool Editable()
    {
        if (!m_started && !m_killed) return true;
        Log.Error("A sequence cannot change once it has started or been killed; the change was ignored.");
        return false;
    }

    void AddEntry(Entry e)
    {
        // keep time order; equal times keep the order they were added in
        int i = m_entries.Count;
        while (i > 0 && m_entries[i - 1].time > e.time) i--;
        m_entries.Insert(i, e);
    }

    internal override bool TargetsAlive()
    {
        if (!base.TargetsAlive()) return false;
        for (int i = 0; i < m_entries.Count; i++)
        {
            var t = m_entries[i].tween;
            if (t is not null && !t.TargetsAlive()) return false;
        }
        return true;
    }

    internal override void ApplyTime(float t)
    {
        float d = m_duration;
        if (m_ease != Ease.Linear && d > 0f) t = d * EaseAt(t);
        Goto(t);
    }

    void Goto(float t)
    {
        bool killedBefore = m_killed;
        if (t >= m_lastT)
        {
            for (int i = 0; i < m_entries.Count; i++)
            {
                var e = m_entries[i];
                if (e.callback is not null)
                {
                    if (m_lastT < e.time && e.time <= t)
                    {
                        // a callback that kills or completes this sequence must not see itself again
                        m_lastT = e.time;
                        e.callback();
                        if (m_killed && !killedBefore) return;
                    }
                }
                else if (t >= e.time && m_lastT < e.time + e.tween!.FullDuration)
                {
                    e.tween.DriveAt(t - e.time);
                }
            }
        }
        else
        {
            for (int i = m_entries.Count - 1; i >= 0; i--)
            {
                var e = m_entries[i];
                if (e.callback is not null)
                {
                    if (t <= e.time && e.time < m_lastT)
                    {
                        m_lastT = e.time;
                        e.callback();
                        if (m_killed && !killedBefore) return;
                    }
                }
                else if (m_lastT > e.time && t <= e.time + e.tween!.FullDuration)
                {
                    e.tween.DriveAt(t - e.time);
                }
            }
        }
        m_lastT = t;
    }

    internal override void OnCycleEnd(int cycle)
    {
        // finish the cycle's remaining children and callbacks before the next one begins
        bool backward = m_loopType == LoopType.Yoyo && (cycle & 1) == 1;
        ApplyTime(backward ? 0f : m_duration);
    }

    internal override void OnCycleStart(int cycle)
    {
        if (m_loopType == LoopType.Restart) RewindChildren();
    }

    internal override void Rewind()
    {
        ResetPosition();
        RewindChildren();
    }

    void RewindChildren()
    {
        // last to first, so the earliest child's start value is the one left standing
        for (int i = m_entries.Count - 1; i >= 0; i--)
            m_entries[i].tween?.Rewind();
        m_lastT = -1f;
    }
}
