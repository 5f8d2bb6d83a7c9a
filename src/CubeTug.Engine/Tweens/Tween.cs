using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// A value driven over time. A new tween registers with <see cref="TweenRunner"/> and starts on
/// the runner's next pass: it uses up its delay (the rest of that frame carries over), reads its
/// start value, then each pass applies the eased value, raises its update callback and, at the
/// end, its completion callback, and is killed (unless auto-kill is off). Configure it with the
/// fluent setters of <see cref="TweenExtensions"/>; create one with the static factories here.
/// </summary>
public abstract class Tween
{
    internal Ease m_ease;
    internal float m_overshoot = EaseFunctions.DefaultOvershoot;
    internal float m_period;
    internal float m_delay;
    internal float m_delayLeft;
    internal int m_loops = 1;
    internal LoopType m_loopType = LoopType.Restart;
    internal bool m_unscaled;
    internal object? m_target;
    internal bool m_autoKill = true;
    internal Action? m_onUpdate;
    internal Action? m_onComplete;

    internal bool m_started;
    internal bool m_complete;
    internal bool m_killed;
    internal bool m_paused;
    internal Sequence? m_sequence;
    int m_cycle;
    float m_pos;

    // pooling: a tween handed out as a handle goes back to its type's pool once the runner lets go
    // of it; the generation tells a handle of an earlier life from the current one
    internal int m_generation;
    internal bool m_recycle;
    // in the runner's active or pending list
    internal bool m_listed;

    /// <summary>Ended tweens kept per type for reuse; more than this are left to the collector.</summary>
    internal const int PoolLimit = 256;

    private protected Tween() { }

    /// <summary>Every setting back to its default, as a new tween of this type starts.</summary>
    private protected void Renew(Ease defaultEase)
    {
        m_ease = defaultEase;
        m_overshoot = EaseFunctions.DefaultOvershoot;
        m_period = 0f;
        m_delay = 0f;
        m_delayLeft = 0f;
        m_loops = 1;
        m_loopType = LoopType.Restart;
        m_unscaled = false;
        m_target = null;
        m_autoKill = true;
        m_onUpdate = null;
        m_onComplete = null;
        m_started = false;
        m_complete = false;
        m_killed = false;
        m_paused = false;
        m_sequence = null;
        m_cycle = 0;
        m_pos = 0f;
        m_recycle = false;
    }

    /// <summary>
    /// Lets the tween go back to its pool once it is killed (or completes), and returns a handle on
    /// it. Keep the handle, not the tween: after that the object serves later tweens, and the handle
    /// then reads as inactive and does nothing. Configure the tween before this call.
    /// </summary>
    public TweenHandle ToHandle()
    {
        m_recycle = true;
        return new TweenHandle(this);
    }

    /// <summary>Ends this life: handles of it go stale, references it holds are dropped, the object is pooled.</summary>
    internal void Recycle()
    {
        m_generation++;
        m_killed = true;
        m_recycle = false;
        m_target = null;
        m_onUpdate = null;
        m_onComplete = null;
        m_sequence = null;
        ReturnToPool();
    }

    /// <summary>Drops what this type holds of its callers (getters, setters, targets) and parks it in its pool.</summary>
    private protected abstract void ReturnToPool();

    /// <summary>Length of one cycle in seconds, without delay and loops.</summary>
    public abstract float Duration { get; }

    /// <summary>False once killed (or, with auto-kill, once complete).</summary>
    public bool IsActive => !m_killed;
    /// <summary>Active, not paused and not yet complete (a delay still counts as playing).</summary>
    public bool IsPlaying => !m_killed && !m_paused && !m_complete;
    public bool IsComplete => m_complete;
    /// <summary>Seconds played after the delay, over all cycles so far.</summary>
    public float Elapsed => m_cycle * Duration + m_pos;
    public int CompletedLoops => m_complete ? m_cycle + 1 : m_cycle;
    public int Loops => m_loops;
    public LoopType LoopType => m_loopType;
    public float Delay => m_delay;
    public Ease Ease => m_ease;
    public bool IsUnscaled => m_unscaled;
    public object? Target => m_target;
    /// <summary>The sequence that drives this tween, if it was added to one.</summary>
    public Sequence? Parent => m_sequence;

