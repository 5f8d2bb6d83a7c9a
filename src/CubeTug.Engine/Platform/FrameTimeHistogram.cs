namespace CubeTug.Engine.Platform;

/// <summary>
/// Frame step times in fixed memory: logarithmic buckets half a percent wide from 0.05 µs to
/// about 10 s, so a run of any length can report its median and 99th percentile without
/// keeping every frame.
/// </summary>
public sealed class FrameTimeHistogram
{
    const double Smallest = 0.05;
    const double Ratio = 1.005;
    static readonly double s_logRatio = System.Math.Log(Ratio);
    readonly long[] m_counts = new long[3840];

    public long count { get; private set; }

    public void Add(double micros)
    {
        int i = micros <= Smallest ? 0 : (int)(System.Math.Log(micros / Smallest) / s_logRatio) + 1;
        if (i >= m_counts.Length) i = m_counts.Length - 1;
        m_counts[i]++;
        count++;
    }

    /// <summary>The value below which the fraction <paramref name="q"/> of the samples lie, to within half a percent; 0 without samples.</summary>
    public double Quantile(double q)
    {
        if (count == 0) return 0;
        long rank = System.Math.Min(count - 1, (long)(count * q));
        long seen = 0;
        for (int i = 0; i < m_counts.Length; i++)
        {
            seen += m_counts[i];
            if (seen > rank) return i == 0 ? Smallest : Smallest * System.Math.Pow(Ratio, i - 0.5);
        }
        return Smallest * System.Math.Pow(Ratio, m_counts.Length);
    }
}
