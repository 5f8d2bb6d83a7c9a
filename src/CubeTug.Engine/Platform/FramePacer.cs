namespace CubeTug.Engine.Platform;

/// <summary>
/// Picks how far apart shown frames are: the frame cap's interval, or a whole multiple of it when recent frames
/// cannot make the cap, so that frames come at a steady lower rate instead of whenever each one is ready.
/// The slot is chosen from the 95th percentile of the last <see cref="Window"/> frames' work: it widens at once
/// when that no longer fits, and narrows only after <see cref="Sustain"/> frames in a row in which it would fit
/// the narrower slot with room to spare. Allocates nothing.
/// </summary>
public sealed class FramePacer
{
    public const int Window = 60;
    public const int Sustain = 120;
    public const int MaxMultiple = 4;
    // a frame needs this much room in its slot, for the sleep's lateness and the next frame's jitter
    const double Headroom = 1.05;
    // and this much more before the slot narrows
    const double DownRoom = 1.25;

    readonly double[] m_recent = new double[Window];
    readonly double[] m_sorted = new double[Window];
    int m_next, m_count, m_fitting, m_held;

    /// <summary>The cap's interval in seconds; 0 is no cap (no waiting at all).</summary>
    public double BaseInterval { get; set; }

    /// <summary>
    /// The widest slot it widens to of itself (at most <see cref="MaxMultiple"/>): kept narrower while the frames can
    /// still be made cheaper some other way, so that a steady 30 a second is tried before a slower rate.
    /// </summary>
    public int Widest { get; set; } = MaxMultiple;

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
        bool held = m_held > 0;
        if (held) m_held--;
        if (BaseInterval <= 0) { Multiple = 1; m_fitting = 0; return; }
        double high = Percentile95() * Headroom;
        int need = System.Math.Clamp((int)System.Math.Ceiling(high / BaseInterval), 1, MaxMultiple);
        if (need > Multiple)
        {
            int widened = System.Math.Max(Multiple, System.Math.Min(need, Widest));
            if (widened > Multiple) { Multiple = widened; m_fitting = 0; }
            return;
        }
        // while frames from before a hold are still in the window, they say nothing about narrowing
        if (held) { m_fitting = 0; return; }
        bool narrower = Multiple > 1 && m_count == Window && high * DownRoom <= (Multiple - 1) * BaseInterval;
        m_fitting = narrower ? m_fitting + 1 : 0;
        if (m_fitting >= Sustain) { Multiple--; m_fitting = 0; }
    }

    /// <summary>
    /// The frames' cost has just changed on purpose (the scene drawn at another scale): the slot stays, and it
    /// narrows only on a sustained margin of frames drawn after the change.
    /// </summary>
    public void Hold()
    {
        m_held = Window;
        m_fitting = 0;
    }

    double Percentile95()
    {
        Array.Copy(m_recent, m_sorted, m_count);
        Array.Sort(m_sorted, 0, m_count);
        return m_sorted[System.Math.Min(m_count - 1, m_count * 19 / 20)];
    }
}
