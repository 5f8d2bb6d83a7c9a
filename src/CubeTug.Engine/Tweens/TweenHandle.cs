namespace CubeTug.Engine.Tweens;

/// <summary>
/// A handle on a pooled tween (see <see cref="Tween.ToHandle"/>): a value, checked by generation,
/// so once its tween has ended and the object serves another tween, the handle reads as inactive
/// and stopping it does nothing. The default handle is of no tween.
/// </summary>
public readonly struct TweenHandle
{
    internal readonly Tween? m_tween;
    readonly int m_generation;

    internal TweenHandle(Tween tween)
    {
        m_tween = tween;
        m_generation = tween.m_generation;
    }

    Tween? Current => m_tween is not null && m_tween.m_generation == m_generation ? m_tween : null;

    public bool IsActive => Current is { IsActive: true };
    public bool IsPlaying => Current is { IsPlaying: true };

    public void Pause() => Current?.Pause();
    public void Play() => Current?.Play();
    public void Complete() => Current?.Complete();
    public void Kill(bool complete = false) => Current?.Kill(complete);
}
