using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Presentation;

/// <summary>
/// On an animation's event, creates a copy of a configured particle effect at a configured point,
/// without a parent. A copy that has finished goes back to the world's pool, for the next event.
/// </summary>
public sealed class SpawnParticlesAnimationTrigger : Behaviour
{
    /// <summary>A particle effect to copy and where to put the copy.</summary>
    public sealed class ParticleSystemInfo
    {
        public Template? particlesTemplate;
        public Transform? positionTransform;
    }

    [KeptOnReuse] internal ParticleSystemInfo[] m_particles = System.Array.Empty<ParticleSystemInfo>();
    readonly Action<GameObject> m_finished;

    public SpawnParticlesAnimationTrigger() { m_finished = Finished; }

    /// <summary>Off: every event makes a new copy, destroyed when done (for comparing the two).</summary>
    public bool reuse { get; set; } = true;

    /// <summary>The copy playing, or null when the index or its entry is not configured. A copy that cannot be kept removes itself.</summary>
    public GameObject? PlayParticles(int index)
    {
        if ((uint)index >= (uint)m_particles.Length || m_particles[index] is not { particlesTemplate: { } template, positionTransform: { } at })
        {
            Log.Warning($"{gameObject.name}: no particles configured at {index}.");
            return null;
        }
        // a second copy still playing when the first finished is not kept
        World.Current.Pool.Keep(template, reuse ? 1 : 0);
        var copy = World.Current.Pool.Take(template, at.position, at.rotation, null);
        var watch = copy.GetComponent<ParticleAutoDestroy>();
        if (watch is not null) watch.onFinished = m_finished;
        return copy;
    }

    // the copies of a trigger that is gone are not kept
    void Finished(GameObject copy)
    {
        if (IsAlive) World.Current.Pool.Return(copy);
        else GameObject.Destroy(copy);
    }
}
