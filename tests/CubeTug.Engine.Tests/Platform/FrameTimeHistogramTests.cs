/*
 * Feeds known samples to the histogram and compares its quantiles with those of a sorted list,
 * then checks the ends of its range and that adding samples allocates nothing.
 */
using CubeTug.Engine.Platform;

namespace CubeTug.Engine.Tests.Platform;

public class FrameTimeHistogramTests
{
    [Fact]
    public void Quantiles_are_within_half_a_percent_of_the_exact_ones()
    {
        var h = new FrameTimeHistogram();
        var values = new List<double>();
        for (int i = 1; i <= 10_000; i++)
        {
            // 7919 and 10,000 share no factor, so the remainder takes each value from 0 to 9,999
            // exactly once. The largest product, 79,190,000, fits in an int.
            double v = 20.0 + (i * 7919 % 10_000) / 50.0;   // 20..220 µs in a scrambled order
            values.Add(v);
            h.Add(v);
        }
        values.Sort();

        Assert.Equal(10_000, h.count);
        Assert.Equal(values[5_000], h.Quantile(0.5), values[5_000] * 0.005);
        Assert.Equal(values[9_900], h.Quantile(0.99), values[9_900] * 0.005);
    }

    [Fact]
    public void No_samples_give_zero_and_extremes_land_in_the_end_buckets()
    {
        var h = new FrameTimeHistogram();
        Assert.Equal(0, h.Quantile(0.5));
        h.Add(0);
        h.Add(1e12);
        // The sample was 0 but 0.05 comes back: a quantile reports a figure for the bucket, not
        // the sample itself.
        Assert.Equal(0.05, h.Quantile(0), 3);
        Assert.True(h.Quantile(1) > 1e7);
    }

    [Fact]
    public void A_long_run_keeps_its_memory_flat()
    {
        var h = new FrameTimeHistogram();
        for (int i = 0; i < 1000; i++) h.Add(40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000_000; i++) h.Add(30 + i % 100);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
