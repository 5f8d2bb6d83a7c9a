using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Presentation;

/// <summary>
/// On an animation's event, creates a copy of a configured particle effect at a configured point,
/// without a parent. A copy that has finished is kept (switched off) and played again by the next
/// event of its entry instead of making another.
/// </summary>
public sealed class SpawnParticlesAnimationTrigger : Behaviour
{
    /// <summary>A particle effect to copy and where to put the copy.</summary>
    public sealed class ParticleSystemInfo
    {
        public Template? particlesTemplate;
        public Transform? positionTransform;
    }

    internal ParticleSystemInfo[] m_particles = System.Array.Empty<ParticleSystemInfo>();
    GameObject?[] m_parked = System.Array.Empty<GameObject?>();

    /// <summary>Off: every event makes a new copy, which removes itself when done (for comparing the two).</summary>
    public bool reuse { get; set; } = true;

    /// <summary>The copy playing, or null when the index or its entry is not configured. A copy that cannot be kept removes itself.</summary>
    public GameObject? PlayParticles(int index)
    {
        if ((uint)index >= (uint)m_particles.Length || m_particles[index] is not { particlesTemplate: { } template, positionTransform: { } at })
        {
            Log.Warning($"{gameObject.name}: no particles configured at {index}.");
            return null;
        }
        var parked = index < m_parked.Length ? m_parked[index] : null;
        if (parked is not null && parked.IsAlive)
        {
            m_parked[index] = null;
            // a root again at the end, where a new copy would be; renewed when parked, it steps
            // where a new one would and plays from its first-frame step
            parked.transform.SetParent(null, false);
            parked.transform.SetPositionAndRotation(at.position, at.rotation);
            World.Current.ActivateAsBuilt(parked);
            return parked;
        }
        var copy = GameObject.Instantiate(template, at.position, at.rotation, null);
        var watch = copy.GetComponent<ParticleAutoDestroy>();
        if (watch is not null && reuse)
        {
            // the copy finishes in a frame that creates nothing: its place is made now
            if (m_parked.Length < m_particles.Length) System.Array.Resize(ref m_parked, m_particles.Length);
            watch.onFinished = go => Park(index, go);
        }
        return copy;
    }

    void Park(int index, GameObject copy)
    {
        // a second copy still playing when the first finished is not kept
        if (!IsAlive || index >= m_parked.Length || m_parked[index] is { IsAlive: true }) { GameObject.Destroy(copy); return; }
        copy.GetComponent<ParticleEffect>()?.Stop(clear: true);
        copy.SetActive(false);
        // kept under the trigger, so it goes with it
        copy.transform.SetParent(transform, false);
        World.Current.Renew(copy);
        m_parked[index] = copy;
    }
}
