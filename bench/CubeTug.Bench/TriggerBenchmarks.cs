using BenchmarkDotNet.Attributes;
using CubeTug.Engine.Core;

namespace CubeTug.Bench;

/// <summary>
/// Contact detection alone, once per call, over N trigger boxes of which 8 (or, with <see cref="AllMoving"/>,
/// every one) have just moved: world bounds, the broad phase, the contact sets and the entry steps.
/// </summary>
[MemoryDiagnoser]
public class TriggerBenchmarks
{
    [Params(20, 200, 2_000, 20_000)]
    public int Colliders;

    /// <summary>Every box moves each call, as a crowd in play does, instead of 8.</summary>
    [Params(false, true)]
    public bool AllMoving;

    List<GameObject> m_figures = new();
    int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        m_figures = BenchFigures.Place(Colliders, colliders: true);
        for (int i = 0; i < 10; i++) World.Current.Step(1f / 60f);
    }

    [Benchmark]
    public void Detect()
    {
        // move a few figures so that the pass sees changes but the cost stays the detection's
        int n = m_figures.Count;
        int moving = AllMoving ? n : 8;
        for (int k = 0; k < moving; k++)
        {
            var t = m_figures[(m_frame * moving + k) % n].transform;
            t.localPosition += new System.Numerics.Vector3(((m_frame & 1) == 0) ? 0.3f : -0.3f, 0f, 0f);
        }
        m_frame++;
        World.Current.Physics.DetectTriggers();
    }
}
