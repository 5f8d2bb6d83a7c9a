using System.Diagnostics;
using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Math;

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
    readonly FrameTimeHistogram m_frameTimes = new();
    long m_allocatedAtMeasureStart = -1;
    // collections from the end of the warm-up on; pauses read from the process total, which allocates nothing
    int m_gen0Seen, m_gen1Seen, m_gen1AtStart, m_gen2AtStart;
    TimeSpan m_pauseSeen;
    double m_largestGen0Pause;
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
    public int MaxFrames { get; set; }

    /// <summary>Frames at the start left out of the timing figures.</summary>
    public int WarmupFrames { get; set; } = 60;

    public bool IsRunning => !m_shutDown;

    /// <summary>Called after each frame's step, before drawing.</summary>
    public event Action<int>? FrameStepped;

    /// <summary>Called once a frame has been drawn (and shown, in a window).</summary>
    public event Action<int>? FrameRendered;

    public void AddInputSource(IInputSource s) => m_sources.Add(s);
    public void RemoveInputSource(IInputSource s) => m_sources.Remove(s);

    /// <summary>A recording or a replay of the frames' input, time step and window state; none by default.</summary>
    public IFrameTap? Tap { get; set; }

    /// <summary>Runs one frame; false once the host has shut down.</summary>
    public bool RunFrame() => StepFrame() ? FinishFrame() : !m_shutDown;

    /// <summary>
    /// The first half of <see cref="RunFrame"/>: input, the world's step and <see cref="FrameStepped"/>. True when
    /// the frame stepped, and <see cref="FinishFrame"/> is then due; false when the host has shut down or the
    /// frame was skipped whole (minimised).
    /// </summary>
    public bool StepFrame()
    {
        if (m_shutDown) return false;
        var input = Input.Input.state;
        var signals = new FrameSignals { delta = m_platform.BeginFrame(input) };
        // a window's real frame time is kept to a tenth of a millisecond: a recording stores it in a byte or two
        if (!m_platform.IsHeadless) signals.delta = FrameDelta.Round(signals.delta);
        long draws = GameRandom.Draws;
        for (int i = 0; i < m_sources.Count; i++) m_sources[i].Drive(input);
        signals.sourceDraws = GameRandom.Draws - draws;
        signals.width = m_platform.ScreenWidth;
        signals.height = m_platform.ScreenHeight;
        signals.focusChange = m_platform.TakeFocusChange();
        signals.minimised = m_platform.IsMinimised;
        Tap?.BeforeStep(input, ref signals);
        m_sizeFromTap = signals.width != m_platform.ScreenWidth || signals.height != m_platform.ScreenHeight;
        float dt = signals.delta;
        Screen.width = signals.width;
        Screen.height = signals.height;
        if (UpdatePause(signals.focusChange, signals.minimised)) { Tap?.AfterStep(); Idle(); return false; }

        bool measure = Frames >= WarmupFrames;
        if (measure && m_allocatedAtMeasureStart < 0) StartMeasuring();
        long t0 = Stopwatch.GetTimestamp();
        World.Current.Step(dt);
        long t1 = Stopwatch.GetTimestamp();
        if (measure) { RecordFrame(t1 - t0); RecordCollections(); }

        Frames++;
        SimulatedSeconds += dt;
        Tap?.AfterStep();
        try { FrameStepped?.Invoke(Frames); }
        catch (Exception e) { Log.Exception(e); }
        return true;
    }

    bool m_sizeFromTap;

    /// <summary>The second half of <see cref="RunFrame"/>: drawing, <see cref="FrameRendered"/> and the quit checks; false once shut down.</summary>
    public bool FinishFrame()
    {
        // drawn at the size the window has now: a frame stepped before the window opened (fitted to a smaller
        // screen) or resized since its step would otherwise be laid out for a size that is not there. A size a
        // tap put in (a replay's) stands: the frame is the recorded one.
        if (!m_sizeFromTap)
        {
            Screen.width = m_platform.ScreenWidth;
            Screen.height = m_platform.ScreenHeight;
        }
        m_platform.Render(World.Current);
        if (FrameRendered is not null)
        {
            try { FrameRendered(Frames); }
            catch (Exception e) { Log.Exception(e); }
        }

        bool limit = MaxFrames > 0 && Frames >= MaxFrames;
        if (Application.quitRequested || m_platform.CloseRequested || limit) Shutdown();
        return !m_shutDown;
    }

    // The game is paused while the window has no focus or is minimised, and hears of it once per change.
    // A minimised window's frames are skipped whole: the world does not step, nothing is drawn, the
    // clocks stand still, so that restoring it resumes exactly where it was.
    bool m_focused = true, m_paused, m_minimised;

    bool UpdatePause(bool? focus, bool minimised)
    {
        if (focus is bool focused)
        {
            m_focused = focused;
            // each focus change is heard, as it always was, except while minimised: the game is paused already
            if (!m_minimised) { m_paused = !focused; World.Current.SendApplicationPause(!focused); }
        }
        m_minimised = minimised;
        bool paused = !m_focused || m_minimised;
        if (paused != m_paused)
        {
            m_paused = paused;
            World.Current.SendApplicationPause(paused);
        }
        return m_minimised;
    }

    void Idle()
    {
        if (Application.quitRequested || m_platform.CloseRequested) Shutdown();
        else m_platform.Idle();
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

    // a histogram rather than every frame: memory stays flat however long the game runs
    long m_measured;
    static readonly double s_ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;

    void RecordFrame(long ticks)
    {
        m_frameTimes.Add(ticks * s_ticksToMicros);
        m_measured++;
    }

    /// <summary>Median and 99th percentile of the measured frames' step time, in microseconds (to within half a percent).</summary>
    public (double median, double p99) FrameMicros() => (m_frameTimes.Quantile(0.5), m_frameTimes.Quantile(0.99));

    void StartMeasuring()
    {
        m_allocatedAtMeasureStart = GC.GetAllocatedBytesForCurrentThread();
        m_gen0Seen = GC.CollectionCount(0);
        m_gen1AtStart = m_gen1Seen = GC.CollectionCount(1);
        m_gen2AtStart = GC.CollectionCount(2);
        m_pauseSeen = GC.GetTotalPauseDuration();
    }

    void RecordCollections()
    {
        int gen0 = GC.CollectionCount(0);
        if (gen0 == m_gen0Seen) return;
        var pause = GC.GetTotalPauseDuration();
        int gen1 = GC.CollectionCount(1);
        // a frame whose only collections were gen-0 ones; two in one frame count as one pause (an upper bound)
        if (gen1 == m_gen1Seen) m_largestGen0Pause = System.Math.Max(m_largestGen0Pause, (pause - m_pauseSeen).TotalMilliseconds);
        m_gen0Seen = gen0;
        m_gen1Seen = gen1;
        m_pauseSeen = pause;
    }

    /// <summary>Gen-1 and gen-2 collections since the warm-up frames ended (a gen-2 collection counts as gen-1 too).</summary>
    public (int gen1, int gen2) OlderCollectionsAfterStartup() => m_allocatedAtMeasureStart < 0 ? (0, 0)
        : (GC.CollectionCount(1) - m_gen1AtStart, GC.CollectionCount(2) - m_gen2AtStart);

    /// <summary>The longest pause of a measured frame whose collections were all gen-0, in milliseconds (0 when none).</summary>
    public double LargestGen0PauseMilliseconds() => m_largestGen0Pause;

    /// <summary>Managed bytes allocated per measured frame on the main thread.</summary>
    /// <summary>
    /// Bytes allocated by every thread of the process from its start (workers, start-up, loading included), over
    /// every frame run; <see cref="AllocatedBytesPerFrame"/> counts only this thread after the warm-up frames.
    /// </summary>
    public double ProcessAllocatedBytesPerFrame() => Frames == 0 ? 0 : GC.GetTotalAllocatedBytes(precise: true) / (double)Frames;

    public double AllocatedBytesPerFrame()
    {
        if (m_measured == 0 || m_allocatedAtMeasureStart < 0) return 0;
        return (GC.GetAllocatedBytesForCurrentThread() - m_allocatedAtMeasureStart) / (double)m_measured;
    }
}
