using BenchmarkDotNet.Attributes;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Replay;
using CubeTug.Game.Flow;
using CubeTug.Game.Tests.Soak;

namespace CubeTug.Bench;

/// <summary>
/// What recording costs: a whole headless match frame with and without the recorder at the input seam, the
/// recorder's own work for one frame of a drag, and the state hash a frame takes once a second.
/// </summary>
[MemoryDiagnoser]
public class ReplayRecordingBenchmarks
{
    SoakSession? m_game;
    ReplayRecorder? m_recorder;
    string m_data = "";
    readonly InputState m_drag = new();
    ReplayRecorder m_alone = null!;

    [Params(false, true)]
    public bool Recording { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_data = Program.ScratchFolder("bdn-replay");
        m_game = new SoakSession(Program.ContentDirectory, m_data, 1, checkEveryFrame: false);
        if (Recording)
        {
            m_recorder = new ReplayRecorder(new ReplayHeader { gameVersion = "bench", contentHash = "bench", width = 540, height = 960 }, MatchStateHash.Compute);
            m_game.host.Tap = m_recorder;
        }
        for (int i = 0; i < 900; i++) m_game.host.RunFrame();
        m_drag.PointerDown(new(200, 700));
    }

    [Benchmark]
    public bool MatchFrame() => m_game!.host.RunFrame();

    [IterationSetup(Target = nameof(RecorderFrame))]
    public void NewRecorder()
    {
        m_alone?.Dispose();
        m_alone = new ReplayRecorder(new ReplayHeader(), static () => 0);
    }

    /// <summary>The recorder alone, for a frame of a drag: the pointer moves every frame.</summary>
    [Benchmark(OperationsPerInvoke = 3600)]
    public void RecorderFrame()
    {
        for (int i = 0; i < 3600; i++)
        {
            m_drag.BeginFrame();
            m_drag.pointerPosition = new(200 + (i & 63), 700 - (i & 31));
            var s = new FrameSignals { delta = 1f / 60f, width = 540, height = 960 };
            m_alone.BeforeStep(m_drag, ref s);
            m_alone.AfterStep();
        }
    }

    [Benchmark]
    public ulong StateHash() => MatchStateHash.Compute();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_recorder?.Dispose();
        m_alone?.Dispose();
        m_game?.Dispose();
        try { Directory.Delete(m_data, recursive: true); } catch (IOException) { }
    }
}
