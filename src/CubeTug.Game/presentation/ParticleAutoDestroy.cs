using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Presentation;

/// <summary>Removes a one-shot effect's object once its particles are all gone.</summary>
public sealed class ParticleAutoDestroy : Behaviour
{
    ParticleEffect? m_effect;
    bool m_seenAlive;

    protected override void Start() => m_effect = GetComponent<ParticleEffect>();

    protected override void LateUpdate()
    {
        if (m_effect is null) return;
        if (m_effect.isAlive) { m_seenAlive = true; return; }
        if (m_seenAlive) GameObject.Destroy(gameObject);
    }
}
