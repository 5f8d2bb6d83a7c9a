using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Physics;
using CubeTug.Engine.Timing;

namespace CubeTug.Bench;

/// <summary>
/// Stand-ins for figures on an arena: each sways on its fixed step around a random home, at one
/// density whatever their number (about one figure per 4 m²), so contacts begin and end all the time.
/// </summary>
public static class BenchFigures
{
    public sealed class Sway : Behaviour
    {
        public Vector3 home;
        public float phase;

        protected internal override void FixedUpdate()
        {
            float t = Time.time + phase;
            transform.localPosition = home + new Vector3(MathF.Sin(t * 1.3f), 0f, MathF.Cos(t * 0.7f)) * 0.6f;
        }
    }

    /// <summary>Places <paramref name="count"/> swaying figures, with a trigger box each when asked.</summary>
    public static List<GameObject> Place(int count, bool colliders, int seed = 1)
    {
        var random = new Random(seed);
        float side = MathF.Sqrt(count) * 2f;
        var figures = new List<GameObject>(count);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("figure");
            var sway = go.AddComponent<Sway>();
            sway.home = new Vector3((float)random.NextDouble() * side, 0.8f, (float)random.NextDouble() * side);
            sway.phase = (float)random.NextDouble() * 10f;
            go.transform.localPosition = sway.home;
            if (colliders) go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.6f, 0.8f);
            figures.Add(go);
        }
        return figures;
    }
}
