using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Presentation;

/// <summary>Removes a one-shot effect's object once its particles are all gone, or hands it back to its owner for reuse.</summary>
public sealed class ParticleAutoDestroy : Behaviour, IReusable
{
    ParticleEffect? m_effect;
    bool m_seenAlive;

    /// <summary>Set: called instead of destroying the object, which the owner then parks for its next play.</summary>
    internal Action<GameObject>? onFinished;

    protected override void Start() => m_effect = GetComponent<ParticleEffect>();

    void IReusable.FreeAfterUse() { }

    // the owner that takes it says again what to do when it is done
    void IReusable.PrepareForUse()
    {
        m_effect = null;
        m_seenAlive = false;
        onFinished = null;
    }

    protected override void LateUpdate()
    {
        if (m_effect is null) return;
        if (m_effect.isAlive) { m_seenAlive = true; return; }
        if (!m_seenAlive) return;
        if (onFinished is not null) onFinished(gameObject);
        else GameObject.Destroy(gameObject);
    }
}
