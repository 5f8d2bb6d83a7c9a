namespace CubeTug.Engine.Tweens;

/// <summary>Fluent settings for any tween; each returns the tween itself, keeping its type.</summary>
public static class TweenExtensions
{
    /// <summary>Sets the ease, with the default overshoot (1.70158) and automatic elastic period.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
        => tween.SetEase(ease, EaseFunctions.DefaultOvershoot, 0f);

    /// <summary>Sets the ease with an overshoot (back eases) or amplitude (elastic eases).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
        => tween.SetEase(ease, overshoot, 0f);

    /// <summary>Sets the ease with an overshoot/amplitude and an elastic period (0 = automatic).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot, float period) where T : Tween
    {
        tween.m_ease = ease;
        tween.m_overshoot = overshoot;
        tween.m_period = period > 0f ? period : 0f;
        return tween;
    }

    /// <summary>Waits this many seconds before the first cycle. Ignored once the tween has started.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.m_started) return tween;
        tween.m_delay = seconds > 0f ? seconds : 0f;
        tween.m_delayLeft = tween.m_delay;
        return tween;
    }

    /// <summary>Number of cycles; −1 (or below) loops endlessly, 0 counts as 1.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.m_loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        tween.m_loopType = type;
        return tween;
    }

    /// <summary>Advance by unscaled time (keeps running while the game's time scale is 0).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.m_unscaled = unscaled;
        return tween;
    }

    /// <summary>The object the tween belongs to: found by KillTweensOf, and a dead <see cref="ITweenLifetime"/> stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.m_target = target;
        return tween;
    }

    /// <summary>False keeps the tween alive when it completes, so the handle can be restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.m_autoKill = autoKill;
        return tween;
    }

    /// <summary>Called after every step that changed the value. Replaces any earlier one.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.m_onUpdate = callback;
        return tween;
    }

    /// <summary>Called once, when the tween reaches its end. Replaces any earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.m_onComplete = callback;
        return tween;
    }
}
