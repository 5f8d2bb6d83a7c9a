using CubeTug.Engine.Core;

namespace CubeTug.Engine.Tweens;

/// <summary>
/// A tween that reads and writes its value through a getter and a setter, or (both null) through a
/// transform whose channel the subclass picks. What it holds of its caller is dropped as it is pooled.
/// </summary>
public abstract class AccessorTween<TValue> : Tween
{
    private protected Func<TValue>? m_getter;
    private protected Action<TValue>? m_setter;
    private protected Transform? m_transform;

    private protected AccessorTween() { }

    /// <summary>Settings back to a new tween's (<paramref name="defaultEase"/> its ease), then the accessors.</summary>
    private protected void Renew(Ease defaultEase, Func<TValue>? getter, Action<TValue>? setter, Transform? transform)
    {
        Renew(defaultEase);
        m_getter = getter;
        m_setter = setter;
        m_transform = transform;
    }

    private protected sealed override void ReturnToPool()
    {
        m_getter = null;
        m_setter = null;
        m_transform = null;
        Park();
    }

    /// <summary>Gives this tween to its type's <see cref="TweenPool{T}"/>.</summary>
    private protected abstract void Park();
}
