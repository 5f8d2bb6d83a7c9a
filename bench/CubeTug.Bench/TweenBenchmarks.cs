/*
 * Times one update of Count endless tweens, each moving its own slot of a shared array, so the
 * number alive stays the same from frame to frame.
 */
using BenchmarkDotNet.Attributes;
using CubeTug.Engine.Core;
using CubeTug.Engine.Tweens;

namespace CubeTug.Bench;

/// <summary>One frame of the tween engine with many tweens alive at once.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    float[] m_values = Array.Empty<float>();

    [Params(10_000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        m_values = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            // A copy for each tween: captured directly, i would be Count in every lambda by the
            // first update.
            int k = i;
            Tween.To(() => m_values[k], v => m_values[k] = v, 1f, 5f).SetLoops(-1, LoopType.Yoyo);
        }
        TweenRunner.Update(0f, 0f);
    }

    [Benchmark]
    public void Frame() => TweenRunner.Update(1f / 60f, 1f / 60f);
}
