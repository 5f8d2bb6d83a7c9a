using BenchmarkDotNet.Attributes;
using CubeTug.Engine.Core;

namespace CubeTug.Bench;

/// <summary>
/// One headless world frame (one fixed step at 60 Hz) with N swaying figures, with and without a
/// trigger box each: the difference is what contact detection costs in a frame.
/// </summary>
[MemoryDiagnoser]
public class FigureFrameBenchmarks
{
    [Params(20, 200, 2_000, 20_000)]
    public int Figures;

    [Params(false, true)]
    public bool Colliders;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        BenchFigures.Place(Figures, Colliders);
        // past the first frame's starts and the first contacts
        for (int i = 0; i < 10; i++) World.Current.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => World.Current.Step(1f / 60f);
}
