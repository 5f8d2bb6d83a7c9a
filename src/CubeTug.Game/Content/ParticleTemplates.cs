using CubeTug.Engine.Core;
using CubeTug.Engine.Rendering;

namespace CubeTug.Game.Content;

/// <summary>The start values every particle effect built in code sets, in one call.</summary>
internal static class ParticleTemplates
{
    /// <summary>
    /// Adds an effect to <paramref name="go"/> that flies upward, fanned out by <paramref name="spread"/>,
    /// from up to <paramref name="radius"/> around its point; colour, shape, bursts and looping are the caller's.
    /// </summary>
    public static ParticleEffect Emitter(GameObject go, float size, float speed, float lifetime, float gravity,
        float radius, float spread, float duration = 1f, float jitter = 0.5f)
    {
        var ps = go.AddComponent<ParticleEffect>();
        ps.startSize = size;
        ps.startSpeed = speed;
        ps.speedJitter = jitter;
        ps.startLifetime = lifetime;
        ps.gravity = gravity;
        ps.shapeRadius = radius;
        ps.spread = spread;
        ps.duration = duration;
        return ps;
    }
}