    /// <summary>Freezes the tween where it is. Tweens inside a sequence follow the sequence instead.</summary>
    public Tween Pause()
    {
        if (m_sequence is null) m_paused = true;
        return this;
    }

    public Tween Play()
    {
        if (m_sequence is null) m_paused = false;
        return this;
    }

    /// <summary>Plays again from the start, delay included (useful with auto-kill off).</summary>
    public void Restart()
    {
        if (m_killed || m_sequence is not null) return;
        Rewind();
        m_delayLeft = m_delay;
        m_paused = false;
    }

    /// <summary>
    /// Jumps to the end value and raises completion; then kills the tween unless auto-kill is off.
    /// Endless loops have no end, so nothing happens for them.
    /// </summary>
    public void Complete()
    {
        if (m_killed || m_sequence is not null || m_complete || m_loops < 0) return;
        GoToEnd();
        if (m_autoKill) m_killed = true;
        m_onComplete?.Invoke();
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to the end value
    /// and raises completion, except for endless loops, which are just removed. A tween inside a
    /// sequence belongs to the sequence: kill the sequence instead.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (m_killed || m_sequence is not null) return;
        m_killed = true;
        if (complete && m_loops >= 0 && !m_complete)
        {
            GoToEnd();
            m_onComplete?.Invoke();
        }
    }

    // ---- factories ----

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => ValueTween<float>.Create(getter, setter, end, duration, s_lerpFloat);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => ValueTween<Vector2>.Create(getter, setter, end, duration, s_lerpVector2);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => ValueTween<Vector3>.Create(getter, setter, end, duration, s_lerpVector3);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => ValueTween<Color>.Create(getter, setter, end, duration, s_lerpColor);

