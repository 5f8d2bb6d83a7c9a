using System.Diagnostics;
using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;

namespace CubeTug.Engine.Platform;

/// <summary>
/// Runs frames on a platform: input pump → input sources → focus changes → world step → render.
/// Quitting (by request, by the window or by a frame limit) goes through the world's quit path.
/// </summary>
public sealed class GameHost
{
    readonly IPlatform m_platform;
    readonly List<IInputSource> m_sources = new();
    readonly Stopwatch m_watch = new();
    long[] m_frameTicks = new long[16384];
    long m_allocatedAtMeasureStart = -1;
    bool m_shutDown;

    public GameHost(IPlatform platform)
    {
        m_platform = platform;
        Application.s_platform = platform;
        Application.ResetState();
        Input.Input.Reset();
        AudioSource.Device = platform.Audio;
        Screen.width = platform.ScreenWidth;
        Screen.height = platform.ScreenHeight;
    }

    public IPlatform Platform => m_platform;
    public World World => World.Current;
    public int Frames { get; private set; }
    public float SimulatedSeconds { get; private set; }

    /// <summary>Quit after this many frames (0: no limit).</summary>
    public int MaxFrames
    {
        get => m_maxFrames;
        set
        {
            m_maxFrames = value;
            // size the timing buffer up front so that measuring never allocates inside the run
            if (value > m_frameTicks.Length) Array.Resize(ref m_frameTicks, value);
        }
    }
    int m_maxFrames;

    /// <summary>Frames at the start left out of the timing figures.</summary>
    public int WarmupFrames { get; set; } = 60;

    public bool IsRunning => !m_shutDown;

    /// <summary>Called after each frame's step, before drawing.</summary>
    public event Action<int>? FrameStepped;

    public void AddInputSource(IInputSource s) => m_sources.Add(s);
    public void RemoveInputSource(IInputSource s) => m_sources.Remove(s);

    /// <summary>Runs one frame; false once the host has shut down.</summary>
    public bool RunFrame()
    {
        if (m_shutDown) return false;
        var input = Input.Input.state;
        float dt = m_platform.BeginFrame(input);
        for (int i = 0; i < m_sources.Count; i++) m_sources[i].Drive(input);
        Screen.width = m_platform.ScreenWidth;
        Screen.height = m_platform.ScreenHeight;
        var focus = m_platform.TakeFocusChange();
        if (focus is bool focused) World.Current.SendApplicationPause(!focused);

        bool measure = Frames >= WarmupFrames;
        if (measure && m_allocatedAtMeasureStart < 0) m_allocatedAtMeasureStart = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        World.Current.Step(dt);
        long t1 = Stopwatch.GetTimestamp();
        if (measure) RecordFrame(t1 - t0);

        Frames++;
        SimulatedSeconds += dt;
        try { FrameStepped?.Invoke(Frames); }
        catch (Exception e) { Log.Exception(e); }
        m_platform.Render(World.Current);

        bool limit = MaxFrames > 0 && Frames >= MaxFrames;
        if (Application.quitRequested || m_platform.CloseRequested || limit) Shutdown();
        return !m_shutDown;
    }

    /// <summary>Runs frames until something asks to quit.</summary>
    public void Run()
    {
        while (RunFrame()) { }
    }

    /// <summary>The quit path: quit steps, destruction of every object, platform shutdown. Runs once.</summary>
    public void Shutdown()
    {
        if (m_shutDown) return;
        m_shutDown = true;
        Application.isQuitting = true;
        World.Current.Shutdown();
        m_platform.Shutdown();
    }

    int m_measured;

    void RecordFrame(long ticks)
    {
        if (m_measured == m_frameTicks.Length) Array.Resize(ref m_frameTicks, m_frameTicks.Length * 2);
        m_frameTicks[m_measured++] = ticks;
    }

    /// <summary>Median and 99th percentile of the measured frames' step time, in microseconds.</summary>
    public (double median, double p99) FrameMicros()
    {
        if (m_measured == 0) return (0, 0);
        var copy = new long[m_measured];
        Array.Copy(m_frameTicks, copy, m_measured);
        Array.Sort(copy);
        double toMicros = 1_000_000.0 / Stopwatch.Frequency;
        return (copy[m_measured / 2] * toMicros, copy[System.Math.Min(m_measured - 1, (int)(m_measured * 0.99))] * toMicros);
    }

    /// <summary>Managed bytes allocated per measured frame on the main thread.</summary>
    public double AllocatedBytesPerFrame()
    {
        if (m_measured == 0 || m_allocatedAtMeasureStart < 0) return 0;
        return (GC.GetAllocatedBytesForCurrentThread() - m_allocatedAtMeasureStart) / (double)m_measured;
    }
}
