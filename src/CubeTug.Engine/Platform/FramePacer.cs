namespace CubeTug.Engine.Platform;

/// <summary>
/// Picks how far apart shown frames are: the frame cap's interval, or a whole multiple of it when recent frames
/// cannot make the cap, so that frames come at a steady lower rate instead of whenever each one is ready.
/// It rises as soon as the recent frames' 90th percentile no longer fits, and comes down only once the last
/// <see cref="Window"/> frames would fit the lower rate with room to spare. Allocates nothing.
/// </summary>
public sealed class FramePacer
{
    public const int Window = 60;
    public const int MaxMultiple = 4;
    // a frame needs this much room in its slot, for the sleep's lateness and the next frame's jitter
    const double Headroom = 1.05;
    // and this much more before the rate goes back up
    const double DownRoom = 1.25;

    readonly double[] m_recent = new double[Window];
    readonly double[] m_sorted = new double[Window];
    int m_next, m_count;

    /// <summary>The cap's interval in seconds; 0 is no cap (no waiting at all).</summary>
    public double BaseInterval { get; set; }

    /// <summary>How many cap intervals a frame is given now (1 while frames make the cap).</summary>
    public int Multiple { get; private set; } = 1;

    /// <summary>Seconds from one shown frame to the next.</summary>
    public double Interval => BaseInterval * Multiple;

    /// <summary>Takes one frame's work (seconds, without any wait) into account.</summary>
    public void Record(double workSeconds)
    {
        m_recent[m_next] = workSeconds;
        m_next = (m_next + 1) % Window;
        if (m_count < Window) m_count++;
        if (BaseInterval <= 0) { Multiple = 1; return; }
        double high = Percentile90();
        int need = System.Math.Clamp((int)System.Math.Ceiling(high * Headroom / BaseInterval), 1, MaxMultiple);
        if (need > Multiple) Multiple = need;
        else if (need < Multiple && m_count == Window && high * Headroom * DownRoom <= (Multiple - 1) * BaseInterval) Multiple--;
    }

    double Percentile90()
    {
        Array.Copy(m_recent, m_sorted, m_count);
        Array.Sort(m_sorted, 0, m_count);
        return m_sorted[System.Math.Min(m_count - 1, m_count * 9 / 10)];
    }
}
