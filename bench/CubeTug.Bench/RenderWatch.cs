using System.Diagnostics;
using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;

namespace CubeTug.Bench;

/// <summary>A platform that passes everything on to another and keeps the time and the bytes allocated while it draws.</summary>
public sealed class RenderWatch : IPlatform
{
    readonly IPlatform m_inner;

    public RenderWatch(IPlatform inner) => m_inner = inner;

    /// <summary>
    /// In Stopwatch ticks: divide by Stopwatch.Frequency for seconds.
    /// </summary>
    public long RenderTicks { get; private set; }
    public long RenderBytes { get; private set; }
    public int Renders { get; private set; }

    /// <summary>Frames whose drawing allocated at all, and the last of them (counted from the last reset).</summary>
    public int AllocatingRenders { get; private set; }
    /// <summary>
    /// -1 means that no frame has allocated, since 0 is the first frame after a reset.
    /// </summary>
    public int LastAllocatingRender { get; private set; } = -1;

    public void Reset() { RenderTicks = 0; RenderBytes = 0; Renders = 0; AllocatingRenders = 0; LastAllocatingRender = -1; }

    public bool IsHeadless => m_inner.IsHeadless;
    public int ScreenWidth => m_inner.ScreenWidth;
    public int ScreenHeight => m_inner.ScreenHeight;
    public IAudioDevice Audio => m_inner.Audio;
    public bool CloseRequested => m_inner.CloseRequested;
    public void Initialize() => m_inner.Initialize();
    /// <summary>When set, every frame steps the world by this many seconds instead of the window's clock: the same seed draws the same frames.</summary>
    public float? FixedDelta { get; set; }

    public float BeginFrame(InputState input)
    {
        float dt = m_inner.BeginFrame(input);
        return FixedDelta ?? dt;
    }
    public bool? TakeFocusChange() => m_inner.TakeFocusChange();

    public void Render(World world)
    {
        // Counts this thread's allocations only. The count is read outside the timed span, so
        // reading it adds nothing to RenderTicks.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        m_inner.Render(world);
        RenderTicks += Stopwatch.GetTimestamp() - start;
        long got = GC.GetAllocatedBytesForCurrentThread() - bytes;
        RenderBytes += got;
        // Takes Renders before it is raised: when the third frame after a reset allocates, 2 is
        // kept.
        if (got > 0) { AllocatingRenders++; LastAllocatingRender = Renders; }
        Renders++;
    }

    public bool TakeScreenshot(string path) => m_inner.TakeScreenshot(path);
    public void SetTargetFrameRate(int framesPerSecond) => m_inner.SetTargetFrameRate(framesPerSecond);
    public void SetVSync(int count) => m_inner.SetVSync(count);
    public void Shutdown() => m_inner.Shutdown();
}