    /// <summary>Tweens only the alpha of a colour; red, green and blue are read live on every step.</summary>
    public static ValueTween<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().a, a => { var c = getter(); c.a = a; setter(c); }, endAlpha, duration);
    }

    /// <summary>Rotates to Euler angles (degrees), each axis the short way round.</summary>
    public static RotationTween ToEuler(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration)
        => RotationTween.Create(getter, setter, null, endEuler, duration, additive: false);

    /// <summary>Adds Euler angles (degrees) about the rotation's own axes: rotation = start · Euler(change · ease).</summary>
    public static RotationTween AddEuler(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 change, float duration)
        => RotationTween.Create(getter, setter, null, change, duration, additive: true);

    /// <summary>Swings a value toward start + <paramref name="punch"/> and back around the start, ending at the start.</summary>
    public static PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => PunchTween.Create(getter, setter, null, punch, duration, vibrato, elasticity);

    /// <summary>An empty timeline to fill with Append, Insert, intervals and callbacks.</summary>
    public static Sequence Sequence() => Tweens.Sequence.Create();

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var s = Tweens.Sequence.Create();
        s.AppendInterval(delay).AppendCallback(callback);
        s.m_unscaled = unscaled;
        return s;
    }

    /// <summary>Kills the running tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => TweenRunner.KillTweensOf(target, complete);

    public static bool IsTweening(object target) => TweenRunner.IsTweening(target);

    internal static ValueTween<float> ToChannel(Transform t, TransformChannel channel, float end, float duration)
        => ValueTween<float>.Create(t, channel, end, duration, s_lerpFloat);

    internal static ValueTween<Vector3> ToChannel(Transform t, TransformChannel channel, Vector3 end, float duration)
        => ValueTween<Vector3>.Create(t, channel, end, duration, s_lerpVector3);

    static readonly Func<float, float, float, float> s_lerpFloat = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector2, Vector2, float, Vector2> s_lerpVector2 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector3, Vector3, float, Vector3> s_lerpVector3 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Color, Color, float, Color> s_lerpColor = static (a, b, t) => Color.LerpUnclamped(a, b, t);

    // ---- driving ----

    /// <summary>Reads the start value; called once, on the first step after the delay.</summary>
    internal virtual void Startup() { }

    /// <summary>Applies the state at time <paramref name="t"/> (0..Duration) of a forward cycle.</summary>
    internal abstract void ApplyTime(float t);

    internal virtual void OnCycleEnd(int cycle) { }
    internal virtual void OnCycleStart(int cycle) { }

    internal virtual bool TargetsAlive() => m_target is not ITweenLifetime life || life.IsAlive;

    internal int EffectiveLoops => m_loops < 0 ? 1 : m_loops;

    /// <summary>Length on a parent timeline: delay plus all cycles (an endless child plays once).</summary>
    internal float FullDuration => m_delay + Duration * EffectiveLoops;

    internal float EaseAt(float t)
    {
        float d = Duration;
        return d > 0f ? EaseFunctions.Evaluate(m_ease, t / d, m_overshoot, m_period, d) : 1f;
    }

    bool IsBackward(int cycle) => m_loopType == LoopType.Yoyo && (cycle & 1) == 1;

    void EnsureStarted()
    {
        if (m_started) return;
        m_started = true;
        Startup();
    }

    void Reach(int cycle, float pos)
    {
        EnsureStarted();
        while (m_cycle < cycle)
        {
            OnCycleEnd(m_cycle);
            m_cycle++;
            OnCycleStart(m_cycle);
        }
        m_cycle = cycle;
        m_pos = pos;
        ApplyTime(IsBackward(cycle) ? Duration - pos : pos);
    }

    void GoToEnd()
    {
        m_delayLeft = 0f;
        m_complete = true;
        Reach(EffectiveLoops - 1, Duration);
    }

    /// <summary>One runner pass.</summary>
    internal void Step(float dt)
    {
        if (m_delayLeft > 0f)
        {
            m_delayLeft -= dt;
            if (m_delayLeft > 0f) return;
            dt = -m_delayLeft;
            m_delayLeft = 0f;
        }

        float d = Duration;
        int cycle = m_cycle;
        float pos = m_pos + dt;
        bool done = false;
        if (d <= 0f)
        {
            pos = 0f;
            if (m_loops >= 0) { cycle = m_loops - 1; done = true; }
        }
        else
        {
            while (pos >= d)
            {
                if (m_loops >= 0 && cycle >= m_loops - 1) { pos = d; done = true; break; }
                pos -= d;
                cycle++;
            }
        }

        m_complete = done;
        Reach(cycle, pos);
        if (m_killed) return;
        m_onUpdate?.Invoke();
        if (done && !m_killed)
        {
            m_onComplete?.Invoke();
            if (m_autoKill) m_killed = true;
        }
    }

    /// <summary>Puts a sequence's child at <paramref name="local"/> seconds from its place on the timeline.</summary>
    internal void DriveAt(float local)
    {
        float after = local - m_delay;
        if (after < 0f)
        {
            if (!m_started) return;
            after = 0f;
        }

        int loops = EffectiveLoops;
        float d = Duration;
        int cycle;
        float pos;
        bool done;
        if (d <= 0f) { cycle = loops - 1; pos = 0f; done = true; }
        else if (after >= d * loops) { cycle = loops - 1; pos = d; done = true; }
        else
        {
            cycle = System.Math.Min((int)(after / d), loops - 1);
            pos = System.Math.Min(after - cycle * d, d);
            done = false;
        }

        // a yoyo parent plays its children backwards
        if (cycle < m_cycle) m_cycle = cycle;
        Reach(cycle, pos);
        m_onUpdate?.Invoke();
        if (done && !m_complete)
        {
            m_complete = true;
            m_onComplete?.Invoke();
        }
        else if (!done) m_complete = false;
    }

    /// <summary>Back to the start of the first cycle; applies the start value if it was read.</summary>
    internal virtual void Rewind()
    {
        ResetPosition();
        if (m_started) ApplyTime(0f);
    }

    internal void ResetPosition()
    {
        m_complete = false;
        m_cycle = 0;
        m_pos = 0f;
    }
}
