using BenchmarkDotNet.Attributes;
using CubeTug.Game.Tests.Soak;

namespace CubeTug.Bench;

/// <summary>One headless frame of the whole game under both bots (simulation, AI, tweens, routines, UI layout and hit tests; no drawing).</summary>
[MemoryDiagnoser]
public class MatchFrameBenchmarks
{
    SoakSession? m_game;
    string m_data = "";

    [GlobalSetup]
    public void Setup()
    {
        m_data = Program.ScratchFolder("bdn-frames");
        m_game = new SoakSession(Program.ContentDirectory, m_data, 1, checkEveryFrame: false);
        // past start-up and the menu, into play
        for (int i = 0; i < 900; i++) m_game.host.RunFrame();
    }

    [Benchmark]
    public bool Frame() => m_game!.host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_game?.Dispose();
        try { Directory.Delete(m_data, recursive: true); } catch (IOException) { }
    }
}
