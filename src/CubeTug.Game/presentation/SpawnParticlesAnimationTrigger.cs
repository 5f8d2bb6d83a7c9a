using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Game.Presentation;

/// <summary>On an animation's event, creates a copy of a configured particle effect at a configured point, without a parent.</summary>
public sealed class SpawnParticlesAnimationTrigger : Behaviour
{
    /// <summary>A particle effect to copy and where to put the copy.</summary>
    public sealed class ParticleSystemInfo
    {
        public Template? particlesTemplate;
        public Transform? positionTransform;
    }

    internal ParticleSystemInfo[] m_particles = System.Array.Empty<ParticleSystemInfo>();

    /// <summary>The copy made, or null when the index or its entry is not configured. The copy is left to remove itself.</summary>
    public GameObject? PlayParticles(int index)
    {
        if ((uint)index >= (uint)m_particles.Length || m_particles[index] is not { particlesTemplate: { } template, positionTransform: { } at })
        {
            Log.Warning($"{gameObject.name}: no particles configured at {index}.");
            return null;
        }
        return GameObject.Instantiate(template, at.position, at.rotation, null);
    }
}
