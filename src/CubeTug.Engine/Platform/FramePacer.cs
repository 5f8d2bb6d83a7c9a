namespace CubeTug.Engine.Platform;

/// <summary>
/// Picks how far apart shown frames are: the frame cap's interval, or a whole multiple of it when recent frames
/// cannot make the cap, so that frames come at a steady lower rate instead of whenever each one is ready.
/// The slot is chosen from the 95th percentile of the last second's work (<see cref="Window"/> frames at the cap,
/// fewer in a wider slot): it widens at once when that no longer fits, and narrows, straight to the slot that
/// fits, only after two seconds (<see cref="Sustain"/> intervals) in which it would fit with room to spare. Counted
/// in time, not frames: a short hitch that widened the slot costs seconds of a slower rate, not a minute.
/// Allocates nothing.
/// </summary>
public sealed class FramePacer
{
    public const int Window = 60;
    public const int Sustain = 120;
    public const int MaxMultiple = 4;
    // fewest frames a percentile is taken over, however wide the slot
    const int FewestJudged = 15;
    // a frame needs this much room in its slot, for the sleep's lateness and the next frame's jitter
    const double Headroom = 1.05;
    // and this much more before the slot narrows
    const double DownRoom = 1.25;

    readonly double[] m_recent = new double[Window];
    readonly double[] m_sorted = new double[Window];
    int m_next, m_count, m_fitting, m_fits, m_held, m_sinceHold;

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
        if (held) { m_held--; m_sinceHold++; }
        if (BaseInterval <= 0) { Multiple = 1; m_fitting = 0; return; }
        int judged = Judged;
        // frames from before a change of cost say nothing about the slot after it
        if (held && m_sinceHold < FewestJudged) { m_fitting = 0; return; }
        double high = Percentile95(System.Math.Min(held ? m_sinceHold : m_count, judged)) * Headroom;
        int need = System.Math.Clamp((int)System.Math.Ceiling(high / BaseInterval), 1, MaxMultiple);
        if (need > Multiple)
        {
            int widened = System.Math.Max(Multiple, System.Math.Min(need, Widest));
            if (widened > Multiple) { Multiple = widened; m_fitting = 0; }
            return;
        }
        // and narrowing waits until they have left the judged frames
        if (held) { m_fitting = 0; return; }
        int fits = System.Math.Clamp((int)System.Math.Ceiling(high * DownRoom / BaseInterval), 1, MaxMultiple);
        if (Multiple == 1 || m_count < judged || fits >= Multiple) { m_fitting = 0; return; }
        m_fits = m_fitting == 0 ? fits : System.Math.Max(m_fits, fits);
        m_fitting++;
        if (m_fitting >= (Sustain + Multiple - 1) / Multiple) { Multiple = m_fits; m_fitting = 0; }
    }

    // about a second of frames at the current slot
    int Judged => System.Math.Max(FewestJudged, Window / Multiple);

    /// <summary>
    /// The frames' cost has just changed on purpose (the scene drawn at another scale): the slot stays, and it
    /// narrows only on a sustained margin of frames drawn after the change.
    /// </summary>
    public void Hold()
    {
        m_held = Judged;
        m_sinceHold = 0;
        m_fitting = 0;
    }

    // over the last n frames recorded
    double Percentile95(int n)
    {
        for (int i = 0; i < n; i++) m_sorted[i] = m_recent[(m_next - 1 - i + Window) % Window];
        Array.Sort(m_sorted, 0, n);
        return m_sorted[System.Math.Min(n - 1, n * 19 / 20)];
    }
}
