namespace CubeTug.Engine.Platform;

/// <summary>
/// Chooses how the 3D scene is drawn from recent frame times: a step cheaper when the recent frames' 90th
/// percentile passes most of the budget, a step finer once it is well inside it, and at most one step every
/// <see cref="Window"/> frames, so that each choice is judged on frames drawn at it and under one budget. The
/// budget is the slot frames are paced to, so that the scale keeps frames inside the slot rather than moving
/// them across its edge. The first step drops the edge smoothing (on a software rasteriser it costs as much as
/// the scene), the next ones the scale. Allocates nothing.
/// </summary>
public sealed class RenderScaleGovernor
{
    public const int Window = 30;
    static readonly float[] s_steps = { 1f, 1f, 0.85f, 0.7f, 0.6f, 0.5f };
    // above this share of the budget the scale goes down (the slowest tenth of frames under load run to 1.6 times
    // this figure, and a frame over the slot is a frame shown late); below the lower one it goes back up
    const double Over = 0.7, Under = 0.45;

    readonly double[] m_recent = new double[Window];
    int m_count, m_step;
    double m_budget;

    public float Scale => s_steps[m_step];

    /// <summary>Whether the edges may be smoothed at this step.</summary>
    public bool SmoothEdges => m_step == 0;

    public float Smallest => s_steps[^1];

    /// <summary>Takes one frame's work (seconds) against the frame's budget (seconds); true when the step changed.</summary>
    public bool Record(double workSeconds, double budgetSeconds)
    {
        // frames judged under another budget say nothing about this one
        if (budgetSeconds != m_budget) { m_budget = budgetSeconds; m_count = 0; }
        m_recent[m_count++] = workSeconds;
        if (m_count < Window) return false;
        m_count = 0;
        Array.Sort(m_recent);
        double high = m_recent[Window * 9 / 10];
        int was = m_step;
        if (high > budgetSeconds * Over && m_step < s_steps.Length - 1) m_step++;
        else if (high < budgetSeconds * Under && m_step > 0) m_step--;
        return m_step != was;
    }

    /// <summary>Back to the full scale, judged afresh (a new window size, a new setting).</summary>
    public void Reset() { m_step = 0; m_count = 0; }
}
