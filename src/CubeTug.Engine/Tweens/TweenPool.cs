namespace CubeTug.Engine.Tweens;

/// <summary>Ended tweens of one type, kept for the next tween of that type; past <see cref="Tween.PoolLimit"/> they are left to the collector.</summary>
internal static class TweenPool<T> where T : Tween
{
    static readonly Stack<T> s_free = new();

    /// <summary>A pooled tween of this type, or null when there is none.</summary>
    internal static T? Take() => s_free.Count > 0 ? s_free.Pop() : null;

    internal static void Give(T tween)
    {
        if (s_free.Count < Tween.PoolLimit) s_free.Push(tween);
    }
}
